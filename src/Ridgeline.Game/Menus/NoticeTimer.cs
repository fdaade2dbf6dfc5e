using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>Removes a notice (no internet, gun bought...) a few seconds after it appears.</summary>
public class NoticeTimer : Behaviour
{
    public float Seconds = 2f;

    protected override void OnStart() => World.Destroy(Object, Seconds);
}
