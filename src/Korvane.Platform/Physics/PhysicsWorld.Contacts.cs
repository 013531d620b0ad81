/*
 * Turns touching colliders into enter, stay and exit callbacks on the behaviours of both objects.
 * FindContacts searches from each body, records events, and keeps the pairs that still touch in
 * two dictionaries, one for triggers and one for solid contacts. A pair seen in the current pass
 * carries the current stamp; whatever lacks it afterwards has ended and gets an exit.
 * DispatchContacts then sends the recorded events. It has to run before the next FindContacts,
 * which empties the event list.
 */
using Korvane.Platform.Core;
using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Lives in its dictionary from enter to exit, so A and B keep the order in which the pair was
    /// first found.
    /// </summary>
    private sealed class ContactPair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
        /// <summary>
        /// The pass that last saw the pair touching; equal to contactStamp, it means the pair
        /// already has its event for this pass.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// Made at the first dispatch to a side that listens, then reused until the exit, so
        /// callbacks get the same object with a new relativeVelocity each time.
        /// </summary>
        public Collision? ToA, ToB;
    }

    /// <summary>
    /// The order matters: each value is a bit position in the hook masks, and DispatchContacts
    /// takes everything from CollisionEnter upwards as a solid contact.
    /// </summary>
    private enum ContactKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly struct ContactEvent(ContactKind kind, ContactPair pair)
    {
        public readonly ContactKind Kind = kind;
        public readonly ContactPair Pair = pair;
    }

    private readonly Dictionary<long, ContactPair> triggerPairs = new();
    private readonly Dictionary<long, ContactPair> collisionPairs = new();
    private readonly List<ContactEvent> events = new();
    private readonly List<long> staleKeys = new();
    private readonly List<IDynamicTreeProxy> contactCandidates = new();
    private int contactStamp;

    /// <summary>Trigger overlaps of every collider carried by a body, and solid contacts from Jitter2's arbiters; work grows with the bodies, not the static scene.</summary>
    private void FindContacts()
    {
        contactStamp++;
        events.Clear();
        foreach (var rb in bodies)
        {
            foreach (var c in rb.colliders)
                foreach (var shape in c.shapes)
                    FindTriggers(rb, c, shape);
            FindCollisions(rb);
        }
        // Runs only after all bodies are searched, because a pair missed from one body may still
        // be stamped from another.
        EndStale(triggerPairs, ContactKind.TriggerExit);
        EndStale(collisionPairs, ContactKind.CollisionExit);
    }

    private void FindTriggers(Rigidbody rb, Collider c, RigidBodyShape shape)
    {
        contactCandidates.Clear();
        var box = shape.WorldBoundingBox;
        tree.Query(contactCandidates, box);
        foreach (var proxy in contactCandidates)
        {
            if (proxy is not IColliderShape cs || proxy is not RigidBodyShape other) continue;
            var o = cs.Owner;
            // Skips the collider itself, colliders carried by the same body, and pairs in which
            // neither side is a trigger.
            if (o == c || o.carrier == rb || (!c.isTrigger && !o.isTrigger)) continue;
            long key = PairKey(c, o);
            triggerPairs.TryGetValue(key, out var pair);
            // Colliders with several shapes bring the same pair up repeatedly; one event per pass
            // is enough.
            if (pair != null && pair.Stamp == contactStamp) continue;
            // An ignored pair is left unstamped, so one that was overlapping when it became
            // ignored is ended by EndStale with an exit.
            if (IsIgnored(c, o)) continue;
            var ba = shape.RigidBody; var bb = other.RigidBody;
            var oa = ba.Orientation; var ob = bb.Orientation; var pa = ba.Position; var pb = bb.Position;
            // The tree compares bounding boxes only; this tests the real shapes.
            if (!NarrowPhase.Overlap(shape, other, oa, ob, pa, pb)) continue;
            if (pair == null)
            {
                pair = new ContactPair(c, o);
                triggerPairs[key] = pair;
                events.Add(new ContactEvent(ContactKind.TriggerEnter, pair));
            }
            else events.Add(new ContactEvent(ContactKind.TriggerStay, pair));
            pair.Stamp = contactStamp;
        }
        contactCandidates.Clear();
    }

    private void FindCollisions(Rigidbody rb)
    {
        var body = rb.body!;
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            // No contact point is in use, so the arbiter does not count as touching.
            if (data.UsageMask == 0) continue;
            // The keys are compared with shape ids to find which collider of a multi-collider body
            // is involved.
            ulong k1 = data.Key.Key1, k2 = data.Key.Key2;
            var a = ColliderOf(arbiter.Body1, k1, k2);
            var b = ColliderOf(arbiter.Body2, k1, k2);
            if (a == null || b == null || a == b) continue;
            long key = PairKey(a, b);
            if (collisionPairs.TryGetValue(key, out var pair))
            {
                // An arbiter between two of the bodies is met once from each, and several shapes
                // can give several arbiters for one pair.
                if (pair.Stamp == contactStamp) continue;
                events.Add(new ContactEvent(ContactKind.CollisionStay, pair));
            }
            else
            {
                pair = new ContactPair(a, b);
                collisionPairs[key] = pair;
                events.Add(new ContactEvent(ContactKind.CollisionEnter, pair));
            }
            pair.Stamp = contactStamp;
        }
    }

    /// <summary>
    /// A body tagged with a collider belongs to it alone; one tagged with a Rigidbody is searched
    /// for the shape whose id matches either key. Null means no collider was found, and the caller
    /// skips the contact.
    /// </summary>
    private static Collider? ColliderOf(RigidBody body, ulong k1, ulong k2)
    {
        if (body.Tag is Collider c) return c;
        if (body.Tag is not Rigidbody rb) return null;
        foreach (var col in rb.colliders)
            foreach (var s in col.shapes)
                if (s.ShapeId == k1 || s.ShapeId == k2) return col;
        return null;
    }

    private void EndStale(Dictionary<long, ContactPair> pairs, ContactKind exit)
    {
        // Keys are gathered first so that the dictionary is not changed while it is being
        // enumerated.
        staleKeys.Clear();
        foreach (var kv in pairs)
            if (kv.Value.Stamp != contactStamp) staleKeys.Add(kv.Key);
        foreach (var k in staleKeys)
        {
            events.Add(new ContactEvent(exit, pairs[k]));
            pairs.Remove(k);
        }
        staleKeys.Clear();
    }

    /// <summary>Tells both objects' behaviours, after the whole step is known, so callbacks may change the scene freely.</summary>
    private void DispatchContacts()
    {
        int n = events.Count;
        for (int i = 0; i < n; i++)
        {
            var e = events[i];
            var p = e.Pair;
            // Exits still go out when one collider is destroyed, so the surviving object learns
            // that the contact ended.
            bool exit = e.Kind is ContactKind.TriggerExit or ContactKind.CollisionExit;
            // A collider destroyed by an earlier callback of this step gets no more enter or stay reports.
            if (!exit && (p.A.destroyed || p.B.destroyed)) continue;
            if (e.Kind >= ContactKind.CollisionEnter)
            {
                // Each side gets the other's velocity relative to its own. If A falls at (0, -5,
                // 0) onto a static B, A receives (0, 5, 0) and B receives (0, -5, 0). Velocities
                // are read at dispatch, not at the moment of impact.
                var rel = VelocityOf(p.A) - VelocityOf(p.B);
                if (p.A.owner != null && WantsAny(p.A.owner, e.Kind)) Send(p.A.owner, e.Kind, null, p.ToA ??= new Collision(p.B), -rel);
                if (p.B.owner != null && WantsAny(p.B.owner, e.Kind)) Send(p.B.owner, e.Kind, null, p.ToB ??= new Collision(p.A), rel);
            }
            else
            {
                if (p.A.owner != null) Send(p.A.owner, e.Kind, p.B, null, default);
                if (p.B.owner != null) Send(p.B.owner, e.Kind, p.A, null, default);
            }
        }
        events.Clear();
    }

    private static Vector3 VelocityOf(Collider c) => c.carrier?.Body is { } b ? JConv.V(b.Velocity) : Vector3.Zero;

    /// <summary>
    /// Only decides whether a Collision is worth creating; Send makes the enabled and destroyed
    /// checks.
    /// </summary>
    private static bool WantsAny(GameObject go, ContactKind kind)
    {
        int bit = 1 << (int)kind;
        foreach (var comp in go.components)
            if (comp is Behaviour b && (HooksOf(b.GetType()) & bit) != 0) return true;
        return false;
    }

    /// <summary>
    /// Trigger kinds need other and collision kinds need collision; the unused one is null.
    /// </summary>
    private static void Send(GameObject go, ContactKind kind, Collider? other, Collision? collision, Vector3 relativeVelocity)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        if (collision != null) collision.relativeVelocity = relativeVelocity;
        int bit = 1 << (int)kind;
        var comps = go.components;
        int n = comps.Count;
        // Components added by a callback wait for the next event, and the second test keeps the
        // index valid if callbacks remove some.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.enabled) continue;
            if ((HooksOf(b.GetType()) & bit) == 0) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case ContactKind.TriggerStay: b.OnTriggerStay(other!); break;
                    case ContactKind.TriggerExit: b.OnTriggerExit(other!); break;
                    case ContactKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case ContactKind.CollisionStay: b.OnCollisionStay(collision!); break;
                    case ContactKind.CollisionExit: b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) when (!SceneGraph.RethrowHookExceptions)
            {
                // One failing behaviour does not keep the rest from being called; with
                // RethrowHookExceptions set, the filter lets the exception through instead.
                Debug.Write(LogLevel.Error, $"{b.GetType().Name} on '{go.name}': {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private static readonly Dictionary<Type, int> hookCache = new();

    /// <summary>Which contact hooks a behaviour type overrides, so objects without them cost nothing.</summary>
    private static int HooksOf(Type t)
    {
        if (hookCache.TryGetValue(t, out int m)) return m;
        // A type overriding only OnTriggerEnter and OnCollisionExit gets 1 + 32 = 33.
        m = 0;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) m |= 1 << (int)ContactKind.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))) m |= 1 << (int)ContactKind.TriggerStay;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))) m |= 1 << (int)ContactKind.TriggerExit;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) m |= 1 << (int)ContactKind.CollisionEnter;
        if (Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision))) m |= 1 << (int)ContactKind.CollisionStay;
        if (Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision))) m |= 1 << (int)ContactKind.CollisionExit;
        hookCache[t] = m;
        return m;
    }

    /// <summary>
    /// An override inherited from an intermediate base class counts too, since only Behaviour
    /// itself as the declaring type means the hook is untouched.
    /// </summary>
    private static bool Overrides(Type t, string method, Type arg)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, new[] { arg });
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }
}
