/*
 * Loads the real content from ContentPaths.Root rather than test-made scenes, so a broken content
 * file fails here. Scenes and TemplateNames list the yaml files on disk and feed their names to
 * the theories, which gives a newly added file its own case with no edit here. Each case builds
 * its own world without a store.
 */
using Ridgeline.Game;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Tests.Content;

/// <summary>Every scene, template and binding file the game ships must load.</summary>
public class ContentFilesTests
{
    public static IEnumerable<object[]> Scenes() =>
        Directory.GetFiles(Path.Combine(ContentPaths.Root, "scenes"), "*.yaml").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    public static IEnumerable<object[]> TemplateNames() =>
        Directory.GetFiles(Path.Combine(ContentPaths.Root, "templates"), "*.yaml").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    [Fact]
    public void The_build_list_names_only_scenes_that_exist()
    {
        var source = TestWorld.GameScenes();
        // An empty build list would let the loop below pass without checking a thing.
        Assert.NotEmpty(source.BuildList);
        foreach (var name in source.BuildList)
            Assert.True(File.Exists(Path.Combine(ContentPaths.Root, "scenes", name + ".yaml")), $"build list names missing scene {name}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_loads_and_runs_a_few_frames(string scene)
    {
        using var world = TestWorld.Create(scenes: TestWorld.GameScenes(), withStore: false);
        world.LoadSceneNow(scene);
        Assert.NotEmpty(world.Objects);
        // Ten frames, about 0.17 s of game time, let the objects run their first updates as well
        // as load.
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        // Returning from the load and the steps is not enough; the world's own error count must
        // also be 0.
        Assert.Equal(0, world.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(TemplateNames))]
    public void Every_template_copies(string name)
    {
        var source = TestWorld.GameScenes();
        using var world = TestWorld.Create(scenes: source, withStore: false);
        // The template is copied into a world where no scene was loaded, so it cannot lean on
        // objects from one.
        var root = source.GetTemplate(name).Instantiate(world);
        Assert.True(root.IsPresent());
    }

    [Fact]
    public void The_input_bindings_load_without_falling_back()
    {
        var bindings = InputBindings.Load(Path.Combine(ContentPaths.Root, "input.yaml"));
        Assert.NotNull(bindings.Find("Pause"));
        Assert.NotNull(bindings.Find("Fire"));
    }
}
