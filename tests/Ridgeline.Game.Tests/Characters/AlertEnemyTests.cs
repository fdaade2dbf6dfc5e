/*
 * Checks that each attempt to fire raises the listening, attack and shooting ranges of soldiers
 * carrying AlertEnemy to 500. One soldier is inactive during the first attempt and must keep 20,
 * 30 and 40 when switched on, until the next attempt reaches it.
 */
using System.Numerics;
using Ridgeline.Game.Characters;

namespace Ridgeline.Game.Tests.Characters;

public class AlertEnemyTests
{
    [Fact]
    public void The_players_fire_attempt_alerts_the_soldiers_in_play_and_one_switched_on_later_at_the_next_attempt()
    {
        using var fx = new SoldierFixture();
        AI Guard(Vector3 at, string name)
        {
            var ai = fx.Soldier(at, name: name);
            (ai.listenRange, ai.attackRange, ai.shootRange) = (20f, 30f, 40f);
            // Added switched off, so the player's attempt has to reach the component in that
            // state.
            ai.Object.Add<AlertEnemy>().Enabled = false;
            return ai;
        }
        var near = Guard(new Vector3(0, 1, 40), "Near");
        var late = Guard(new Vector3(5, 1, 40), "Late");
        late.Object.SetActive(false);
        fx.World.RunFor(0.1f);

        fx.Weapon.Fire();
        fx.World.RunFor(0.1f);
        Assert.Equal((500f, 500f, 500f), (near.listenRange, near.attackRange, near.shootRange));

        late.Object.SetActive(true);
        fx.World.RunFor(0.1f);
        Assert.Equal((20f, 30f, 40f), (late.listenRange, late.attackRange, late.shootRange));
        fx.Weapon.Fire();
        fx.World.RunFor(0.1f);
        Assert.Equal((500f, 500f, 500f), (late.listenRange, late.attackRange, late.shootRange));
    }
}
