using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// A temporary content folder holding the game's templates (so the real player template is used) and one small scene
/// written by the test: flat ground, the player at the origin looking along +Z, the soldier registry, plus whatever the
/// test adds. The world runs on an in-memory store and strict errors.
/// </summary>
public sealed class PlayerCoreFixture : IDisposable
{
    public readonly string Root;
    public readonly World World;
    public PreferenceStore Store => World.Store!;

    public const string Ground = """
          - name: Ground
            tag: Dirt
            transform: { position: [0, -0.5, 0], scale: [80, 1, 80] }
            components:
              - BoxCollider: {}
        """;

    public PlayerCoreFixture(string extraObjects = "", string sceneName = "Range", bool withPlayer = true, bool withGround = true)
    {
        ResetStatics();
        Root = Path.Combine(Path.GetTempPath(), "ridgeline-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        var templates = Path.Combine(Root, "templates");
        Directory.CreateDirectory(templates);
        foreach (var f in Directory.GetFiles(Path.Combine(ContentPaths.Root, "templates"), "*.yaml"))
            File.Copy(f, Path.Combine(templates, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(Root, "build.yaml"), $"scenes:\n  - {sceneName}\n");
        var scene = $"scene: {sceneName}\nobjects:\n";
        if (withGround) scene += Ground + "\n";
        if (withPlayer)
            scene += """
                  - name: Player
                    template: FPSPlayer
                  - name: NPC Manager
                    components:
                      - NPCRegistry
                """ + "\n";
        scene += extraObjects;
        File.WriteAllText(Path.Combine(Root, "scenes", sceneName + ".yaml"), scene);
        World = new World(new WorldSettings
        {
            StrictErrors = true,
            Store = PreferenceStore.InMemory(),
            Scenes = new YamlSceneSource(Root, typeof(GameAssembly).Assembly),
        });
        World.LoadSceneNow(sceneName);
    }

    public static void ResetStatics()
    {
        Time.Scale = 1f;
        DamageIndicator.ClearListenersForTests();
        DamageIndicator.Reset();
    }

    public SceneObject PlayerObject => World.Find("FPS Player")!;
    public FPSPlayer Player => PlayerObject.Get<FPSPlayer>()!;
    public InputControl Input => PlayerObject.Get<InputControl>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>Runs for a span of real seconds at 60 frames a second.</summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        World.Dispose();
        Time.Scale = 1f;
        DamageIndicator.ClearListenersForTests();
        DamageIndicator.Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
