using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>A gun button placed in a scene: once the gun is owned it shows the select action in place of its price.</summary>
public class CheckGunUnlocking : Behaviour
{
    public int GunNumber;
    public SceneObject? Price;
    public SceneObject? ShopIcon;
    public SceneObject? SelectGunButton;

    protected override void OnCreate()
    {
        if (Progress.Current.GetGunBought(GunNumber) != 1) return;
        if (Object.Get<Button>() is { } own) own.Interactable = false;
        if (Price.IsPresent()) Price.SetActive(false);
        if (ShopIcon.IsPresent()) ShopIcon.SetActive(false);
        if (SelectGunButton.IsPresent()) SelectGunButton.SetActive(true);
    }
}
