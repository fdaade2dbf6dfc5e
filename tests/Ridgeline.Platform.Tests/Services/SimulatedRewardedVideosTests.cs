/*
 * Runs the simulated video network in test worlds and checks which events a game gets, in what
 * order, and whether scene, input and sound stand still meanwhile. Rig writes the events of the
 * network and the world's focus changes into one list; its tests call LoadAndShow, step frames of
 * 0.1 s and compare that list. The failure and threading tests build their own worlds, because
 * they need a configured or scripted network.
 */
using System.Numerics;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Tests.UI;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.Services;

public class SimulatedRewardedVideosTests
{
    const string Unit = "unit";

    /// <summary>A UI world on the default network, with every event it raises written down as it comes.</summary>
    sealed class Rig : IDisposable
    {
        public readonly UIFixture Ui = new();
        public readonly List<string> Events = new();
        public readonly SimulatedRewardedVideos Videos;

        public Rig()
        {
            Videos = Assert.IsType<SimulatedRewardedVideos>(Ui.World.Services.Videos);
            Videos.Loaded += (u, _) => Events.Add("loaded");
            Videos.LoadFailed += (u, e) => Events.Add("load failed " + e);
            Videos.DisplayFailed += (u, e, _) => Events.Add("display failed " + e);
            Videos.Hidden += (u, _) => Events.Add("hidden");
            Videos.RewardReceived += (u, r, _) => Events.Add($"reward {r.Label} {r.Amount}");
            Videos.RevenuePaid += (u, i) => Events.Add($"revenue {i.NetworkName} {i.AdUnitId} {i.AdFormat}");
            Ui.World.Services.FocusChanged += f => Events.Add(f ? "focus back" : "focus lost");
        }

        public World World => Ui.World;

        /// <summary>
        /// Eleven frames make 1.1 s, just past the load time. The list is cleared between IsReady
        /// and Show, so a test's expected events begin with the showing and leave out "loaded".
        /// </summary>
        public void LoadAndShow()
        {
            Videos.Load(Unit);
            Ui.Step(11); // a second of real time at 0.1 s a frame
            Assert.True(Videos.IsReady(Unit));
            Events.Clear();
            Videos.Show(Unit);
        }

        public SceneObject? Overlay => World.Find(VideoOverlay.ObjectName);

        /// <summary>
        /// A test may end while a video still plays, and the static sound pause would then carry
        /// over into the next test.
        /// </summary>
        public void Dispose()
        {
            Ui.Dispose();
            AudioSystem.Paused = false;
        }
    }

    /// <summary>Counts its updates and the frames the world hands to game input.</summary>
    sealed class Ticker : Behaviour
    {
        public int Updates;
        public int InputFrames;
        protected override void OnCreate() => World.InputPolled += () => InputFrames++;
        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_watched_video_holds_the_scene_for_its_real_seconds_then_pays_and_hides()
    {
        using var rig = new Rig();
        var ticker = rig.World.CreateObject("Game").Add<Ticker>();
        rig.LoadAndShow();
        var overlay = rig.Overlay;
        Assert.NotNull(overlay);
        Assert.True(overlay.IsPersistent);
        Assert.True(overlay.Get<Canvas>()!.DrawOrder == int.MaxValue);
        Assert.NotNull(rig.World.Find("Close"));

        // The baselines are taken after Show. The 30 frames are 3.0 s of real time, in which
        // clock, updates and input must not move at all; of the five seconds, 2 are then left on
        // the label.
        double sceneTime = Time.Now;
        int updates = ticker.Updates, inputs = ticker.InputFrames;
        rig.Ui.Step(30);
        Assert.Equal(sceneTime, Time.Now);
        Assert.Equal(updates, ticker.Updates);
        Assert.Equal(inputs, ticker.InputFrames);
        Assert.True(AudioSystem.Paused);
        Assert.Contains("Reward in 2 s", overlay.GetAllInChildren<Text>().Select(t => t.String));
        Assert.Equal(["focus lost"], rig.Events);

        rig.Ui.Step(21); // past 5 s of real time
        // Now 51 frames, or 5.1 s, have passed. In "reward reward 1" the first word is the
        // handler's and the second the reward's label. Reward and revenue must come before the
        // hiding, and focus returns last.
        Assert.Equal(["focus lost", "reward reward 1", $"revenue Simulated {Unit} REWARDED", "hidden", "focus back"], rig.Events);
        Assert.True(overlay.IsDestroyed);
        Assert.False(AudioSystem.Paused);
        Assert.False(rig.Videos.IsReady(Unit)); // used up until the next load
        rig.Ui.Step();
        Assert.True(Time.Now > sceneTime);
        Assert.True(ticker.Updates > updates);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void A_video_closed_before_its_end_only_hides(string how)
    {
        using var rig = new Rig();
        rig.LoadAndShow();
        // One second of the five, so closing now must bring neither reward nor revenue; the exact
        // list below would show either.
        rig.Ui.Step(10);
        if (how == "button")
        {
            var r = rig.World.Find("Close")!.Get<UIRect>()!.ScreenRect;
            rig.Ui.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
        else
        {
            rig.Ui.Device.Keys.Add(Key.Escape);
            rig.Ui.Step();
        }
        rig.Ui.Step();
        Assert.Equal(["focus lost", "hidden", "focus back"], rig.Events);
        Assert.Null(rig.Overlay);
    }

    [Fact]
    public void The_game_under_the_video_takes_no_click()
    {
        using var rig = new Rig();
        // Order 1000 lies below the overlay's int.MaxValue, and the button's box takes in all
        // three points clicked, so a click the video let through would be counted.
        var canvas = rig.Ui.Canvas("Game", order: 1000);
        var button = rig.Ui.Box("Big", canvas, 960, 540, 1920, 1080).Object.Add<Button>();
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        rig.LoadAndShow();
        rig.Ui.Click(300, 300);
        // A second press where the asking button sat (the middle of the screen, low down) closes nothing either.
        rig.Ui.Click(960, 800);
        rig.Ui.Click(960, 540);
        Assert.Equal(0, clicks);
        Assert.True(rig.Videos.IsShowing);
    }

    /// <summary>
    /// The 5 and 50 frames add up to 5.5 s, past the five needed, with the scene change at 0.5 s.
    /// </summary>
    [Fact]
    public void The_video_and_its_reward_outlast_a_scene_load()
    {
        using var rig = new Rig();
        rig.LoadAndShow();
        rig.Ui.Step(5);
        rig.World.LoadEmptyScene("Other");
        Assert.NotNull(rig.Overlay);
        rig.Ui.Step(50);
        Assert.Contains("reward reward 1", rig.Events);
    }

    /// <summary>
    /// Normal fill fails here only because the recorder reports no reachable network, while
    /// DisplayFail loads and then fails at Show.
    /// </summary>
    [Theory]
    [InlineData(VideoFill.NoFill, true, "load failed NoFill")]
    [InlineData(VideoFill.Normal, false, "load failed NoNetwork")]
    [InlineData(VideoFill.DisplayFail, true, "display failed DisplayFailed")]
    public void The_failing_modes_fail_with_their_codes_and_put_nothing_on_screen(VideoFill fill, bool online, string expected)
    {
        var outside = new ServiceRecorder { IsReachable = online };
        var videos = new SimulatedRewardedVideos(() => outside.IsReachable) { Fill = fill, LoadSeconds = 0.5 };
        using var world = TestWorld.Create(services: new WorldServices(outside) { Videos = videos });
        var events = new List<string>();
        videos.LoadFailed += (_, e) => events.Add("load failed " + e);
        videos.DisplayFailed += (_, e, _) => events.Add("display failed " + e);
        videos.Hidden += (_, _) => events.Add("hidden");

        videos.Load(Unit);
        // 0.6 s outlasts the 0.5 s load. Two more frames after it let a late or extra event
        // surface before the exact comparison.
        world.RunFor(0.6, 0.1f);
        if (videos.IsReady(Unit)) videos.Show(Unit);
        world.RunFor(0.2, 0.1f);

        Assert.Equal([expected], events);
        Assert.False(videos.IsShowing);
        Assert.Null(world.Find(VideoOverlay.ObjectName));
    }

    [Fact]
    public void Events_come_on_the_world_thread_inside_the_next_frame_before_its_updates()
    {
        var videos = new ScriptedRewardedVideos();
        using var world = TestWorld.Create(services: new WorldServices { Videos = videos });
        var ticker = world.CreateObject("Game").Add<Ticker>();
        world.Step(0.1f);
        var seen = new List<(long frame, int updates, int thread, bool current)>();
        videos.Loaded += (_, _) => seen.Add((Time.FrameCount, ticker.Updates, Environment.CurrentManagedThreadId, World.Current == world));

        var loading = new Thread(() => videos.CompleteLoad(Unit)); // a network may finish on a thread of its own
        loading.Start();
        // Join makes sure the load has finished, so an empty list means the event is being held
        // for the world, not that it is late.
        loading.Join();
        Assert.Empty(seen);
        long frame = Time.FrameCount;
        int updates = ticker.Updates;
        world.Step(0.1f);

        // A frame number one higher with an unchanged update count places the event inside the new
        // frame but ahead of its OnUpdate calls. The thread is the one that called Step, not the
        // one that finished the load.
        Assert.Equal([(frame + 1, updates, Environment.CurrentManagedThreadId, true)], seen);
    }
}
