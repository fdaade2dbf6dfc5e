/*
 * Tests the order in which the world calls a component's lifecycle methods, and when delayed
 * calls, routines, messages and destruction take effect. Small Behaviour classes note each call
 * they receive, in a shared journal or a list of their own; a test then steps the world by hand
 * and compares the notes. The journal is static, so a test that reads it has to begin with
 * NewWorld, which clears it.
 */
using System.Collections;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>Records every step it receives into a shared journal.</summary>
    public class Probe : Behaviour
    {
        /// <summary>
        /// Static, so that notes from several probes fall into one common order. This holds only
        /// while tests run one at a time.
        /// </summary>
        public static readonly List<string> Journal = new();
        /// <summary>
        /// Set by the tests after Add has returned. Where the creation notes matter, probes are
        /// therefore added inside Build or to an inactive object, so that the id is there before
        /// the first call.
        /// </summary>
        public string Id = "";
        void Note(string s) => Journal.Add($"{Id}:{s}");
        protected override void OnCreate() => Note("create");
        protected override void OnEnable() => Note("enable");
        protected override void OnStart() => Note("start");
        protected override void OnUpdate() => Note("update");
        protected override void OnLateUpdate() => Note("late");
        protected override void OnDisable() => Note("disable");
        protected override void OnDestroyed() => Note("destroyed");
    }

    static World NewWorld()
    {
        Probe.Journal.Clear();
        return TestWorld.Create();
    }

    [Fact]
    public void Build_runs_creation_then_enable_per_component_before_any_start()
    {
        using var w = NewWorld();
        // No lifecycle method runs until this block ends. Ids, SetActive and Enabled set after Add
        // therefore count from the first call on.
        using (w.Build())
        {
            var a = w.CreateObject("A");
            a.Add<Probe>().Id = "a1";
            a.Add<Probe>().Id = "a2";
            var b = w.CreateObject("B", a.Transform);
            b.Add<Probe>().Id = "b";
            var off = w.CreateObject("Off");
            off.SetActive(false);
            off.Add<Probe>().Id = "off";
            var dis = w.CreateObject("Dis");
            var p = dis.Add<Probe>();
            p.Id = "dis";
            p.Enabled = false;
            Assert.Empty(Probe.Journal);
        }
        // Creation and enabling come in pairs per component, in the order added, so a1 is enabled
        // before a2 is created. A disabled component is created but not enabled; one on an
        // inactive object gets neither.
        Assert.Equal(new[] { "a1:create", "a1:enable", "a2:create", "a2:enable", "b:create", "b:enable", "dis:create" }, Probe.Journal);
        Probe.Journal.Clear();
        w.Step(1 / 60f);
        // Each phase goes through all components before the next begins, so an update can count on
        // every start of that frame being done.
        Assert.Equal(new[] { "a1:start", "a2:start", "b:start", "a1:update", "a2:update", "b:update", "a1:late", "a2:late", "b:late" }, Probe.Journal);
    }

    [Fact]
    public void Activation_runs_creation_once_and_enable_every_time()
    {
        using var w = NewWorld();
        var o = w.CreateObject("O");
        o.SetActive(false);
        o.Add<Probe>().Id = "p";
        Assert.Empty(Probe.Journal);
        // The first activation brings the creation that was held back; later ones only enable
        // again.
        o.SetActive(true);
        Assert.Equal(new[] { "p:create", "p:enable" }, Probe.Journal);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new[] { "p:create", "p:enable", "p:disable", "p:enable" }, Probe.Journal);
    }

    [Fact]
    public void Disabled_component_starts_when_first_enabled_and_not_before()
    {
        using var w = NewWorld();
        var o = w.CreateObject("O");
        var p = o.Add<Probe>();
        p.Id = "p";
        w.Step(0.016f);
        p.Enabled = false;
        var q = o.Add<Probe>();
        q.Id = "q";
        q.Enabled = false;
        // q goes through this step disabled, so its start is still owed when it is enabled below.
        // p has already started and is disabled, which keeps it out of the final list.
        w.Step(0.016f);
        Probe.Journal.Clear();
        q.Enabled = true;
        w.Step(0.016f);
        Assert.Equal(new[] { "q:enable", "q:start", "q:update", "q:late" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_presence_turns_false()
    {
        using var w = NewWorld();
        var parent = w.CreateObject("Parent");
        parent.Add<Probe>().Id = "parent";
        var child = w.CreateObject("Child", parent.Transform);
        var cp = child.Add<Probe>();
        cp.Id = "child";
        w.Step(0.016f);
        Probe.Journal.Clear();
        // Only marks the object: it is still present, and its child can still be found, until the
        // next step has finished.
        w.Destroy(parent);
        Assert.True(parent.IsPresent());
        Assert.Same(child, w.Find("Child"));
        w.Step(0.016f);
        Assert.False(parent.IsPresent());
        Assert.False(cp.IsPresent());
        Assert.Null(w.Find("Child"));
        Assert.Contains("child:destroyed", Probe.Journal);
        // The parent is disabled before its child is destroyed, so OnDisable can still reach the
        // children.
        Assert.True(Probe.Journal.IndexOf("parent:disable") < Probe.Journal.IndexOf("child:destroyed"));
    }

    [Fact]
    public void Updates_run_at_time_scale_zero_with_zero_delta()
    {
        using var w = NewWorld();
        var o = w.CreateObject("O");
        o.Add<Probe>().Id = "p";
        // Scaling stops only the scaled delta. Start and update still run, and the unscaled delta
        // keeps the full 0.1 s.
        Time.Scale = 0f;
        w.Step(0.1f);
        Assert.Contains("p:start", Probe.Journal);
        Assert.Contains("p:update", Probe.Journal);
        Assert.Equal(0f, Time.Delta);
        Assert.Equal(0.1f, Time.UnscaledDelta);
    }

    public class Caller : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Ping, Chain and Steps are also reached by name through strings, so renaming one means
        /// changing those strings too.
        /// </summary>
        void Ping() => Calls.Add("ping@" + Time.FrameCount);
        void Chain() { Calls.Add("chain"); CallLater("Ping", 0f); }
        public IEnumerator Steps(string tag)
        {
            Calls.Add(tag + "1");
            yield return new WaitSeconds(0.05f);
            Calls.Add(tag + "2");
            yield return null;
            Calls.Add(tag + "3");
        }
    }

    [Fact]
    public void Delayed_calls_fire_on_scaled_time_even_while_disabled_and_end_with_the_component()
    {
        using var w = NewWorld();
        var o = w.CreateObject("O");
        var c = o.Add<Caller>();
        c.CallLater("Ping", 0.05f);
        c.CallLater("Ping", 0.05f);
        // The component stays disabled from here on, so each call that arrives below also shows
        // that disabling does not hold delayed calls back.
        c.Enabled = false;
        Time.Scale = 0f;
        // 0.2 s of real time passes, well beyond the 0.05 s delay, but scaled time stands still.
        for (int i = 0; i < 10; i++) w.Step(0.02f);
        Assert.Empty(c.Calls);
        Time.Scale = 1f;
        for (int i = 0; i < 3; i++) w.Step(0.02f);
        // Three steps make 0.06 s of scaled time. Both calls arrive: a second one with the same
        // name does not replace the first.
        Assert.Equal(2, c.Calls.Count);
        c.CallLater("Chain", 0f);
        w.Step(0.02f);
        Assert.Equal("chain", c.Calls[^1]); // the call it scheduled waits for the next pass
        w.Step(0.02f);
        Assert.StartsWith("ping", c.Calls[^1]);
        c.CallLater("Ping", 0.05f);
        w.Destroy(o);
        for (int i = 0; i < 5; i++) w.Step(0.02f);
        // Two pings, the chain and its ping make four; the call still waiting when the object was
        // destroyed is dropped.
        Assert.Equal(4, c.Calls.Count);
    }

    [Fact]
    public void Routines_run_their_first_step_at_once_and_end_with_deactivation()
    {
        using var w = NewWorld();
        var o = w.CreateObject("O");
        var c = o.Add<Caller>();
        c.StartRoutine("Steps", "a");
        // The first part runs inside StartRoutine itself, before the world takes a step.
        Assert.Equal(new[] { "a1" }, c.Calls);
        w.Step(0.02f);
        w.Step(0.02f);
        // Two steps make 0.04 s, short of the 0.05 s wait; the third reaches 0.06 s and lets the
        // routine go on.
        Assert.Equal(new[] { "a1" }, c.Calls);
        w.Step(0.02f);
        Assert.Equal(new[] { "a1", "a2" }, c.Calls);
        c.StartRoutine(c.Steps("b"));
        // Here routine a waits for the next frame and b for its 0.05 s. Deactivation ends both,
        // and activating again does not bring them back.
        o.SetActive(false);
        o.SetActive(true);
        for (int i = 0; i < 10; i++) w.Step(0.02f);
        Assert.DoesNotContain("b2", c.Calls);
        Assert.DoesNotContain("a3", c.Calls);
    }

    public class Receiver : Behaviour
    {
        public int Hits;
        public object? Last;
        /// <summary>
        /// Private and without a direct caller: these two are reached by the name given to Message
        /// or MessageUpward.
        /// </summary>
        void Die() => Hits++;
        void PickUpItem(SceneObject by) { Hits++; Last = by; }
    }

    [Fact]
    public void Messages_reach_disabled_components_and_go_upward()
    {
        using var w = NewWorld();
        var top = w.CreateObject("Top");
        var r1 = top.Add<Receiver>();
        var child = w.CreateObject("Child", top.Transform);
        var r2 = child.Add<Receiver>();
        r2.Enabled = false;
        child.Message("Die");
        Assert.Equal(1, r2.Hits);
        Assert.Equal(0, r1.Hits);
        // The upward form begins at the child itself and goes on to its parent, so r2 rises to 2
        // and r1 to 1. The plain Message above stayed on the child.
        child.MessageUpward("PickUpItem", top);
        Assert.Equal(2, r2.Hits);
        Assert.Equal(1, r1.Hits);
        Assert.Same(top, r1.Last);
        // A message that nobody handles passes quietly; an exception here would fail the test.
        child.Message("NoSuchMethod");
    }
}
