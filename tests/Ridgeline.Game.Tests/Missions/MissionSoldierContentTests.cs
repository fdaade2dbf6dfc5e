using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The soldiers of the shipped mission levels: what a player must kill adds up to the level's number, the patrols
/// walk where the soldiers can go, and reserves and helicopter riders really arrive and can be killed.
/// </summary>
public sealed class MissionSoldierContentTests : IDisposable
{
    readonly World _world;

    public MissionSoldierContentTests() => _world = RealMissionWorld.Create();

    public void Dispose() => _world.Dispose();

    void Step(int frames) { for (int i = 0; i < frames; i++) _world.Step(1f / 60f); }

    /// <summary>Loads the scene at one level as the menu launches it; returns every level object of the scene.</summary>
    IReadOnlyList<SceneObject> Launch(string scene, int level = 0)
    {
        var mode = Modes.All.Single(m => m.Scene == scene);
        SessionState.SelectedMode = mode.Mode;
        MenuScript.Instance = new MenuScript();
        _world.Store!.SetInt(mode.SelectedLevelKey, level);
        _world.LoadSceneNow(scene);
        Step(3);
        Assert.Equal(level, GameStat.instance!.SelectedLevel);
        return GameStat.instance.Levels.Select(l => l!).ToList();
    }

    /// <summary>The level's reserve: the shown level has moved its "EnemyPoint" objects to the top of the scene.</summary>
    List<AIGenerator> Spawners(SceneObject level)
    {
        var all = level.GetAllInChildren<AIGenerator>(includeInactive: true);
        if (level.ActiveInScene)
            foreach (var root in _world.FindAllWithTag("EnemyPoint"))
                if (root.Transform.Parent == null) all.AddRange(root.GetAllInChildren<AIGenerator>(includeInactive: true));
        return all;
    }

    [Theory]
    [MemberData(nameof(MissionSceneLayoutTests.MissionScenes), MemberType = typeof(MissionSceneLayoutTests))]
    public void Placed_soldiers_reserves_and_riders_add_up_to_each_levels_enemy_number(string scene)
    {
        var faults = new List<string>();
        int reserves = 0, riders = 0;
        // Level 2 is the one shown; the others are checked as the scene holds them.
        foreach (var level in Launch(scene, 1))
        {
            int total = level.Get<LevelManager>()!.TotalEnemies;
            var soldiers = level.GetAllInChildren<CharacterDamage>(includeInactive: true).Where(d => d.isEnemy).ToList();
            var spawners = Spawners(level);
            var drops = level.GetAllInChildren<EnemyDrop>(includeInactive: true);
            int aboard = drops.Sum(d => d.EnemiesToDrop.Length);
            reserves += spawners.Count;
            riders += aboard;
            if (soldiers.Count + spawners.Count != total)
                faults.Add($"{level.Name}: {soldiers.Count} soldiers (riders among them) + {spawners.Count} reserves for {total}");
            foreach (var d in drops)
                foreach (var rider in d.EnemiesToDrop)
                    if (!rider.IsPresent() || rider.ActiveSelf || rider.Get<CharacterDamage>() is not { isEnemy: true })
                        faults.Add($"{level.Name}: helicopter rider '{rider?.Name}' is not an inactive enemy aboard");
            if (spawners.Count > 0)
            {
                var manager = spawners[0].Transform.Parent?.Object.Get<AIManager>();
                if (manager == null || !manager.Object.HasTag("EnemyPoint") || manager.EnemiesObjects.Length == 0)
                    faults.Add($"{level.Name}: reserve without a manager holding enemy templates");
                else if (spawners.Any(s => s.Transform.Parent != manager.Transform || s.Object.ActiveSelf))
                    faults.Add($"{level.Name}: a reserve spawner is not an inactive child of the manager's EnemyPoint");
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
        Assert.True(reserves > 0, "no level of the scene has a reserve");
        Assert.True(riders > 0 || scene == "Sniper" && reserves > 0, "no level of the scene has a helicopter drop");
    }

    [Theory]
    [MemberData(nameof(MissionSceneLayoutTests.MissionScenes), MemberType = typeof(MissionSceneLayoutTests))]
    public void Every_soldier_starts_on_walkable_ground_and_every_patrol_point_is_reachable_from_there(string scene)
    {
        var levels = Launch(scene, 1);
        var area = _world.Navigation.Area;
        var corners = new List<Vector3>();
        var faults = new List<string>();
        int soldiers = 0, patrols = 0;
        foreach (var level in levels)
        {
            foreach (var ai in level.GetAllInChildren<AI>(includeInactive: true).Where(a => a.isEnemy))
            {
                // Riders start aboard their helicopter.
                if (ai.Transform.Parent?.Object.Get<EnemyDrop>() != null) continue;
                soldiers++;
                // A level not yet shown has not started its soldiers: the start is where the scene puts them.
                // One standing off the area (inside a car, say) never moves.
                var start = ai.Transform.Position;
                if (!area.TryNearestPoint(start, 0.5f, out var from) || MathF.Abs(from.Y - start.Y) > 0.3f)
                {
                    faults.Add($"{level.Name}/{ai.Object.Name}: starts off the walkable ground");
                    continue;
                }
                if (ai.waypointGroup == null) continue;
                patrols++;
                var route = ai.waypointGroup.Transform;
                if (!route.IsChildOf(level.Transform)) faults.Add($"{level.Name}/{ai.Object.Name}: route outside its level");
                if (route.ChildCount < 2) faults.Add($"{level.Name}/{ai.Object.Name}: route of {route.ChildCount} point");
                float length = 0f;
                for (int i = 0; i < route.ChildCount; i++)
                {
                    var p = route.GetChild(i).Position;
                    if (i > 0) length += Vector3.Distance(route.GetChild(i - 1).Position, p);
                    if (!area.TryNearestPoint(p, 0.5f, out var onArea))
                        faults.Add($"{route.Object.Path}/{route.GetChild(i).Object.Name}: off the walkable area");
                    else if (area.FindPath(from, onArea, corners) != NavPathStatus.Complete)
                        faults.Add($"{route.Object.Path}/{route.GetChild(i).Object.Name}: no path from the soldier's start");
                }
                if (length < 10f || length > 40f) faults.Add($"{route.Object.Path}: {length:0.0} m long");
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
        // About a third to a half of the soldiers placed in the levels walk a route.
        Assert.InRange(patrols, soldiers / 4, soldiers * 3 / 5);
    }

    /// <summary>A level with a reserve or a drop, played by killing every enemy that stands, as soon as it stands.</summary>
    [Theory]
    [InlineData("Dockyard_NewEnv", 2)]   // reserve
    [InlineData("Dockyard_NewEnv", 4)]   // helicopter
    [InlineData("GunStrike", 19)]        // both
    [InlineData("Sniper", 9)]            // helicopter
    [InlineData("CoverFire", 4)]         // both
    public void A_level_with_reserves_or_riders_is_won_by_killing_every_enemy_that_arrives(string scene, int level)
    {
        var lv = Launch(scene, level)[level];
        var counter = EnemyCounter.Instance!;
        var riders = lv.GetAllInChildren<EnemyDrop>(includeInactive: true).SelectMany(d => d.EnemiesToDrop).ToList();
        var spawnerSpots = Spawners(lv).Select(s => s.Transform.Position).ToList();
        Assert.True(riders.Count + spawnerSpots.Count > 0);
        var area = _world.Navigation.Area;
        var arrivals = new List<Vector3>();
        var seen = new HashSet<CharacterDamage>(_world.FindAll<CharacterDamage>());
        for (int frame = 0; frame < 90 * 60 && counter.KilledEnemies < counter.TotalEnemies; frame++)
        {
            foreach (var d in _world.FindAll<CharacterDamage>())
            {
                if (!d.isEnemy || d.IsDead) continue;
                if (seen.Add(d)) arrivals.Add(d.Transform.Position);
                // A rider stands on the ground before it is shot.
                if (riders.Contains(d.Object) && !d.Get<NavAgent>()!.IsOnArea) continue;
                d.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);
            }
            Step(1);
        }
        Assert.Equal(counter.TotalEnemies, counter.KilledEnemies);
        Assert.False(GameStat.instance!.FailScreen!.ActiveInScene);
        // Every spawner produced its soldier where it stood.
        foreach (var spot in spawnerSpots)
            Assert.Contains(arrivals, a => Vector3.Distance(a, spot) < 0.5f);
        foreach (var rider in riders)
        {
            Assert.Null(rider.Transform.Parent);
            Assert.True(area.TryNearestPoint(rider.Transform.Position, 0.1f, out _), $"{rider.Name} did not land on walkable ground");
        }
    }

    [Fact]
    public void Mission_soldiers_show_on_the_minimap_and_off_screen()
    {
        var level = Launch("Dockyard_NewEnv")[0];
        var soldiers = level.GetAllInChildren<CharacterDamage>().Where(d => d.isEnemy).ToList();
        Assert.NotEmpty(soldiers);
        var shown = NavigationMarker_Visible();
        foreach (var s in soldiers)
        {
            var marker = s.Object.Get<Ridgeline.Game.Player.NavigationMarker>();
            Assert.True(marker != null && marker.showOnMinimap && marker.showOffScreen, $"{s.Object.Name} has no marker");
            Assert.Contains(marker, shown);
        }

        // A killed soldier's body stays a while, but it is no longer marked.
        var killed = soldiers[0];
        killed.ApplyDamage(killed.hitPoints + 1f, Vector3.Zero, killed.Transform.Position, null, false, false);
        _world.StepFrames(1);
        Assert.DoesNotContain(killed.Object.Get<Ridgeline.Game.Player.NavigationMarker>(), NavigationMarker_Visible());
        Assert.True(killed.Object.IsPresent());
    }

    List<Ridgeline.Game.Player.NavigationMarker> NavigationMarker_Visible() =>
        Ridgeline.Game.Player.NavigationMarker.Visible(_world, new List<Ridgeline.Game.Player.NavigationMarker>());
}
