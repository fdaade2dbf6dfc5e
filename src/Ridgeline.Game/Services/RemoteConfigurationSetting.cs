using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Services;

/// <summary>
/// Starts the services core and fetches the remote configuration when the first scene starts; the finished fetch,
/// whatever its values, is what starts the advert manager. It runs beside the consent splash and waits for nobody.
/// </summary>
public class RemoteConfigurationSetting : Behaviour
{
    public Ads_Manager? adsManager;

    public sealed class UserAttributes { }

    public sealed class AppAttributes { }

    IRemoteConfig? _config;

    protected override void OnStart()
    {
        _config = World.Services.RemoteConfig;
        _ = StartUp(_config);
    }

    async Task StartUp(IRemoteConfig config)
    {
        await InitializeServices(config);
        config.FetchCompleted += OnRemoteConfigFetched;
        try
        {
            config.Fetch(new UserAttributes(), new AppAttributes());
        }
        catch (Exception e)
        {
            // Without a finished fetch the advert manager stays off for this run.
            Log.Error($"the remote configuration fetch failed: {e.Message}");
        }
    }

    public Task InitializeServices() => InitializeServices(_config ?? World.Services.RemoteConfig);

    static async Task InitializeServices(IRemoteConfig config)
    {
        try
        {
            await config.InitialiseAsync();
            Log.Info("services core initialised");
        }
        catch (Exception e)
        {
            Log.Error($"services core initialisation failed: {e.Message}");
        }
    }

    // Kept subscribed after the first scene has gone: a fetch that finishes later must still start the manager.
    public void OnRemoteConfigFetched(ConfigResponse response)
    {
        switch (response.Origin)
        {
            case ConfigOrigin.Remote: Log.Info("Using remote configuration values."); break;
            case ConfigOrigin.Cached: Log.Info("Using cached configuration values."); break;
            case ConfigOrigin.Default: Log.Info("Using default configuration values."); break;
        }
        var manager = adsManager.IsPresent() ? adsManager : Ads_Manager.instance;
        if (manager.IsPresent()) manager.InitializeAdSdk();
        else Log.Warning("no advert manager to start");
        Log.Info("Fetched value for 'someKey': " + (_config?.GetString("someKey", "defaultValue") ?? "defaultValue"));
    }
}
