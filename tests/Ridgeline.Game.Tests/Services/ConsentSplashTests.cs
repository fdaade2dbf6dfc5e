/*
 * Drives the splash scene frame by frame through consent, the timed move to the next scene and the
 * configuration fetch that starts the advert manager. Start builds the world on the scripted
 * services and loads the scene; the tests then press buttons, finish the fetch by hand and read
 * the store, the log and the recorded calls. The two paths are separate: accepting sets the scene
 * timer going, while a finished fetch starts the manager whichever scene is loaded. xUnit makes a
 * new instance for each case, so cases do not share these fields.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Services;

/// <summary>The shipped first scene, with a stand-in scene at build position 1, on a scripted network and configuration.</summary>
public sealed class ConsentSplashTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly TestContent _content = new TestContent("splash").CopyGame("scenes").Scene("Next").Build("Splash", "Next");
    readonly ServiceRecorder _outside = new();
    readonly ScriptedRewardedVideos _videos = new();
    World? _world;

    public ConsentSplashTests() { TestSession.Reset(); }

    World Start(PreferenceStore? store = null, IRemoteConfig? config = null)
    {
        _world = TestWorld.Create(store, _content.Source(), services: new WorldServices(_outside) { Videos = _videos, RemoteConfig = config ?? new LocalRemoteConfig() });
        _world.LoadSceneNow("Splash");
        return _world;
    }

    bool Shown(string name) => _world!.Find(name) is { ActiveInScene: true };

    void Press(string name)
    {
        var o = _world!.Find(name);
        Assert.True(o is { ActiveInScene: true }, $"'{name}' is not shown");
        o!.Get<Button>()!.Click();
    }

    /// <summary>
    /// True for exactly one Initialise call, so a second start of the manager would make this false
    /// just as no start does.
    /// </summary>
    bool ManagerStarted => _videos.CountOf("Initialise") == 1;

    /// <summary>Steps until the scene has changed or the seconds are up; returns the seconds it took.</summary>
    float SecondsUntilSceneLeaves(float limit = 10f)
    {
        int frames = 0;
        // The loop ends quietly at the limit, 600 frames for 10 s, and about 10 is returned; a
        // caller that needs the change checks the scene name or the returned range.
        while (_world!.Scene.Name == "Splash" && frames < limit * 60) { _world.Step(Frame); frames++; }
        return frames * Frame;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_privacy_panel_shows_until_accepted_once_then_the_next_scene_loads_7_s_after_the_splash_begins(bool acceptedBefore)
    {
        var store = PreferenceStore.InMemory();
        if (acceptedBefore) store.SetInt(PrefKeys.ConsentAd, 1);
        var world = Start(store);
        world.Step(Frame);

        Assert.Equal(!acceptedBefore, Shown("PrivacyPanel"));
        Assert.Equal(acceptedBefore, Shown("UserSplash"));
        if (!acceptedBefore)
        {
            world.RunFor(12f); // the panel waits for the player, however long
            Assert.Equal("Splash", world.Scene.Name);
            Assert.Equal(0, store.GetInt(PrefKeys.ConsentAd));
            Press("PrivacyButton");
            world.Step(Frame);
            Assert.True(Shown("PrivacyPanel"));
            Assert.Equal(["https://ridgeline.example/privacy"], _outside.OpenedLinks.Select(u => u.OriginalString));
            Press("AcceptButton");
            Assert.Equal(1, store.GetInt(PrefKeys.ConsentAd));
            Assert.False(Shown("PrivacyPanel"));
            Assert.True(Shown("UserSplash"));
            Assert.Null(world.Find("AcceptButton")); // a second press cannot come while the splash shows
        }

        float took = SecondsUntilSceneLeaves();
        Assert.Equal("Next", world.Scene.Name);
        // The margin of 0.05 s is three frames at 60 a second. It also covers the one frame
        // stepped before the count begins when consent was already stored.
        Assert.InRange(took, 6.95f, 7.05f);
        Assert.Equal("ridgeline-desktop", store.GetText(PrefKeys.GameId));
    }

    [Fact]
    public void A_second_accept_call_while_the_splash_runs_does_not_load_the_next_scene_twice()
    {
        var world = Start();
        world.Step(Frame);
        var consent = world.Find("Consent")!.Get<AdsConsentFirstController>()!;
        consent.UserSplashScreen();
        world.RunFor(3f);
        // Three seconds of the seven are gone, so a leave about 4 s later shows that this call
        // neither restarts nor shortens the wait.
        consent.UserSplashScreen();
        Assert.InRange(SecondsUntilSceneLeaves(), 3.95f, 4.05f);
        int loads = 0;
        world.SceneLoaded += _ => loads++;
        // A timer started by the second call would fire 3 + 7 = 10 s after the first call; the
        // scene left at about 7 s, so 4 s more reaches past that moment.
        world.RunFor(4f);
        Assert.Equal(0, loads);
    }

    [Theory]
    [InlineData(ConfigOrigin.Default, "Using default configuration values.", false)]
    [InlineData(ConfigOrigin.Cached, "Using cached configuration values.", false)]
    [InlineData(ConfigOrigin.Remote, "Using remote configuration values.", false)]
    [InlineData(ConfigOrigin.Default, "Using default configuration values.", true)]
    public void A_finished_fetch_of_any_origin_starts_the_manager_even_after_the_first_scene_has_gone(ConfigOrigin origin, string line, bool afterSplash)
    {
        var config = new ScriptedRemoteConfig();
        using var log = new TestLog(quiet: true);
        var world = Start(config: config);
        world.Step(Frame);
        // Initialising and fetching complete separately: the first leads to one fetch request, and
        // the manager stays off until CompleteFetch is called further down.
        config.FinishInitialising();
        world.Step(Frame);
        Assert.Equal(1, config.Fetches);
        Assert.True(Shown("PrivacyPanel"));
        if (afterSplash)
        {
            Press("AcceptButton");
            SecondsUntilSceneLeaves();
            Assert.Equal("Next", world.Scene.Name);
        }
        Assert.False(ManagerStarted);

        config.CompleteFetch(origin);
        world.Step(Frame);

        Assert.True(ManagerStarted); // whether or not the panel still waits for the player
        Assert.True(Ads_Manager.instance.IsPresent());
        Assert.Equal(1, log.Count(line));
        Assert.Equal(1, log.Count("Fetched value for 'someKey': defaultValue"));
        Assert.Equal(1, log.Count("services core initialised"));
    }

    [Fact]
    public void A_failed_services_core_is_logged_as_an_error_and_the_fetch_still_starts_the_manager()
    {
        var config = new ScriptedRemoteConfig();
        using var log = new TestLog(quiet: true);
        var world = Start(config: config);
        world.Step(Frame);
        config.FinishInitialising("core unavailable");
        world.Step(Frame);

        // The failure is logged but does not end the sequence: the fetch is still requested, and
        // its completion starts the manager as usual.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.EndsWith("core unavailable", StringComparison.Ordinal));
        Assert.Equal(1, config.Fetches);
        config.CompleteFetch(ConfigOrigin.Default);
        world.Step(Frame);
        Assert.True(ManagerStarted);
    }

    [Theory]
    [InlineData(false)] // the fetch is taken and never finishes
    [InlineData(true)]  // the fetch request itself fails
    public void Without_a_finished_fetch_the_manager_stays_off_and_a_rewarded_offer_shows_the_no_advert_notice(bool fetchThrows)
    {
        var config = new ScriptedRemoteConfig { FetchThrows = fetchThrows };
        using var log = new TestLog(quiet: true);
        var world = Start(store: StoreAccepted(), config: config);
        world.Step(Frame);
        config.FinishInitialising();
        SecondsUntilSceneLeaves();
        world.RunFor(3f);

        Assert.False(ManagerStarted);
        // A throwing request leaves one such error line and a fetch that never finishes leaves
        // none, so the count separates the two cases.
        Assert.Equal(fetchThrows ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("no fetch today")));
        var manager = Ads_Manager.instance!;
        int paid = 0;
        // With the manager off, the offer falls to the notice, which goes by itself within the 2
        // s, and the callback does not run.
        manager.ShowRewardedVideo(() => paid++);
        Assert.True(manager.NoAdLoaded!.ActiveSelf);
        world.RunFor(2f);
        Assert.Equal(0, paid);
        Assert.False(manager.NoAdLoaded.ActiveSelf);
    }

    [Fact]
    public void A_new_player_accepts_once_reaches_the_menu_with_the_manager_started_and_the_next_start_shows_no_panel()
    {
        // A folder on disk replaces the in-memory store because the consent has to outlive the
        // first world, which is disposed before the folder is opened again.
        using var dir = new TestFolder("first-start");
        using (var world = TestWorld.Create(PreferenceStore.Open(dir.Root), TestWorld.GameScenes(), services: new WorldServices(_outside) { Videos = _videos }))
        {
            world.StartAtMenu(); // presses accept on the panel it finds
            Assert.True(ManagerStarted);
            Assert.True(Ads_Manager.instance.IsPresent());
        }
        // The consent is on disk for the next start.
        Assert.Equal(1, PreferenceStore.Open(dir.Root).GetInt(PrefKeys.ConsentAd));

        // The reset stands for closing the game: what the second world knows of the consent comes
        // from the folder.
        TestSession.Reset();
        using (var world = TestWorld.Create(PreferenceStore.Open(dir.Root), TestWorld.GameScenes()))
        {
            world.LoadSceneNow(world.SceneSource!.BuildList[0]);
            world.Step(Frame);
            Assert.Null(world.Find("PrivacyPanel"));
            Assert.True(world.Find("UserSplash") is { ActiveInScene: true });
        }
    }

    static PreferenceStore StoreAccepted()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.ConsentAd, 1);
        return store;
    }

    public void Dispose()
    {
        // The world may be null, as in the test that builds its own worlds. It goes before the
        // content it loads its scenes from.
        _world?.Dispose();
        _content.Dispose();
        TestSession.Reset();
    }
}
