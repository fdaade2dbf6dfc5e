/*
 * Runs one arrow through a cycle that can start over after it returns to the pool.
 * InitializeProjectile has to run once the arrow is placed and before its first frame, since it
 * clears the last flight's state. While hit is false, OnUpdate casts a ray along the path and
 * passes what it meets to HitTarget, which stops the arrow, deals the damage and sets hit. After
 * that OnUpdate waits for the recycle time and calls Loosen if the collider in hitCol goes away.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// A pooled arrow: flies, looks a little ahead each frame, sticks into what it meets (riding along when that moves),
/// hurts it, can be taken back with the use action while stuck, and goes back to the pool some time after the hit.
/// </summary>
public class ArrowObject : Behaviour
{
    public RigidBody? myRigidbody;
    public MeshRenderer? myMeshRenderer;
    public bool hit;
    public bool falling;
    public float damage = 50f;
    public float damageAdd = 20f;
    public float force = 3f;
    public float damageAddAmt;
    public FPSPlayer? FPSPlayerComponent;
    public AmmoPickup? AmmoPickupComponent;
    public float hitTime;
    public float startTime;
    public bool startState;
    public float waitDuration = 30f;
    public int objectPoolIndex;
    public Collider? hitCol;
    public BoxCollider? myBoxCol;
    /// <summary>
    /// Anchor that carries a stuck arrow along: child of the hit object, parent of the arrow.
    /// HitTarget makes one only when the hit object or its direct parent has a rigid body.
    /// </summary>
    public SceneObject? emptyObject;
    public Vector3 scale = Vector3.One;
    public Vector3 initialColSize = new(0.05f, 0.05f, 0.6f);
    public bool drawHelperGizmos;
    public RayHit arrowRayHit;
    public float hitCheckDist = 0.4f;
    public int rayMask = Layers.All;
    public float velFactor;
    public float visibleDelay;

    /// <summary>
    /// Start of the next flight ray. InitializeProjectile sets it to the present position, or the
    /// first ray of a reused arrow would reach back to where it last lay.
    /// </summary>
    Vector3 _lastPosition;

    protected override void OnStart()
    {
        var cam = World.FindFirst<CameraControl>();
        var player = cam.IsPresent() && cam.playerObj.IsPresent() ? cam.playerObj : World.Find("FPS Player");
        FPSPlayerComponent = player.IsPresent() ? player.Get<FPSPlayer>() : World.FindFirst<FPSPlayer>();
    }

    Transform? PoolTransform => PelmarObjectPool.instance is { } pool && pool.IsPresent() ? pool.myTransform ?? pool.Transform : null;

    /// <summary>How far ahead a flying arrow looks this frame: further the harder it was drawn.</summary>
    public float LookAhead => hitCheckDist * (1f + 3f * velFactor);

    /// <summary>Damage the arrow deals on a hit.</summary>
    public float HitDamage => damage + damageAddAmt;

    public void InitializeProjectile()
    {
        hit = falling = false;
        AmmoPickupComponent ??= Object.Get<AmmoPickup>();
        if (AmmoPickupComponent != null) AmmoPickupComponent.Enabled = false;
        myRigidbody ??= Object.Get<RigidBody>();
        myBoxCol ??= Object.Get<BoxCollider>();
        myMeshRenderer ??= Object.Get<MeshRenderer>() ?? Object.GetInChildren<MeshRenderer>(true);
        if (myMeshRenderer != null) myMeshRenderer.Enabled = false;
        // HitTarget widens the box and Loosen makes it solid, so both are put back. As a trigger,
        // the box is also skipped by the arrow's own flight ray.
        if (myBoxCol != null) { myBoxCol.Size = initialColSize; myBoxCol.IsTrigger = true; }
        startTime = (float)Time.Now;
        _lastPosition = Transform.Position;
        if (myRigidbody != null) myRigidbody.IsKinematic = false;
        Object.Tag = "Untagged";
        Transform.SetParent(PoolTransform);
        Transform.LocalScale = scale;
        DeleteEmptyObj();
    }

    /// <summary>
    /// Moves the arrow under the pool before the anchor goes, so it is not a child of the object
    /// being destroyed. Does nothing without an anchor, which is why callers also set the parent
    /// themselves.
    /// </summary>
    public void DeleteEmptyObj()
    {
        if (!emptyObject.IsPresent()) return;
        Transform.SetParent(PoolTransform);
        World.DestroyImmediate(emptyObject);
        emptyObject = null;
    }

    protected override void OnUpdate()
    {
        float now = (float)Time.Now;
        if (now > startTime + visibleDelay && myMeshRenderer != null) myMeshRenderer.Enabled = true;
        if (hit)
        {
            // Counted from the hit, not from a later Loosen, so an arrow that fell loose gets no
            // extra time. The anchor goes first, so the pool gets the arrow back free of its
            // target.
            if (now > hitTime + waitDuration)
            {
                DeleteEmptyObj();
                Transform.SetParent(PoolTransform);
                PelmarObjectPool.instance?.RecyclePooledObj(objectPoolIndex, Object);
                return;
            }
            // What it stuck in broke or died: the arrow falls as a loose body that can still be picked up.
            if (!falling && (!hitCol.IsPresent() || !hitCol.Enabled || !hitCol.Object.ActiveInScene)) Loosen();
            return;
        }

        var fwd = Transform.Forward;
        // A fast arrow moves further than the look-ahead between frames: the look starts where it was last frame,
        // so it cannot pass through a thin target unseen.
        Vector3 pos = Transform.Position;
        // An arrow that moved 2 units since the last frame, with velFactor 0 and hitCheckDist 0.4,
        // casts 2.4 units from its old position. If it has hardly moved, dividing by the distance
        // gives no usable direction, so its own forward is used.
        float travelled = Vector3.Distance(_lastPosition, pos);
        Vector3 from = travelled > 1e-4f ? _lastPosition : pos;
        _lastPosition = pos;
        if (travelled > 1e-4f) fwd = (pos - from) / travelled;
        if (World.Physics.CastRay(from, fwd, travelled + LookAhead, out arrowRayHit, rayMask, QueryTriggers.Ignore))
            HitTarget(arrowRayHit);
        // HitTarget may have just stopped the arrow, so hit is tested again; the speed limit keeps
        // a zero vector out of Normalize.
        if (!falling && !hit && myRigidbody != null && myRigidbody.Velocity.Length() > 0.01f)
            Transform.Rotation = Rotation.LookAlong(Vector3.Normalize(myRigidbody.Velocity));
    }

    /// <summary>Lets go of what it stuck in: kept in the world under the pool, solid, still "Usable".</summary>
    public void Loosen()
    {
        // hit stays true, so the recycle countdown goes on and no new ray is cast; falling keeps
        // OnUpdate from loosening the arrow again.
        DeleteEmptyObj();
        Transform.SetParent(PoolTransform);
        if (myRigidbody != null) myRigidbody.IsKinematic = false;
        if (myBoxCol != null) myBoxCol.IsTrigger = false;
        Object.Tag = "Usable";
        falling = true;
    }

    Collider? PlayerCapsule()
    {
        var player = FPSPlayerComponent;
        if (player == null) return null;
        var walker = player.FPSWalkerComponent ?? player.Object.Get<FPSRigidBodyWalker>();
        return walker?.capsule ?? player.Object.Get<CapsuleCollider>();
    }

    /// <summary>
    /// The early returns come before any state changes, so an arrow that meets the player's own
    /// capsule or another arrow flies on and looks again next frame.
    /// </summary>
    public void HitTarget(in RayHit rayHit)
    {
        var col = rayHit.Collider;
        if (hit || col == null) return;
        if (col == PlayerCapsule()) return;
        var o = col.Object;
        if (o.Get<ArrowObject>() != null) return;

        hitCol = col;
        if (myRigidbody != null)
        {
            myRigidbody.Velocity = Vector3.Zero;
            myRigidbody.AngularVelocity = Vector3.Zero;
            myRigidbody.IsKinematic = true;
        }
        Object.Tag = "Usable";
        if (myBoxCol != null) myBoxCol.Size = new Vector3(initialColSize.X * 2f, initialColSize.Y * 2f, initialColSize.Z);
        if (AmmoPickupComponent != null) AmmoPickupComponent.Enabled = true;
        Transform.Position = rayHit.Point;

        var body = o.Get<RigidBody>() ?? o.Transform.Parent?.Object.Get<RigidBody>();
        if (body != null)
        {
            body.Push(Transform.Forward * force, PushMode.Impulse);
            emptyObject = World.CreateObject("ArrowAnchor", rayHit.Point, o.Transform.Rotation, o.Transform);
            Transform.SetParent(emptyObject.Transform);
        }

        float amount = HitDamage;
        var camPos = Camera.Main is { } cam ? cam.Transform.Position : Transform.Position;
        // Only layers 13, 1 and 0 lead to damage; on other layers the arrow still sticks and shows
        // the impact.
        switch (o.Layer)
        {
            case 13:
                if (o.Get<CharacterDamage>() is { } character && character.IsPresent() && o.Get<AI>() is { Enabled: true })
                {
                    character.ApplyDamage(amount, Transform.Forward, camPos, Transform, true, false, null, 0f);
                    FPSPlayerComponent?.UpdateHitTime();
                }
                if (o.Get<LocationDamage>() is { } part && part.IsPresent() && part.AIComponent is { Enabled: true })
                {
                    part.ApplyDamage(amount, Transform.Forward, camPos, Transform, true, false);
                    FPSPlayerComponent?.UpdateHitTime();
                }
                // Draws the arrow in to 0.15 from the object's position, on the line to the hit
                // point: a hit 0.4 out ends up 0.15 out. A hit almost on the centre has no usable
                // direction, so the arrow stays at the hit point.
                Vector3 centre = o.Transform.Position;
                Vector3 toHit = rayHit.Point - centre;
                if (toHit.LengthSquared() > 1e-8f) Transform.Position = centre + Vector3.Normalize(toHit) * 0.15f;
                break;
            case 1:
                if (o.Get<BreakableObject>() is { } breakable && breakable.IsPresent()) { breakable.ApplyDamage(amount); FPSPlayerComponent?.UpdateHitTime(); }
                break;
            case 0:
                // AppleFall takes precedence over Strike. When Strike returns false, the break
                // skips the hit marker update.
                if (o.Get<AppleFall>() is { } apple && apple.IsPresent()) apple.ApplyDamage(amount);
                else if (!WorldObjectDamage.Strike(o, amount)) break;
                FPSPlayerComponent?.UpdateHitTime();
                break;
        }

        var effects = World.FindFirst<WeaponEffects>();
        if (effects.IsPresent()) effects.ImpactEffects(col, rayHit.Point, false, true, rayHit.Normal);
        hit = true;
        hitTime = (float)Time.Now;
    }
}
