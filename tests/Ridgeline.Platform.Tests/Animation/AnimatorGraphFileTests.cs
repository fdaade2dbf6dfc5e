/*
 * Checks how animator controllers are parsed from YAML, cached by name, resolved as scene assets
 * and built in code. Content files are written through TestContent and fetched with
 * AnimatorGraphs.Get, while the malformed samples go straight to AnimatorGraphs.Parse. The two
 * entry points fail differently: Parse throws with a line and a reason, whereas Get logs the
 * problem and returns null. Some graphs are then put on an Animator in a stepped world to show how
 * it behaves with them.
 */
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Animation;

public sealed class AnimatorGraphFileTests : IDisposable
{
    readonly World _world = TestWorld.Create();
    readonly TestContent _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// No entry state and no parameters are declared, so the loader has to take both from the
    /// states and transitions. The raw string strips the common indentation, which leaves valid
    /// YAML.
    /// </summary>
    const string Weapon = """
        # the held weapon
        states:
          - { name: Idle, length: 1, loop: true }
          - { name: Fire, length: 0.25 }
        transitions:
          - { from: any, to: Fire, when: { trigger: Fire }, restart: true }
          - { from: Fire, to: Idle, exit: 1 }
        """;

    [Fact]
    public void A_controller_file_is_read_once_by_name_and_resolves_as_a_scene_asset()
    {
        _content.Write("animations/weapon.yaml", Weapon);
        var c = AnimatorGraphs.Get("weapon");
        Assert.NotNull(c);
        // The same instance comes back, so the file is parsed once and then shared by whoever asks
        // for that name.
        Assert.Same(c, AnimatorGraphs.Get("weapon"));
        Assert.Equal("Idle", c!.Entry!.Name); // the first state when no entry is named
        Assert.Equal(new[] { "Idle", "Fire" }, c.States.Select(s => s.Name));
        // The trigger is known only from its use in a transition condition, which also fixes its
        // kind.
        Assert.True(c.TryGetParameter("Fire", out var fire) && fire.Kind == ParameterKind.Trigger);

        Assert.True(AssetResolvers.IsRegistered("animator"));
        // Clearing the cache forces the resolver to load the file again instead of returning the
        // graph fetched above.
        AnimatorGraphs.Clear();
        Assert.IsType<AnimatorGraph>(AssetResolvers.Find("animator")!.Resolve("weapon"));
    }

    [Fact]
    public void A_missing_or_broken_controller_is_logged_once_and_leaves_a_parameter_store()
    {
        _content.Write("animations/broken.yaml", "states: [ { name: Idle } ]");
        using var log = new TestLog();
        Assert.Null(AnimatorGraphs.Get("nothing"));
        Assert.Null(AnimatorGraphs.Get("nothing"));
        Assert.Null(AnimatorGraphs.Get("broken"));
        // A name that climbs out of the animations folder gives null like a missing one.
        Assert.Null(AnimatorGraphs.Get("../escape"));
        // The name was requested twice but may be logged only once, so the failure is remembered
        // as well.
        Assert.Equal(1, log.Count("nothing"));
        Assert.Equal(1, log.Count("broken.yaml:1"));
        Assert.Null(AssetResolvers.Find("animator")!.Resolve("nothing"));

        var a = _world.CreateObject("Figure").Add<Animator>();
        // The controller here is null. The animator must still store parameters and step without
        // failing.
        a.Controller = AnimatorGraphs.Get("broken");
        a.SetInt("AnimState", 7);
        _world.Step(0.1f);
        Assert.Equal(7, a.GetInt("AnimState"));
    }

    public static TheoryData<string, int, string> BadFiles => new()
    {
        { "states: [ { name: A, length: 1 ]", 1, "" },
        { "states: []", 1, "at least one state" },
        { "stats: []", 1, "unknown key 'stats'" },
        { "states:\n  - { name: Idle, length: 0 }", 2, "length" },
        { "states:\n  - { name: Idle, length: 1, speed: 2 }", 2, "unknown state key 'speed'" },
        { "states:\n  - { name: A, length: 1 }\n  - { name: A, length: 1 }", 3, "defined twice" },
        { "states:\n  - { name: A, length: x }", 2, "not a number" },
        { "entry: B\nstates:\n  - { name: A, length: 1 }", 1, "entry state 'B'" },
        { "states:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: A, to: B, exit: 1 }", 4, "unknown state 'B'" },
        { "states:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: C, to: A, exit: 1 }", 4, "unknown state 'C'" },
        { "states:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: any, to: A }", 4, "needs 'when' or 'exit'" },
        { "states:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: any, to: A, when: { int: X } }", 4, "equals, not, greater or less" },
        { "states:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: any, to: A, when: { int: X, equals: 1.5 } }", 4, "whole number" },
        { "states:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: any, to: A, when: { float: X, equals: 1 } }", 4, "greater or less" },
        { "states:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: any, to: A, when: { trigger: X, is: true } }", 4, "takes no test" },
        { "states:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: any, to: A, when: [ { bool: X }, { int: X, equals: 1 } ] }", 4, "used as a bool and as an int" },
        { "parameters: { X: 1.0 }\nstates:\n  - { name: A, length: 1 }\ntransitions:\n  - { from: any, to: A, when: { trigger: X } }", 5, "used as a float and as a trigger" },
        { "parameters: { X: maybe }\nstates:\n  - { name: A, length: 1 }", 1, "not a default" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_wrong_file_is_refused_with_its_line_and_reason(string yaml, int line, string reason)
    {
        var e = Assert.Throws<AnimatorControllerException>(() => AnimatorGraphs.Parse("x", yaml, "x.yaml"));
        // The third argument of Parse is the label placed before the line number, so a message
        // starts like "x.yaml:3:".
        Assert.StartsWith($"x.yaml:{line}:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_controller_built_in_code_drives_an_animator_like_one_from_a_file()
    {
        var c = new AnimatorGraph("door");
        c.DefineState("Shut", 1f, loop: true);
        c.DefineState("Open", 0.5f);
        // A bool default is given as a float, with 1 meaning true. The condition below uses the
        // same encoding, so the door can open without anyone setting "Opened".
        c.DefineParameter("Opened", ParameterKind.Bool, 1f);
        c.AddLink("Shut", "Open", [new LinkCondition("Opened", ParameterKind.Bool, ConditionTest.BoolIs, 1f)]);
        AnimatorGraphs.Register(c);
        // "Ajar" was never defined, so the link is refused when it is added. The registered graph
        // still works afterwards, as the rest of the test shows.
        Assert.Throws<ArgumentException>(() => c.AddLink(null, "Ajar", exitTime: 1f));

        var a = _world.CreateObject("Door").Add<Animator>();
        a.Controller = AnimatorGraphs.Get("door");
        // Assigning the controller enters the first state at once; transitions are not evaluated
        // until the world steps.
        Assert.True(a.IsInState("Shut"));
        _world.Step(0.02f); // the default (true) applies
        Assert.True(a.IsInState("Open"));
    }
}
