using Ridgeline.Game.Menus;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline;

/// <summary>Tells the player on screen that a scene could not be loaded; the full reason is in the log.</summary>
static class LoadFailureNotice
{
    const string TemplateName = "menu_notice";
    const float Seconds = 6f;

    public static void Show(World world, string scene)
    {
        var notice = Templates.TryGet(TemplateName)?.Instantiate(world);
        if (notice == null) return;
        var text = notice.GetInChildren<Text>();
        if (text != null)
        {
            text.String = $"'{scene}' could not be loaded (see {GameHost.LogFileName})";
            text.Size = 32f;
        }
        var timer = notice.Get<NoticeTimer>();
        if (timer != null) timer.Seconds = Seconds;
    }
}
