using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Services;

/// <summary>Starts the advert manager's library from the first scene, until the remote configuration's fetch does it.</summary>
public class AdSdkStarter : Behaviour
{
    protected override void OnStart()
    {
        if (Ads_Manager.instance.IsPresent()) Ads_Manager.instance.InitializeAdSdk();
    }
}
