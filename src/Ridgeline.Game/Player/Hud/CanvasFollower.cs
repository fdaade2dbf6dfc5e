using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// Shows this object's canvas only while another canvas is shown: the weapon panel lives under "FPS Weapons"
/// but must hide with the player's HUD when a mission hides the player controls.
/// </summary>
public class CanvasFollower : Behaviour
{
    public Canvas? leader;
    Canvas? _own;

    protected override void OnCreate() => _own = Object.Get<Canvas>();

    protected override void OnLateUpdate()
    {
        if (_own == null || !leader.IsPresent()) return;
        bool shown = leader.Enabled && leader.Object.ActiveInScene;
        if (_own.Enabled != shown) _own.Enabled = shown;
    }
}
