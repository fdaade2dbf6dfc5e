/*
 * Tests the Animator's state machine: its parameters, transitions, clock, and behaviour when
 * disabled or left without a controller. Most tests call Make for a figure running the Soldier
 * graph, set parameters, and then step the world, because a graph's transitions are taken during a
 * step and not when a parameter is written. Run advances in frames of Dt, and a single
 * _world.Step(Dt) is used where the result of exactly one frame matters. Lengths in the Soldier
 * text are in seconds, and the expected times below are worked out from them.
 */
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The frame is short compared with the state lengths, so checks placed 0.02 s or more from an
    /// exit are not upset by frame rounding.
    /// </summary>
    const float Dt = 0.01f;

    /// <summary>
    /// Run is listed first but the entry is Idle, so the entry key is put to use. Reload, Crouch
    /// and Run can be reached only from Idle, while Dead and Fire can be entered from any state.
    /// Changing a length or a condition here alters the numbers expected in the tests below.
    /// </summary>
    const string Soldier = """
        parameters:
          AnimState: 0
          Speed: 1.0
        entry: Idle
        states:
          - { name: Run, length: 0.6, loop: true }
          - { name: Idle, length: 1.0, loop: true }
          - { name: Walk, length: 0.8, loop: true }
          - { name: Crouch, length: 1.0, loop: true }
          - { name: Fire, length: 0.3 }
          - { name: Reload, length: 2.0 }
          - { name: Dead, length: 1.5 }
        transitions:
          - { from: any, to: Dead, when: [ { int: AnimState, equals: 100 } ] }
          - { from: any, to: Fire, when: { trigger: Fire }, restart: true }
          - { from: Fire, to: Idle, exit: 1 }
          - { from: Idle, to: Walk, when: [ { bool: Walking } ] }
          - { from: Walk, to: Idle, when: [ { bool: Walking, is: false } ] }
          - { from: Idle, to: Reload, when: [ { trigger: Reload } ] }
          - { from: Reload, to: Idle, exit: 1 }
          - { from: Idle, to: Crouch, when: [ { int: AnimState, greater: 2 }, { int: AnimState, less: 5 } ] }
          - { from: Crouch, to: Idle, when: [ { int: AnimState, not: 3 }, { int: AnimState, not: 4 } ] }
          - { from: Idle, to: Run, when: { float: Speed, greater: 2.5 } }
        """;

    readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    Animator Make(bool withController = true)
    {
        var a = _world.CreateObject("Figure").Add<Animator>();
        // Parse is called directly, so the graph is not fetched by name and each animator gets one
        // parsed for it.
        if (withController) a.Controller = AnimatorGraphs.Parse("soldier", Soldier);
        return a;
    }

    void Run(double seconds) => _world.RunFor(seconds, Dt);

    // ---- parameters ----

    [Fact]
    public void Parameters_read_back_what_was_written_and_unknown_ones_read_as_zero()
    {
        // Without a controller no parameter is declared, so the first write creates it with the
        // kind of the setter used.
        var a = Make(withController: false);
        a.SetInt("AnimState", 100);
        a.SetFloat("Blend", 0.25f);
        a.SetBool("Burn", true);
        a.FireTrigger("Attack");
        Assert.Equal(100, a.GetInt("AnimState"));
        Assert.Equal(0.25f, a.GetFloat("Blend"));
        Assert.True(a.GetBool("Burn"));
        Assert.True(a.IsTriggerSet("Attack"));
        a.ClearTrigger("Attack");
        Assert.False(a.IsTriggerSet("Attack"));
        Assert.Equal(0, a.GetInt("Missing"));
        Assert.False(a.GetBool("Missing"));
        Assert.False(a.HasParameter("Missing"));
        Run(1); // no controller: nothing consumes or clears them
        Assert.Equal(100, a.GetInt("AnimState"));
    }

    [Fact]
    public void A_parameter_keeps_its_kind_and_a_clash_is_logged_once_and_ignored()
    {
        var a = Make();
        Assert.Equal(1f, a.GetFloat("Speed")); // the controller's default
        using var log = new TestLog();
        // The graph declares AnimState as an int, so the bool write is refused and the value stays
        // 0. The repeated write and the bool read below add no second log entry.
        a.SetBool("AnimState", true);
        a.SetBool("AnimState", true);
        Assert.Equal(0, a.GetInt("AnimState"));
        Assert.False(a.GetBool("AnimState"));
        Assert.Equal(1, log.Count("AnimState"));
    }

    // ---- transitions ----

    [Theory]
    [InlineData(2, "Idle")]
    [InlineData(3, "Crouch")]
    [InlineData(4, "Crouch")]
    [InlineData(5, "Idle")]
    [InlineData(100, "Dead")]
    public void Int_conditions_pick_the_state(int animState, string expected)
    {
        var a = Make();
        // Crouch needs a value above 2 and below 5, both strict, so 2 and 5 stay in Idle while 3
        // and 4 crouch. 100 fails the upper bound and matches Dead instead.
        a.SetInt("AnimState", animState);
        _world.Step(Dt);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void Not_equal_conditions_lead_back_and_bool_and_float_conditions_work_both_ways()
    {
        var a = Make();
        a.SetInt("AnimState", 3);
        _world.Step(Dt);
        // Both "not" conditions must hold to leave Crouch. With 4 the first holds and the second
        // fails, so the figure stays; with 0 both hold and it returns to Idle.
        a.SetInt("AnimState", 4);
        _world.Step(Dt);
        Assert.True(a.IsInState("Crouch"));
        a.SetInt("AnimState", 0);
        _world.Step(Dt);
        Assert.True(a.IsInState("Idle"));

        a.SetBool("Walking", true);
        _world.Step(Dt);
        Assert.True(a.IsInState("Walk"));
        a.SetBool("Walking", false);
        _world.Step(Dt);
        Assert.True(a.IsInState("Idle"));

        // "greater" is strict: exactly 2.5 does not start Run, but 2.6 does.
        a.SetFloat("Speed", 2.5f);
        _world.Step(Dt);
        Assert.True(a.IsInState("Idle"));
        a.SetFloat("Speed", 2.6f);
        _world.Step(Dt);
        Assert.True(a.IsInState("Run"));
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_takes_and_waits_until_one_can()
    {
        var a = Make();
        a.FireTrigger("Reload");
        _world.Step(Dt);
        Assert.True(a.IsInState("Reload"));
        Assert.False(a.IsTriggerSet("Reload"));
        // Reload lasts 2 s, so 2.05 s takes it past its exit. The next half second in Idle shows
        // that the trigger was used up.
        Run(2.05);
        Assert.True(a.IsInState("Idle"));
        Run(0.5);
        Assert.True(a.IsInState("Idle")); // not taken twice

        a.SetBool("Walking", true);
        _world.Step(Dt);
        a.FireTrigger("Reload"); // no way from Walk to Reload
        Run(0.5);
        Assert.True(a.IsInState("Walk"));
        // A trigger that no transition can use stays set, so it still works once the figure is
        // back in Idle.
        Assert.True(a.IsTriggerSet("Reload"));
        a.SetBool("Walking", false);
        _world.Step(Dt); // one transition a frame: back to Idle
        Assert.True(a.IsInState("Idle"));
        _world.Step(Dt);
        Assert.True(a.IsInState("Reload"));
    }

    [Fact]
    public void A_state_waits_for_its_exit_time()
    {
        var a = Make();
        a.FireTrigger("Fire");
        _world.Step(Dt);
        Assert.True(a.IsInState("Fire"));
        // Fire lasts 0.3 s and exits at 1, the end of one play. The figure is still firing after
        // 0.27 s and is back in Idle after 0.32 s.
        Run(0.27);
        Assert.True(a.IsInState("Fire"));
        Run(0.05);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void From_any_state_a_transition_re_enters_its_state_only_when_it_restarts()
    {
        var a = Make();
        a.FireTrigger("Fire");
        _world.Step(Dt);
        Run(0.2);
        a.FireTrigger("Fire");
        _world.Step(Dt);
        Assert.True(a.IsInState("Fire"));
        // The second trigger arrives 0.2 s into Fire. As that transition restarts, the state is
        // entered again and its time is exactly zero after the step.
        Assert.Equal(0f, a.CurrentStateTime);

        // AnimState stays 100, yet death is entered once and its time keeps growing.
        a.SetInt("AnimState", 100);
        _world.Step(Dt);
        Run(3);
        Assert.True(a.IsInState("Dead"));
        // Dead has no restart, so its condition, though still true, does not enter it again: 3 s
        // over a length of 1.5 s gives 2.
        Assert.Equal(2f, a.CurrentStateNormalizedTime, 2);
    }

    // ---- time ----

    [Theory]
    [InlineData("Idle", 1f, 2.3, 2.3f, 0.3f)] // looping: the third loop at 30 %
    [InlineData("Idle", 2f, 1.15, 2.3f, 0.3f)]
    [InlineData("Dead", 1f, 0.75, 0.5f, 0.5f)]
    [InlineData("Dead", 1f, 3.0, 2.0f, 1.0f)] // not looping: grows past 1, the pose holds at the end
    public void Normalized_time_counts_plays_of_the_state(string state, float speed, double seconds, float normalized, float progress)
    {
        var a = Make();
        a.Speed = speed;
        a.Play(state);
        Run(seconds);
        Assert.True(a.IsInState(state));
        // Normalized time is seconds times speed divided by length: 1.15 s at speed 2 in the 1 s
        // Idle gives 2.3, and 0.75 s in the 1.5 s Dead gives 0.5. Progress is the fraction of the
        // current loop, or is capped at 1 when the state does not loop.
        Assert.Equal(normalized, a.CurrentStateNormalizedTime, 2);
        Assert.Equal(progress, a.CurrentStateProgress, 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_an_animator_unless_it_runs_on_real_time()
    {
        var scaled = Make();
        var real = Make();
        real.UsesUnscaledTime = true;
        // Both animators run through the same frames, so the only difference between them is which
        // clock they read.
        Time.Scale = 0f;
        Run(0.5);
        Assert.Equal(0f, scaled.CurrentStateTime);
        Assert.Equal(0.5f, real.CurrentStateTime, 3);
    }

    [Fact]
    public void Play_starts_a_state_from_its_start_and_an_unknown_state_is_logged_once()
    {
        var a = Make();
        a.Play("Reload");
        Run(0.5);
        a.Play("Reload");
        // Playing the state that is already current also starts it over, and does so at once
        // without a step.
        Assert.Equal(0f, a.CurrentStateTime);
        a.Play("Reload", 0.5f);
        // The second argument is a fraction of the state's length: 0.5 of the 2 s Reload is 1 s.
        Assert.Equal(1f, a.CurrentStateTime, 4);

        using var log = new TestLog();
        a.Play("Dance");
        a.Play("Dance");
        // An unknown name leaves the current state alone.
        Assert.True(a.IsInState("Reload"));
        Assert.Equal(1, log.Count("Dance"));
    }

    [Fact]
    public void Disabling_freezes_and_enabling_again_starts_over_at_the_entry_unless_kept()
    {
        var a = Make();
        a.Play("Reload");
        Run(0.5);
        a.Enabled = false;
        Run(1);
        Assert.True(a.IsInState("Reload"));
        // The state and its time can still be read while disabled, but the second that passed is
        // not added.
        Assert.Equal(0.5f, a.CurrentStateTime, 3);
        Assert.False(a.IsInitialised);
        a.Enabled = true;
        // Enabling returns to the entry state immediately, before any step.
        Assert.True(a.IsInState("Idle"));
        Assert.True(a.IsInitialised);

        a.KeepStateOnDisable = true;
        a.Play("Reload");
        Run(0.5);
        // Deactivating the object counts as disabling too. With KeepStateOnDisable set, the figure
        // resumes Reload at 0.5 s instead of going back to Idle.
        a.Object.SetActive(false);
        Run(1);
        a.Object.SetActive(true);
        Assert.True(a.IsInState("Reload"));
        Assert.Equal(0.5f, a.CurrentStateTime, 3);
    }

    [Fact]
    public void Without_a_controller_a_trigger_or_play_restarts_one_implicit_state()
    {
        var a = Make(withController: false);
        Assert.True(a.IsInitialised);
        Assert.Equal("", a.CurrentStateName);
        Run(0.3);
        // The implicit state lasts 0.5 s, so 0.3 s gives 0.6.
        Assert.Equal(0.6f, a.CurrentStateNormalizedTime, 3); // 0.5 s by default
        // With no graph to consume it, the trigger restarts the state as soon as it is fired, not
        // at the next step.
        a.FireTrigger("Fire");
        Assert.Equal(0f, a.CurrentStateNormalizedTime);
        Run(0.6);
        Assert.True(a.CurrentStateNormalizedTime >= 1f); // "far enough" gates open
        // With no list of states to check against, a name passed to Play is accepted and becomes
        // the current state's name.
        a.Play("TalentsAnim");
        Assert.True(a.IsInState("TalentsAnim"));
        Assert.Equal(0f, a.CurrentStateTime);

        var hidden = _world.CreateObject("Hidden");
        hidden.SetActive(false);
        // An animator added to an inactive object is not initialised, unlike the one above, which
        // was ready as soon as it was added.
        Assert.False(hidden.Add<Animator>().IsInitialised);
    }
}
