/*
 * Queues physics events during a step and turns them into behaviour callbacks afterwards. Entries
 * collect in one list, where the joint check also puts its breaks, and Dispatch moves them to a
 * second list before raising them in order. Contact and trigger events are told to both colliders'
 * sides through SendBoth, while a joint break goes only to the joint's own object.
 */
using System.Numerics;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsEvent> events = new();
    private readonly List<PhysicsEvent> dispatching = new();

    private enum EventKind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
        JointBreak,
    }

    /// <summary>
    /// Contact and trigger entries must carry both colliders, and a JointBreak must carry Joint
    /// with A and B null; Dispatch relies on this when it asserts non-null. NormalAB and RelativeAB
    /// are stored once and negated for one side each.
    /// </summary>
    private readonly record struct PhysicsEvent(EventKind Kind, Collider? A, Collider? B, Vector3 Point, Vector3 NormalAB, Vector3 RelativeAB, ConfigurableJoint? Joint = null, float Force = 0f);

    /// <summary>Raises the step's callbacks in the order they happened, after the solver is done.</summary>
    private void Dispatch()
    {
        if (events.Count == 0)
            return;
        // Callbacks may queue new events, and adding to a list under enumeration would throw. The
        // batch is therefore walked from its own list, and anything queued meanwhile waits for the
        // next Dispatch.
        dispatching.AddRange(events);
        events.Clear();
        var engine = Engine;
        foreach (var e in dispatching)
        {
            switch (e.Kind)
            {
                case EventKind.CollisionEnter:
                    {
                        // Each side gets the other collider and its own signs: with NormalAB (0,
                        // 1, 0), A is told (0, -1, 0) and B (0, 1, 0).
                        var toA = new Collision { Collider = e.B!, Point = e.Point, Normal = -e.NormalAB, RelativeVelocity = e.RelativeAB };
                        var toB = new Collision { Collider = e.A!, Point = e.Point, Normal = e.NormalAB, RelativeVelocity = -e.RelativeAB };
                        SendBoth(engine, e.A!, "OnCollisionEnter", toA, static (b, c) => b.OnCollisionEnter(c));
                        SendBoth(engine, e.B!, "OnCollisionEnter", toB, static (b, c) => b.OnCollisionEnter(c));
                        break;
                    }
                case EventKind.CollisionExit:
                    {
                        var toA = new Collision { Collider = e.B! };
                        var toB = new Collision { Collider = e.A! };
                        SendBoth(engine, e.A!, "OnCollisionExit", toA, static (b, c) => b.OnCollisionExit(c));
                        SendBoth(engine, e.B!, "OnCollisionExit", toB, static (b, c) => b.OnCollisionExit(c));
                        break;
                    }
                case EventKind.TriggerEnter:
                    {
                        var a = e.A!;
                        var b = e.B!;
                        SendBoth(engine, a, "OnTriggerEnter", b, static (x, other) => x.OnTriggerEnter(other));
                        SendBoth(engine, b, "OnTriggerEnter", a, static (x, other) => x.OnTriggerEnter(other));
                        break;
                    }
                case EventKind.TriggerExit:
                    {
                        var a = e.A!;
                        var b = e.B!;
                        SendBoth(engine, a, "OnTriggerExit", b, static (x, other) => x.OnTriggerExit(other));
                        SendBoth(engine, b, "OnTriggerExit", a, static (x, other) => x.OnTriggerExit(other));
                        break;
                    }
                case EventKind.JointBreak:
                    {
                        var joint = e.Joint!;
                        var force = e.Force;
                        // An earlier callback in the batch may have destroyed the joint, which
                        // then gets no message. Destroying comes after the send, so handlers still
                        // find the joint.
                        if (joint.IsAlive)
                        {
                            engine.Send(joint.GameObject, "OnJointBreak", force, static (x, f) => x.OnJointBreak(f));
                            GameObject.Destroy(joint);
                        }
                        break;
                    }
            }
        }
        dispatching.Clear();
    }

    /// <summary>A callback about a collider reaches its object and, when that differs, its rigid body's object.</summary>
    private static void SendBoth<TState>(Engine engine, Collider c, string name, TState state, Action<Behaviour, TState> call)
    {
        var own = c.GameObject;
        engine.Send(own, name, state, call);
        // A collider on the body's own object would otherwise have its behaviours called twice.
        if (c.Attached?.Component is { } rb && rb.GameObject != own)
            engine.Send(rb.GameObject, name, state, call);
    }
}
