using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>
/// A mission yard for enemy supply: "Scripts" with the kill counter (5 to kill, <paramref name="killed"/> made), a level
/// controller at <paramref name="level"/> and the replacer (four "grunt" templates, the player, the marker "Marker");
/// the player at the origin; the manager "Manager" with one template "grunt". A grunt is an object tagged "Enemy".
/// <paramref name="extraObjects"/> follow in scene order.
/// </summary>
sealed class ReserveFixture : IDisposable
{
    readonly TestContent _content;
    public readonly World World;
    public PreferenceStore Store => World.Store!;

    const string Grunt = "{ template: grunt }";

    public ReserveFixture(string extraObjects, int level = 0, int killed = 0, bool withManager = true)
    {
        TestSession.Reset();
        string manager = withManager ? $"[{{ AIManager: {{ EnemiesObjects: [{Grunt}] }} }}]" : "[]";
        string objects = $"""
              - name: Scripts
                components:
                  - EnemyCounter: {"{"} TotalEnemies: 5, KilledEnemies: {killed} {"}"}
                  - GameStat: {"{"} SelectedLevel: {level} {"}"}
                  - CreateNewEnemyForPlayer: {"{"} EnemyToInstantite: [{Grunt}, {Grunt}, {Grunt}, {Grunt}],
                      Player: {"{"} ref: Player {"}"}, PositionToInstantiateEnemy: {"{"} ref: Marker {"}"} {"}"}
              - name: Player
                tag: Player
              - name: Marker
              - name: Manager
                components: {manager}
            """ + "\n" + extraObjects;
        _content = new TestContent("reserve").Build("Reserve").Scene("Reserve", objects)
            .Write("templates/grunt.yaml", "template: grunt\nobject:\n  name: Grunt\n  tag: Enemy\n");
        World = TestWorld.Create(scenes: _content.Source(), strict: false);
        World.LoadSceneNow("Reserve");
        World.Step(1f / 60f);
    }

    public SceneObject Obj(string path)
    {
        int slash = path.IndexOf('/');
        var root = World.Find(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException("no " + path);
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.Object ?? throw new InvalidOperationException("no " + path);
    }

    public List<SceneObject> Grunts => World.FindAllWithTag("Enemy");
    public EnemyCounter Counter => World.Find("Scripts")!.Get<EnemyCounter>()!;

    public void Run(float seconds) => World.RunFor(seconds);

    public void Dispose()
    {
        World.Dispose();
        _content.Dispose();
    }
}
