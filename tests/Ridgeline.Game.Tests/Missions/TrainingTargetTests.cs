/*
 * Shoots the targets of the TestRange scene and checks their hit points, fall, recovery and
 * scoring. The constructor loads the scene and picks a gun, and Shoot passes that gun a ready-made
 * hit, so no aiming or ray cast is involved. A target's Enabled flag is the sign of its state
 * throughout: false while it stands, true from the hit that fells it until it recovers. The tests
 * then move time on and measure the turn with Degrees.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The range targets of the test range, hit through the player's hit dispatch: they tip back when their hit points
/// run out and stand up again 3 s later with 150, as often as they are shot down.
/// </summary>
public sealed class TrainingTargetTests : IDisposable
{
    readonly World _world;
    readonly WeaponBehavior _gun;

    public TrainingTargetTests()
    {
        _world = RealMissionWorld.Create();
        _world.LoadSceneNow("TestRange");
        _world.StepFrames(2);
        _gun = _world.FindAll<WeaponBehavior>().First(w => w.Enabled && !w.isGrenade);
    }

    public void Dispose()
    {
        // The time scale is static and would outlive the test, so it is put back even when an
        // assertion fails while time is stopped.
        Time.Scale = 1f;
        _world.Dispose();
    }

    TargetTrainingHealth Target(int n = 1) => _world.Find("TrainingTargets")!.Transform.Find($"Target{n}")!.Object.Get<TargetTrainingHealth>()!;

    void Shoot(TargetTrainingHealth target, int damage)
    {
        // The hit takes its damage from the gun, so this has to be set before HitObject.
        _gun.damage = damage;
        var collider = target.Object.Get<Collider>()!;
        _gun.HitObject(new RayHit(collider, target.Transform.Position + VectorX.Up, Vector3.UnitZ, 10f, null), Vector3.UnitZ, false);
    }

    /// <summary>
    /// Gives the size of the turn but not its direction, which is why the fall is also checked
    /// against the target's back.
    /// </summary>
    static float Degrees(Quaternion a, Quaternion b) => Ridgeline.Platform.Maths.Rotation.Angle(a, b);

    /// <summary>
    /// fallsAt counts hits from 1, and 0 means the target stays up: 100 then 60 leaves 50, then
    /// -10, so it falls at hit 2, while 50 + 50 + 49 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 60 }, 2)] // -10 is down
    [InlineData(new[] { 150 }, 1)]     // exactly 0 is down
    [InlineData(new[] { 149 }, 0)]
    [InlineData(new[] { 50, 50, 49 }, 0)]
    public void A_target_falls_at_the_hit_that_takes_its_150_to_0_or_below(int[] hits, int fallsAt)
    {
        var target = Target();
        Assert.Equal(150f, target.HP);
        for (int i = 0; i < hits.Length; i++)
        {
            Assert.False(target.Enabled, $"down before hit {i + 1}");
            Shoot(target, hits[i]);
            Assert.Equal(i + 1 == fallsAt, target.Enabled);
            if (target.Enabled) break;
        }
        Assert.Equal(fallsAt > 0, target.Enabled);
    }

    [Fact]
    public void A_fallen_target_tips_back_in_half_a_second_and_stands_again_after_3_s_with_150_as_often_as_it_is_shot()
    {
        var target = Target(2);
        var t = target.Transform;
        var standing = t.Rotation;
        // Taken while the target stands, because Forward turns with the fall; after a quarter turn
        // backwards, Up points this way.
        Vector3 back = -t.Forward;
        var anim = target.Anim!;
        var player = _world.FindAll<FPSPlayer>().Single();

        for (int round = 0; round < 2; round++)
        {
            float hitTime = player.hitTime;
            Shoot(target, 200);
            Assert.True(target.Enabled);
            Assert.False(anim.Enabled);
            Assert.Equal(hitTime, player.hitTime); // a range target confirms no hit

            // Half way through the half-second fall, so about 45 degrees, with room for an uneven
            // speed.
            _world.RunFor(0.25f);
            Assert.InRange(Degrees(standing, t.Rotation), 30f, 60f);
            _world.RunFor(0.3f);
            Assert.InRange(Degrees(standing, t.Rotation), 89.5f, 90.5f);
            Assert.True(Vector3.Distance(back, t.Up) < 0.01f, $"up {t.Up} is not the target's back {back}");

            // Shots at the fallen target count, but change nothing about its recovery.
            Shoot(target, 30);
            // 150 - 200 - 30 = -80.
            Assert.Equal(-80f, target.HP);
            _world.RunFor(2.3f); // 2.85 s down
            Assert.True(target.Enabled);
            Assert.InRange(Degrees(standing, t.Rotation), 89.5f, 90.5f);

            _world.RunFor(0.2f); // 3.05 s
            Assert.False(target.Enabled);
            Assert.True(anim.Enabled);
            Assert.Equal(150f, target.HP);
            // The hit points are back at once, but the target needs this time to turn upright, and
            // the second round starts from there.
            _world.RunFor(1f);
            Assert.True(Degrees(standing, t.Rotation) < 0.5f, $"still {Degrees(standing, t.Rotation)} degrees off standing");
        }
    }

    [Fact]
    public void With_time_stopped_a_fallen_target_stays_where_it_is_and_does_not_recover()
    {
        var target = Target(3);
        var standing = target.Transform.Rotation;
        Time.Scale = 0f;
        _world.StepFrames(1); // the frame time goes to 0 with the next frame
        Shoot(target, 150);
        _world.RunFor(4f);
        Assert.True(target.Enabled);
        Assert.True(Degrees(standing, target.Transform.Rotation) < 0.01f, $"turned {Degrees(standing, target.Transform.Rotation)} at scale {Time.Scale}");

        // The fall and the recovery run on scaled time, so the 4 s above counted for nothing and
        // the fall only starts now.
        Time.Scale = 1f;
        _world.RunFor(0.6f);
        Assert.InRange(Degrees(standing, target.Transform.Rotation), 89.5f, 90.5f);
    }

    [Fact]
    public void A_target_that_also_carries_a_body_box_is_only_a_range_target()
    {
        var target = Target();
        var box = target.Object.Add<HitBox>();
        box.isHeadshot = true;
        // The total belongs to shared progress, so it is compared with its value before the shot,
        // not with 0.
        int heads = Ridgeline.Game.Common.Progress.Current.TotalHeadshots;
        Shoot(target, 40);
        Assert.Equal(110f, target.HP);
        Assert.True(box.isHeadshot);
        Assert.Equal(heads, Ridgeline.Game.Common.Progress.Current.TotalHeadshots);
    }
}
