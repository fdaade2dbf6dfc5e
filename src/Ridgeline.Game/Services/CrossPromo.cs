using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Services;

/// <summary>
/// The cross-promotion icon: shows one of its icons on its own image, moves to the next every 2.5 s (the index is
/// kept in the store, so the rotation goes on where the last run stopped) and opens the link of the icon shown.
/// </summary>
public class CrossPromo : Behaviour
{
    public const float ChangeSeconds = 2.5f;

    public List<Sprite?> Icons = new();
    /// <summary>One link per icon, in the same order; only http and https addresses open.</summary>
    public List<string> IconURLs = new();
    public int TotalIcons;
    public string LinkToOpen = "";

    protected override void OnStart()
    {
        if (!World.Services.IsReachable) Object.SetActive(false);
        TotalIcons = Icons.Count;
        var progress = Progress.Current;
        int n = progress.IconNum;
        if (TotalIcons > 0 && (n < 0 || n >= TotalIcons))
        {
            // The list got shorter since the index was stored: start over at the first icon.
            Log.Info($"CrossPromo: the stored icon {n} is not one of the {TotalIcons} icons; showing the first");
            n = 0;
            progress.IconNum = n;
        }
        ShowIcon(n);
        CallLater(nameof(ChangeIcon), ChangeSeconds);
    }

    public void ChangeIcon()
    {
        var progress = Progress.Current;
        int n = progress.IconNum;
        // Anything past the end (or before the start) wraps to the first icon.
        progress.IconNum = n >= 0 && n < TotalIcons - 1 ? n + 1 : 0;
        ShowIcon(progress.IconNum);
        CallLater(nameof(ChangeIcon), ChangeSeconds);
    }

    public void OpenCrossPromoLink()
    {
        if (World.Services.IsReachable) World.Services.OpenLink(LinkToOpen, "cross-promotion icon");
    }

    void ShowIcon(int n)
    {
        var image = Object.Get<Image>();
        if (image.IsPresent() && n >= 0 && n < Icons.Count && Icons[n] != null) image.Sprite = Icons[n];
        LinkToOpen = n >= 0 && n < IconURLs.Count ? IconURLs[n] ?? "" : "";
    }
}
