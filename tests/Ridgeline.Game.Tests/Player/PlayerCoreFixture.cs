using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// A temporary content folder holding the game's templates (so the real player template is used) and one small scene
/// written by the test: flat ground, the player at the origin looking along +Z, the soldier registry, plus whatever the
/// test adds. The world runs on an in-memory store and strict errors.
/// </summary>
public sealed class PlayerCoreFixture : IDisposable
{
    readonly TestContent _content;
    public string Root => _content.Root;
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
        TestSession.Reset();
        var objects = "";
        if (withGround) objects += Ground + "\n";
        if (withPlayer)
            objects += """
                  - name: Player
                    template: FPSPlayer
                  - name: NPC Manager
                    components:
                      - NPCRegistry
                """ + "\n";
        _content = new TestContent("player").CopyGame("templates").Build(sceneName).Scene(sceneName, objects + extraObjects);
        World = TestWorld.Create(scenes: _content.Source());
        World.LoadSceneNow(sceneName);
    }

    public SceneObject PlayerObject => World.Find("FPS Player")!;
    public FPSPlayer Player => PlayerObject.Get<FPSPlayer>()!;
    public InputControl Input => PlayerObject.Get<InputControl>()!;

    public void Step(int frames = 1) => World.StepFrames(frames);

    /// <summary>Runs for a span of real seconds at 60 frames a second.</summary>
    public void Run(float seconds) => World.RunFor(seconds);

    public void Dispose()
    {
        World.Dispose();
        TestSession.Reset();
        _content.Dispose();
    }
}
