using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

// The hand grenade's HUD buttons: the throw button pays for one grenade and arms the pull-and-release throw.
public partial class WeaponBehavior
{
    public void DoFireOfGrenade()
    {
        var progress = Progress.Current;
        // An armed throw is already paid for: a second press before it ends must not take another grenade.
        if (progress.TotalGrenades < 1 || fireOnRelease) return;
        progress.TotalGrenades -= 1;
        ammo = progress.TotalGrenades + 1;
        if (GrenadeCount.IsPresent()) GrenadeCount.String = NumberText.Int(progress.TotalGrenades);
        fireOnRelease = true;
        CallLater(nameof(OffFire), 1f);
        var button = FireButton.IsPresent() ? FireButton.Get<Button>() : null;
        if (button != null) button.Interactable = false;
    }

    public void OffFire()
    {
        if (FireButton.IsPresent()) FireButton.SetActive(false);
        // A grenade still being pulled or thrown is already paid for: let the throw finish before disarming.
        if (fireOnReleaseState || releaseAnimState || doReleaseFire)
        {
            CallLater(nameof(OffFire), 0.1f);
            return;
        }
        fireOnRelease = false;
    }

    public void ChangeGrenade()
    {
        var inventory = PlayerWeaponsComponent;
        if (inventory == null) return;
        inventory.StartSelect(inventory.prevWepToGrenIndex, true, false);
        inventory.pullGrenadeState = false;
    }
}
