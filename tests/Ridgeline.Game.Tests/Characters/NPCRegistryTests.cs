/*
 * Checks how the registry picks a target for a soldier and how it hands out a squad order. Each
 * test places soldiers at chosen distances in a SoldierFixture and calls FindClosestTarget or
 * MoveFolowingNpcs directly. The registry writes its choice into the soldier itself, so the tests
 * read target, targetEyeHeight and the related fields from there. Where only soldiers should
 * compete, the player is moved 60 away, outside the search range of 30.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Platform.Audio;
using Xunit;

namespace Ridgeline.Game.Tests.Characters;

public class NPCRegistryTests
{
    static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>The player stands at the origin; the soldier stands <paramref name="distance"/> away along +Z.</summary>
    [Theory]
    [InlineData("stand", 20f, false, true)]
    [InlineData("crouch", 10f, false, true)]
    [InlineData("crouch", 13f, false, false)]
    [InlineData("crouch", 13f, true, true)]
    [InlineData("prone", 8.5f, false, true)]
    [InlineData("prone", 9.5f, false, false)]
    [InlineData("prone", 9.5f, true, true)]
    [InlineData("stand", 31f, false, false)]
    public void A_hostile_soldier_notices_a_low_player_only_within_the_sneak_range(string stance, float distance, bool heard, bool chosen)
    {
        // The rows bracket each limit: a crouching player is noticed at 10 but not at 13, a prone
        // one at 8.5 but not at 9.5. Having heard the player lifts the sneak limit, while a
        // standing player is bound only by the attack range, here between 20 and 31.
        using var f = new SoldierFixture();
        f.Walker.crouched = stance == "crouch";
        f.Walker.prone = stance == "prone";
        var ai = f.Soldier(f.PlayerObject.Transform.Position + new Vector3(0, 0, distance));
        ai.heardPlayer = heard;

        f.Registry.FindClosestTarget(ai.Object, ai, ai.Transform.Position, ai.attackRange, ai.factionNum);

        Assert.Equal(chosen, ai.target == f.PlayerObject.Transform);
        if (chosen) Assert.Equal(0.5f, ai.targetEyeHeight, 4);
    }

    /// <summary>
    /// Hostility as the rows have it: 1 and 2 oppose each other, 3 opposes 1, 2 and 4, and 4 leaves
    /// 2 alone. Equal factions never fight.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 4, true)]
    [InlineData(3, 3, false)]
    [InlineData(4, 2, false)]
    public void Soldiers_choose_soldiers_of_hostile_factions(int mine, int theirs, bool chosen)
    {
        using var f = new SoldierFixture();
        f.PlacePlayer(new Vector3(0, 1, -60));
        var me = f.Soldier(new Vector3(0, 1, 0), mine);
        var other = f.Soldier(new Vector3(5, 1, 0), theirs);

        f.Registry.FindClosestTarget(me.Object, me, me.Transform.Position, 30f, mine);

        Assert.Equal(chosen, me.target == other.Transform);
        // The remaining checks describe the chosen soldier, so rows without a choice end here.
        if (!chosen) return;
        Assert.Same(other, me.TargetAIComponent);
        Assert.Equal(other.eyeHeight, me.targetEyeHeight);
        Assert.Equal(other.Transform.Position + Up * other.eyeHeight, me.lastVisibleTargetPosition);
    }

    [Fact]
    public void The_player_wins_only_when_strictly_nearer_than_the_nearest_hostile_soldier()
    {
        using var f = new SoldierFixture();
        var player = f.PlayerObject.Transform.Position;
        // The soldier stands 8 from the player and 8 from the friend, a tie that goes to the
        // friend. Moving the friend to 9 makes the player strictly nearer.
        var me = f.Soldier(player + new Vector3(0, 0, 8));
        var friend = f.Soldier(player + new Vector3(0, 0, 16), faction: 1, isEnemy: false);

        f.Registry.FindClosestTarget(me.Object, me, me.Transform.Position, 30f, 2);
        Assert.Same(friend.Transform, me.target);

        friend.Transform.Position = me.Transform.Position + new Vector3(0, 0, 9);
        f.Registry.FindClosestTarget(me.Object, me, me.Transform.Position, 30f, 2);
        Assert.Same(f.PlayerObject.Transform, me.target);
        // The first search had set this to the friend, so choosing the player must clear it.
        Assert.Null(me.TargetAIComponent);
    }

    [Fact]
    public void A_friendly_soldier_never_picks_the_player_unless_it_hunts()
    {
        using var f = new SoldierFixture();
        var me = f.Soldier(f.PlayerObject.Transform.Position + new Vector3(0, 0, 3), faction: 1, isEnemy: false);
        // Even a player 3 away who has attacked is ignored; only huntPlayer opens the way for a
        // soldier that is no enemy.
        me.playerAttacked = true;

        f.Registry.FindClosestTarget(me.Object, me, me.Transform.Position, 30f, 1);
        Assert.Null(me.target);

        me.huntPlayer = true;
        f.Registry.FindClosestTarget(me.Object, me, me.Transform.Position, 30f, 1);
        Assert.Same(f.PlayerObject.Transform, me.target);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("inactive")]
    [InlineData("switched off")]
    public void Soldiers_gone_but_still_listed_are_skipped(string how)
    {
        using var f = new SoldierFixture();
        f.PlacePlayer(new Vector3(0, 1, -60));
        var me = f.Soldier(new Vector3(0, 1, 0));
        // The nearer soldier, at 3, would win over the one at 9 if it still counted, so choosing
        // the far one proves the skip.
        var gone = f.Soldier(new Vector3(3, 1, 0), faction: 1, isEnemy: false);
        var far = f.Soldier(new Vector3(9, 1, 0), faction: 1, isEnemy: false);
        switch (how)
        {
            case "destroyed": f.World.Destroy(gone.Object); f.Step(); break;
            case "inactive": gone.Object.SetActive(false); break;
            default: gone.Enabled = false; break;
        }
        // The entry must still be listed, otherwise the test would show only that the list was
        // tidied and not that the search passes over it.
        Assert.Contains(gone, f.Registry.Npcs);

        f.Registry.FindClosestTarget(me.Object, me, me.Transform.Position, 30f, 2);

        Assert.Same(far.Transform, me.target);
    }

    [Fact]
    public void A_squad_order_sends_every_following_friend_and_one_of_them_answers()
    {
        using var f = new SoldierFixture();
        var clip = SoundClip.Silence("move", 0.5f);
        var followers = Enumerable.Range(0, 3).Select(i =>
        {
            var s = f.Soldier(new Vector3(3 * i, 1, 5), faction: 1, isEnemy: false, name: $"Friend {i}");
            s.followPlayer = true;
            // Both clips are the same, so whichever is picked there is something to play and
            // count.
            s.moveToFx1 = s.moveToFx2 = clip;
            return s;
        }).ToList();
        var lead = f.Soldier(new Vector3(0, 1, 9), faction: 1, isEnemy: false);
        // Each of the next three breaks one condition of the order: this one follows but also
        // leads, the foe follows but belongs to faction 2, and the idle friend does not follow.
        lead.followPlayer = lead.leadPlayer = true;
        var foe = f.Soldier(new Vector3(0, 1, 12), faction: 2);
        foe.followPlayer = true;
        var idle = f.Soldier(new Vector3(0, 1, 15), faction: 1, isEnemy: false);

        f.Registry.MoveFolowingNpcs(new Vector3(4, 0, 4));

        Assert.All(followers, s => Assert.True(s.orderedMove && !s.followPlayer));
        Assert.False(lead.orderedMove);
        Assert.False(foe.orderedMove);
        Assert.False(idle.orderedMove);
        // Adding up the one-shots over all followers shows that exactly one spoke, not one each.
        Assert.Equal(1, followers.Sum(s => s.Object.GetAll<SoundSource>().Sum(v => v.OneShotCount)));
        Assert.Same(followers[0], f.Registry.lastMoveSpeaker);
    }
}
