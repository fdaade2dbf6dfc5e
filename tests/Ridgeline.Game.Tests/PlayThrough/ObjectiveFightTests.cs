using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// A bomb level won as a player wins it: launched from the menu with the map's first levels done, the player turns
/// toward the bomb and walks into it, stands through the defusal, and shoots the level's soldiers.
/// </summary>
public sealed class ObjectiveFightTests : IDisposable
{
    readonly World _world;
    readonly PreferenceStore _store;

    public ObjectiveFightTests()
    {
        _world = RealMissionWorld.Create();
        _store = _world.Store!;
    }

    public void Dispose()
    {
        _world.Controls.Release("Fire");
        _world.Controls.Release("Forward");
        _world.Dispose();
    }

    void Click(string name)
    {
        var o = _world.Find(name);
        Assert.True(o != null, $"no active object '{name}' to press");
        o!.Get<Button>()!.Click();
    }

    [Fact]
    public void The_dockyard_bomb_level_is_won_by_defusing_its_bomb_and_shooting_its_soldiers()
    {
        // Levels 1 to 3 of the map done: level 4 is open.
        _store.SetInt(PrefKeys.UnlockedLevel(1), 3);
        _world.LoadSceneNow(_world.SceneSource!.BuildList[0]);
        _world.Step(1f / 60f);
        Click("CampaignButton");
        _world.RunFor(8.1f);
        Click("Map1Button");
        Click("Level1-4");
        _world.RunFor(9.1f);
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);

        var stat = GameStat.instance!;
        var counter = EnemyCounter.Instance!;
        var trigger = _world.FindFirst<BombDiffusal>()!;
        var bomb = trigger.Transform.Parent!.Object;
        var walker = _world.FindFirst<FPSRigidBodyWalker>()!;
        var player = _world.FindFirst<FPSPlayer>()!;
        var look = _world.FindFirst<SmoothMouseLook>()!;

        // Turn toward the bomb and walk until it holds the player.
        for (int frame = 0; frame < 20 * 60 && trigger.flag; frame++)
        {
            var to = trigger.Transform.Position - walker.Transform.Position;
            var have = Camera().Forward;
            look.rotationX += MathX.DeltaAngle(Yaw(have), Yaw(to));
            look.playerMovedTime = (float)Time.Now;
            _world.Controls.Press("Forward");
            _world.Step(1f / 60f);
        }
        _world.Controls.Release("Forward");
        Assert.False(trigger.flag, "the player never reached the bomb");
        Assert.Equal(0f, walker.walkSpeed);

        // Shoot whoever comes into sight until the level is won (the defusal runs its ten seconds meanwhile).
        var gunner = new Marksman(_world);
        var panel = stat.MissionAccomplishedPanel!;
        for (int frame = 0; frame < 240 * 60 && !panel.ActiveInScene && player.hitPoints > 0f; frame++) gunner.Step();
        gunner.Stop();

        Assert.True(player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} of {counter.TotalEnemies} kills");
        Assert.Equal(counter.TotalEnemies, counter.KilledEnemies);
        Assert.False(bomb.IsPresent(), "the bomb is still there");
        Assert.Equal(BombDiffusal.FreedWalkSpeed, walker.walkSpeed);
        Assert.True(panel.ActiveInScene, "no complete panel");
        Assert.Equal(4, _store.GetInt(PrefKeys.UnlockedLevel(1)));
    }

    static Transform Camera() => Ridgeline.Platform.Rendering.Camera.Main!.Transform;
    static float Yaw(System.Numerics.Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
}
