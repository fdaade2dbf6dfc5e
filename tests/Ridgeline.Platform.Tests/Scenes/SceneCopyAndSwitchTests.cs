/*
 * Covers copying a live object with SceneCopy and replacing the scene of a World, on a content
 * folder the constructor writes. xUnit builds a new instance for each test, so one that rewrites
 * Field.yaml or adds Busy.yaml does not disturb the others. LoadSceneNow has switched when it
 * returns, while LoadScene and LoadSceneInBackground only ask, and the switch comes during a later
 * Step. The last test follows an object of the replaced scene through a weak reference.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Scenes;

public class SceneCopyAndSwitchTests : IDisposable
{
    readonly SceneContent _content = new();

    public SceneCopyAndSwitchTests()
    {
        // The order gives the build positions: Menu is 0 and Field is 1, the number passed to
        // LoadScene below.
        _content.Write("build.yaml", """
            # by build position
            scenes:
              - Menu
              - Field
            """);
        // Keeper is persistent and Title is not, so one switch shows both what is kept and what is
        // destroyed.
        _content.Write("scenes/Menu.yaml", """
            objects:
              - name: Keeper
                persistent: true
                components:
                  - FxProbe: { id: keeper }
              - name: Title
            """);
        // Enemy refers both to its own tree (Enemy, Enemy/Muzzle) and to Scripts outside it, in
        // single fields, a list, a nested settings object and event bindings. A copy has to
        // redirect the first kind and leave the second alone. Both objects carry an FxPanel, so
        // its Calls show which one a binding reached.
        _content.Write("scenes/Field.yaml", """
            objects:
              - name: Scripts
                components:
                  - FxPanel: {}
              - name: Enemy
                active: false
                tag: Enemy
                layer: 9
                transform: { position: [1, 0, 0] }
                components:
                  - FxProbe: { id: enemy }
                  - FxPanel: {}
                  - FxGun:
                      ammo: 12
                      clips: [1, 2]
                      muzzle: { ref: Enemy/Muzzle }
                      target: { ref: Scripts }
                      other: { ref: Enemy/Muzzle, component: FxGun }
                      crates: [{ ref: Enemy }, { ref: Scripts }]
                      settings: { rate: 5, muzzle: { ref: Enemy/Muzzle } }
                  - FxCorners: { Min: [0, 0], Max: [1, 1] }
                  - FxButton:
                      onClick:
                        - { target: Enemy, component: FxPanel, method: Pick, arg: 1 }
                        - { target: Scripts, component: FxPanel, method: Pick, arg: 2 }
                children:
                  - name: Muzzle
                    transform: { position: [0, 0, 2] }
                    components:
                      - FxGun: { ammo: 1 }
            """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_live_copy_takes_current_values_and_points_its_inner_references_and_bindings_at_itself()
    {
        using var w = TestWorld.Create(_content.Source());
        w.LoadSceneNow("Field");
        var enemy = w.Objects.First(o => o.Name == "Enemy"); // inactive, so not found by name
        var scripts = w.Find("Scripts")!;
        var gun = enemy.Get<FxGun>()!;
        gun.ammo = 13; // changed at run time: the copy takes the live value
        gun.Heat = 3;
        // Added by code, unlike the two bindings from the file, so the copy's listener count can
        // show that it was not carried over.
        enemy.Get<FxButton>()!.onClick.AddListener(() => { });
        FxProbe.Journal(w).Clear();

        var copy = SceneCopy.Copy(enemy, new Vector3(0, 0, 5));
        Assert.False(copy.ActiveSelf); // keeps the original's own flag: no steps yet
        Assert.Empty(FxProbe.Journal(w));
        Assert.Equal(("Enemy", "Enemy", 9), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(0, 0, 5), copy.Transform.Position);
        var muzzle = copy.Transform.Find("Muzzle")!;
        // The child keeps its local offset of 2 along z from the new root at 5, which makes 7.
        Assert.Equal(new Vector3(0, 0, 7), muzzle.Position);

        var cgun = copy.Get<FxGun>()!;
        Assert.Equal((13, 3f), (cgun.ammo, cgun.Heat));
        Assert.Equal(gun.clips, cgun.clips);
        // Equal content in a separate array: a later change to the copy's clips must not reach the
        // original.
        Assert.NotSame(gun.clips, cgun.clips);
        Assert.Same(muzzle, cgun.muzzle);
        Assert.Same(scripts, cgun.target);
        Assert.Same(muzzle.Object.Get<FxGun>(), cgun.other);
        // Within one list the first entry is redirected to the copy and the second still names the
        // shared Scripts object.
        Assert.Equal(new[] { copy, scripts }, cgun.crates);
        Assert.NotSame(gun.settings, cgun.settings);
        Assert.Equal(5, cgun.settings!.rate);
        Assert.Same(muzzle, cgun.settings.muzzle);

        var corners = copy.Get<FxCorners>()!; // the property that sets both corners does not flatten them
        // FxCorners.Both reads Min and writes Min and Max. Carrying it over like a stored value
        // would set Max to (0, 0) instead of (1, 1).
        Assert.Equal((Vector2.Zero, Vector2.One), (corners.Min, corners.Max));

        var button = copy.Get<FxButton>()!;
        Assert.Equal(0, button.onClick.ListenerCount); // code listeners stay with the original
        button.onClick.Invoke();
        // The binding to Enemy now calls the copy's own panel, and the original's stays empty. The
        // binding to Scripts still calls the one panel outside the copied tree.
        Assert.Equal(new[] { "Pick 1" }, copy.Get<FxPanel>()!.Calls);
        Assert.Empty(enemy.Get<FxPanel>()!.Calls);
        Assert.Equal(new[] { "Pick 2" }, scripts.Get<FxPanel>()!.Calls);

        // Create and enable were held back while the copy was inactive and run now, in that order.
        // The id field was copied, so the journal says "enemy" for the copy as well.
        copy.SetActive(true);
        Assert.Equal(new[] { "enemy:create", "enemy:enable" }, FxProbe.Journal(w));

        var under = SceneCopy.Copy(enemy, parent: scripts.Transform);
        Assert.Same(scripts.Transform, under.Transform.Parent);
        // With a parent and no position, the original's local position is kept under the new
        // parent. With neither, as in the next check, the copy stands where the original does.
        Assert.Equal(new Vector3(1, 0, 0), under.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), SceneCopy.Copy(enemy).Transform.Position);
    }

    [Fact]
    public void Scenes_switch_by_build_position_at_the_end_of_the_frame_keeping_persistent_objects()
    {
        var source = _content.Source();
        Assert.Equal(new[] { "Menu", "Field" }, source.BuildList);
        using var w = TestWorld.Create(source);
        w.LoadSceneNow("Menu");
        Assert.Equal(0, w.Scene.BuildIndex);
        var keeper = w.Find("Keeper")!;
        var title = w.Find("Title")!;

        // A name without a scene is refused at once and leaves no request behind; the next call is
        // accepted and waits for the frame to end.
        Assert.False(w.LoadScene("Nowhere"));
        Assert.True(w.LoadScene(1));
        Assert.Equal("Menu", w.Scene.Name); // not before the frame ends
        w.Step(0.01f);
        Assert.Equal(("Field", 1), (w.Scene.Name, w.Scene.BuildIndex));
        Assert.True(title.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(w.Find("Scripts"));
    }

    [Fact]
    public void A_background_load_holds_at_point_nine_until_allowed_and_switches_on_the_frame_after()
    {
        using var w = TestWorld.Create(_content.Source());
        w.LoadSceneNow("Menu");
        var load = w.LoadSceneInBackground("Field")!;
        // Field is small enough to be built within these ten frames. Progress then holds at 0.9
        // because AllowActivation has not been set.
        for (int i = 0; i < 10; i++) w.Step(0.01f);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", w.Scene.Name);

        load.AllowActivation = true;
        // Takes two frames after the permission: the first still ends in Menu, the second brings
        // Field in.
        w.Step(0.01f);
        Assert.Equal("Menu", w.Scene.Name);
        w.Step(0.01f);
        Assert.Equal("Field", w.Scene.Name);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.NotNull(w.Find("Scripts"));
    }

    [Fact]
    public void A_scene_file_is_read_once_however_often_the_scene_loads()
    {
        var source = _content.Source();
        using var w = TestWorld.Create(source);
        // Has to come before the file is rewritten. From here on the source must answer from what
        // it has read, so both later loads of Field give Scripts and not Changed.
        source.PrepareAll();
        _content.Write("scenes/Field.yaml", "objects: [ { name: Changed } ]\n");
        w.LoadSceneNow("Field");
        w.LoadSceneNow("Menu");
        w.LoadSceneNow("Field");
        Assert.NotNull(w.Find("Scripts"));
        Assert.Null(w.Find("Changed"));
    }

    [Theory]
    [InlineData("waiting")]
    [InlineData("ended")]
    [InlineData("call")]
    public void A_load_releases_the_scene_it_replaces_without_a_frame_in_between(string work)
    {
        // The case name is the FxBusy field to switch on, giving for example { waiting: true }.
        // Each kind of work is set for 100 seconds, so none falls due during the test.
        _content.Write("scenes/Busy.yaml", $"objects:\n  - name: Worker\n    components:\n      - FxBusy: {{ {work}: true }}\n");
        using var w = TestWorld.Create(_content.Source());
        var worker = LoadAndWatch(w, "Busy", "Worker");
        // No Step runs between the two loads, so letting go of the old scene's routines and calls
        // cannot be left to the next frame.
        w.LoadSceneNow("Field");
        // The second collection takes what was kept only until the finalizers of the first had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(worker.IsAlive, $"the old scene's object is still held after the load ({work})");
    }

    // Apart, so no local of the test keeps the object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference LoadAndWatch(World w, string scene, string name)
    {
        // The found object goes straight into the weak reference. Inlined into the test, a
        // leftover strong reference could outlive the call and make the check fail for no fault of
        // the load.
        w.LoadSceneNow(scene);
        return new WeakReference(w.Find(name)!);
    }
}
