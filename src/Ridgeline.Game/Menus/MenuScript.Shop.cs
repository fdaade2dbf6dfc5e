using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

// The weapon page's handlers that the menu itself calls; the gun-shop issue adds buying, selecting and the videos.
public partial class MenuScript
{
    /// <summary>Each gun's lock is shown exactly while the gun is not owned.</summary>
    public void UnlockGunsCheck()
    {
        for (int k = 0; k < Guns.Count; k++)
        {
            var gun = Guns[k];
            if (!gun.IsPresent()) continue;
            while (GunLocks.Count <= k) GunLocks.Add(null!);
            GunLocks[k] = gun.LockButton!;
            if (gun.LockButton.IsPresent()) gun.LockButton.SetActive(!gun.isUnlocked);
        }
    }

    /// <summary>Opening the weapon page: only the selected gun shows.</summary>
    public void OnFirstGun()
    {
        for (int k = 0; k < Guns.Count; k++)
            if (Guns[k].IsPresent()) Guns[k].Object.SetActive(k == SelectedGun);
        if (GlowOfGuns.IsPresent())
        {
            GlowOfGuns.SetActive(false);
            GlowOfGuns.SetActive(true);
        }
        num = prev = SelectedGun;
        if (SelectedGun >= 0 && SelectedGun < Guns.Count && Guns[SelectedGun].IsPresent()) Guns[SelectedGun].CheckUnlocking();
    }

    /// <summary>
    /// The weapon page's back button. Besides swapping the two pages it brings back the main canvas and the 3D view
    /// that opening the page hid.
    /// </summary>
    public void WeaponSelectionWork(string ButtonName)
    {
        if (ButtonName != "Back") return;
        PlayClickSound(BackButtonClick);
        Show(MainMenu, true);
        Show(WeaponSelection, false);
        Show(WeaponPageCanvas, false);
        Show(MainCanvasObject, true);
        Show(CameraObject, true);
    }
}
