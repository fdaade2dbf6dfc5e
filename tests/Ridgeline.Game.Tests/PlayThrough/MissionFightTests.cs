using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// Levels won the way a player wins them: launched from the menu on an empty store, the view turned onto the nearest
/// soldier in sight and the trigger pulled, until the kill counter reaches the level's number from real deaths.
/// </summary>
public sealed class MissionFightTests : IDisposable
{
    readonly World _world;
    readonly PreferenceStore _store;

    public MissionFightTests()
    {
        _world = RealMissionWorld.Create();
        _store = _world.Store!;
    }

    public void Dispose()
    {
        _world.Controls.Release("Fire");
        _world.Dispose();
    }

    void Click(string name)
    {
        var o = _world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        o!.Get<Button>()!.Click();
    }

    void Launch(int map, string level)
    {
        _world.LoadSceneNow(_world.SceneSource!.BuildList[0]);
        _world.Step(1f / 60f);
        Click("CampaignButton");
        _world.RunFor(8.1f);
        Click($"Map{map}Button");
        Click(level);
        _world.RunFor(9.1f);
    }

    FPSPlayer Player => _world.FindAll<FPSPlayer>().Single();

    /// <summary>The chest, or else the head, of the nearest living soldier the camera sees unobstructed, or null.</summary>
    Vector3? NearestSoldierInSight(Transform camera)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var soldier in _world.FindAll<CharacterDamage>())
        {
            if (soldier.IsDead || !soldier.Object.ActiveInScene || !soldier.isEnemy) continue;
            var parts = soldier.Object.GetAllInChildren<LocationDamage>();
            foreach (var part in parts.Where(p => !p.isHeadshot && p.damageMultiplier == 1f).Concat(parts.Where(p => p.isHeadshot)))
            {
                var at = part.Get<Collider>()?.Bounds.Center ?? part.Transform.Position;
                var to = at - camera.Position;
                float distance = to.Length();
                if (distance >= bestDistance) break;
                // Clear sight: the first solid thing along the line belongs to this soldier.
                if (!_world.Physics.CastRay(camera.Position, to / distance, distance + 1f, out var hit, ~(1 << 11), QueryTriggers.Ignore)
                    || !hit.Collider.Transform.IsChildOf(soldier.Transform)) continue;
                best = at;
                bestDistance = distance;
                break;
            }
        }
        return best;
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Plays the launched level: each frame the view turns onto the nearest soldier in sight, and the trigger is
    /// pulled while it is close to on target. Returns when the complete panel shows, the player dies or time runs out.
    /// </summary>
    void Fight(float maxSeconds)
    {
        var look = _world.FindFirst<SmoothMouseLook>()!;
        var camera = Camera.Main!.Transform;
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        for (int frame = 0; frame < maxSeconds * 60f; frame++)
        {
            if (panel.ActiveInScene || Player.hitPoints <= 0f) break;
            var aim = NearestSoldierInSight(camera);
            bool onTarget = false;
            if (aim is { } at)
            {
                var want = at - camera.Position;
                var have = camera.Forward;
                float yawError = MathX.DeltaAngle(Yaw(have), Yaw(want));
                float pitchError = Pitch(want) - Pitch(have);
                look.rotationX += yawError;
                look.rotationY += pitchError;
                look.playerMovedTime = (float)Time.Now;
                onTarget = MathF.Abs(yawError) < 1.5f && MathF.Abs(pitchError) < 1.5f;
            }
            // Taps, as a player fires a gun that is not automatic: down one frame, up the next.
            if (onTarget && frame % 2 == 0) _world.Controls.Press("Fire");
            else _world.Controls.Release("Fire");
            _world.Step(1f / 60f);
        }
        _world.Controls.Release("Fire");
    }

    string Left() => string.Join("; ", _world.FindAll<CharacterDamage>().Where(s => !s.IsDead && s.isEnemy)
        .Select(s => $"{s.Object.Path} at {s.Transform.Position}, heard {s.AIComponent?.heardPlayer}"));

    [Theory]
    [InlineData(1, "Level1-1", "Dockyard_NewEnv")]
    [InlineData(2, "Level2-1", "GunStrike")]
    [InlineData(3, "Level3-1", "Sniper")]
    [InlineData(4, "Level4-1", "CoverFire")]
    public void A_level_is_won_by_shooting_its_soldiers(int map, string level, string scene)
    {
        Launch(map, level);
        Assert.Equal(scene, _world.Scene.Name);
        var counter = EnemyCounter.Instance!;
        int total = counter.TotalEnemies;
        Assert.True(total > 0);

        Fight(240f);

        Assert.True(Player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} of {total} kills");
        if (counter.KilledEnemies != total) Assert.Fail($"{counter.KilledEnemies} of {total} kills; left: {Left()}");
        Assert.True(GameStat.instance!.MissionAccomplishedPanel!.ActiveInScene, "no complete panel");
        Assert.Equal(total, _store.GetInt(PrefKeys.TotalKills));
        Assert.Equal(1, _store.GetInt(PrefKeys.UnlockedLevel(map)));
        Assert.True(_store.GetInt(PrefKeys.ScoreCoins) > 0, "no reward paid");
    }
}
