using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Game.Tests.Services;

/// <summary>
/// A started advert manager with its notice, on a scripted video network: the test makes loads succeed or fail and
/// shown videos end, and steps the world to have the events delivered.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string Unit = "rewarded_test";
    public const float Frame = 1f / 60f;

    public readonly ScriptedRewardedVideos Videos = new();
    public readonly ServiceRecorder Outside = new();
    public readonly World World;
    public readonly Ads_Manager Manager;
    public readonly SceneObject Notice;

    /// <param name="online">Reachability when the library reports it is initialised.</param>
    /// <param name="ready">Whether a video is loaded at the end of the set-up.</param>
    public AdsFixture(bool online = true, bool ready = true)
    {
        TestSession.Reset();
        Outside.IsReachable = online;
        World = TestWorld.Create(services: new WorldServices(Outside) { Videos = Videos });
        World.LoadEmptyScene("Boot");
        Manager = NewManager(out Notice);
        Manager.InitializeAdSdk();
        Videos.FinishInitialising();
        World.Step(Frame);
        if (ready) MakeReady();
    }

    /// <summary>A manager object with its notice child, as the first scene has it.</summary>
    public Ads_Manager NewManager(out SceneObject notice)
    {
        var o = World.CreateObject("AdsManager");
        notice = World.CreateObject("NoAdLoaded", o.Transform);
        notice.SetActive(false);
        var m = o.Add<Ads_Manager>();
        m.RewardedAdUnit = Unit;
        m.NoAdLoaded = notice;
        return m;
    }

    /// <summary>The network loads a video; the manager hears of it at the next frame.</summary>
    public void MakeReady()
    {
        Videos.CompleteLoad(Unit);
        World.Step(Frame);
    }

    public int Loads => Videos.CountOf("Load " + Unit);
    public int Shows => Videos.CountOf("Show " + Unit);

    public void Dispose()
    {
        World.Dispose();
        TestSession.Reset();
    }
}

/// <summary>A scene component that takes a reward: it writes the store, then touches its own scene.</summary>
public sealed class RewardTaker : Behaviour
{
    public int Granted;

    public void Grant()
    {
        Granted++;
        Ridgeline.Game.Common.Progress.Current.HealthBox += 1;
        if (IsDestroyed) throw new InvalidOperationException("the panel to show the reward on is gone");
    }
}
