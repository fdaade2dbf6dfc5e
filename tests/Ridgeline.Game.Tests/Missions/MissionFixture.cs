/*
 * Builds a throwaway set of mission scenes as generated YAML, creates a world over them and gives
 * tests short ways to launch, step and inspect a mission. The constructor writes every scene
 * before it creates the world. A test then calls Launch to start as if from the menu, or Load to
 * start a scene without one, and moves time on with Step or Run. The lookups search the current
 * scene on each call, so they stay valid after a mission reloads. Disposing ends the world and
 * resets the shared statics, so each test needs its own fixture inside a using.
 */
using System.Globalization;
using System.Text;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// A temporary content folder with small mission scenes (the real scene names, so the scene-name rules apply),
/// an empty "Menu", and a world on an in-memory store. Clears the statics that outlive scenes.
/// </summary>
public sealed class MissionFixture : IDisposable
{
    readonly TestContent _content;
    public string Root => _content.Root;
    public readonly World World;
    public PreferenceStore Store => World.Store!;

    /// <summary>
    /// With enemies null each level asks for 3 kills. Otherwise entry i is the number for level
    /// index i, and the last entry repeats for the levels beyond the array, which must hold at
    /// least one entry.
    /// </summary>
    public MissionFixture(int[]? enemies = null, bool bombLevel = false)
    {
        // Statics left by an earlier test are cleared before any part of this world can read them.
        TestSession.Reset();
        _content = new TestContent("missions").Build("Menu").Scene("Menu", "  - name: MenuRoot\n");
        foreach (var m in Modes.All) WriteMission(m.Scene, m.LevelCount, enemies, bombLevel);
        // This scene is written by name with a fixed 20 levels instead of taking its count from
        // the mode list.
        WriteMission("Dockyard", 20, enemies, bombLevel);
        // The world comes last because its scene source is taken from the folder filled above.
        World = TestWorld.Create(scenes: _content.Source());
    }

    /// <summary>Launches a mode's scene as the menu does: the mode in the session, the level in its key.</summary>
    public GameStat Launch(string mode, int level)
    {
        // Mode, menu instance and stored level must all be in place before the load, since the
        // mission picks its level while it starts. Without a menu instance the scene would take
        // its mode from its name and play level index 0.
        SessionState.SelectedMode = mode;
        MenuScript.Instance = new MenuScript(); // a menu ran (its scene is gone)
        Store.SetInt(PrefKeys.SelectedLevel(Modes.MapOf(mode)), level);
        return Load(Modes.SceneOf(mode)!);
    }

    public GameStat Load(string scene)
    {
        // The one frame after the load lets the scene's start steps run, so the caller gets a
        // controller that has already chosen its level.
        World.LoadSceneNow(scene);
        Step();
        return Controller;
    }

    /// <summary>
    /// Looked up afresh on each call: after Next, Retry or SkipLevel has loaded a scene, a
    /// reference kept from before belongs to the old one.
    /// </summary>
    public GameStat Controller => World.Find("Scripts")!.Get<GameStat>()!;
    public EnemyCounter Counter => World.Find("Scripts")!.Get<EnemyCounter>()!;
    /// <summary>
    /// The first segment is found in the world and the rest below it: "UI/Complete/Next" finds
    /// "UI", then "Complete/Next" from its transform. A path without a slash goes straight to the
    /// world lookup.
    /// </summary>
    public SceneObject Obj(string path) => World.Find(path.Split('/')[0]) is { } top && path.Contains('/')
        ? top.Transform.Find(path[(path.IndexOf('/') + 1)..])!.Object
        : World.Find(path)!;
    public string Text(string path) => Obj(path).Get<Ridgeline.Platform.UI.Text>()!.String;

    public void Step(int frames = 1) => World.StepFrames(frames);

    /// <summary>Runs the world for a span of real seconds at 60 frames a second.</summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds * 60f) + 1);

    /// <summary>
    /// Reports n kills to the counter directly, with no frame between them and no soldier involved.
    /// </summary>
    public void Kill(int n)
    {
        for (int i = 0; i < n; i++) Counter.IncreaseEnemyCounter();
    }

    /// <summary>
    /// Writes one scene file by appending YAML text. Indentation carries the nesting, so the
    /// leading spaces in the literals are part of the data, and each ref path must match an object
    /// declared further down.
    /// </summary>
    void WriteMission(string name, int levels, int[]? enemies, bool bombLevel)
    {
        var s = new StringBuilder();
        // The invariant culture keeps a decimal point on machines that use a comma, which would
        // split a value in a YAML list.
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        s.Append("scene: ").Append(name).Append("\nobjects:\n");
        s.Append("  - name: Scripts\n    components:\n      - GameStat:\n");
        s.Append("          CelebrationPrefab: [{ ref: Celebration }, { ref: Celebration }]\n");
        s.Append("          Levels: [");
        // Object names count from 1 while the array counts from 0, so level index 3 is the object
        // "Level4".
        for (int i = 0; i < levels; i++) s.Append(i > 0 ? ", " : "").Append("{ ref: Levels/Level").Append(i + 1).Append(" }");
        s.Append("]\n");
        s.Append(@"          Fire1: { ref: PlayerCanvas/Fire1 }
          Fire2: { ref: PlayerCanvas/Fire2 }
          MissionAccomplishedPanel: { ref: UI/Complete }
          TimeToOnCompletePanel: 1
          PausePanel: { ref: UI/Pause }
          PlayerCanvas: { ref: PlayerCanvas }
          GamePlayCanvas: { ref: HUD }
          LoadingPanel: { ref: UI/Loading }
          NextButton: { ref: UI/Complete/Next }
          EnemiesKilledCountText: { ref: UI/Complete/KillCount, component: Text }
          EnemiesKilledRewardText: { ref: UI/Complete/KillReward, component: Text }
          HeadshotCountText: { ref: UI/Complete/HeadCount, component: Text }
          HeadshotRewardText: { ref: UI/Complete/HeadReward, component: Text }
          CoinCountText: { ref: UI/Complete/CoinCount, component: Text }
          CoinRewardText: { ref: UI/Complete/CoinReward, component: Text }
          TotalRewardText: { ref: UI/Complete/Total, component: Text }
          VictoryProgress: { ref: UI/Complete/Victory, component: Text }
          CompleteMissionText: { ref: UI/Complete/Mission, component: Text }
          CompletePanelTotalProgressText: { ref: UI/Complete/TotalProgress, component: Text }
          CompletePanelMissionPercentageText: { ref: UI/Complete/Percent, component: Text }
          CompletePanelTotalProgressBar: { ref: UI/Complete/TotalBar, component: Image }
          CompletePanelMissionPercentageBar: { ref: UI/Complete/PercentBar, component: Image }
          PauseMissionText: { ref: UI/Pause/Mission, component: Text }
          PauseTotalProgressText: { ref: UI/Pause/TotalProgress, component: Text }
          PauseMissionPercentageText: { ref: UI/Pause/Percent, component: Text }
          PauseTotalProgressBar: { ref: UI/Pause/TotalBar, component: Image }
          VersionText: { ref: UI/Pause/Version, component: Text }
      - EnemyCounter:
          EnemyProgress: { ref: HUD/Bar, component: Image }
          ProgressPointer: { ref: HUD/Pointer }
          LastEnemy: { ref: LastEnemy }
          TimerText: { ref: HUD/Timer, component: Text }
");
        s.Append("          TimeForLevels: [");
        // Each level gets its own time, 125 seconds plus its index, so a test can tell from the
        // timer which level's time was taken: index 19 starts at 144.
        for (int i = 0; i < levels; i++) s.Append(i > 0 ? ", " : "").Append(F(125 + i));
        s.Append("]\n      - SoundSource: { Volume: 0.2 }\n");
        s.Append("  - name: \"FPS Player\"\n    tag: Player\n");
        s.Append("  - name: Levels\n    children:\n");
        for (int i = 0; i < levels; i++)
        {
            // With enemies { 2, 5 }, level index 0 gets 2 and every later level gets 5.
            int e = enemies == null ? 3 : enemies[Math.Min(i, enemies.Length - 1)];
            // Levels are written inactive, so one that is active in a test was switched on by the
            // mission code.
            s.Append("      - name: Level").Append(i + 1).Append("\n        active: false\n        components:\n");
            // The flag is spelled out in lower case because a C# bool would be appended as "True"
            // or "False".
            s.Append("          - LevelManager: { TotalEnemies: ").Append(e)
             .Append(", isBombDiffuseMission: ").Append(bombLevel ? "true" : "false")
             .Append(", PlayerObject: { ref: \"FPS Player\" }, PlayerSpawnPosition: { ref: Levels/Level").Append(i + 1).Append("/Spawn } }\n");
            // Position and turn both follow the index, so the player's place proves which spawn
            // was used: index 3 gives (30, 1, 5) turned 30 degrees.
            s.Append("        children:\n          - name: Spawn\n            transform: { position: [")
             .Append(i * 10).Append(", 1, 5], rotation: [0, ").Append(i * 10).Append(", 0] }\n");
            // One tagged point per level, whatever its enemy number, so the kills needed and the
            // points collected can be told apart.
            s.Append("          - { name: Point, tag: EnemyPoint, transform: { position: [").Append(i).Append(", 0, 30] } }\n");
        }
        // These are the objects the refs above point to. The panels, the celebration and its team
        // mates start inactive, so a test that finds one active knows the mission showed it.
        s.Append(@"  - name: Celebration
    active: false
    components:
      - CelebrationScript: { Canvas: { ref: Celebration/Canvas }, Teammates: [{ ref: Celebration/Mate0 }, { ref: Celebration/Mate1 }, { ref: Celebration/Mate2 }] }
    children:
      - name: Canvas
      - { name: Mate0, active: false }
      - { name: Mate1, active: false }
      - { name: Mate2, active: false }
  - name: HUD
    components: [{ Canvas: {} }]
    children:
      - { name: Timer, components: [{ Text: {} }] }
      - { name: Bar, components: [{ Image: { Fill: 0 } }] }
      - { name: Pointer, rect: { position: [-189, 7] } }
  - name: PlayerCanvas
    components: [{ Canvas: {} }]
    children:
      - name: Fire1
      - name: Fire2
  - name: UI
    components: [{ Canvas: {} }]
    children:
      - name: Pause
        active: false
        children:
          - { name: Mission, components: [{ Text: {} }] }
          - { name: TotalProgress, components: [{ Text: {} }] }
          - { name: Percent, components: [{ Text: {} }] }
          - { name: TotalBar, components: [{ Image: { Fill: 0 } }] }
          - { name: Version, components: [{ Text: {} }] }
      - name: Complete
        active: false
        children:
          - { name: KillCount, components: [{ Text: {} }] }
          - { name: KillReward, components: [{ Text: {} }] }
          - { name: HeadCount, components: [{ Text: {} }] }
          - { name: HeadReward, components: [{ Text: {} }] }
          - { name: CoinCount, components: [{ Text: {} }] }
          - { name: CoinReward, components: [{ Text: {} }] }
          - { name: Total, components: [{ Text: {} }] }
          - { name: Victory, components: [{ Text: {} }] }
          - { name: Mission, components: [{ Text: {} }] }
          - { name: TotalProgress, components: [{ Text: {} }] }
          - { name: Percent, components: [{ Text: {} }] }
          - { name: TotalBar, components: [{ Image: { Fill: 0 } }] }
          - { name: PercentBar, components: [{ Image: { Fill: 0 } }] }
          - name: Next
      - { name: Loading, active: false }
  - name: LastEnemy
    components: [{ SoundSource: { enabled: false } }]
");
        // The file name is the scene name, by which Load asks for it.
        _content.Write(Path.Combine("scenes", name + ".yaml"), s.ToString());
    }

    public void Dispose()
    {
        // The world is closed while its content folder still exists, and the statics are reset
        // once it no longer runs.
        World.Dispose();
        TestSession.Reset();
        _content.Dispose();
    }
}
