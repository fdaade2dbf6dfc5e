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

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Enter trigger");
        if (!other.Object.HasTag("Player")) return;
        Log.Info("Enter if trigger");
        player = other.Object.Get<FPSPlayer>();
        var stat = GameStat.instance;
        if (stat == null) return;
        stat.GunPanels?.SetActive(true);
        stat.gunPanelBtn?.Get<Button>()?.Clicked.AddListener(WatchAdWeaponsButtons);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.HasTag("Player")) return;
        var stat = GameStat.instance;
        if (stat == null) return;
        stat.GunPanels?.SetActive(false);
        stat.gunPanelBtn?.Get<Button>()?.Clicked.RemoveAllListeners();
    }

    public void WatchAdWeaponsButtons()
    {
        var ads = Ads_Manager.instance;
        if (ads == null) GrantGun();
        else ads.ShowRewardedVideo(GrantGun);
    }

    public void GrantGun()
    {
        GameStat.instance?.GunPanels?.SetActive(false);
        var inv = player?.PlayerWeaponsComponent;
        if (inv != null && GunIndex >= 0 && GunIndex < inv.SlotCount) inv.RevivalGun(GunIndex);
    }
}
