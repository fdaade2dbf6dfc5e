using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// The sniper mode's last shot, shown in slow motion: the HUD goes, the bullet waits 3 s, then flies at the target
/// point on unscaled time (slowly, then fast for the last <see cref="NearDistance"/> units) with a camera behind it,
/// and the enemy it touches takes the kill.
/// </summary>
public class BulletMover : Behaviour
{
    public const float WaitBeforeFlight = 3f;
    public const float FlightSpeed = 0.3f;
    public const float NearSpeed = 10f;
    public const float NearDistance = 10f;
    public const float Damage = 500f;
    public const float BulletCameraFov = 40f;

    public float speed;
    public Transform? BulletHitPoint;
    public SceneObject? Blood;
    public Sniper? SniperScr;
    public SceneObject? BulletModel;
    public bool isTouch;
    public Camera? BulletCamera;
    public GameStat? StatScr;

    Vector3 _heading;

    /// <summary>True from the touch that ended the flight on.</summary>
    public bool HasHit { get; private set; }

    protected override void OnCreate()
    {
        isTouch = true;
        Transform.SetParent(null);
        if (BulletHitPoint.IsPresent()) _heading = Vector3.Normalize(BulletHitPoint.Position - Transform.Position);
        if (SniperScr.IsPresent())
        {
            // Out of the scope view; a shot from the hip leaves it closed rather than opening it over the flight.
            if (SniperScr.ScopeOpen) SniperScr.ZoomBtnListener();
            if (SniperScr.WeaponCamera.IsPresent()) SniperScr.WeaponCamera.Enabled = false;
            SniperScr.DecreaseFOV();
        }
        CallLater(nameof(StartMoving), WaitBeforeFlight);
        var stat = StatScr.IsPresent() ? StatScr : GameStat.instance;
        if (stat.IsPresent())
        {
            GameStat.SetCanvas(stat.PlayerCanvas, false);
            GameStat.SetCanvas(stat.GamePlayCanvas, false);
        }
        NavigationMarker.SetAll(World, false);
    }

    public void StartMoving()
    {
        speed = FlightSpeed;
        if (BulletCamera.IsPresent())
        {
            BulletCamera.FieldOfView = BulletCameraFov;
            var orbit = BulletCamera.Get<CameraOrbit>();
            if (orbit != null) orbit.Enabled = true;
        }
    }

    protected override void OnUpdate()
    {
        if (HasHit || !BulletHitPoint.IsPresent()) return;
        var at = Transform.Position;
        var to = BulletHitPoint.Position - at;
        if (to.Length() < NearDistance) speed = NearSpeed;
        // A finger swinging the camera slows the bullet tenfold.
        float rate = isTouch ? speed : speed / 10f;
        float t = Math.Clamp(Time.UnscaledDelta * rate, 0f, 1f);
        if (to.LengthSquared() > 1e-8f) _heading = Vector3.Normalize(to);
        Transform.Position = at + to * t;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HasHit || !Passes(other)) return;
        var o = other.Object;
        var pos = Transform.Position;

        var character = o.Get<CharacterDamage>();
        if (character.IsPresent() && character.AIComponent is { } ai && ai.IsPresent() && ai.Enabled && ai.isEnemy)
            character.ApplyDamage(Damage, _heading, pos, Transform, true, false, null, 0f);

        var part = o.Get<LocationDamage>();
        if (part.IsPresent() && part.AIComponent is { } partAi && partAi.IsPresent() && partAi.Enabled)
        {
            if (part.isHeadshot)
            {
                Progress.Current.TotalHeadshots += 1;
                if (GameStat.instance.IsPresent()) GameStat.instance.TotalNumberOfHeadshots += 1;
            }
            part.ApplyDamage(Damage, _heading, pos, Transform, true, false);
        }

        HasHit = true;
        GameStat.Show(BulletModel, false);
        GameStat.Show(Blood, true);
        var sound = Get<SoundSource>();
        if (sound != null) sound.Enabled = false;
        var animator = Get<Animator>();
        if (animator != null) animator.Enabled = true;
        var orbit = BulletCamera.IsPresent() ? BulletCamera.Get<CameraOrbit>() : null;
        if (orbit != null) orbit.Enabled = false;
    }

    // Trigger volumes are no surface, and the shooter's own body is where the bullet comes from.
    static bool Passes(Collider other) => !other.IsTrigger && other.Object.Layer != GameLayers.Player;

    /// <summary>Layer of the player's capsule.</summary>
}
