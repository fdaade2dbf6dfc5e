using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Game.Tests.Player.WorldObjects;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// The slow-motion bullet of the sniper mode's last shot, in a small range: a bullet in front of the eye that flies at
/// a target point, its orbiting camera, and what it does to what it touches.
/// </summary>
public sealed class BulletCameraTests : IDisposable
{
    readonly HitsFixture _f = new("Sniper");
    readonly BulletMover _bullet;
    readonly CameraOrbit _orbit;
    readonly SceneObject _model, _blood, _target;

    public BulletCameraTests()
    {
        var w = _f.World;
        _target = w.CreateObject("BulletHitPoint", new Vector3(0, 1, 60), Quaternion.Identity);
        var eye = w.CreateObject("Eye", Vector3.Zero, Quaternion.Identity);
        var o = w.CreateObject("SlomoBullet", new Vector3(0, 1, 0), Quaternion.Identity, eye.Transform);
        o.SetActive(false);
        var sphere = o.Add<SphereCollider>();
        sphere.Radius = 0.06f;
        sphere.IsTrigger = true;
        _model = w.CreateObject("BulletModel", o.Transform);
        _blood = w.CreateObject("Blood", o.Transform);
        _blood.SetActive(false);
        var camObj = w.CreateObject("BulletCamera", new Vector3(0.1f, 1, -0.5f), Quaternion.Identity, o.Transform);
        using (w.Build())
        {
            _bullet = o.Add<BulletMover>();
            var cam = camObj.Add<Camera>();
            _orbit = camObj.Add<CameraOrbit>();
            _orbit.Enabled = false;
            _orbit.target = o;
            _orbit.BulletScr = _bullet;
            _bullet.BulletHitPoint = _target.Transform;
            _bullet.BulletModel = _model;
            _bullet.Blood = _blood;
            _bullet.BulletCamera = cam;
            _bullet.speed = 0f; // still until the flight starts, so frame counts compare
        }
    }

    public void Dispose() => _f.Dispose();

    float Left => Vector3.Distance(_bullet.Transform.Position, _target.Transform.Position);

    void Fire()
    {
        _bullet.Object.SetActive(true);
        // The flight starts 3 scaled seconds later.
        for (int frame = 0; frame < 4000 && _bullet.IsCallPending(nameof(BulletMover.StartMoving)); frame++) _f.World.Step(1f / 60f);
        Assert.False(_bullet.IsCallPending(nameof(BulletMover.StartMoving)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0.05f)]
    public void The_bullet_flies_on_unscaled_time_whatever_the_slow_motion(float timeScale)
    {
        Time.Scale = timeScale;
        Fire();
        Assert.Equal(BulletMover.FlightSpeed, _bullet.speed);
        Assert.Null(_bullet.Transform.Parent); // loose from the eye it waited at
        Assert.Equal(BulletMover.BulletCameraFov, _bullet.BulletCamera!.FieldOfView);
        Assert.True(_orbit.Enabled);
        float before = Left;

        _f.World.StepFrames(60);

        // One real second at 0.3 of the remaining way per second, a share taken each frame.
        float expected = before * MathF.Pow(1f - BulletMover.FlightSpeed / 60f, 60);
        Assert.Equal(expected, Left, 2);
    }

    [Fact]
    public void Within_ten_units_the_bullet_closes_in_fast()
    {
        _target.Transform.Position = new Vector3(0, 1, 9);
        Fire();
        _f.World.Step(1f / 60f);
        Assert.Equal(BulletMover.NearSpeed, _bullet.speed);
    }

    [Fact]
    public void A_finger_on_the_screen_swings_the_camera_round_and_slows_the_bullet_tenfold()
    {
        Fire();
        float free = Left;
        _f.World.Step(1f / 60f);
        float freeStep = free - Left;

        _f.World.Controls.PressPointer();
        _f.World.Controls.SetAxisOverride("Mouse X", 2f);
        _f.World.Step(1f / 60f); // the camera sees the finger after this frame's move
        var camBefore = _orbit.Transform.Position;
        float held = Left;
        _f.World.Step(1f / 60f);
        float heldStep = held - Left;

        Assert.False(_bullet.isTouch);
        Assert.Equal(freeStep / free / 10f, heldStep / held, 6);
        Assert.NotEqual(camBefore, _orbit.Transform.Position);

        _f.World.Controls.ReleasePointer();
        _f.World.Step(1f / 60f);
        Assert.True(_bullet.isTouch);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_enemy_it_touches_takes_500_and_a_head_counts_a_headshot(bool head, int headshots)
    {
        var enemy = _f.Character("Soldier", new Vector3(0, 1, 30));
        enemy.hitPoints = 450f; // more than any one rifle shot, less than the bullet's 500
        // The part stands in front of the soldier's own box, as a head or limb does of the body.
        var part = _f.Part(enemy, new Vector3(0, 1, 29));
        part.isHeadshot = head;
        _target.Transform.Position = new Vector3(0, 1, 28.85f);
        Fire();

        for (int frame = 0; frame < 60 * 60 && !_bullet.HasHit; frame++) _f.World.Step(1f / 60f);

        Assert.True(_bullet.HasHit);
        Assert.True(enemy.IsDead, $"the soldier has {enemy.hitPoints} left");
        Assert.Equal(headshots, Progress.Current.TotalHeadshots);
        Assert.False(_model.ActiveSelf);
        Assert.True(_blood.ActiveSelf);
        Assert.False(_orbit.Enabled);
    }

    [Fact]
    public void A_collider_of_no_character_ends_the_flight_without_damage_and_the_shooters_own_body_does_not()
    {
        _f.Box("Wall", new Vector3(0, 1, 20), size: 2f);
        var enemy = _f.Character("Soldier", new Vector3(0, 1, 30));
        _f.Part(enemy, new Vector3(0, 1, 30));
        _target.Transform.Position = new Vector3(0, 1, 29.8f);
        // The player's capsule around the eye, where the bullet starts.
        _f.Box("Shooter", new Vector3(0, 1, 0), layer: GameLayers.Player, size: 1f);
        Fire();

        for (int frame = 0; frame < 60 * 60 && !_bullet.HasHit; frame++) _f.World.Step(1f / 60f);

        Assert.True(_bullet.HasHit);
        Assert.InRange(_bullet.Transform.Position.Z, 18f, 19.5f); // stopped at the wall's face
        Assert.Equal(100f, enemy.hitPoints);
        Assert.False(_model.ActiveSelf);
        Assert.True(_blood.ActiveSelf);
    }

    [Fact]
    public void The_last_enemys_shot_sends_the_bullet_and_it_meets_him_even_if_he_moves_on()
    {
        var counterObj = _f.World.CreateObject("Scripts");
        counterObj.SetActive(false);
        var counter = counterObj.Add<EnemyCounter>();
        EnemyCounter.Instance = counter;
        counter.TotalEnemies = 2;
        counter.KilledEnemies = 1;
        _f.Weapon.SlomoBullet = _bullet.Object;
        _f.Weapon.BulletHitPoint = _target;
        var enemy = _f.Character("Soldier", new Vector3(0, 1, 31));
        var part = _f.Part(enemy, new Vector3(0, 1, 30));
        _f.World.Step(1f / 60f);

        _f.Shoot(part.Object);
        Assert.True(_bullet.Object.ActiveSelf);
        Assert.Equal(100f, enemy.hitPoints);
        // He walks on a few steps before the bullet arrives.
        part.Transform.Position += new Vector3(3f, 0, 0);
        enemy.Transform.Position += new Vector3(3f, 0, 0);

        for (int frame = 0; frame < 60 * 60 && !_bullet.HasHit; frame++) _f.World.Step(1f / 60f);

        Assert.True(_bullet.HasHit, $"the bullet stopped at {_bullet.Transform.Position}");
        Assert.True(enemy.IsDead);
    }
}
