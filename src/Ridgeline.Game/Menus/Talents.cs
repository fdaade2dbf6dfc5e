using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The talents page's controller, on the menu controller object; the talents issue fills it in.</summary>
public class Talents : Behaviour
{
    public void UnlocksTalent() => Log.Info("talents are not built yet");

    public void CloseRewardPanel() { }
}
