using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter reports contacts per pair of shapes (a body sliding over a terrain begins a new pair on
    // every triangle); the game wants one enter per pair of colliders. Shape pairs are counted per
    // collider pair: the first begins the contact, the last to end closes it.
    private readonly Dictionary<ArbiterKey, long> arbiterPairs = new();
    private readonly Dictionary<long, ContactPair> contactPairs = new();
    private readonly List<ArbiterKey> lostArbiters = new();
    private readonly PairFilter filter;
    private bool contactsDirty;

    private sealed class ContactPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public int Count;
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private Action<Arbiter> beginCollide => onBegin ??= OnBeginCollide;

    private Action<Arbiter> endCollide => onEnd ??= OnEndCollide;

    private Action<Arbiter>? onBegin;
    private Action<Arbiter>? onEnd;

    /// <summary>Runs inside Jitter's step, on the main thread: only records, the callbacks wait for the step's end.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (arbiterPairs.ContainsKey(key))
            return;
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2)
            return;
        var c1 = b1.ColliderOf(key.Key1) ?? b2.ColliderOf(key.Key1);
        var c2 = b2.ColliderOf(key.Key2) ?? b1.ColliderOf(key.Key2);
        if (c1 is null || c2 is null)
            return;
        var pairKey = PairKey(c1, c2);
        arbiterPairs[key] = pairKey;
        if (!contactPairs.TryGetValue(pairKey, out var pair))
        {
            pair = c1.Id < c2.Id ? new ContactPair(c1, c2) : new ContactPair(c2, c1);
            contactPairs[pairKey] = pair;
        }
        if (pair.Count++ > 0)
            return;
        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = arbiter.Body1.Position + data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
        }
        // Jitter's normal points from body 1 to body 2; store it from A towards B.
        var aOnBody1 = pair.A.Attached?.Body == arbiter.Body1;
        var normalAB = aOnBody1 ? normal : -normal;
        var relative = VelocityAt(pair.A.Attached, point) - VelocityAt(pair.B.Attached, point);
        events.Add(new PhysicsEvent(EventKind.CollisionEnter, pair.A, pair.B, point, normalAB, relative));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (arbiterPairs.Remove(key, out var pairKey))
            Release(pairKey);
    }

    private void Release(long pairKey)
    {
        if (!contactPairs.TryGetValue(pairKey, out var pair))
            return;
        if (--pair.Count > 0)
            return;
        contactPairs.Remove(pairKey);
        events.Add(new PhysicsEvent(EventKind.CollisionExit, pair.A, pair.B, default, default, default));
    }

    /// <summary>Ends the contacts Jitter dropped without an end event (a body turned kinematic).</summary>
    private void ValidateContacts()
    {
        contactsDirty = false;
        lostArbiters.Clear();
        foreach (var (key, _) in arbiterPairs)
        {
            if (!world.GetArbiter(key.Key1, key.Key2, out _))
                lostArbiters.Add(key);
        }
        foreach (var key in lostArbiters)
        {
            if (arbiterPairs.Remove(key, out var pairKey))
                Release(pairKey);
        }
    }

    /// <summary>A collider leaves: its contacts are forgotten without exits (its object is going away or changing).</summary>
    private void Forget(Collider c)
    {
        lostArbiters.Clear();
        foreach (var (key, pairKey) in arbiterPairs)
        {
            if (contactPairs.TryGetValue(pairKey, out var pair) && (pair.A == c || pair.B == c))
                lostArbiters.Add(key);
        }
        foreach (var key in lostArbiters)
        {
            if (arbiterPairs.Remove(key, out var pairKey))
                contactPairs.Remove(pairKey);
        }
        ForgetTriggers(c);
    }

    private void DropContactsBetween(PhysicsBody a, PhysicsBody b)
    {
        var drop = new List<Arbiter>();
        foreach (var arbiter in a.Body.Contacts)
        {
            if (arbiter.Body1 == b.Body || arbiter.Body2 == b.Body)
                drop.Add(arbiter);
        }
        foreach (var arbiter in drop)
        {
            var key = arbiter.Handle.Data.Key;
            if (arbiterPairs.Remove(key, out var pairKey))
                Release(pairKey);
            world.Remove(arbiter);
        }
    }

    private void ClearContacts()
    {
        arbiterPairs.Clear();
        contactPairs.Clear();
        contactsDirty = false;
    }

    private static Vector3 VelocityAt(PhysicsBody? body, Vector3 point)
    {
        if (body is null || body.IsStatic)
            return Vector3.Zero;
        var jb = body.Body;
        return (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, point - (Vector3)jb.Position);
    }

    /// <summary>
    /// Keeps triggers out of contacts, and a kinematic body out of contact with the body that
    /// carries it; a shape over a terrain meets the triangles under it here. Jitter asks this for
    /// every candidate pair every step.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public Jitter2.World? World;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape { Collider: { IsTrigger: true } or { QueryOnly: true } } || proxyB is ColliderShape { Collider: { IsTrigger: true } or { QueryOnly: true } })
                return false;
            if (proxyA is TerrainField fa)
            {
                if (proxyB is RigidBodyShape shapeB && World is { } w)
                    fa.Collide(w, shapeB);
                return false;
            }
            if (proxyB is TerrainField fb)
            {
                if (proxyA is RigidBodyShape shapeA && World is { } w)
                    fb.Collide(w, shapeA);
                return false;
            }
            if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
                && sa.RigidBody?.Tag is PhysicsBody a && sb.RigidBody?.Tag is PhysicsBody b
                && (a.Carrier == b || b.Carrier == a))
                return false;
            return true;
        }
    }
}
