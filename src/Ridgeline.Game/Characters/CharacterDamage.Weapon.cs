using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

public partial class CharacterDamage
{
    // A dead soldier's gun goes quiet: no flash left on, no more shots.
    partial void StopWeapon()
    {
        var gun = Object.Get<NPCAttack>();
        if (!gun.IsPresent()) return;
        if (gun.muzzleFlash.IsPresent()) gun.muzzleFlash.SetActive(false);
        gun.Enabled = false;
    }
}
