/*
 * Entering with the "Player" tag stores the player, shows the panel and hooks its button to
 * WatchAdWeaponsButtons, which reaches GrantGun directly or as the ad manager's callback. Leaving
 * hides the panel and unhooks the button but keeps the stored player, so a later grant still has
 * an inventory to use.
 */
using Ridgeline.Game.Missions;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>A gun holder: standing in it offers its gun for a rewarded video.</summary>
public class GunsHolderTrigger : Behaviour
{
    public int GunIndex;
    public FPSPlayer? player;
    /// <summary>An offer panel of the holder's own, for a scene with no mission controller; else the controller's.</summary>
    public SceneObject? OfferPanel, OfferButton;

    SceneObject? Panel => OfferPanel.IsPresent() ? OfferPanel : GameStat.instance?.GunPanels;
    /// <summary>
    /// OfferPanel, not OfferButton, picks the source, so a holder with its own panel never falls
    /// back to the controller's button.
    /// </summary>
    SceneObject? PanelButton => OfferPanel.IsPresent() ? OfferButton : GameStat.instance?.gunPanelBtn;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Enter trigger");
        if (!other.Object.HasTag("Player")) return;
        Log.Info("Enter if trigger");
        player = other.Object.Get<FPSPlayer>();
        Panel?.SetActive(true);
        PanelButton?.Get<Button>()?.Clicked.AddListener(WatchAdWeaponsButtons);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.HasTag("Player")) return;
        Panel?.SetActive(false);
        PanelButton?.Get<Button>()?.Clicked.RemoveAllListeners();
    }

    public void WatchAdWeaponsButtons()
    {
        var ads = Ads_Manager.instance;
        if (ads == null) GrantGun();
        else ads.ShowRewardedVideo(GrantGun);
    }

    public void GrantGun()
    {
        Panel?.SetActive(false);
        var inv = player?.PlayerWeaponsComponent;
        // With a SlotCount of 10, indexes 0 to 9 pass; -1 or 10 grants nothing.
        if (inv != null && GunIndex >= 0 && GunIndex < inv.SlotCount) inv.RevivalGun(GunIndex);
    }
}
