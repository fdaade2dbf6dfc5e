/*
 * Feeds faulty YAML to a YamlSceneSource and checks both the message and what is left standing.
 * The table Broken drives the cases where preparing one scene must throw, and another theory does
 * the same for PrepareAll over the whole content folder. The tests with a World ask for a broken
 * scene during play and follow the scene, the log and the SceneLoadFailed event through one Step.
 * The last theory covers build.yaml, whose faults are kept as text and not thrown. Each test
 * writes its own SceneContent, so a broken file stays within its case.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Scenes;

/// <summary>Every broken file stops the load with one message that says where (file, line, object, field) and what.</summary>
public class SceneErrorTests
{
    const string Crate = """
        object:
          name: Crate
          components:
            - FxGun: { muzzle: { ref: Lid/Hinge } }
          children:
            - name: Lid
              children:
                - name: Hinge
        """;

    /// <summary>
    /// Builds one theory case in the parameter order of the test. The fragments stay together as a
    /// single string[] argument, and a missing template becomes "" because the test takes a
    /// non-null string and checks its length.
    /// </summary>
    static object[] Row(string name, string scene, string? template, params string[] fragments) => new object[] { name, scene, template ?? "", fragments };

    public static IEnumerable<object[]> Broken => new[]
    {
        Row("unknown component type", """
            objects:
              - name: Root
                children:
                  - name: Child
                    components:
                      - FxNope: { a: 1 }
            """, null, "scenes/Bad.yaml line 6", "object 'Root/Child'", "unknown component type 'FxNope'"),
        Row("unknown field, other case", """
            objects:
              - name: Gun
                components:
                  - FxGun:
                      Ammo: 3
            """, null, "line 5", "object 'Gun'", "field 'FxGun.Ammo'", "did you mean 'ammo'"),
        Row("read-only member", """
            objects:
              - name: Gun
                components:
                  - FxGun: { Rounds: 3 }
            """, null, "line 4", "field 'FxGun.Rounds'", "no settable field 'Rounds'"),
        Row("text for a whole number", """
            objects:
              - name: Gun
                components:
                  - FxGun:
                      spread: 0.1
                      ammo: lots
            """, null, "line 6", "field 'FxGun.ammo'", "expects a whole number", "'lots'"),
        Row("null for a number", """
            objects:
              - name: Gun
                components:
                  - FxGun: { ammo: ~ }
            """, null, "line 4", "field 'FxGun.ammo'", "cannot be null"),
        Row("short vector", """
            objects:
              - name: Gun
                components:
                  - FxGun: { offset: [1, 2] }
            """, null, "line 4", "field 'FxGun.offset'", "3 numbers"),
        Row("enum name in the wrong case", """
            objects:
              - name: Gun
                components:
                  - FxGun: { mode: burst }
            """, null, "line 4", "field 'FxGun.mode'", "one of Single, Burst", "'Burst'"),
        Row("reference to no object", """
            objects:
              - name: Gun
                components:
                  - FxGun: { target: { ref: Level/Nowhere } }
              - name: Level
            """, null, "line 4", "object 'Gun'", "field 'FxGun.target'", "'Level' has no child 'Nowhere'"),
        Row("reference to an object without the component", """
            objects:
              - name: Level
              - name: Gun
                components:
                  - FxGun:
                      probe: { ref: Level }
            """, null, "line 6", "object 'Gun'", "field 'FxGun.probe'", "has no FxProbe component"),
        Row("reference naming a component of another type", """
            objects:
              - name: Gun
                components:
                  - FxGun: { probe: { ref: Gun, component: FxGun } }
            """, null, "line 4", "field 'FxGun.probe'", "takes a FxProbe, which a FxGun is not"),
        Row("copy of a missing template", """
            objects:
              - name: Box
                template: nothing
            """, null, "line 3", "no template 'nothing'"),
        Row("field naming a missing template", """
            objects:
              - name: Gun
                components:
                  - FxGun: { shell: { template: nothing } }
            """, null, "line 4", "no template 'nothing'"),
        Row("unknown asset kind", """
            objects:
              - name: Gun
                components:
                  - FxGun: { clip: { sound: shot } }
            """, null, "line 4", "field 'FxGun.clip'", "unknown asset kind 'sound'", "fxsound"),
        Row("missing asset", """
            objects:
              - name: Gun
                components:
                  - FxGun: { clip: { fxsound: missing } }
            """, null, "line 4", "field 'FxGun.clip'", "no fxsound named 'missing'"),
        Row("unknown bound method", """
            objects:
              - name: Panel
                components:
                  - FxPanel: {}
                  - FxButton:
                      onClick: [{ target: Panel, component: FxPanel, method: Nope }]
            """, null, "line 6", "object 'Panel'", "field 'FxButton.onClick'", "FxPanel has no method 'Nope'"),
        Row("constant the parameter does not take", """
            objects:
              - name: Panel
                components:
                  - FxPanel: {}
                  - FxButton:
                      onClick:
                        - { target: Panel, component: FxPanel, method: Pick, arg: many }
            """, null, "line 7", "field 'FxButton.onClick'", "takes a whole number (int), which the constant 'many' does not fit"),
        Row("parameter without a constant on a plain event", """
            objects:
              - name: Panel
                components:
                  - FxPanel: {}
                  - FxButton: { onClick: [{ target: Panel, component: FxPanel, method: Pick }] }
            """, null, "line 5", "give it with 'arg:'"),
        Row("parameter that does not take the event's value", """
            objects:
              - name: Panel
                components:
                  - FxPanel: {}
                  - FxButton: { onValue: [{ target: Panel, component: FxPanel, method: Say }] }
            """, null, "line 5", "this event carries a number (float)"),
        Row("constant for a method without parameter", """
            objects:
              - name: Panel
                components:
                  - FxPanel: {}
                  - FxButton: { onClick: [{ target: Panel, component: FxPanel, method: Hidden, arg: 1 }] }
            """, null, "line 5", "takes no parameter"),
        Row("method with two parameters", """
            objects:
              - name: Panel
                components:
                  - FxPanel: {}
                  - FxButton: { onClick: [{ target: Panel, component: FxPanel, method: Two }] }
            """, null, "line 5", "more than one parameter"),
        Row("binding target that does not exist", """
            objects:
              - name: Panel
                components:
                  - FxButton: { onClick: [{ target: Menu, component: FxPanel, method: Pick, arg: 1 }] }
            """, null, "line 4", "binding target 'Menu'", "no top-level object 'Menu'"),
        Row("binding without component", """
            objects:
              - name: Panel
                components:
                  - FxButton: { onClick: [{ target: Panel, method: Pick, arg: 1 }] }
            """, null, "line 4", "needs 'component:'"),
        Row("unclosed bracket", """
            objects:
              - name: Gun
                transform: { position: [1, 2, 3 }
              - name: Next
            """, null, "scenes/Bad.yaml line 3", "bad YAML syntax"),
        Row("bad indentation", """
            objects:
              - name: Gun
               tag: Enemy
            """, null, "scenes/Bad.yaml line 3", "bad YAML syntax"),
        Row("duplicate key", """
            objects:
              - name: Gun
                name: Rifle
            """, null, "line 3", "bad YAML syntax", "Duplicate key"),
        Row("unknown object key", """
            objects:
              - name: Gun
                colour: red
            """, null, "line 3", "object 'Gun'", "unknown key 'colour'"),
        Row("object without name", """
            objects:
              - tag: Enemy
            """, null, "line 2", "needs a 'name:'"),
        Row("layer out of range", """
            objects:
              - name: Gun
                layer: 40
            """, null, "line 3", "object 'Gun'", "layer 40 is not in 0..31"),
        Row("scene file of another scene", """
            scene: Other
            objects: []
            """, null, "line 1", "says it is scene 'Other'"),
        Row("overrides without a template", """
            objects:
              - name: Gun
                overrides: { Lid: { active: false } }
            """, null, "line 3", "only goes with 'template:'"),
        Row("override of a child the copy does not have", """
            objects:
              - name: Box
                template: fxcrate
                overrides:
                  Lid/Nope: { active: false }
            """, null, "line 5", "object 'Box'", "no object 'Lid/Nope'", "'Box/Lid' has no child 'Nope'"),
        Row("override renaming a child the template refers to", """
            objects:
              - name: Box
                template: fxcrate
                overrides: { Lid/Hinge: { name: Pin } }
            """, null, "templates/fxcrate.yaml line 4", "object 'Box'", "field 'FxGun.muzzle'", "reference 'Lid/Hinge'", "from the root of 'Box'"),
        Row("fault inside a template file", """
            objects:
              - name: X
                template: fxbad
            """, """
            object:
              name: Bad
              components:
                - FxGun: { amo: 1 }
            """, "templates/fxbad.yaml line 4", "object 'Bad'", "field 'FxGun.amo'", "used at scenes/Bad.yaml line 3"),
        Row("template path that leaves the template", """
            objects:
              - name: Scripts
              - name: X
                template: fxbad
            """, """
            object:
              name: T
              components:
                - FxGun: { target: { ref: Scripts } }
            """, "templates/fxbad.yaml line 4", "'T' has no child 'Scripts'"),
        Row("template that copies itself", """
            objects:
              - name: X
                template: fxbad
            """, """
            object:
              name: Loop
              children:
                - { name: Inner, template: fxbad }
            """, "templates/fxbad.yaml line 4", "contains a copy of itself"),
        Row("two types in one component entry", """
            objects:
              - name: Gun
                components:
                  - { FxGun: {}, FxPanel: {} }
            """, null, "line 4", "a component entry is"),
    };

    /// <summary>
    /// The whole message is not compared, only that each fragment occurs in it, so wording around
    /// the fragments may change without touching the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_names_the_place_and_the_fault(string name, string scene, string template, string[] fragments)
    {
        // Creating the content also registers the 'fxsound' asset kind, whose resolver returns
        // null for the name 'missing'. The two asset cases depend on that.
        using var content = new SceneContent();
        // The crate template is written for each case, though only the override cases copy it.
        content.Write("build.yaml", "scenes: [Bad]\n").Write("scenes/Bad.yaml", scene).Write("templates/fxcrate.yaml", Crate);
        // Written only when the case brings its own template; the scenes that need it copy it as
        // 'fxbad'.
        if (template.Length > 0) content.Write("templates/fxbad.yaml", template);
        // Preparing is enough to bring out the fault. References, bindings and assets are checked
        // here as well, before any world exists.
        var e = Assert.Throws<SceneLoadException>(() => content.Source().PrepareScene("Bad"));
        // The case name serves only the failure text, which also prints the full message to show
        // what was said instead.
        foreach (var f in fragments)
            Assert.True(e.Message.Contains(f, StringComparison.Ordinal), $"{name}: expected '{f}' in: {e.Message}");
    }

    /// <summary>
    /// Tries both ways of asking for the broken scene, by build position and in the background,
    /// with no fallback index set by the test.
    /// </summary>
    [Fact]
    public void A_broken_scene_requested_during_play_leaves_the_current_scene_running()
    {
        using var content = new SceneContent();
        content.Write("build.yaml", "scenes: [Good, Bad]\n")
            .Write("scenes/Good.yaml", "objects:\n  - name: Keep\n")
            .Write("scenes/Bad.yaml", "objects:\n  - name: Gun\n    components:\n      - FxNope: {}\n");
        using var log = new TestLog();
        using var w = TestWorld.Create(content.Source(), strict: false);
        w.LoadSceneNow("Good");
        // True means only that the request was accepted. The fault in the file does not show in
        // the return value; the Step that follows leaves Good in place.
        Assert.True(w.LoadScene(1));
        w.Step(0.01f);
        Assert.Equal("Good", w.Scene.Name);
        Assert.NotNull(w.Find("Keep"));
        // A background load answers differently: it gives no SceneLoad at all when the scene
        // cannot be prepared.
        Assert.Null(w.LoadSceneInBackground("Bad"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("scenes/Bad.yaml line 4") && l.Message.Contains("FxNope"));
    }

    /// <summary>
    /// The cases are a listed scene that was not opened, a template no scene copies, a template in
    /// a subfolder, and a build list naming a scene without a file.
    /// </summary>
    [Theory]
    [InlineData("scenes/Second.yaml", "objects:\n  - name: Gun\n    components:\n      - FxNope: {}\n", "scenes/Second.yaml line 4")]
    [InlineData("templates/unused.yaml", "object:\n  name: U\n  components:\n    - FxGun: { ammo: lots }\n", "templates/unused.yaml line 4")]
    [InlineData("templates/hud/deep.yaml", "object:\n  name: D\n  colour: red\n", "templates/hud/deep.yaml line 3")]
    [InlineData("build.yaml", "scenes: [First, Missing]\n", "scenes/Missing.yaml not found")]
    public void Checking_all_content_finds_a_broken_file_that_nothing_has_loaded_yet(string file, string text, string place)
    {
        using var content = new SceneContent();
        // The case's own file is written last so that it replaces the sound Second.yaml or
        // build.yaml. Written earlier, it would be overwritten and nothing would be broken.
        content.Write("build.yaml", "scenes: [First, Second]\n")
            .Write("scenes/First.yaml", "objects:\n  - name: Keep\n")
            .Write("scenes/Second.yaml", "objects: []\n")
            .Write("templates/fxcrate.yaml", Crate)
            .Write(file, text);
        var source = content.Source();
        // Passes although the content is broken elsewhere: preparing one scene does not look at
        // files it has no use for. That is why PrepareAll is needed to find them.
        source.PrepareScene("First");
        var e = Assert.Throws<SceneLoadException>(source.PrepareAll);
        Assert.Contains(place, e.Message);
    }

    /// <summary>Fallback is build position 0 ("Menu"); "Bad" breaks on its first read, after the start.</summary>
    static World FallbackWorld(SceneContent content, int fallback, List<(string, string)> failures)
    {
        // The order fixes the positions the tests pass as fallback: Menu 0, Field 1, Bad 2.
        content.Write("build.yaml", "scenes: [Menu, Field, Bad]\n")
            .Write("scenes/Menu.yaml", "objects:\n  - name: Title\n")
            .Write("scenes/Field.yaml", "objects:\n  - name: Ground\n")
            .Write("scenes/Bad.yaml", "objects:\n  - name: Gun\n    components:\n      - FxNope: {}\n");
        var w = TestWorld.Create(content.Source(), strict: false);
        w.FallbackBuildIndex = fallback;
        // Collects each failure in the caller's list, so a test can check both how many were
        // raised and when. The world is returned undisposed and belongs to the caller.
        w.SceneLoadFailed += (name, reason) => failures.Add((name, reason));
        return w;
    }

    /// <summary>
    /// Covers both ways of asking, and a start in the fallback scene itself, where the failure must
    /// still be reported although the world ends up in Menu again.
    /// </summary>
    [Theory]
    [InlineData("Field", true)]
    [InlineData("Field", false)]
    [InlineData("Menu", true)]
    public void A_scene_that_fails_during_play_sends_the_world_to_the_fallback_scene_and_says_why(string from, bool background)
    {
        using var content = new SceneContent();
        var failures = new List<(string, string)>();
        using var log = new TestLog(quiet: true);
        using var w = FallbackWorld(content, 0, failures);
        w.LoadSceneNow(from);
        // The two calls tell the caller different things, null at once or true for an accepted
        // request, but the event and the move to the fallback come at the same point for both.
        if (background) Assert.Null(w.LoadSceneInBackground("Bad"));
        else Assert.True(w.LoadScene("Bad"));
        Assert.Empty(failures); // not before the frame ends
        // One Step does it all: the failure is raised and the world is already in Menu when it
        // returns, without a second frame in between.
        w.Step(0.01f);
        Assert.Equal("Menu", w.Scene.Name);
        Assert.NotNull(w.Find("Title"));
        // Exactly one failure is allowed. It carries the scene that was asked for, not the
        // fallback, and a reason with the place in the file.
        var (name, reason) = Assert.Single(failures);
        Assert.Equal("Bad", name);
        Assert.Contains("scenes/Bad.yaml line 4", reason);
        Assert.Equal(1, log.Count("scene 'Bad' cannot be loaded, going to 'Menu'"));
    }

    /// <summary>
    /// A fallback that is itself broken must not be tried over and over or leave the world without
    /// a scene.
    /// </summary>
    [Fact]
    public void Without_a_usable_fallback_a_failed_load_stays_in_the_current_scene()
    {
        using var content = new SceneContent();
        var failures = new List<(string, string)>();
        using var w = FallbackWorld(content, 2, failures); // the fallback is the broken scene itself
        // Starts in Field, which is neither the broken scene nor position 0, so staying put cannot
        // be mistaken for a move to another scene.
        w.LoadSceneNow("Field");
        w.LoadScene("Bad");
        w.Step(0.01f);
        Assert.Equal("Field", w.Scene.Name);
        // One failure only: finding the fallback unusable does not raise a second one for the same
        // request.
        Assert.Equal("Bad", Assert.Single(failures).Item1);
    }

    /// <summary>
    /// The cases are no file at all, a repeated name, a name with a path in it, a list where a key
    /// is expected, and broken syntax. Here null means that no file is written.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("scenes: [A, A]\n", "listed twice")]
    [InlineData("scenes: [A, ../x]\n", "is not a scene name")]
    [InlineData("- A\n", "one key, 'scenes:'")]
    [InlineData("scenes: [A\n", "bad YAML syntax")]
    public void A_bad_build_list_gives_an_empty_list_and_says_why(string? buildFile, string fragment)
    {
        using var content = new SceneContent();
        if (buildFile != null) content.Write("build.yaml", buildFile);
        content.Write("scenes/A.yaml", "objects: []\n");
        var source = content.Source();
        // A single bad entry empties the whole list: [A, ../x] does not give [A]. Nothing is
        // thrown, so the reason has to be read from BuildListProblem.
        Assert.Empty(source.BuildList);
        Assert.Contains(fragment, source.BuildListProblem);
        Assert.True(source.Contains("A")); // still loadable by name
        Assert.False(source.Contains("../A"));
    }
}
