using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

// The weapon page: the shown gun, buying, the rewarded videos toward a gun and the choice of the gun missions start with.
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
        // The start-up lock check runs before the guns and the first-install grants have read the store.
        foreach (var gun in Guns)
            if (gun.IsPresent()) gun.ReadOwnership();
        UnlockGunsCheck();

        // A stored 0 starts missions with the pistol, so the page opens on it too.
        int shown = SelectedGun == 0 ? 1 : SelectedGun;
        ShowOnlyGun(shown);
        num = prev = shown;
        if (ValidGun(shown)) Guns[shown].CheckUnlocking();
    }

    /// <summary>A thumbnail, 1-based: shows that gun unless it is the one shown.</summary>
    public void GunClicked(int GunNum)
    {
        num = GunNum - 1;
        if (num == prev) return;
        PlayClickSound(GunClick);
        ShowOnlyGun(num);
        if (ValidGun(num)) Guns[num].CheckUnlocking();
        prev = num;
    }

    void ShowOnlyGun(int shown)
    {
        for (int k = 0; k < Guns.Count; k++)
            if (Guns[k].IsPresent()) Guns[k].Object.SetActive(k == shown);
        if (GlowOfGuns.IsPresent())
        {
            GlowOfGuns.SetActive(false);
            GlowOfGuns.SetActive(true);
        }
    }

    bool ValidGun(int k) => k >= 0 && k < Guns.Count && Guns[k].IsPresent();

    /// <summary>Buys the shown gun for coins; short of coins, only the notice shows.</summary>
    public void BuyGun()
    {
        var progress = Progress.Current;
        int coins = progress.ScoreCoins;
        PlayClickSound(MenuClick);
        if (!ValidGun(num)) return;
        var gun = Guns[num];
        int price = gun.GunPriceForCoins;
        if (coins < price)
        {
            ShowNotEnoughCoins(true);
            return;
        }
        progress.SetGunBought(num, true);
        gun.isUnlocked = true;
        gun.CheckUnlocking();
        UnlockGunsCheck();
        progress.ScoreCoins = progress.ScoreCoins - price;
        GunBoughtPrefab?.Instantiate(World);
    }

    /// <summary>The not-enough-coins notice's close button.</summary>
    public void CrossNotEnoughCoins() => ShowNotEnoughCoins(false);

    void ShowNotEnoughCoins(bool open)
    {
        Show(NotEnoughCoinsPanel, open);
        SetMainCanvasOverlay(open);
    }

    /// <summary>Makes the shown gun the one missions start with, then goes on to the campaign.</summary>
    public void SelectGun()
    {
        var progress = Progress.Current;
        progress.SelectedWeapon = num;
        SelectedGun = progress.SelectedWeapon;
        WeaponSelectionWork("Back");
        MenuButtonsWork("Campaign");
    }

    /// <summary>Asks for a rewarded video toward the shown gun.</summary>
    public void WatchVideoToUnlockGun()
    {
        if (!AdScr.IsPresent()) return;
        AdScr.GunNum = num;
        AdScr.ShowRewardedAd();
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
        Show(GunStage, false);
        Show(MainCanvasObject, true);
        Show(CameraObject, true);
    }
}
