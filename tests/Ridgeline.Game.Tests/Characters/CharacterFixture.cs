/*
 * Builds a running World from a scene written inline as YAML, for tests of soldiers, hits on body
 * parts and kill counting. The constructor writes the scene and its two templates, starts
 * collecting log lines, creates the world, loads the scene and steps one frame, so a test begins
 * after the first update. The lookup helpers search the live world on each call, and Run moves
 * time on. Dispose must be called, because the static log event keeps a reference to the fixture
 * until its handler is removed.
 */
using Ridgeline.Game.Characters;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>
/// A small yard: "Soldier", an enemy of two body parts (chest x1, head x4) with bars, a hidden gun and a body remover; "Loner",
/// an enemy of one body that dies into a dead copy; "Rival", a soldier that shoots others; the kill counter on "Scripts".
/// Log lines are collected.
/// </summary>
sealed class CharacterFixture : IDisposable
{
    readonly TestContent _content;
    public readonly World World;
    public readonly List<string> Logs = new();
    public PreferenceStore Store => World.Store!;

    /// <summary>
    /// Names are part of the contract: refs are paths from a root object, the template names must
    /// match the files the constructor writes, and Counter looks for "Scripts". Stray carries a
    /// LocationDamage with no AIComponent set.
    /// </summary>
    public const string Yard = """
          - name: Scripts
            components:
              - EnemyCounter: { TotalEnemies: 5 }
          - name: Player
            tag: Player
            transform: { position: [0, 0, -10] }
          - name: Soldier
            transform: { position: [0, 0, 10] }
            components:
              - AI: { isEnemy: true, factionNum: 2, playerObj: { ref: Player } }
              - CharacterDamage: { isEnemy: true, hitPoints: 100, removeBody: true, bodyStayTime: 15,
                  HealthCanvas: { ref: Soldier/Bars }, YellowBar: { ref: Soldier/Bars/Yellow }, RedBar: { ref: Soldier/Bars/Red },
                  gunObj: { ref: Soldier/Rifle } }
              - RemoveBody: { enabled: false }
            children:
              - name: Bars
                children:
                  - { name: Yellow, components: [{ Image: { Fill: 1 } }] }
                  - { name: Red, components: [{ Image: { Fill: 1 } }] }
              - { name: Chest, tag: Flesh, layer: 13, transform: { position: [0, 1.2, 0] },
                  components: [{ BoxCollider: {} }, { RigidBody: { IsKinematic: true } }, { LocationDamage: { AIComponent: { ref: Soldier } } }] }
              - { name: Rifle, active: false }
              # Left loose in the scene: the first frame makes it kinematic like the chest.
              - { name: Head, tag: Flesh, layer: 13, transform: { position: [0, 1.8, 0], scale: 0.4 },
                  components: [{ SphereCollider: {} }, { RigidBody: { UseGravity: false } },
                               { LocationDamage: { AIComponent: { ref: Soldier }, damageMultiplier: 4, isHeadshot: true, HeadshotPrefab: { template: headfx } } }] }
          - name: Loner
            transform: { position: [5, 0, 10], rotation: [0, 90, 0] }
            components:
              - AI: { isEnemy: true, factionNum: 2 }
              - CharacterDamage: { isEnemy: true, hitPoints: 50, deadReplacement: { template: corpse } }
            children:
              - { name: Chest, tag: Flesh, layer: 13, transform: { position: [0, 1.2, 0] },
                  components: [{ BoxCollider: {} }, { LocationDamage: { AIComponent: { ref: Loner } } }] }
          - name: Rival
            transform: { position: [-5, 0, 10] }
            components:
              - AI: { factionNum: 3, eyeHeight: 0.7 }
          - name: Stray
            transform: { position: [9, 0, 10] }
            components:
              - BoxCollider: {}
              - LocationDamage: {}
        """;

    public CharacterFixture()
    {
        TestSession.Reset();
        _content = new TestContent("characters").Build("Yard").Scene("Yard", Yard)
            .Write("templates/headfx.yaml", "template: headfx\nobject:\n  name: HeadShotEffect\n")
            .Write("templates/corpse.yaml", """
                template: corpse
                object:
                  name: Corpse
                  components:
                    - RemoveBody: { enabled: false }
                  children:
                    - { name: Chest, transform: { position: [0, 0.3, 0] }, components: [{ BoxCollider: {} }, { RigidBody: {} }] }
                    - { name: Arm }
                """);
        // Subscribed before the world exists, so lines written while the scene loads are collected
        // too.
        Log.Written += OnLog;
        World = TestWorld.Create(scenes: _content.Source(), strict: false);
        World.LoadSceneNow("Yard");
        World.Step(1f / 60f);
    }

    void OnLog(LogLevel level, string message) => Logs.Add(message);

    /// <summary>
    /// Splits at the first slash: "Soldier/Bars/Yellow" finds the root "Soldier" and then its
    /// descendant "Bars/Yellow", while a plain "Soldier" returns the root itself. A missing root or
    /// child throws with the full path, so a misspelt name fails here and not later as a null.
    /// </summary>
    public SceneObject Obj(string path)
    {
        int slash = path.IndexOf('/');
        var root = World.Find(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException("no " + path);
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.Object ?? throw new InvalidOperationException("no " + path);
    }

    /// <summary>
    /// Unlike Part and Fill, this does not go through Obj, so an unknown name fails as a plain null
    /// reference that does not tell which object was missing.
    /// </summary>
    public CharacterDamage Health(string soldier) => World.Find(soldier)!.Get<CharacterDamage>()!;
    public AI Brain(string soldier) => World.Find(soldier)!.Get<AI>()!;
    public LocationDamage Part(string path) => Obj(path).Get<LocationDamage>()!;
    public EnemyCounter Counter => World.Find("Scripts")!.Get<EnemyCounter>()!;
    public float Fill(string path) => Obj(path).Get<Image>()!.Fill;

    public void Run(float seconds) => World.RunFor(seconds);

    public void Dispose()
    {
        // Unsubscribing first keeps teardown messages out of Logs. The world goes before the
        // content, since its scenes come from that content's source.
        Log.Written -= OnLog;
        World.Dispose();
        _content.Dispose();
    }
}
