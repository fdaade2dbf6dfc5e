using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>One gun model of the weapon page. Only the members the menu uses are here; the gun-shop issue adds the rest.</summary>
public class GunScript : Behaviour
{
    public int GunNumber;
    public int GunPriceForCoins;
    public bool isUnlocked;

    /// <summary>Lock object of this gun, shown by the menu's lock check while the gun is not owned.</summary>
    public SceneObject? LockButton;

    public SceneObject? BuyButton;
    public SceneObject? WatchVideo;
    public SceneObject? SelectButton;

    protected override void OnCreate()
    {
        if (Progress.Current.GetGunBought(GunNumber) != 0) isUnlocked = true;
    }

    public void CheckUnlocking()
    {
        bool owned = Progress.Current.GetGunBought(GunNumber) != 0;
        if (BuyButton.IsPresent()) BuyButton.SetActive(!owned);
        if (WatchVideo.IsPresent()) WatchVideo.SetActive(!owned);
        if (SelectButton.IsPresent()) SelectButton.SetActive(owned);
    }
}
