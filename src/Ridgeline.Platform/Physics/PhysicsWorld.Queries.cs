using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgeline.Platform.Physics;

// Queries. All take a layer mask (bit n = layer n, every layer by default) and hit triggers unless told to ignore them.
// A direction need not be unit length; a zero direction hits nothing. A ray or cast that starts inside a collider
// does not report that collider. Nothing here allocates once its buffers have grown.
public sealed partial class PhysicsWorld
{
    int _queryMask = ~0;
    bool _queryNoTriggers;
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.RayCastFilterPost _rayPost = null!;
    DynamicTree.SweepCastFilterPre _sweepPre = null!;
    DynamicTree.SweepCastFilterPost _sweepPost = null!;
    readonly List<IDynamicTreeProxy> _queryCandidates = new();
    readonly List<Collider> _queryColliders = new();

    // A delegate made once: sorting with a comparer object makes a new one on every sort.
    static readonly Comparison<RayHit> NearestFirst = static (x, y) =>
    {
        int d = x.Distance.CompareTo(y.Distance);
        return d != 0 ? d : x.Collider.Id.CompareTo(y.Collider.Id);
    };

    void BindQueries()
    {
        _rayPre = Accepts;
        _sweepPre = Accepts;
        // Lambda 0 with no normal: the ray began inside this shape.
        _rayPost = static r => !(r.Lambda <= 0f && r.Normal.LengthSquared() == 0f);
        // A sweep reports its starting overlaps at lambda 0.
        _sweepPost = static r => r.Lambda > 0f;
    }

    bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if (!c.Registered) return false;
        if (c.IsTrigger && _queryNoTriggers) return false;
        return (_queryMask & (1 << c.Object.Layer)) != 0;
    }

    void Filter(int mask, QueryTriggers triggers)
    {
        _queryMask = mask;
        _queryNoTriggers = triggers == QueryTriggers.Ignore;
    }

    static bool Direction(ref Vector3 direction, ref float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        float len = direction.Length();
        if (!(len >= 1e-5f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    RayHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var c = ((IColliderShape)proxy).Collider;
        return new RayHit(c, point, normal, distance, c.Host?.Owner);
    }

    // ---- rays ----

    /// <summary>The nearest hit along a ray, up to <paramref name="maxDistance"/>.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (_disposed || !Finite(origin) || !Direction(ref direction, ref maxDistance)) return false;
        Filter(mask, triggers);
        if (!_jitter.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        hit = MakeHit(proxy!, origin + direction * lambda, SafeNormal(normal, -direction), lambda);
        return true;
    }

    /// <summary>Whether a ray hits anything up to <paramref name="maxDistance"/>.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide) =>
        CastRay(origin, direction, maxDistance, out _, mask, triggers);

    /// <summary>Every collider along a ray (one hit each), nearest first, into <paramref name="into"/> (cleared first). Returns the count.</summary>
    public int CastRayAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> into, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        into.Clear();
        if (_disposed || !Finite(origin) || !Direction(ref direction, ref maxDistance)) return 0;
        Filter(mask, triggers);
        _queryCandidates.Clear();
        var sink = new ProxySink(_queryCandidates);
        JVector o = origin, d = direction;
        _jitter.DynamicTree.Query(ref sink, o, d);
        foreach (var proxy in _queryCandidates)
        {
            if (!Accepts(proxy) || proxy is not Shape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda)) continue;
            if (lambda <= 0f && normal.LengthSquared() == 0f) continue;
            if (lambda > maxDistance) continue;
            var hit = MakeHit(proxy!, origin + direction * lambda, SafeNormal(normal, -direction), lambda);
            int same = -1;
            for (int i = 0; i < into.Count; i++)
                if (into[i].Collider == hit.Collider) { same = i; break; }
            if (same < 0) into.Add(hit);
            else if (hit.Distance < into[same].Distance) into[same] = hit;
        }
        _queryCandidates.Clear();
        into.Sort(NearestFirst);
        return into.Count;
    }

    /// <summary>The first hit on the line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool CastLine(Vector3 from, Vector3 to, out RayHit hit, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        var d = to - from;
        return CastRay(from, d, d.Length(), out hit, mask, triggers);
    }

    /// <summary>Whether anything lies on the line between two points.</summary>
    public bool CastLine(Vector3 from, Vector3 to, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide) =>
        CastLine(from, to, out _, mask, triggers);

    // ---- casts ----

    /// <summary>Sweeps a sphere along a direction; the first collider it meets (not those it starts in).</summary>
    public bool CastSphere(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!(radius > 0f)) return CastRay(origin, direction, maxDistance, out hit, mask, triggers);
        if (_disposed || !Finite(origin) || !Direction(ref direction, ref maxDistance)) return false;
        Filter(mask, triggers);
        JVector o = origin, d = direction;
        if (!_jitter.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        hit = MakeHit(proxy!, pointB, FacingBack(normal, direction), lambda);
        return true;
    }

    /// <summary>Sweeps a capsule (cap centres <paramref name="p1"/>, <paramref name="p2"/>) along a direction.</summary>
    public bool CastCapsule(Vector3 p1, Vector3 p2, float radius, Vector3 direction, float maxDistance, out RayHit hit, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!Finite(p1) || !Finite(p2)) return false;
        var axis = p2 - p1;
        float length = axis.Length();
        if (length < 1e-5f) return CastSphere(p1, radius, direction, maxDistance, out hit, mask, triggers);
        if (!(radius > 0f)) radius = 1e-4f;
        if (_disposed || !Direction(ref direction, ref maxDistance)) return false;
        Filter(mask, triggers);
        JQuaternion turn = Turn(axis / length);
        JVector centre = (p1 + p2) * 0.5f, d = direction;
        if (!_jitter.DynamicTree.SweepCastCapsule(radius, length * 0.5f, turn, centre, d, maxDistance, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        hit = MakeHit(proxy!, pointB, FacingBack(normal, direction), lambda);
        return true;
    }

    // ---- overlaps ----

    /// <summary>Every collider touching a sphere, into <paramref name="into"/> (cleared first). Returns the count.</summary>
    public int SphereOverlap(Vector3 centre, float radius, List<Collider> into, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        into.Clear();
        if (_disposed || !Finite(centre) || !(radius >= 0f)) return 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        Overlap(sphere, JQuaternion.Identity, centre, box, mask, triggers, into, firstOnly: false);
        return into.Count;
    }

    /// <summary>Whether anything touches a sphere.</summary>
    public bool AnyInSphere(Vector3 centre, float radius, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (_disposed || !Finite(centre) || !(radius >= 0f)) return false;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _queryColliders.Clear();
        return Overlap(sphere, JQuaternion.Identity, centre, box, mask, triggers, _queryColliders, firstOnly: true);
    }

    /// <summary>Every collider touching a capsule (cap centres p1, p2), into <paramref name="into"/> (cleared first).</summary>
    public int CapsuleOverlap(Vector3 p1, Vector3 p2, float radius, List<Collider> into, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        into.Clear();
        CapsuleOverlap(p1, p2, radius, mask, triggers, into, firstOnly: false);
        return into.Count;
    }

    /// <summary>Whether anything touches a capsule with cap centres p1, p2 (head room before standing up).</summary>
    public bool AnyInCapsule(Vector3 p1, Vector3 p2, float radius, int mask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        _queryColliders.Clear();
        return CapsuleOverlap(p1, p2, radius, mask, triggers, _queryColliders, firstOnly: true);
    }

    bool CapsuleOverlap(Vector3 p1, Vector3 p2, float radius, int mask, QueryTriggers triggers, List<Collider> into, bool firstOnly)
    {
        if (_disposed || !Finite(p1) || !Finite(p2) || !(radius >= 0f)) return false;
        radius = MathF.Max(radius, 1e-5f);
        var axis = p2 - p1;
        float length = axis.Length();
        var centre = (p1 + p2) * 0.5f;
        var box = new JBoundingBox(Vector3.Min(p1, p2) - new Vector3(radius), Vector3.Max(p1, p2) + new Vector3(radius));
        if (length < 1e-5f)
            return Overlap(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, centre, box, mask, triggers, into, firstOnly);
        var capsule = SupportPrimitives.CreateCapsule(radius, length * 0.5f);
        return Overlap(capsule, Turn(axis / length), centre, box, mask, triggers, into, firstOnly);
    }

    bool Overlap<TSupport>(in TSupport support, JQuaternion orientation, JVector position, JBoundingBox box, int mask, QueryTriggers triggers,
        List<Collider> into, bool firstOnly) where TSupport : ISupportMappable
    {
        Filter(mask, triggers);
        _queryCandidates.Clear();
        var sink = new ProxySink(_queryCandidates);
        _jitter.DynamicTree.Query(ref sink, box);
        bool any = false;
        foreach (var proxy in _queryCandidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Collider;
            if (!firstOnly && into.Contains(c)) continue;
            var body = shape.RigidBody;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, bo, position, bp)) continue;
            any = true;
            if (firstOnly) break;
            into.Add(c);
        }
        _queryCandidates.Clear();
        return any;
    }

    /// <summary>The rotation taking +Y onto a unit axis (capsules run along Y).</summary>
    static JQuaternion Turn(Vector3 axis)
    {
        if (axis.Y < 0f) axis = -axis; // a capsule reads the same both ways
        if (axis.Y > 0.999999f) return JQuaternion.Identity;
        return JQuaternion.CreateFromToRotation(new JVector(0f, 1f, 0f), axis);
    }

    static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        float len2 = n.LengthSquared();
        return len2 > 1e-12f ? n / MathF.Sqrt(len2) : fallback;
    }

    static Vector3 FacingBack(Vector3 n, Vector3 direction)
    {
        n = SafeNormal(n, -direction);
        return Vector3.Dot(n, direction) > 0f ? -n : n;
    }
}
