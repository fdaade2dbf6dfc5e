using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Tests.Scenes;

namespace Ridgeline.Platform.Tests.Navigation;

/// <summary>
/// The yard: a 20 x 20 m floor (top at 0) with a 4 x 2 x 4 m box in the middle, a 0.3 m platform in one corner, and a
/// 6 x 6 m island at x = 30 that no walk reaches.
/// </summary>
internal sealed class NavFixture : IDisposable
{
    public const string Yard = """
        objects:
          - { name: Floor, transform: { position: [0, -0.5, 0], scale: [20, 1, 20] }, components: [{ BoxCollider: {} }] }
          - { name: Box, transform: { position: [0, 1, 0], scale: [4, 2, 4] }, components: [{ BoxCollider: {} }] }
          - { name: Platform, transform: { position: [0, 0.15, -7], scale: [6, 0.3, 3] }, components: [{ BoxCollider: {} }] }
          - { name: Island, transform: { position: [30, -0.5, 0], scale: [6, 1, 6] }, components: [{ BoxCollider: {} }] }
        """;

    /// <summary>A floor a metre up with a scout standing half a metre over it, where the yard has ground a metre lower.</summary>
    public const string Deck = """
        objects:
          - { name: Floor, transform: { position: [0, 0.5, 0], scale: [20, 1, 20] }, components: [{ BoxCollider: {} }] }
          - { name: Scout, transform: { position: [-6, 1.5, 6] }, components: [{ NavAgent: { Speed: 2, StoppingDistance: 0.5 } }] }
        """;

    readonly SceneContent _content = new();

    public NavFixture()
    {
        _content.Write("build.yaml", "scenes:\n  - Yard\n  - Other\n  - Deck\n")
            .Write("scenes/Deck.yaml", Deck)
            .Write("scenes/Yard.yaml", Yard)
            .Write("scenes/Other.yaml", "objects:\n  - { name: Floor, transform: { scale: [8, 1, 8] }, components: [{ BoxCollider: {} }] }\n");
        Source = _content.Source();
        World = TestWorld.Create(Source);
        World.LoadSceneNow("Yard");
    }

    public YamlSceneSource Source { get; }
    public World World { get; }
    public WalkableArea Area => World.Navigation.Area;

    public void Rewrite(string scene, string text) => _content.Write($"scenes/{scene}.yaml", text);

    public NavAgent Agent(string name, Vector3 position)
    {
        var o = World.CreateObject(name, position, Quaternion.Identity);
        return o.Add<NavAgent>();
    }

    public void Run(double seconds) => World.RunFor(seconds, 0.05f);

    public void Dispose()
    {
        World.Dispose();
        _content.Dispose();
    }
}
