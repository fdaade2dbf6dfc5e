/*
 * Exercises a world's named calls, routines, object lookup, scene loading and error handling one
 * frame at a time. The tests act on a world, advance it with Step, and read the outcome from the
 * world or from Counter, whose Ticks and Seen record what ran. Counter's methods are started by
 * name, so renaming one means changing the strings in the tests too. FakeScenes takes the place of
 * real scene content, while Spawner and Thrower cover creation inside a callback and an update
 * that fails.
 */
using System.Collections;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Core;

public class SchedulingAndWorldTests
{
    public class Counter : Behaviour
    {
        public int Ticks;
        public readonly List<string> Seen = new();
        void Tick() => Ticks++;
        void Once() => Seen.Add("once");

        /// <summary>
        /// Queues itself again while it is running. The new call is due at once, so the scheduler
        /// has to hold it for the next frame, or a single Step would never return.
        /// </summary>
        void Again()
        {
            Seen.Add("again");
            CallLater("Again", 0f);
        }

        void StopSelf()
        {
            Seen.Add("stop-self");
            CancelCall("StopSelf");
        }

        public IEnumerator Slow()
        {
            Seen.Add("slow-start");
            yield return new WaitSeconds(0.1f);
            Seen.Add("slow-end");
        }

        /// <summary>
        /// Runs Slow as a separate routine and yields its handle, so after-slow is logged only once
        /// Slow has ended.
        /// </summary>
        public IEnumerator Waiter()
        {
            var inner = StartRoutine("Slow");
            yield return inner;
            Seen.Add("after-slow");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Seen.Add("f");
                yield return null;
            }
        }
    }

    static (World, Counter) Make()
    {
        var w = TestWorld.Create();
        var c = w.CreateObject("C").Add<Counter>();
        return (w, c);
    }

    [Fact]
    public void Repeating_calls_keep_their_period_and_cancel_by_name()
    {
        var (w, c) = Make();
        using var _ = w;
        c.CallRepeating("Tick", 0.1f, 0.1f);
        c.CallLater("Once", 0.25f);
        Assert.True(c.IsCallPending("Tick"));
        for (int i = 0; i < 31; i++) w.Step(0.01f); // just past 0.30 s
        // Due at 0.1, 0.2 and 0.3 s; the 31st step keeps rounding from dropping the third.
        Assert.Equal(3, c.Ticks);
        Assert.Equal(new[] { "once" }, c.Seen);
        c.CancelCall("Tick");
        Assert.False(c.IsCallPending("Tick"));
        for (int i = 0; i < 30; i++) w.Step(0.01f);
        Assert.Equal(3, c.Ticks);
    }

    [Fact]
    public void A_call_made_after_others_were_cancelled_or_ran_keeps_its_own_time()
    {
        var (w, c) = Make();
        using var _ = w;
        // Cancelled while still waiting, and a repeating call that cancels itself as it runs (it is already queued
        // again for 0.2 s): neither may hand its place in the queue to a later call.
        c.CallLater("Once", 0.1f);
        c.CancelCall("Once");
        c.CallRepeating("StopSelf", 0.1f, 0.1f);
        for (int i = 0; i < 12; i++) w.Step(0.01f);
        c.CallLater("Tick", 0.13f); // due at 0.25 s
        // Reaches 0.22 s, past the cancelled times of 0.1 s and 0.2 s but short of Tick's 0.25 s.
        // A tick here would mean the new call had taken over a cancelled one's time.
        for (int i = 0; i < 10; i++) w.Step(0.01f);
        Assert.Equal(0, c.Ticks);
        Assert.Equal(new[] { "stop-self" }, c.Seen);
        for (int i = 0; i < 5; i++) w.Step(0.01f);
        Assert.Equal(1, c.Ticks);
        Assert.False(c.IsCallPending("Tick"));
        Assert.False(c.IsCallPending("StopSelf"));

        // A call that calls itself again runs once per frame, however long it goes on.
        c.Seen.Clear();
        c.CallLater("Again", 0f);
        for (int i = 0; i < 50; i++) w.Step(0.01f);
        Assert.Equal(50, c.Seen.Count);
        Assert.True(c.IsCallPending("Again"));
    }

    [Fact]
    public void Unknown_method_name_is_logged_once_and_ignored()
    {
        var (w, c) = Make();
        using var _ = w;
        using (var log = new TestLog())
        {
            c.CallLater("NoSuch", 0f);
            c.CallLater("NoSuch", 0f);
            w.Step(0.02f);
            // The two calls may leave only one line between them, and it must name both the method
            // and the component's type.
            Assert.Single(log.Lines, l => l.Message.Contains("NoSuch") && l.Message.Contains(nameof(Counter)));
        }
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_stop_by_name_stops_them_all()
    {
        var (w, c) = Make();
        using var _ = w;
        c.StartRoutine("Waiter");
        for (int i = 0; i < 20; i++) w.Step(0.01f);
        Assert.Equal(new[] { "slow-start", "slow-end", "after-slow" }, c.Seen);

        c.Seen.Clear();
        c.StartRoutine("Forever");
        c.StartRoutine("Forever");
        Assert.Equal(2, c.RunningRoutines("Forever"));
        w.Step(0.01f);
        // Each of the two routines logs once as it starts and once in the frame.
        Assert.Equal(4, c.Seen.Count);
        c.StopRoutine("Forever");
        w.Step(0.01f);
        Assert.Equal(4, c.Seen.Count);
    }

    [Fact]
    public void Routines_go_on_while_only_the_component_is_disabled_and_freeze_at_scale_zero()
    {
        var (w, c) = Make();
        using var _ = w;
        c.StartRoutine("Slow");
        c.Enabled = false;
        Time.Scale = 0f;
        // At scale zero these 50 frames add nothing to the 0.1 s wait; the 12 frames at scale one
        // then add 0.12 s. The component stays disabled throughout, so the routine's ending also
        // shows that it does not depend on Enabled.
        for (int i = 0; i < 50; i++) w.Step(0.01f);
        Assert.DoesNotContain("slow-end", c.Seen);
        Time.Scale = 1f;
        for (int i = 0; i < 12; i++) w.Step(0.01f);
        Assert.Contains("slow-end", c.Seen);
    }

    [Fact]
    public void Find_all_returns_a_snapshot_in_scene_order_that_includes_disabled_components()
    {
        using var w = TestWorld.Create();
        var a = w.CreateObject("A").Add<Counter>();
        var b = w.CreateObject("B").Add<Counter>();
        b.Enabled = false;
        var hidden = w.CreateObject("Hidden");
        hidden.Add<Counter>();
        hidden.SetActive(false);
        var all = w.FindAll<Counter>();
        // B is disabled but its object is active, so it is listed; Hidden's object is inactive, so
        // it is not.
        Assert.Equal(new[] { a, b }, all);
        Assert.Equal(3, w.FindAll<Behaviour>(includeInactive: true).Count);
        foreach (var c in all) w.Destroy(c.Object);
        w.CreateObject("D").Add<Counter>();
        // The list was taken before the destroys and before D was made, so it still holds A and B.
        Assert.Equal(2, all.Count);
        w.Step(0.01f);
        Assert.Single(w.FindAll<Counter>());
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects_and_follows_renames()
    {
        using var w = TestWorld.Create(strict: false);
        var first = w.CreateObject("Scripts");
        var second = w.CreateObject("Scripts");
        first.Tag = "Enemy";
        second.Tag = "Enemy";
        Assert.Same(first, w.Find("Scripts"));
        first.SetActive(false);
        // The first match is inactive now, so the search has to move on to the other object of
        // that name.
        Assert.Same(second, w.Find("Scripts"));
        Assert.Same(second, w.FindWithTag("Enemy"));
        second.Name = "Other";
        Assert.Null(w.Find("Scripts"));
        Assert.Same(second, w.Find("Other"));
        first.SetActive(true);
        Assert.Equal(2, w.FindAllWithTag("Enemy").Count);
    }

    sealed class FakeScenes : ISceneSource
    {
        public readonly List<string> Built = new();
        public IReadOnlyList<string> BuildList => new[] { "First", "Second" };
        /// <summary>
        /// Broken is accepted here though it is not in the build list, so a load of it gets past
        /// the name check and fails later, in Prepare.
        /// </summary>
        public bool Contains(string sceneName) => BuildList.Contains(sceneName) || sceneName == "Broken";
        public object Prepare(string sceneName) =>
            sceneName == "Broken" ? throw new SceneLoadException("Broken.yaml line 3: bad") : sceneName;
        /// <summary>
        /// The prepared value is the scene name that Prepare returned. The object made here is
        /// called From plus that name, which lets a test tell by Find which scene was built.
        /// </summary>
        public void Instantiate(World world, object prepared)
        {
            Built.Add((string)prepared);
            world.CreateObject("From" + prepared).Add<Counter>();
        }
    }

    [Fact]
    public void Scene_switch_happens_at_end_of_frame_keeps_persistent_objects_and_their_calls()
    {
        var scenes = new FakeScenes();
        using var w = TestWorld.Create(scenes);
        w.LoadSceneNow("First");
        var keeper = w.CreateObject("Keeper");
        var kc = keeper.Add<Counter>();
        w.MakePersistent(keeper);
        kc.CallLater("Tick", 0.05f);
        var local = w.Find("FromFirst")!.Get<Counter>()!;
        // Due at 0.05 s like the keeper's call, but the switch comes after one 0.01 s frame and
        // removes this component first, so its count must stay 0.
        local.CallLater("Tick", 0.05f);

        // Index 1 is Second in the build list. A true result means only that the request was
        // taken; First stays current until the frame is stepped.
        Assert.True(w.LoadScene(1));
        Assert.Equal("First", w.Scene.Name);
        w.Step(0.01f);
        Assert.Equal("Second", w.Scene.Name);
        Assert.Equal(1, w.Scene.BuildIndex);
        Assert.False(local.IsPresent());
        Assert.True(kc.IsPresent());
        Assert.NotNull(w.Find("FromSecond"));
        for (int i = 0; i < 10; i++) w.Step(0.01f);
        Assert.Equal(1, kc.Ticks);
        Assert.Equal(0, local.Ticks);
        Assert.True(Time.SinceSceneLoad < 0.2);
    }

    [Fact]
    public void Unknown_and_broken_scenes_leave_the_current_scene_in_place()
    {
        var scenes = new FakeScenes();
        using var w = TestWorld.Create(scenes, strict: false);
        w.LoadSceneNow("First");
        // An unknown name and an index past the two entries are turned down at once, while Broken
        // is accepted and fails only when it is prepared.
        Assert.False(w.LoadScene("Nowhere"));
        Assert.False(w.LoadScene(7));
        Assert.True(w.LoadScene("Broken"));
        w.Step(0.01f);
        Assert.Equal("First", w.Scene.Name);
        Assert.NotNull(w.Find("FromFirst"));
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_allowed_then_switches_the_frame_after()
    {
        var scenes = new FakeScenes();
        using var w = TestWorld.Create(scenes, strict: false);
        w.LoadSceneNow("First");
        var load = w.LoadSceneInBackground("Second")!;
        for (int i = 0; i < 20; i++) w.Step(0.01f);
        // Twenty frames have passed, so it is the missing permission that holds the load here, not
        // a lack of time.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("First", w.Scene.Name);
        load.AllowActivation = true;
        w.Step(0.01f);
        Assert.Equal("First", w.Scene.Name);
        w.Step(0.01f);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Second", w.Scene.Name);
    }

    public class Spawner : Behaviour
    {
        public Counter? Made;
        protected override void OnCreate()
        {
            // Activating an object that was never active creates it inside this call.
            var o = World.CreateObject("Late");
            // Switched off before Add, so Counter's creation is put off until SetActive(true)
            // below.
            o.SetActive(false);
            Made = o.Add<Counter>();
            o.SetActive(true);
        }
    }

    [Fact]
    public void Objects_activated_inside_a_creation_step_are_created_within_that_call()
    {
        using var w = TestWorld.Create();
        using (w.Build())
        {
            w.CreateObject("S").Add<Spawner>();
        }
        var s = w.FindFirst<Spawner>()!;
        Assert.NotNull(s.Made);
        Assert.True(s.Made!.IsActiveAndEnabled);
        s.Made.CallLater("Tick", 0f);
        w.Step(0.01f);
        Assert.Equal(1, s.Made.Ticks);
    }

    [Fact]
    public void Errors_in_steps_are_logged_and_the_frame_goes_on()
    {
        using var w = TestWorld.Create(strict: false);
        w.CreateObject("Bad").Add<Thrower>();
        var ok = w.CreateObject("Good").Add<Counter>();
        ok.CallLater("Tick", 0f);
        using (new TestLog(quiet: true))
        {
            // Thrower fails in both frames, hence at least two errors. Good is made after Bad, so
            // its tick shows that one component's failure does not stop the others.
            w.Step(0.01f);
            w.Step(0.01f);
        }
        Assert.True(w.ErrorCount >= 2);
        Assert.Equal(1, ok.Ticks);
    }

    public class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
