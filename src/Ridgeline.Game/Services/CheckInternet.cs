using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Services;

/// <summary>Hides its object when the device is offline at start; it does not look again later.</summary>
public class CheckInternet : Behaviour
{
    protected override void OnStart()
    {
        if (!World.Services.IsReachable) Object.SetActive(false);
    }
}
