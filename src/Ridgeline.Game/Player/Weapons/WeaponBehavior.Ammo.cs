using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

// The weapon owns its ammunition: every change to the magazine and the reserve goes through these methods,
// and the two ammunition displays are fed from one place.
public partial class WeaponBehavior
{
    /// <summary>
    /// The supply outside the magazine (<see cref="ammo"/>). A grenade's is the stored count, read on the spot,
    /// so it holds whether or not the grenade's slot has ever been drawn.
    /// </summary>
    public int Rounds => isGrenade ? StoredGrenades() : ammo;

    /// <summary>Spends the round of one shot: from the magazine, or from the supply of a weapon that does not reload.</summary>
    public void TakeRound()
    {
        if (doReload) bulletsLeft -= 1;
        else ammo -= 1;
    }

    /// <summary>
    /// Moves up to <paramref name="rounds"/> cartridges from the reserve into the magazine. True when the reserve
    /// held them all; otherwise whatever was left goes in and the reserve is empty.
    /// </summary>
    public bool LoadFromReserve(int rounds)
    {
        if (ammo >= rounds)
        {
            ammo -= rounds;
            bulletsLeft += rounds;
            return true;
        }
        bulletsLeft += ammo;
        ammo = 0;
        return false;
    }

    /// <summary>A new supply from a grant: the magazine's contents and size, the rounds of one reload step, the reserve and its cap.</summary>
    public void SetSupply(int magazine, int magazineSize, int perReload, int reserve, int maxReserve)
    {
        ammo = reserve;
        bulletsLeft = magazine;
        bulletsPerClip = magazineSize;
        bulletsToReload = perReload;
        maxAmmo = maxReserve;
    }

    /// <summary>Fills the reserve to its cap.</summary>
    public void FillReserve() => ammo = maxAmmo;

    // The HUD text is rebuilt only when the counts change, so a steady frame allocates nothing.
    int _shownLeft = int.MinValue, _shownAmmo = int.MinValue;
    Text? _shownOn;

    /// <summary>
    /// Both ammunition displays: the weapon HUD's "magazine/reserve" (also while paused) and the framework counters
    /// (while time runs).
    /// </summary>
    void RefreshAmmoDisplays()
    {
        if (GunAmmoOnCanvas.IsPresent()
            && (bulletsLeft != _shownLeft || ammo != _shownAmmo || !ReferenceEquals(_shownOn, GunAmmoOnCanvas)))
        {
            GunAmmoOnCanvas.String = AmmoLabel(bulletsLeft, ammo);
            _shownLeft = bulletsLeft;
            _shownAmmo = ammo;
            _shownOn = GunAmmoOnCanvas;
        }

        if (!(Time.Scale > 0f && Time.Delta > 0f)) return;
        FeedCounter(AmmoText1);
        FeedCounter(AmmoText2);
    }

    void FeedCounter(AmmoText? counter)
    {
        if (!counter.IsPresent()) return;
        counter.ammoGui = bulletsLeft;
        counter.ammoGui2 = ammo;
        if (!IsMelee && !unarmed) counter.showMags = doReload;
    }

    /// <summary>"magazine/reserve", as the HUD shows it.</summary>
    public static string AmmoLabel(int magazine, int reserve) => NumberText.Int(magazine) + "/" + NumberText.Int(reserve);
}
