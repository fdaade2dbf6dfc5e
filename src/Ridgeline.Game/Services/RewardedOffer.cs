using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Services;

/// <summary>
/// A rewarded placement on a control: <see cref="Show"/> asks the advert manager for a video, and only its reward
/// raises <see cref="Rewarded"/>, which the scene binds to the grant. Offline, or with no advert manager, the
/// notice shows instead and nothing is paid.
/// </summary>
public class RewardedOffer : Behaviour
{
    public BoundEvent Rewarded = new();
    public Template? NoInternetConnectionPrefab;

    public void Show()
    {
        var ads = Ads_Manager.instance;
        if (!ads.IsPresent() || !World.Services.IsReachable)
        {
            if (!ads.IsPresent()) Log.Warning($"RewardedOffer on '{Object.Name}': no advert manager; no video can be shown.");
            NoInternetConnectionPrefab?.Instantiate(World);
            return;
        }
        ads.ShowRewardedVideo(Grant);
    }

    // A reward that arrives after this scene has gone pays nothing here: its grants belong to the scene.
    void Grant()
    {
        if (!IsDestroyed) Rewarded.Invoke();
    }
}
