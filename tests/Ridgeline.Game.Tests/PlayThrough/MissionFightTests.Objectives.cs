using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// A bomb level won as a player wins it: launched from the menu with the map's first levels done, the player turns
/// toward the bomb and walks into it, stands through the defusal, and shoots the level's soldiers.
/// </summary>
public sealed partial class MissionFightTests
{
    [Fact]
    public void The_dockyard_bomb_level_is_won_by_defusing_its_bomb_and_shooting_its_soldiers()
    {
        // Levels 1 to 3 of the map done: level 4 is open.
        _store.SetInt(PrefKeys.UnlockedLevel(1), 3);
        Launch(1, "Level1-4");
        Assert.Equal("Dockyard_NewEnv", _world.Scene.Name);

        var counter = EnemyCounter.Instance!;
        var trigger = _world.FindFirst<BombDiffusal>()!;
        var bomb = trigger.Transform.Parent!.Object;
        var walker = _world.FindFirst<FPSRigidBodyWalker>()!;
        var look = _world.FindFirst<SmoothMouseLook>()!;

        // Turn toward the bomb and walk until it holds the player.
        for (int frame = 0; frame < 20 * 60 && trigger.flag; frame++)
        {
            var to = trigger.Transform.Position - walker.Transform.Position;
            look.rotationX += MathX.DeltaAngle(Yaw(Camera.Main!.Transform.Forward), Yaw(to));
            look.playerMovedTime = (float)Time.Now;
            _world.Controls.Press("Forward");
            _world.Step(1f / 60f);
        }
        _world.Controls.Release("Forward");
        Assert.False(trigger.flag, "the player never reached the bomb");
        Assert.Equal(0f, walker.walkSpeed);

        // Shoot whoever comes into sight until the level is won; the defusal runs its ten seconds meanwhile.
        Fight(240f);

        Assert.True(Player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} of {counter.TotalEnemies} kills");
        Assert.Equal(counter.TotalEnemies, counter.KilledEnemies);
        Assert.False(bomb.IsPresent(), "the bomb is still there");
        Assert.Equal(BombDiffusal.FreedWalkSpeed, walker.walkSpeed);
        Assert.True(GameStat.instance!.MissionAccomplishedPanel!.ActiveInScene, "no complete panel");
        Assert.Equal(4, _store.GetInt(PrefKeys.UnlockedLevel(1)));
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
}
