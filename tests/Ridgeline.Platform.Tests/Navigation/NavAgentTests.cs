/*
 * Sends agents across the yard of NavFixture and checks how they walk, stop, warp, gather and keep
 * to the ground. A test adds an agent, gives it a destination, advances the world in small frames
 * through Run or Step, and then reads its position, velocity and path state. The path is there as
 * soon as SetDestination returns, while walking and turning need the frames. Each test has a
 * fixture of its own, so moved worlds and leftover agents don't affect the next one.
 */
using System.Numerics;
using Ridgeline.Platform.Navigation;

namespace Ridgeline.Platform.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    /// <summary>
    /// West and East face each other across the 4 m box, so the straight line between them is
    /// blocked and a path has to bend.
    /// </summary>
    static readonly Vector3 West = new(-6f, 0f, 0f);
    static readonly Vector3 East = new(6f, 0f, 0f);

    readonly NavFixture _yard = new();

    public void Dispose() => _yard.Dispose();

    /// <summary>
    /// Leaves out Y, so the height of the ground or of the agent's origin doesn't count as
    /// distance.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_agent_has_its_path_as_soon_as_it_is_sent_and_walks_it_round_the_box_to_the_end()
    {
        var agent = _yard.Agent("Soldier", West);

        Assert.True(agent.SetDestination(East));
        Assert.True(agent.HasPath);
        Assert.False(agent.IsPathPending);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Straight across would be 12 m. Round corners some 2.5 m out it is two legs of 4.3 m and
        // one of 5 m, about 13.6 m.
        Assert.InRange(agent.RemainingDistance, 12.5f, 15.5f);

        // The cap of 200 frames, 10 s, keeps a stuck agent from looping for ever; the HasPath
        // check after the loop then fails.
        for (int frame = 0; frame < 200 && agent.HasPath; frame++)
        {
            _yard.World.Step(0.05f);
            var p = agent.Transform.Position;
            // The box reaches 2 m from its centre, so 2.3 asks for 0.3 m of clearance. Both axes
            // must be within it to count, since walking past one side is fine.
            Assert.False(MathF.Abs(p.X) < 2.3f && MathF.Abs(p.Z) < 2.3f, $"walked into the box at {p}");
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-4f);
        }

        Assert.False(agent.HasPath);
        Assert.True(Flat(agent.Transform.Position, East) < 0.1f, $"ended at {agent.Transform.Position}");
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Moving_the_world_and_its_area_together_keeps_an_agent_walking_its_path_to_the_moved_end()
    {
        var agent = _yard.Agent("Soldier", West);
        Assert.True(agent.SetDestination(East));
        // Lets the agent get under way, so the move hits it in the middle of its path.
        _yard.Run(1);
        var by = new Vector3(-500f, 0f, 250f);
        // Moves the roots only: children follow their parent and would otherwise be shifted twice.
        foreach (var o in _yard.World.Objects)
            if (o.Transform.Parent == null) o.Transform.Position += by;
        // ToArray fixes the expected corners now. A lazy query would read them after Offset and
        // add the shift a second time.
        var corners = agent.Corners.Select(c => c + by).ToArray();

        // The objects were moved above; this call shifts the baked area together with the agent's
        // destination and corners, as the asserts below check.
        _yard.World.Navigation.Offset(by);

        Assert.Equal(East + by, agent.Destination);
        Assert.Equal(corners, agent.Corners);
        Assert.True(_yard.Area.Contains(West + by));
        Assert.False(_yard.Area.Contains(West));
        Assert.True(agent.HasPath);
        for (int frame = 0; frame < 200 && agent.HasPath; frame++)
        {
            _yard.World.Step(0.05f);
            // Takes the shift off again, so the box can be tested at its old place round the
            // origin.
            var p = agent.Transform.Position - by;
            Assert.False(MathF.Abs(p.X) < 2.3f && MathF.Abs(p.Z) < 2.3f, $"walked into the box at {p}");
        }
        Assert.False(agent.HasPath);
        Assert.True(Flat(agent.Transform.Position, East + by) < 0.1f, $"ended at {agent.Transform.Position}");
        // A new request is searched on the moved ground.
        Assert.True(agent.SetDestination(West + by));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void An_agent_speeds_up_at_its_acceleration_and_turns_at_its_angular_speed()
    {
        var agent = _yard.Agent("Soldier", new Vector3(-6f, 0f, 6f));
        agent.Acceleration = 4f;
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(6f, 0f, 6f)); // due right of its forward

        // One step of 0.1 s: 4 m/s² gives 0.4 m/s, and 90 degrees per second gives a turn of 9
        // degrees.
        _yard.World.Step(0.1f);

        Assert.Equal(0.4f, agent.Velocity.Length(), 3);
        Assert.Equal(9f, agent.Transform.Euler.Y, 1);
        _yard.Run(2);
        // The quarter turn takes 1 s of the 2 s run. A forward X above 0.99 is within about 8
        // degrees of due right.
        Assert.True(agent.Transform.Forward.X > 0.99f, $"faces {agent.Transform.Forward}");
    }

    [Fact]
    public void An_agent_keeps_to_the_ground_up_a_low_step()
    {
        var agent = _yard.Agent("Soldier", new Vector3(-6f, 0f, -7f));
        // The goal is the middle of the platform, whose top is at 0.3 m, so the agent has to climb
        // its edge on the way.
        agent.SetDestination(new Vector3(0f, 0f, -7f));
        _yard.Run(5);

        Assert.False(agent.HasPath);
        Assert.Equal(0.3f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void An_agent_whose_origin_is_above_its_feet_keeps_that_height_over_the_ground_and_up_a_low_step()
    {
        // A body whose origin is its centre, 1 m over its feet: switched on, it is put onto the area at that height.
        var agent = _yard.Agent("Body", new Vector3(-6f, 1.4f, -7f));
        // The height is set while the agent is off, so that switching on places it with the new
        // value: ground 0 plus 1 m, not the 1.4 m it was created at.
        agent.Enabled = false;
        agent.HeightAboveGround = 1f;
        agent.Enabled = true;
        Assert.Equal(1f, agent.Transform.Position.Y, 3);
        Assert.True(agent.IsOnArea);

        Assert.True(agent.SetDestination(new Vector3(0f, 0f, -7f)));
        _yard.Run(5);

        Assert.False(agent.HasPath);
        Assert.True(Flat(agent.Transform.Position, new Vector3(0f, 0f, -7f)) < 0.1f, $"ended at {agent.Transform.Position}");
        // Platform top 0.3 m plus the 1 m kept under the origin.
        Assert.Equal(1.3f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_stopped_agent_holds_still_and_keeps_its_path_until_it_resumes()
    {
        var agent = _yard.Agent("Soldier", West);
        agent.SetDestination(East);
        _yard.Run(0.5);

        agent.Stop();
        // Read straight after Stop with no frame between, so any sliding on afterwards would break
        // the exact comparison below.
        var held = agent.Transform.Position;
        _yard.Run(1);

        Assert.True(agent.IsStopped);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.Resume();
        _yard.Run(0.5);
        Assert.False(agent.IsStopped);
        // More than 0.3 m in half a second shows real walking on the kept path, with no new
        // SetDestination.
        Assert.True(Flat(agent.Transform.Position, held) > 0.3f);
    }

    [Fact]
    public void An_agent_stops_its_stopping_distance_short()
    {
        var agent = _yard.Agent("Soldier", new Vector3(-6f, 0f, 6f));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(6f, 0f, 6f));
        _yard.Run(8);

        // Arriving within the stopping distance ends the path, although the destination itself is
        // never reached.
        Assert.False(agent.HasPath);
        Assert.InRange(Flat(agent.Transform.Position, new Vector3(6f, 0f, 6f)), 1.9f, 2.2f);
    }

    [Fact]
    public void A_warp_puts_the_agent_on_the_area_and_drops_its_path()
    {
        var agent = _yard.Agent("Soldier", West);
        agent.SetDestination(East);

        // The point is 1 m above the floor; the warp puts the agent down on the ground below it,
        // at height 0.
        Assert.True(agent.Warp(new Vector3(5f, 1f, -4f)));
        Assert.Equal(new Vector3(5f, 0f, -4f), agent.Transform.Position);
        Assert.False(agent.HasPath);

        Assert.False(agent.Warp(new Vector3(20f, 0f, 0f))); // nowhere near the area: ignored
        Assert.Equal(new Vector3(5f, 0f, -4f), agent.Transform.Position);
    }

    [Fact]
    public void An_agent_switched_on_near_the_area_is_put_on_it()
    {
        // Created 1.2 m up over open floor, close enough to be put down on it.
        var agent = _yard.Agent("Soldier", new Vector3(4f, 1.2f, 4f));
        Assert.True(agent.IsOnArea);
        Assert.Equal(new Vector3(4f, 0f, 4f), agent.Transform.Position);
    }

    [Fact]
    public void Calls_on_an_agent_off_the_area_are_ignored()
    {
        // The floor ends at x = 10 and the island starts at 27, so this agent has no ground within
        // 7 m. The other one stands over good ground but is switched off.
        var stray = _yard.Agent("Stray", new Vector3(20f, 0f, 0f));
        var off = _yard.Agent("Off", West);
        off.Enabled = false;

        foreach (var agent in new[] { stray, off })
        {
            Assert.False(agent.IsOnArea);
            Assert.False(agent.SetDestination(East));
            agent.Stop();
            agent.ResetPath();
            Assert.False(agent.HasPath);
            // Stop was called just above, yet it must leave no mark on an agent that is off the
            // area.
            Assert.False(agent.IsStopped);
            Assert.Equal(NavPathStatus.None, agent.PathStatus);
        }
        var strayAt = stray.Transform.Position;
        _yard.Run(1);
        Assert.Equal(strayAt, stray.Transform.Position);
        Assert.Equal(West, off.Transform.Position);
    }

    [Fact]
    public void Switching_an_agent_off_drops_its_path()
    {
        var agent = _yard.Agent("Soldier", West);
        agent.SetDestination(East);
        // Neither step moves the agent, so a path that is gone afterwards was dropped by the
        // switch and not by arriving.
        agent.Enabled = false;
        agent.Enabled = true;
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_squad_sent_to_one_point_gathers_round_it_without_standing_on_each_other()
    {
        var target = new Vector3(6f, 0f, 6f);
        var squad = new List<NavAgent>();
        for (int i = 0; i < 5; i++)
        {
            // They start 2 m apart in a row, at z from -4 to 4, and all get the same destination.
            var agent = _yard.Agent($"Soldier{i}", new Vector3(-8f, 0f, -4f + 2f * i));
            squad.Add(agent);
            agent.SetDestination(target);
        }

        _yard.Run(15);

        for (int i = 0; i < squad.Count; i++)
        {
            var p = squad[i].Transform.Position;
            // Only one of them can stand on the target, so the others have to give up their paths
            // nearby instead of pushing on.
            Assert.False(squad[i].HasPath, $"{squad[i].Name} is still walking at {p}");
            Assert.True(Flat(p, target) < 2.5f, $"{squad[i].Name} stopped at {p}");
            // Starting at i + 1 checks each of the ten pairs once and no agent against itself.
            for (int j = i + 1; j < squad.Count; j++)
                Assert.True(Flat(p, squad[j].Transform.Position) >= 0.5f, $"{squad[i].Name} and {squad[j].Name} stand together at {p}");
        }
    }

    [Fact]
    public void An_agent_warped_away_from_where_it_was_sent_does_not_count_as_a_crowd_there()
    {
        var target = new Vector3(6f, 0f, 6f);
        var first = _yard.Agent("First", new Vector3(6f, 0f, 3f));
        first.SetDestination(target);
        _yard.Run(3);
        // The new place is 0.3 m beside the second agent's straight line along z = 6.
        first.Warp(new Vector3(0f, 0f, 6.3f)); // in the way of the next one

        var second = _yard.Agent("Second", new Vector3(-6f, 0f, 6f));
        second.SetDestination(target);
        _yard.Run(8);

        // Within 0.1 m means on the target itself. Stopping short would mean the first agent was
        // still counted as standing there.
        Assert.True(Flat(second.Transform.Position, target) < 0.1f, $"stopped at {second.Transform.Position}");
    }

    [Fact]
    public void An_agent_of_a_scene_file_stands_on_that_scenes_area_once_it_has_loaded()
    {
        _yard.World.LoadSceneNow("Deck");
        var scout = _yard.World.Find("Scout")!.Get<NavAgent>()!;

        Assert.Equal(2f, scout.Speed);
        Assert.Equal(0.5f, scout.StoppingDistance);
        Assert.True(scout.IsOnArea);
        // The file puts the scout at 1.5 m and the deck's top is at 1 m. Placed on the yard's area
        // it would have ended at 0, so this shows the new scene's bake was used.
        Assert.Equal(new Vector3(-6f, 1f, 6f), scout.Transform.Position);
        Assert.True(scout.SetDestination(new Vector3(6f, 1f, 6f)));
    }
}
