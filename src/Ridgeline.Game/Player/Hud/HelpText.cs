using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// The help panel (the player's help objects): the help control shows or hides it, and the player's
/// <c>showHelpText</c> keeps the choice for the next level start.
/// </summary>
public class HelpText : Behaviour
{
    public FPSPlayer? FPSPlayerComponent;

    protected override void OnCreate()
    {
        if (!FPSPlayerComponent.IsPresent()) FPSPlayerComponent = Object.Get<FPSPlayer>();
    }

    protected override void OnUpdate()
    {
        var player = FPSPlayerComponent;
        if (!player.IsPresent() || !player.InputComponent.IsPresent() || !player.InputComponent.helpPress) return;
        player.showHelpText = !player.showHelpText;
        if (player.helpGuiObj.IsPresent()) player.helpGuiObj.SetActive(player.showHelpText);
        if (player.helpGuiObjShadow.IsPresent()) player.helpGuiObjShadow.SetActive(player.showHelpText);
    }
}
