/*
 * Checks that scenes and templates written as YAML become live objects: hierarchy, poses, field
 * values, references, overrides, bound events and the order of component steps. The constructor
 * writes a build list, the scene and the template to a content folder, and LoadRange turns them
 * into a running world for the tests that share them. Other tests write extra files before asking
 * for a source. FxProbe components record their steps in a per-world journal, so a test that cares
 * only about later steps clears it first. The names, positions and ids in the two YAML constants
 * are repeated in the assertions, so both must change together.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Scenes;

public class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Paths in refs here start at the copy's own root: Lid/Hinge is the grandchild and a lone dot
    /// is the root itself. Only the root carries an FxProbe, which lets a test tell from the
    /// journal whether the root was built. The height of 0.5 and the turn of 45 are what copies
    /// show when nothing replaces them.
    /// </summary>
    const string Crate = """
        template: fxcrate
        object:
          name: Crate
          tag: Crate
          transform: { position: [0, 0.5, 0], rotation: [0, 45, 0] }
          components:
            - FxProbe: { id: crate }
            - FxGun: { ammo: 3, label: crate, muzzle: { ref: Lid/Hinge }, target: { ref: . } }
          children:
            - name: Lid
              children:
                - name: Hinge
                  components:
                    - FxGun: { ammo: 0 }
        """;

    /// <summary>
    /// Refs here start with the name of a top-level object, and several point forward to objects
    /// declared further down, so they can only be resolved once those exist. CrateA changes its
    /// copy of the template in several ways while CrateB changes only the name, which makes CrateB
    /// the control for every override check.
    /// </summary>
    const string Range = """
        scene: Range
        objects:
          - name: Scripts
            tag: GameController
            components:
              - FxProbe: { id: scripts }
              - FxGun:
                  ammo: 30
                  spread: 0.25
                  weight: 2.5
                  auto: true
                  label: Rifle
                  nothing: ~
                  mode: Burst
                  flags: [Loud, Bright]
                  offset: [1, 2, 3]
                  size: [4, 5]
                  aim: [0, 90, 0]
                  tint: [1, 0.5, 0]
                  flash: "#FF000080"
                  clips: [10, 20, 30]
                  names: [a, b]
                  settings: { rate: 600, sway: [0.1, 0.2], muzzle: { ref: Level/Spawn } }
                  target: { ref: Level/Spawn }
                  muzzle: { ref: Level/Spawn }
                  probe: { ref: Level/Spawn }
                  other: { ref: CrateA/Lid/Hinge, component: FxGun }
                  crates: [{ ref: CrateA }, { ref: CrateB }]
                  shell: { template: fxcrate }
                  clip: { fxsound: shot_rifle }
                  Heat: 0.5
          - name: Level
            layer: 5
            transform: { position: [1, 2, 3], rotation: [0, 90, 0], scale: 2 }
            children:
              - name: Spawn
                active: false
                transform: { position: [0, 0, 1] }
                components:
                  - FxProbe: { id: spawn }
                  - FxGun: { ammo: 1 }
              - name: Quiet
                components:
                  - FxProbe: { id: quiet, enabled: false }
          - name: CrateA
            template: fxcrate
            transform: { position: [5, 0, 0] }
            components:
              - FxProbe: { id: crateA }
              - FxPanel: {}
            overrides:
              Lid: { active: false }
              Lid/Hinge:
                components:
                  - FxGun: { label: oiled }
          - name: CrateB
            template: fxcrate
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own
    /// SceneContent and a file rewritten by one test does not reach another.
    /// </summary>
    readonly SceneContent _content = new();

    public SceneLoadingTests()
    {
        // Range is the sole entry in the build list, which is why it loads with build index 0.
        _content.Write("build.yaml", "scenes:\n  - Range\n").Write("scenes/Range.yaml", Range).Write("templates/fxcrate.yaml", Crate);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The caller owns the returned world and has to dispose it. The source is handed out for tests
    /// that also fetch templates from it; the others discard it.
    /// </summary>
    World LoadRange(out YamlSceneSource source)
    {
        source = _content.Source();
        var w = TestWorld.Create(source);
        w.LoadSceneNow("Range");
        return w;
    }

    [Fact]
    public void Objects_come_in_file_order_with_their_pose_and_flags_and_creation_steps_run_after_the_whole_build()
    {
        using var w = LoadRange(out _);
        // The order is depth first: a parent, then its children, then the next sibling. A template
        // copy unfolds at its place in the list, so each crate is followed directly by its own Lid
        // and Hinge.
        Assert.Equal(new[] { "Scripts", "Level", "Spawn", "Quiet", "CrateA", "Lid", "Hinge", "CrateB", "Lid", "Hinge" },
            w.Objects.Select(o => o.Name));
        Assert.Equal(0, w.Scene.BuildIndex);

        var level = w.Find("Level")!;
        Assert.Equal(5, level.Layer);
        Assert.Equal(new Vector3(1, 2, 3), level.Transform.LocalPosition);
        // The file gives scale as the single number 2, which is spread over all three axes.
        Assert.Equal(new Vector3(2, 2, 2), level.Transform.LocalScale);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees of rounding error.
        Assert.True(Quaternion.Dot(Rotation.FromEuler(0, 90, 0), level.Transform.LocalRotation) > 0.9999f);
        var spawn = level.Transform.Find("Spawn")!.Object;
        Assert.False(spawn.ActiveSelf);
        Assert.Equal("GameController", w.Find("Scripts")!.Tag);
        Assert.False(level.Transform.Find("Quiet")!.Object.Get<FxProbe>()!.Enabled);

        // Inactive objects get no steps; a disabled component gets its creation step only; copies follow their place in the file.
        Assert.Equal(new[] { "scripts:create", "scripts:enable", "quiet:create", "crateA:create", "crateA:enable", "crate:create", "crate:enable" },
            FxProbe.Journal(w));
        Assert.True(w.Find("Scripts")!.Get<FxGun>()!.SawTargetAtCreate); // fields, references included, are set before any creation step
        w.Step(0.01f);
        // The seven skipped entries are the create and enable steps checked above. Starting waits
        // for the first world step, and neither the disabled Quiet probe nor the inactive Spawn
        // takes part.
        Assert.Equal(new[] { "scripts:start", "crateA:start", "crate:start" }, FxProbe.Journal(w).Skip(7));
    }

    [Fact]
    public void Field_values_of_every_kind_are_set()
    {
        using var w = LoadRange(out _);
        var gun = w.Find("Scripts")!.Get<FxGun>()!;
        Assert.Equal(30, gun.ammo);
        Assert.Equal(0.25f, gun.spread);
        Assert.Equal(2.5, gun.weight);
        Assert.True(gun.auto);
        Assert.Equal("Rifle", gun.label);
        // A tilde is YAML's null, so the field has to hold null and not the text "~".
        Assert.Null(gun.nothing);
        Assert.Equal(FxMode.Burst, gun.mode);
        // A list of names is combined into one flags value.
        Assert.Equal(FxFlags.Loud | FxFlags.Bright, gun.flags);
        Assert.Equal(new Vector3(1, 2, 3), gun.offset);
        Assert.Equal(new Vector2(4, 5), gun.size);
        // Three numbers given for a quaternion field are read as Euler angles in degrees.
        Assert.True(Quaternion.Dot(Rotation.FromEuler(0, 90, 0), gun.aim) > 0.9999f);
        // With only three numbers, the colour's alpha becomes 1.
        Assert.Equal(new Colour(1, 0.5f, 0, 1), gun.tint);
        Assert.Equal(1f, gun.flash.R);
        // The last pair of hex digits is alpha: 80 is 128, and 128 / 255 is about 0.502, compared
        // to five decimals. The file quotes the value because an unquoted # after a space starts a
        // YAML comment.
        Assert.Equal(128 / 255f, gun.flash.A, 5);
        Assert.Equal(new[] { 10, 20, 30 }, gun.clips);
        Assert.Equal(new[] { "a", "b" }, gun.names);
        Assert.Equal(600, gun.settings!.rate);
        Assert.Equal(new Vector2(0.1f, 0.2f), gun.settings.sway);
        Assert.Equal("shot_rifle", gun.clip!.Name);
        Assert.Equal(0.5f, gun.Heat);
        Assert.Equal("fxcrate", gun.shell!.Name);
    }

    [Fact]
    public void References_reach_objects_transforms_components_and_objects_inside_template_copies()
    {
        using var w = LoadRange(out _);
        var gun = w.Find("Scripts")!.Get<FxGun>()!;
        var spawn = w.Find("Level")!.Transform.Find("Spawn")!.Object;
        // One path, Level/Spawn, yields different things depending on the field's type: the object
        // for target, its transform for muzzle, its component for probe. The path has to reach
        // Spawn even though it is inactive.
        Assert.Same(spawn, gun.target);
        Assert.Same(spawn.Transform, gun.muzzle);
        // References nested inside a settings block are resolved like those directly on the
        // component.
        Assert.Same(spawn.Transform, gun.settings!.muzzle);
        Assert.Same(spawn.Get<FxProbe>(), gun.probe);
        var crateA = w.Find("CrateA")!;
        // The path leads into a template copy, and CrateB holds a Hinge of the same shape, so
        // identity with CrateA's gun is checked and not just its values.
        Assert.Same(crateA.Transform.Find("Lid/Hinge")!.Object.Get<FxGun>(), gun.other);
        Assert.Equal(new[] { crateA, w.Find("CrateB")! }, gun.crates);
    }

    [Fact]
    public void Template_copies_take_overrides_and_their_own_paths_point_into_each_copy()
    {
        using var w = LoadRange(out _);
        var a = w.Find("CrateA")!;
        var b = w.Find("CrateB")!;
        Assert.Equal("CrateB", b.Name); // a name beside template: replaces the template's
        // The scene entry gives no tag, so the template's stays.
        Assert.Equal("Crate", a.Tag);

        // Position replaced, rotation kept from the template.
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0.5f, 0), b.Transform.LocalPosition);
        // The angle is read back from a quaternion, hence the comparison to three decimals.
        Assert.Equal(45f, a.Transform.LocalEuler.Y, 3);

        // A component of a type the template has gets new fields; a new type is added after the template's own.
        Assert.Equal(new[] { typeof(FxProbe), typeof(FxGun), typeof(FxPanel) }, a.Components.Select(c => c.GetType()));
        // CrateA's FxProbe entry was merged into the template's probe, so there is one probe with
        // a new id and not two.
        Assert.Equal("crateA", a.Get<FxProbe>()!.id);
        Assert.Equal("crate", b.Get<FxProbe>()!.id);

        // Overrides reach children; the other copy and the cached template are untouched.
        Assert.False(a.Transform.Find("Lid")!.Object.ActiveSelf);
        Assert.True(b.Transform.Find("Lid")!.Object.ActiveSelf);
        var hingeA = a.Transform.Find("Lid/Hinge")!.Object.Get<FxGun>()!;
        Assert.Equal("oiled", hingeA.label);
        // The override names only label, so ammo keeps the 0 from the template.
        Assert.Equal(0, hingeA.ammo);
        // Neither YAML text sets a label on this hinge, so "default" is the value FxGun starts
        // with. Seeing it here shows that CrateA's "oiled" did not leak into CrateB.
        Assert.Equal("default", b.Transform.Find("Lid/Hinge")!.Object.Get<FxGun>()!.label);

        // Paths written in the template file start at each copy's root.
        var gunB = b.Get<FxGun>()!;
        Assert.Same(b.Transform.Find("Lid/Hinge"), gunB.muzzle);
        Assert.Same(b, gunB.target);
        // Both copies come from the same template text, yet each muzzle must end at its own hinge;
        // a reference resolved once and shared would fail one of these checks.
        Assert.Same(a.Transform.Find("Lid/Hinge"), a.Get<FxGun>()!.muzzle);
    }

    [Fact]
    public void A_template_copied_at_run_time_runs_its_steps_before_the_call_returns()
    {
        using var w = LoadRange(out var source);
        // A template named in a field is the same instance the source hands out by name, not a
        // second load of the file.
        var shell = w.Find("Scripts")!.Get<FxGun>()!.shell!;
        Assert.Same(shell, source.GetTemplate("fxcrate"));
        Assert.Same(shell, Templates.Get("fxcrate")); // through the running world's source

        // Loading the scene has already filled the journal; clearing it leaves only what
        // Instantiate causes.
        FxProbe.Journal(w).Clear();
        var at = shell.Instantiate(w, new Vector3(7, 8, 9));
        // There is no crate:start yet, because starting belongs to a world step and none has run
        // since the copy was made.
        Assert.Equal(new[] { "crate:create", "crate:enable" }, FxProbe.Journal(w));
        Assert.Equal(new Vector3(7, 8, 9), at.Transform.Position);
        Assert.Equal(45f, at.Transform.Euler.Y, 3); // stored rotation when none is given
        Assert.Same(at.Transform.Find("Lid/Hinge"), at.Get<FxGun>()!.muzzle);

        var level = w.Find("Level")!;
        var under = shell.Instantiate(w, parent: level.Transform);
        Assert.Same(level.Transform, under.Transform.Parent);
        // With no position given, the stored one is kept as a local position under the new parent.
        // It stays (0, 0.5, 0) although Level itself sits at (1, 2, 3).
        Assert.Equal(new Vector3(0, 0.5f, 0), under.Transform.LocalPosition);

        var turned = Rotation.FromEuler(0, 10, 0);
        var posed = shell.Instantiate(w, Vector3.Zero, turned);
        // A rotation passed in replaces the stored 45 degrees; it is not added to it.
        Assert.True(Quaternion.Dot(turned, posed.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_part_of_a_template_is_copied_alone_under_the_given_parent()
    {
        using var w = LoadRange(out var source);
        var shell = source.GetTemplate("fxcrate");
        var level = w.Find("Level")!;
        int before = w.Objects.Count();
        FxProbe.Journal(w).Clear();

        var lid = shell.InstantiatePart(w, "Lid", level.Transform);
        Assert.Equal("Lid", lid.Name);
        Assert.Same(level.Transform, lid.Transform.Parent);
        // Lid has no transform in the template, so it sits at its new parent's origin; the crate's
        // height of 0.5 is not carried over.
        Assert.Equal(Vector3.Zero, lid.Transform.LocalPosition);
        Assert.Equal(0, lid.Transform.Find("Hinge")!.Object.Get<FxGun>()!.ammo);
        Assert.Equal(before + 2, w.Objects.Count()); // the lid and its hinge, not the crate
        // The crate's only probe is on its root, so an empty journal confirms that the root was
        // not created, even briefly.
        Assert.Empty(FxProbe.Journal(w));

        // Lid exists but Spring does not, and the message has to name the step that was not found.
        var e = Assert.Throws<ArgumentException>(() => shell.InstantiatePart(w, "Lid/Spring"));
        Assert.Contains("Spring", e.Message);
    }

    [Fact]
    public void Nested_templates_and_fields_naming_templates_load_once_and_stay_cached()
    {
        // Covers a template built from two copies of another one, with a reference reaching into
        // the left copy and an override applied to the right copy only.
        _content.Write("templates/fxpair.yaml", """
            object:
              name: Pair
              components:
                - FxGun: { other: { ref: Left/Lid/Hinge }, shell: { template: fxpair } }
              children:
                - { name: Left, template: fxcrate }
                - name: Right
                  template: fxcrate
                  overrides: { Lid: { active: false } }
            """);
        var source = _content.Source();
        var pair = source.GetTemplate("fxpair");
        Assert.Same(pair, source.GetTemplate("fxpair"));
        // The count includes nested copies: Pair itself, plus Crate, Lid and Hinge for each of
        // Left and Right, so 1 + 3 + 3 = 7.
        Assert.Equal(7, pair.ObjectCount);
        using var w = TestWorld.Create(source);
        var o = pair.Instantiate(w);
        var gun = o.Get<FxGun>()!;
        Assert.Same(o.Transform.Find("Left/Lid/Hinge")!.Object.Get<FxGun>(), gun.other);
        Assert.Same(pair, gun.shell); // a template may name itself in a field
        Assert.False(o.Transform.Find("Right/Lid")!.Object.ActiveSelf);
        // Right/Lid is inactive, but path lookup still passes through it, and the nested copy's
        // own Lid/Hinge path is taken from Right and not from Pair.
        Assert.Same(o.Transform.Find("Right/Lid/Hinge"), o.Transform.Find("Right")!.Object.Get<FxGun>()!.muzzle);
    }

    [Fact]
    public void Bound_events_call_their_methods_with_constants_or_the_event_value()
    {
        // The bindings cover each form of argument: a number, a text, an enum name, a boolean and
        // none at all. onValue mixes a binding without a constant and one with it.
        _content.Write("scenes/Buttons.yaml", """
            objects:
              - name: Panel
                components:
                  - FxPanel: {}
              - name: Ok
                components:
                  - FxButton:
                      onClick:
                        - { target: Panel, component: FxPanel, method: Pick, arg: 3 }
                        - { target: Panel, component: FxPanel, method: Say, arg: "hello" }
                        - { target: Panel, component: FxPanel, method: SetMode, arg: Burst }
                        - { target: Panel, component: FxPanel, method: Hidden }
                        - { target: Panel, component: FxPanel, method: Scale, arg: 1.5 }
                        - { target: Panel, component: FxPanel, method: Toggle, arg: true }
                      onValue:
                        - { target: Panel, component: FxPanel, method: Scale }
                        - { target: Panel, component: FxPanel, method: Pick, arg: 9 }
                      Pressed:
                        - { target: Panel, component: FxPanel, method: Say, arg: pressed }
            """);
        using var w = TestWorld.Create(_content.Source());
        w.LoadSceneNow("Buttons");
        Assert.Equal(-1, w.Scene.BuildIndex); // not in the build list, loaded by name
        var panel = w.Find("Panel")!.Get<FxPanel>()!;
        var button = w.Find("Ok")!.Get<FxButton>()!;
        var codeCalls = 0;
        button.onClick.AddListener(() => codeCalls++);

        button.onClick.Invoke();
        // Calls arrive in file order, each constant converted to what its method takes; Burst, for
        // example, reaches SetMode as the enum value.
        Assert.Equal(new[] { "Pick 3", "Say hello", "Mode Burst", "Hidden", "Scale 1.5", "Toggle True" }, panel.Calls);
        Assert.Equal(1, codeCalls);
        // Only the listener added from code goes away: the next Invoke makes the six bound calls
        // again while codeCalls stays at 1.
        button.onClick.RemoveAllListeners();
        panel.Calls.Clear();
        button.onClick.Invoke();
        Assert.Equal(6, panel.Calls.Count); // scene bindings stay
        Assert.Equal(1, codeCalls);

        panel.Calls.Clear();
        button.onValue.Invoke(0.25f);
        button.Pressed.Invoke();
        // Scale has no arg and so receives the event's 0.25, while Pick has a constant and gets 9
        // whatever the event carries.
        Assert.Equal(new[] { "Scale 0.25", "Pick 9", "Say pressed" }, panel.Calls);
    }

    [Fact]
    public void Ambiguous_short_names_are_refused_and_full_names_work()
    {
        // The two entries use both accepted spellings of a nested type's full name, one with a dot
        // before the last part and one with the plus sign that reflection uses.
        _content.Write("scenes/Dup.yaml", """
            objects:
              - name: A
                components:
                  - Ridgeline.Platform.Tests.Scenes.FxA.FxDup: { a: 1 }
                  - Ridgeline.Platform.Tests.Scenes.FxB+FxDup: { b: 2 }
            """);
        var source = _content.Source();
        using var w = TestWorld.Create(source);
        w.LoadSceneNow("Dup");
        Assert.Equal(1, w.Find("A")!.Get<FxA.FxDup>()!.a);
        Assert.Equal(2, w.Find("A")!.Get<FxB.FxDup>()!.b);

        _content.Write("scenes/Dup.yaml", "objects:\n  - name: A\n    components:\n      - FxDup: {}\n");
        source.ClearCache(); // a checked scene is kept until then
        // The short name fits both FxDup types. The refusal comes while the scene is being
        // prepared, and the message lists full names that can be used instead.
        var e = Assert.Throws<SceneLoadException>(() => source.PrepareScene("Dup"));
        Assert.Contains("ambiguous", e.Message);
        Assert.Contains("Ridgeline.Platform.Tests.Scenes.FxA.FxDup", e.Message);
    }

    [Fact]
    public void Rect_sets_the_ui_rectangle_or_says_that_there_is_none()
    {
        _content.Write("scenes/Ui.yaml", """
            objects:
              - name: Button
                rect: { anchor: [1, 1], pivot: [1, 1], position: [-40, -40], size: [120, 120] }
                components:
                  - FxPanel: {}
            """);
        // The type is looked up by name, so this test compiles whether or not the platform
        // assembly contains it, and the branch below picks the matching expectation.
        var rectType = typeof(Component).Assembly.GetTypes().FirstOrDefault(t => t.Name == "UIRect" && typeof(Component).IsAssignableFrom(t));
        var source = _content.Source();
        if (rectType == null)
        {
            var e = Assert.Throws<SceneLoadException>(() => source.PrepareScene("Ui"));
            // The rect key is on the third line of the YAML text, after objects and name, so the
            // error must point there.
            Assert.Contains("scenes/Ui.yaml line 3", e.Message);
            Assert.Contains("UIRect", e.Message);
            return;
        }
        using var w = TestWorld.Create(source);
        w.LoadSceneNow("Ui");
        var button = w.Find("Button")!;
        // The rectangle comes before the listed components, which is what lets Read take it from
        // index 0.
        Assert.Equal(new[] { rectType, typeof(FxPanel) }, button.Components.Select(c => c.GetType()));
        object? Read(string property) => rectType.GetProperty(property)!.GetValue(button.Components[0]);
        // The single anchor in the file sets both ends, so AnchorMin and AnchorMax are equal.
        Assert.Equal(new Vector2(1, 1), Read("AnchorMin"));
        Assert.Equal(new Vector2(1, 1), Read("AnchorMax"));
        Assert.Equal(new Vector2(1, 1), Read("Pivot"));
        Assert.Equal(new Vector2(-40, -40), Read("Position"));
        Assert.Equal(new Vector2(120, 120), Read("Size"));
    }
}
