/*
 * Drives one chaser, built from its template, through a stepped world and checks its Enemies
 * component together with its agent, marker, animator and body. xUnit makes a new instance of the
 * class for each test case, so each starts with a fresh fixture. Most tests first fix the distance
 * to the player with StandOff, then write state straight into Brain, step some frames and read the
 * outcome back. Times are checked a little before and a little after the moment a change is due.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>
/// The wandering chaser from its template on open ground with the player: roaming, the chase on sight, the attack
/// with its marker, giving up, its hit points and its death.
/// </summary>
public class ChaserTests : IDisposable
{
    const string Chaser = """
          - name: Chaser
            template: chaser
            transform: { position: [0, 0, 20] }
        """;

    readonly SoldierFixture _f = new(Chaser);

    /// <summary>
    /// Looked up on each use, so it turns null once the chaser has been removed from the world, and
    /// the properties built on it then throw.
    /// </summary>
    SceneObject ChaserObject => _f.World.Find("Chaser")!;
    Enemies Brain => ChaserObject.Get<Enemies>()!;
    NavAgent Agent => ChaserObject.Get<NavAgent>()!;
    NavigationMarker Marker => ChaserObject.Get<NavigationMarker>()!;

    public void Dispose() => _f.Dispose();

    /// <summary>The chaser held where it stands (its agent off), the player at <paramref name="distance"/> south of it.</summary>
    void StandOff(float distance)
    {
        Brain.SetChaserState(false);
        var at = ChaserObject.Transform.Position;
        float y = _f.PlayerObject.Transform.Position.Y, dy = y - at.Y;
        // Distance is measured in three dimensions, so the height difference is taken out of the
        // horizontal gap: for a distance of 10 and a height difference of 1 the player stands
        // sqrt(99), about 9.95, away along Z. The distance must not be less than the height
        // difference, or the root is NaN.
        _f.PlacePlayer(new Vector3(at.X, y, at.Z - MathF.Sqrt(distance * distance - dy * dy)));
    }

    float PlayerDistance() => Vector3.Distance(ChaserObject.Transform.Position, _f.PlayerObject.Transform.Position);

    [Fact]
    public void It_roams_the_walkable_area_slowly_near_where_it_started_with_its_marker_off()
    {
        var start = ChaserObject.Transform.Position;
        // Fifty units from the chaser's start at Z 20, far outside the chase range of ten, so it
        // can only roam.
        _f.PlacePlayer(new Vector3(0, 1, -30));
        _f.World.RunFor(4f);
        Assert.True(Vector3.Distance(start, ChaserObject.Transform.Position) > 0.5f, "it walks");
        Assert.True(Vector3.Distance(start, Brain.runawayDestination) <= Brain.runawayDistance * 2f);
        Assert.Equal(Enemies.RoamSpeed, Agent.Speed);
        Assert.False(Brain.FollowPlayer);
        Assert.False(Marker.Enabled);
        Assert.Same(Brain, Enemies.instance);
    }

    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    [InlineData(10.5f, false)]
    public void The_chase_starts_only_strictly_within_ten_units(float distance, bool chases)
    {
        StandOff(distance);
        // A roam target 50 units away keeps arrival out of this single step, leaving the player's
        // distance to decide.
        Brain.runawayDestination = ChaserObject.Transform.Position + new Vector3(50, 0, 0);
        _f.Step();
        Assert.Equal(chases, Brain.FollowPlayer);
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.01f, false)]
    public void Within_five_units_it_attacks_every_frame_with_its_marker_on(float distance, bool attacks)
    {
        StandOff(distance);
        Brain.FollowPlayer = true;
        for (int i = 0; i < 3; i++)
        {
            // Cleared before each step, so finding it on proves that this very frame attacked and
            // that it is not left over from the one before.
            Marker.Enabled = false;
            _f.Step();
            Assert.Equal(attacks, Marker.Enabled);
        }
        Assert.True(Brain.FollowPlayer);
    }

    [Fact]
    public void A_chasing_chaser_runs_at_the_player_and_closes_in()
    {
        // Eight units along Z from the chaser, inside the chase range.
        _f.PlacePlayer(new Vector3(0, 1, 12));
        _f.Step(2);
        Assert.True(Brain.FollowPlayer);
        float before = PlayerDistance();
        _f.World.RunFor(1f);
        Assert.Equal(Enemies.ChaseSpeed, Agent.Speed);
        Assert.True(PlayerDistance() < before - 1f, $"{before} -> {PlayerDistance()}");
    }

    [Fact]
    public void Beyond_ten_units_it_gives_up_stands_idle_and_roams_but_still_runs_to_the_player_in_that_step()
    {
        StandOff(12f);
        // StandOff switched the agent off; it has to be on again for the chase speed and
        // destination to be checked.
        Agent.Enabled = true;
        Brain.FollowPlayer = true;
        // A value well away from zero, so that the zero below shows giving up restarts the timer.
        Brain.time = 20f;
        _f.Step();
        Assert.False(Brain.FollowPlayer);
        Assert.Equal(0f, Brain.time, 2);
        Assert.True(ChaserObject.Get<Animator>()!.GetBool("Idle"));
        Assert.Equal(Enemies.ChaseSpeed, Agent.Speed);
        // Heights are dropped, so only the distance over the ground counts, with 0.6 of leeway.
        Assert.True(Vector3.Distance(Agent.Destination with { Y = 0 }, _f.PlayerObject.Transform.Position with { Y = 0 }) < 0.6f);
    }

    [Fact]
    public void A_chaser_that_never_reaches_its_target_picks_a_new_one_after_35_seconds()
    {
        // With the player 30 units off and the agent disabled, neither a chase nor an arrival can
        // replace the target, which leaves the timer.
        StandOff(30f);
        var far = ChaserObject.Transform.Position + new Vector3(60, 0, 0);
        Brain.runawayDestination = far;
        Brain.time = 0f;
        _f.World.RunFor(34.5f);
        Assert.Equal(far, Brain.runawayDestination);
        // Total time is now 35.1 seconds, just past the limit; the new target also restarts the
        // timer, hence a value below one.
        _f.World.RunFor(0.6f);
        Assert.NotEqual(far, Brain.runawayDestination);
        Assert.True(Brain.time < 1f);
    }

    [Fact]
    public void Player_tagged_touches_take_twenty_each_so_fifty_points_die_at_the_third()
    {
        StandOff(30f);
        Brain.currentHealth = 50;
        var toucher = _f.World.CreateObject("Toucher");
        toucher.Tag = "Player";
        toucher.Add<SphereCollider>().Radius = 0.3f;
        toucher.Add<RigidBody>().IsKinematic = true;
        var inside = ChaserObject.Transform.Position + new Vector3(0, 0.9f, 0);
        var outside = inside + new Vector3(0, 0, -6);
        // Fifty less twenty per touch; the last value shows that health is not clamped at zero.
        int[] expected = [30, 10, -10];
        foreach (int hp in expected)
        {
            // Moving out for two steps makes the next move in count as a new touch. The two steps
            // spent inside cost twenty once, not twenty per frame.
            toucher.Transform.Position = outside;
            _f.Step(2);
            toucher.Transform.Position = inside;
            _f.Step(2);
            Assert.Equal(hp, Brain.currentHealth);
        }
        Assert.False(Brain.Enabled);
    }

    /// <summary>
    /// The check comes after the subtraction and includes zero: 30 - 30 = 0 dies, 31 - 30 = 1
    /// lives, and a chaser already at 0 dies even from a hit of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(30, 30, true)]
    [InlineData(31, 30, false)]
    public void TakeDamage_kills_at_zero_or_less(int hp, int damage, bool dies)
    {
        Brain.currentHealth = hp;
        Brain.TakeDamage(damage);
        Assert.Equal(dies, !Brain.Enabled);
    }

    [Fact]
    public void The_players_shot_on_its_body_takes_its_points_and_a_death_falls_stops_and_removes_it_after_three_seconds()
    {
        StandOff(30f);
        Brain.currentHealth = 100;
        var body = ChaserObject.Transform.Find("Body")!.Object;
        // The hit lands on the child "Body" yet is taken from the root's Brain: 100 - 60 = 40, and
        // the next 40 brings it to exactly zero. Strike returns whether the hit was taken.
        Assert.True(WorldObjectDamage.Strike(body, 60f));
        Assert.Equal(40, Brain.currentHealth);
        Assert.True(WorldObjectDamage.Strike(body, 40f));
        Assert.False(Brain.Enabled);
        Assert.False(Agent.Enabled);
        Assert.False(WorldObjectDamage.Strike(body, 40f));   // the dead take no more
        var feet = ChaserObject.Transform.Position;
        _f.World.RunFor(1.2f);
        // Down on its back where it stood, face up, the body above the ground rather than in it.
        Assert.True(Vector3.Dot(ChaserObject.Transform.Up, Ridgeline.Platform.Maths.VectorX.Up) < 0.05f, $"up {ChaserObject.Transform.Up}");
        Assert.True(Vector3.Dot(ChaserObject.Transform.Forward, Ridgeline.Platform.Maths.VectorX.Up) > 0.95f, $"forward {ChaserObject.Transform.Forward}");
        Assert.True(Vector3.Distance(feet, ChaserObject.Transform.Position) < 0.5f);
        var t = ChaserObject.Transform.Find("Body")!;
        var half = t.LossyScale / 2f;
        // Lowest point of a turned box: the centre height less each half extent times the vertical
        // part of its axis. Flat on its back, Forward points up, so nearly the whole drop is
        // half.Z; a body 0.4 deep with its centre at 0.5 reaches down to 0.3.
        float lowest = t.Position.Y - MathF.Abs(t.Right.Y) * half.X - MathF.Abs(t.Up.Y) * half.Y - MathF.Abs(t.Forward.Y) * half.Z;
        Assert.True(lowest >= feet.Y - 0.01f, $"lowest point {lowest}, ground {feet.Y}");
        // 1.2 + 1.6 = 2.8 seconds after death it must still exist; 0.4 later, at 3.2, it must be
        // gone.
        _f.World.RunFor(1.6f);
        Assert.False(ChaserObject.IsDestroyed);
        _f.World.RunFor(0.4f);
        Assert.Null(_f.World.Find("Chaser"));
    }

    [Fact]
    public void Follow_stops_it_for_a_second_then_it_chases_and_a_second_call_meanwhile_does_nothing()
    {
        _f.PlacePlayer(new Vector3(0, 1, -30));
        _f.Step();
        Brain.runawayDestination = ChaserObject.Transform.Position + new Vector3(50, 0, 0);
        Brain.Isplaying = false;   // the far player would end the chase at once
        Brain.Follow(true);
        Assert.True(Agent.IsStopped);
        _f.World.RunFor(0.5f);
        // This call falls inside the first one's wait and must change nothing. Had it restarted
        // the second, the chase would be due at 1.5 and the check at 1.1 would fail; had its false
        // been taken, no chase would follow.
        Brain.Follow(false);
        Assert.False(Brain.FollowPlayer);
        _f.World.RunFor(0.6f);
        Assert.True(Brain.FollowPlayer);
        Assert.False(Agent.IsStopped);
        Assert.Equal(Enemies.ChaseSpeed, Agent.Speed);
    }

    [Fact]
    public void While_not_playing_it_neither_counts_time_nor_starts_a_chase()
    {
        // Three units is inside both the chase range of ten and the attack range of five, so
        // Isplaying alone holds the chaser back.
        StandOff(3f);
        Brain.Isplaying = false;
        Brain.time = 0f;
        _f.World.RunFor(1f);
        Assert.Equal(0f, Brain.time);
        Assert.False(Brain.FollowPlayer);
        Assert.False(Marker.Enabled);
    }
}
