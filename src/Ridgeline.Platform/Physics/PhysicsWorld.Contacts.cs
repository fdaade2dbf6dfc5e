/*
 * Decides which collider pairs may make solid contacts, and turns contacts and trigger overlaps
 * into component callbacks. PairFilter asks SolidPair about each pair of collider shapes, and the
 * methods that change a rule also break the contacts it now forbids or wake bodies so contacts can
 * form again. OnBeginCollide queues new contacts in _pending, and RaiseCollisionEvents later
 * sorts, thins out and delivers them. RaiseTriggerEvents finds overlaps itself and compares them
 * with those of its previous call to tell enter, stay and exit. Both paths end in Deliver, and
 * PairKey identifies a pair throughout. The lists and sets are shared buffers reused between
 * calls.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bit b of word a means layers a and b ignore each other. The table is kept symmetric, so
    /// SolidPair needs one lookup: ignoring 3 and 5 sets bit 5 of word 3 and bit 3 of word 5.
    /// </summary>
    readonly uint[] _layerIgnore = new uint[32];
    /// <summary>
    /// Holds PairKey values. The IgnoredWith lists on both colliders mirror it so ForgetCollider
    /// can find a collider's pairs; the set and the lists must change together.
    /// </summary>
    readonly HashSet<ulong> _ignoredPairs = new();
    readonly List<PendingContact> _pending = new();
    List<TriggerPair> _current = new();
    List<TriggerPair> _previous = new();
    /// <summary>
    /// Keys already in _current, so a pair that overlaps through several shapes is listed once.
    /// </summary>
    readonly HashSet<ulong> _currentKeys = new();
    readonly List<TriggerPair> _enters = new();
    readonly List<TriggerPair> _stays = new();
    readonly List<TriggerPair> _exits = new();
    readonly List<Arbiter> _arbiters = new();
    /// <summary>
    /// Arbiters begun since the last RaiseCollisionEvents, for pairs where a collider has several
    /// shapes. AlreadyTouching leaves them out when it looks for older contacts.
    /// </summary>
    readonly HashSet<Arbiter> _begun = new();
    readonly List<IDynamicTreeProxy> _candidates = new();

    enum ContactStep { Enter, Stay, Exit, Collision }

    readonly record struct TriggerPair(ulong Key, Collider Trigger, Collider Other);

    /// <summary>
    /// A and VelocityA belong to Body1, B and VelocityB to the other body. Order is the position in
    /// the queue at the time of adding.
    /// </summary>
    readonly record struct PendingContact(ulong Key, int Order, Collider A, Collider B, Vector3 Point, Vector3 Normal,
        Vector3 VelocityA, Vector3 VelocityB, Jitter2.Dynamics.RigidBody Body1, bool Multi);

    static readonly Comparison<TriggerPair> ByPairKey = static (x, y) => x.Key.CompareTo(y.Key);
    /// <summary>
    /// List.Sort is not stable, so Order breaks ties and keeps contacts of one pair in the order
    /// they were queued.
    /// </summary>
    static readonly Comparison<PendingContact> ByContactKey = static (x, y) =>
    {
        int k = x.Key.CompareTo(y.Key);
        return k != 0 ? k : x.Order.CompareTo(y.Order);
    };

    // ---- switches ----

    /// <summary>Stops (or restores) solid contacts between two layers; contacts that exist now are broken. Global for the world.</summary>
    public void IgnoreLayerContacts(int a, int b, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, so one comparison checks both ends.
        // Without the check a shift by 32 would wrap round to bit 0.
        if ((uint)a > 31u || (uint)b > 31u)
        {
            Log.Warning($"IgnoreLayerContacts({a}, {b}): layers run from 0 to 31; ignored");
            return;
        }
        if (ignore)
        {
            _layerIgnore[a] |= 1u << b;
            _layerIgnore[b] |= 1u << a;
            foreach (var h in _bodies) BreakContacts(h);
        }
        else
        {
            _layerIgnore[a] &= ~(1u << b);
            _layerIgnore[b] &= ~(1u << a);
            // Sleeping bodies are woken so that pairs allowed again can be found and make contact.
            WakeAll();
        }
    }

    /// <summary>
    /// A layer outside 0 to 31 gives false instead of an index error.
    /// </summary>
    public bool AreLayerContactsIgnored(int a, int b) =>
        (uint)a <= 31u && (uint)b <= 31u && (_layerIgnore[a] & (1u << b)) != 0;

    /// <summary>Stops (or restores) solid contacts between two colliders; a contact that exists now is broken.</summary>
    public void IgnoreContacts(Collider? a, Collider? b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        ulong key = PairKey(a, b);
        if (ignore)
        {
            // A pair that is already ignored stops here, which keeps each collider at most once in
            // the other's IgnoredWith list.
            if (!_ignoredPairs.Add(key)) return;
            (a.IgnoredWith ??= new List<Collider>(1)).Add(b);
            (b.IgnoredWith ??= new List<Collider>(1)).Add(a);
            // One host is enough, because a contact between the two is listed on both bodies.
            if (a.Host != null) BreakContacts(a.Host);
        }
        else
        {
            if (!_ignoredPairs.Remove(key)) return;
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
            a.Host?.Body.SetActivationState(true);
            b.Host?.Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Unlike IgnoreContacts, this needs both colliders to be non-null, as PairKey reads their ids.
    /// </summary>
    public bool AreContactsIgnored(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// The smaller id goes in the upper 32 bits, so the order of the arguments does not matter: ids
    /// 7 and 3 give the same key as 3 and 7, (3 &lt;&lt; 32) | 7 = 12884901895.
    /// </summary>
    static ulong PairKey(Collider a, Collider b)
    {
        uint lo = (uint)Math.Min(a.Id, b.Id), hi = (uint)Math.Max(a.Id, b.Id);
        return ((ulong)lo << 32) | hi;
    }

    /// <summary>May these two make a solid contact?</summary>
    bool SolidPair(Collider x, Collider y)
    {
        if (x.IsTrigger || y.IsTrigger || !x.Registered || !y.Registered) return false;
        if ((_layerIgnore[x.Object.Layer] & (1u << y.Object.Layer)) != 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(x, y));
    }

    /// <summary>
    /// Lets the engine apply SolidPair before it makes a contact. A pair in which either proxy is
    /// not a collider shape is let through.
    /// </summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _physics;
        public PairFilter(PhysicsWorld physics) { _physics = physics; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            return _physics.SolidPair(a.Collider, b.Collider);
        }
    }

    /// <summary>Removes the host's contacts that the rules no longer allow, and wakes what they held.</summary>
    void BreakContacts(BodyHost host)
    {
        _arbiters.Clear();
        foreach (var arbiter in host.Body.Contacts)
        {
            // An arbiter with a shape that has no known owner is dropped too. Arbiters are
            // gathered first because removing one changes the Contacts set being walked.
            if (!Owners(arbiter, out var x, out var y) || !SolidPair(x, y)) _arbiters.Add(arbiter);
        }
        foreach (var arbiter in _arbiters)
        {
            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            _jitter.Remove(arbiter);
            b1.SetActivationState(true);
            b2.SetActivationState(true);
        }
        _arbiters.Clear();
    }

    void WakeAll()
    {
        foreach (var h in _bodies) h.Body.SetActivationState(true);
    }

    /// <summary>
    /// False when either shape has no collider on record. The &amp;= does not short-circuit, so
    /// both lookups run and both out values are set.
    /// </summary>
    bool Owners(Arbiter arbiter, out Collider x, out Collider y)
    {
        ref var d = ref arbiter.Handle.Data;
        bool found = _shapeOwners.TryGetValue(d.Key.Key1, out x!);
        found &= _shapeOwners.TryGetValue(d.Key.Key2, out y!);
        return found;
    }

    /// <summary>
    /// SolidPair reads the layer from the object, so the new layer must be in place before this is
    /// called.
    /// </summary>
    internal void LayerChangedOf(Collider c)
    {
        if (c.Host != null) BreakContacts(c.Host);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        // Contacts need breaking only on becoming a trigger, since SolidPair then refuses the
        // collider. On becoming solid, the wake below lets contacts form.
        if (c.IsTrigger) BreakContacts(host);
        if (host.Owner != null) UpdateMass(host);
        host.Body.SetActivationState(true);
        WakeConnections(host.Body);
    }

    /// <summary>
    /// Friction is stored in the contact when it begins, so live contacts must be rewritten here.
    /// With 0.01 against 0.64 the pair gets sqrt(0.0064) = 0.08.
    /// </summary>
    internal void FrictionChanged(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        foreach (var arbiter in host.Body.Contacts)
        {
            if (!Owners(arbiter, out var x, out var y) || (x != c && y != c)) continue;
            arbiter.Handle.Data.Friction = PairFriction(x, y);
        }
    }

    /// <summary>
    /// Removes the collider's ignored pairs from the set and from the other side's lists. The loop
    /// edits only the lists of other colliders, which is safe for the walk because IgnoreContacts
    /// refuses to pair a collider with itself.
    /// </summary>
    internal void ForgetCollider(Collider c)
    {
        if (c.IgnoredWith == null) return;
        foreach (var other in c.IgnoredWith)
        {
            _ignoredPairs.Remove(PairKey(c, other));
            other.IgnoredWith?.Remove(c);
        }
        c.IgnoredWith = null;
    }

    // The geometric mean: either side can make a pair slippery (a walking capsule at 0.01), two defaults keep theirs.
    float PairFriction(Collider x, Collider y) => MathF.Sqrt((x.Friction ?? DefaultFriction) * (y.Friction ?? DefaultFriction));

    // ---- solid contacts ----

    void OnBeginCollide(BodyHost self, Arbiter arbiter)
    {
        // Raised on both bodies; static bodies have no handler, so the first non-static one takes it.
        if (arbiter.Body1 != self.Body && arbiter.Body1.MotionType != MotionType.Static) return;
        if (!Owners(arbiter, out var c1, out var c2)) return;
        ref var d = ref arbiter.Handle.Data;
        d.Friction = PairFriction(c1, c2);

        // The arbiter's shape keys need not be matched to a body by hand later: a is made the
        // collider on Body1 here, which keeps colliders, velocities and the normal's sign in step.
        var a = c1.Host?.Body == arbiter.Body1 ? c1 : c2;
        var b = ReferenceEquals(a, c1) ? c2 : c1;
        ulong key = PairKey(a, b);
        bool multi = a.Shapes.Count > 1 || b.Shapes.Count > 1;
        if (multi) _begun.Add(arbiter);

        var p1 = (Vector3)arbiter.Body1.Position;
        var p2 = (Vector3)arbiter.Body2.Position;
        Vector3 sum = Vector3.Zero, normal = Vector3.Zero;
        int n = 0;
        // Each set bit marks a contact slot in use; the other slots must not enter the average.
        uint mask = d.UsageMask;
        void Take(in ContactData.Contact c)
        {
            // Relative positions are offsets from the body centres. Adding them gives the touching
            // point on each body, and half the sum is the point midway between.
            sum += (p1 + (Vector3)c.RelativePosition1 + p2 + (Vector3)c.RelativePosition2) * 0.5f;
            normal += (Vector3)c.Normal;
            n++;
        }
        if ((mask & ContactData.MaskContact0) != 0) Take(d.Contact0);
        if ((mask & ContactData.MaskContact1) != 0) Take(d.Contact1);
        if ((mask & ContactData.MaskContact2) != 0) Take(d.Contact2);
        if ((mask & ContactData.MaskContact3) != 0) Take(d.Contact3);
        Vector3 point;
        if (n > 0)
        {
            point = sum / n;
            // Normals that cancel out, such as two opposite ones, leave no direction to normalize,
            // so the line between the body centres is used.
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : SafeDirection(p2 - p1);
        }
        else
        {
            point = (p1 + p2) * 0.5f;
            normal = SafeDirection(p2 - p1);
        }
        _pending.Add(new PendingContact(key, _pending.Count, a, b, point, normal, arbiter.Body1.Velocity, arbiter.Body2.Velocity, arbiter.Body1, multi));
    }

    /// <summary>
    /// Falls back to up when the vector is shorter than about 1e-6, as with two bodies at the same
    /// position.
    /// </summary>
    static Vector3 SafeDirection(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : VectorX.Up;

    // A mesh collider touches through many triangles: report the collider pair only when none of its
    // triangles was touching before this step.
    bool AlreadyTouching(in PendingContact p)
    {
        foreach (var other in p.Body1.Contacts)
        {
            if (_begun.Contains(other) || !Owners(other, out var x, out var y)) continue;
            if (PairKey(x, y) == p.Key) return true;
        }
        return false;
    }

    void RaiseCollisionEvents()
    {
        if (_pending.Count == 0) return;
        // Sorting gives delivery a fixed order by collider ids and puts contacts of one pair side
        // by side, which the duplicate check below relies on.
        _pending.Sort(ByContactKey);
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // Three triangles of one mesh met at once give three entries with one key: the first
            // is reported unless the pair already touched, and the other two are skipped.
            if (p.Multi && ((i > 0 && _pending[i - 1].Key == p.Key) || AlreadyTouching(p))) continue;
            if (p.A.Registered)
            {
                // Each side gets the other's velocity minus its own and a normal of opposite sign.
                // With A moving at 2 and B at -3 along an axis, A is told -5 and B is told 5.
                var ca = new Contact
                {
                    Own = p.A, Other = p.B, Body = p.B.Host?.Owner, Point = p.Point, Normal = -p.Normal,
                    RelativeVelocity = p.VelocityB - p.VelocityA,
                };
                Deliver(p.A, ContactStep.Collision, p.B, ca);
            }
            // Checked after A's delivery, since a handler there may have unregistered B.
            if (p.B.Registered)
            {
                var cb = new Contact
                {
                    Own = p.B, Other = p.A, Body = p.A.Host?.Owner, Point = p.Point, Normal = p.Normal,
                    RelativeVelocity = p.VelocityA - p.VelocityB,
                };
                Deliver(p.B, ContactStep.Collision, p.A, cb);
            }
        }
        _pending.Clear();
        _begun.Clear();
    }

    // ---- triggers ----

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        readonly List<IDynamicTreeProxy> _list;
        public ProxySink(List<IDynamicTreeProxy> list) { _list = list; }
        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }

    void RaiseTriggerEvents()
    {
        (_previous, _current) = (_current, _previous);
        // After the swap this holds the pairs from two calls ago, which are no longer needed.
        _current.Clear();
        _currentKeys.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (t.IsTrigger) CollectOverlaps(t);
        }
        _current.Sort(ByPairKey);

        _enters.Clear();
        _stays.Clear();
        _exits.Clear();
        // Walks two lists sorted by key, like a merge. With current keys 2, 5 and previous keys 5,
        // 9, pair 2 enters, 5 stays and 9 exits. An unsorted list would give false enters and
        // exits.
        int a = 0, b = 0;
        while (a < _current.Count || b < _previous.Count)
        {
            if (b >= _previous.Count || (a < _current.Count && _current[a].Key < _previous[b].Key)) _enters.Add(_current[a++]);
            else if (a >= _current.Count || _previous[b].Key < _current[a].Key) _exits.Add(_previous[b++]);
            else
            {
                _stays.Add(_current[a]);
                a++;
                b++;
            }
        }
        if (_enters.Count + _stays.Count + _exits.Count == 0) return;
        // Handlers run only once all three lists are complete, so what they change cannot alter
        // the comparison.
        foreach (var p in _enters) DeliverPair(p, ContactStep.Enter);
        foreach (var p in _stays) DeliverPair(p, ContactStep.Stay);
        foreach (var p in _exits) DeliverPair(p, ContactStep.Exit);
    }

    /// <summary>
    /// Adds the pairs this trigger overlaps to _current. The tree query by bounding box gives
    /// candidates, cheap rules drop most unwanted ones, and Overlaps then tests the actual shapes.
    /// </summary>
    void CollectOverlaps(Collider trigger)
    {
        var th = trigger.Host;
        if (th == null) return;
        bool mobile = th.Owner != null || trigger.Moved;
        for (int s = 0; s < trigger.Shapes.Count; s++)
        {
            var ts = trigger.Shapes[s];
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            _jitter.DynamicTree.Query(ref sink, box);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not RigidBodyShape os || os is not IColliderShape ic) continue;
                var other = ic.Collider;
                if (other == trigger || !other.Registered) continue;
                // With triggers 4 and 9, the pass for 4 takes the pair and the pass for 9 skips
                // it.
                if (other.IsTrigger && other.Id < trigger.Id) continue; // that trigger's own pass has the pair
                var oh = other.Host!;
                // Colliders on the same rigid body do not trigger each other; the next line does
                // the same for colliders of one object without a body.
                if (th.Owner != null && oh == th) continue;
                if (th.Owner == null && oh.Owner == null && trigger.Object == other.Object) continue;
                // Two colliders without a rigid body are tested only if at least one is marked as
                // moved.
                if (!mobile && oh.Owner == null && !other.Moved) continue;
                ulong key = PairKey(trigger, other);
                // The key is recorded only after a real overlap, so a miss on one shape still lets
                // the collider's other shapes be tried.
                if (_currentKeys.Contains(key) || !Overlaps(ts, os)) continue;
                _currentKeys.Add(key);
                _current.Add(new TriggerPair(key, trigger, other));
            }
        }
        _candidates.Clear();
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// Both sides are told, the trigger first. Registered is read just before each delivery because
    /// exit pairs can name a collider that is gone, and the first handler can remove the second
    /// collider.
    /// </summary>
    void DeliverPair(in TriggerPair p, ContactStep step)
    {
        if (p.Trigger.Registered) Deliver(p.Trigger, step, p.Other, null);
        if (p.Other.Registered) Deliver(p.Other, step, p.Trigger, null);
    }

    /// <summary>To the collider's object and, when it is another object, its rigid body's.</summary>
    void Deliver(Collider self, ContactStep step, Collider other, Contact? contact)
    {
        var obj = self.Object;
        DeliverTo(obj, step, other, contact);
        // The owner is read after the first delivery, so it reflects any change the handlers made
        // to the host.
        var owner = self.Host?.Owner;
        if (owner != null && owner.Object != obj) DeliverTo(owner.Object, step, other, contact);
    }

    void DeliverTo(SceneObject o, ContactStep step, Collider other, Contact? contact)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Tested just before each call, so a component switched off by an earlier handler gets
            // no event.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (step)
                {
                    case ContactStep.Enter: c.RunTriggerEnter(other); break;
                    case ContactStep.Stay: c.RunTriggerStay(other); break;
                    case ContactStep.Exit: c.RunTriggerExit(other); break;
                    // Only collision steps reach this case, and they carry a contact; trigger
                    // steps pass null.
                    default: c.RunCollisionEnter(contact!); break;
                }
            }
            catch (Exception e) when (e is not ComponentStepException)
            {
                // A failing handler is reported and the loop goes on to the next component. A
                // ComponentStepException is not caught and leaves through the callers.
                World.ReportError($"{StepName(step)} of {c.GetType().Name} on '{o.Path}'", e);
            }
        }
    }

    static string StepName(ContactStep step) => step switch
    {
        ContactStep.Enter => "trigger enter",
        ContactStep.Stay => "trigger stay",
        ContactStep.Exit => "trigger exit",
        _ => "collision enter",
    };
}
