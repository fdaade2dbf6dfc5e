using System.Text;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Scenes;

/// <summary>A background load builds its scene over frames out of sight, its progress following the work, and goes live on the switch.</summary>
public class BackgroundLoadTests : IDisposable
{
    const int Crates = 24;
    readonly SceneContent _content = new();

    public BackgroundLoadTests()
    {
        var field = new StringBuilder("objects:\n");
        field.Append("""
              - name: Scripts
                persistent: true
                components:
                  - FxProbe: { id: scripts }
                  - FxGun: { ammo: 3, target: { ref: Crate0 }, muzzle: { ref: Crate1/Lid } }
              - name: Hidden
                active: false
                components:
                  - FxProbe: { id: hidden }

            """);
        for (int i = 0; i < Crates; i++)
            field.Append($"  - name: Crate{i}\n    components:\n      - FxProbe: {{ id: crate{i} }}\n    children:\n      - name: Lid\n");
        _content.Write("build.yaml", "scenes: [Camp, Field]\n")
            .Write("scenes/Camp.yaml", "objects:\n  - name: Tent\n    components:\n      - FxProbe: { id: tent }\n")
            .Write("scenes/Field.yaml", field.ToString());
    }

    public void Dispose() => _content.Dispose();

    World CampWorld()
    {
        var w = TestWorld.Create(_content.Source());
        w.LoadSceneNow("Camp");
        w.BackgroundBuildBudget = TimeSpan.Zero; // one object or one component's fields a frame
        w.Step(0.01f);
        FxProbe.Journal(w).Clear();
        return w;
    }

    /// <summary>Runs the load to its end, allows the switch and takes the two frames it needs.</summary>
    static void BuildAndSwitch(World w, SceneLoad load)
    {
        for (int i = 0; i < 500 && !load.IsReady; i++) w.Step(0.01f);
        load.AllowActivation = true;
        w.Step(0.01f);
        w.Step(0.01f);
        Assert.Equal("Field", w.Scene.Name);
    }

    [Fact]
    public void Progress_rises_with_the_objects_built_holds_at_point_nine_and_the_switch_waits_for_activation()
    {
        using var w = CampWorld();
        var load = w.LoadSceneInBackground("Field")!;
        var seen = new List<float> { load.Progress };
        for (int frame = 0; frame < 500 && !load.IsReady; frame++)
        {
            w.Step(0.01f);
            seen.Add(load.Progress);
        }
        Assert.True(load.IsReady);
        // Every object and every component's fields is a step of its own: the work is spread, and each step moves the bar.
        int objects = 2 + Crates * 2, components = 2 + 1 + Crates;
        Assert.InRange(seen.Count, objects + components, objects + components + 3);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"progress fell or stood still at frame {i}: {seen[i - 1]} then {seen[i]}");
        Assert.Equal(0.9f, seen[^1]);
        Assert.All(seen.SkipLast(1), p => Assert.True(p < 0.9f));

        for (int i = 0; i < 20; i++) w.Step(0.01f);
        Assert.Equal((0.9f, false, "Camp"), (load.Progress, load.IsDone, w.Scene.Name));

        load.AllowActivation = true;
        w.Step(0.01f);
        Assert.Equal("Camp", w.Scene.Name);
        w.Step(0.01f);
        Assert.Equal(("Field", true, 1f), (w.Scene.Name, load.IsDone, load.Progress));
    }

    [Fact]
    public void Nothing_of_the_new_scene_is_found_or_runs_before_the_switch_and_it_goes_live_as_a_direct_load_would()
    {
        using var w = CampWorld();
        int before = w.Objects.Count;
        var load = w.LoadSceneInBackground("Field")!;
        for (int i = 0; i < 40; i++)
        {
            w.Step(0.01f);
            Assert.Equal(before, w.Objects.Count);
            Assert.Null(w.Find("Scripts"));
            Assert.Null(w.Find("Crate0"));
            Assert.Single(w.FindAll<FxProbe>()); // the tent's
        }
        Assert.Empty(FxProbe.Journal(w));
        Assert.NotNull(w.Find("Tent"));

        BuildAndSwitch(w, load);

        var journal = FxProbe.Journal(w);
        var expected = new List<string> { "tent:disable", "scripts:create", "scripts:enable" };
        for (int i = 0; i < Crates; i++) expected.AddRange(new[] { $"crate{i}:create", $"crate{i}:enable" });
        Assert.Equal(expected, journal); // creation in file order; the inactive object is not created
        var gun = w.Find("Scripts")!.Get<FxGun>()!;
        Assert.Equal((3, w.Find("Crate0")), (gun.ammo, gun.target));
        Assert.Same(w.Find("Crate1")!.Transform.Find("Lid"), gun.muzzle);
        Assert.Single(w.FindAll<FxGun>());
        Assert.Equal(Crates + 1, w.FindAll<FxProbe>().Count); // the hidden one is not active

        w.Step(0.01f);
        Assert.Contains("crate0:start", journal);
        w.LoadScene("Camp");
        w.Step(0.01f);
        Assert.NotNull(w.Find("Scripts")); // persistent, as set in the file
        Assert.Null(w.Find("Crate0"));
    }

    [Fact]
    public void A_load_asked_for_while_the_stage_builds_goes_ahead_and_the_stage_still_switches_in_whole_later()
    {
        using var w = CampWorld();
        var load = w.LoadSceneInBackground("Field")!;
        for (int i = 0; i < 10; i++) w.Step(0.01f);
        w.LoadScene("Camp"); // a fresh camp: the half-built field is not part of it
        w.Step(0.01f);
        Assert.Equal("Camp", w.Scene.Name);
        Assert.Null(w.Find("Crate0"));
        BuildAndSwitch(w, load);
        Assert.Equal(Crates, Enumerable.Range(0, Crates).Count(i => w.Find($"Crate{i}") != null));
        Assert.Null(w.Find("Tent"));
    }
}
