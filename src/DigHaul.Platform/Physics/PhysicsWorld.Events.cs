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

    private readonly record struct PhysicsEvent(EventKind Kind, Collider? A, Collider? B, Vector3 Point, Vector3 NormalAB, Vector3 RelativeAB, ConfigurableJoint? Joint = null, float Force = 0f);

    /// <summary>Raises the step's callbacks in the order they happened, after the solver is done.</summary>
    private void Dispatch()
    {
        if (events.Count == 0)
            return;
        dispatching.AddRange(events);
        events.Clear();
        var engine = Engine;
        foreach (var e in dispatching)
        {
            switch (e.Kind)
            {
                case EventKind.CollisionEnter:
                    {
                        var toA = new Collision { Collider = e.B!, Point = e.Point, Normal = -e.NormalAB, RelativeVelocity = e.RelativeAB };
                        var toB = new Collision { Collider = e.A!, Point = e.Point, Normal = e.NormalAB, RelativeVelocity = -e.RelativeAB };
                        SendBoth(engine, e.A!, "OnCollisionEnter", b => b.OnCollisionEnter(toA));
                        SendBoth(engine, e.B!, "OnCollisionEnter", b => b.OnCollisionEnter(toB));
                        break;
                    }
                case EventKind.CollisionExit:
                    {
                        var toA = new Collision { Collider = e.B! };
                        var toB = new Collision { Collider = e.A! };
                        SendBoth(engine, e.A!, "OnCollisionExit", b => b.OnCollisionExit(toA));
                        SendBoth(engine, e.B!, "OnCollisionExit", b => b.OnCollisionExit(toB));
                        break;
                    }
                case EventKind.TriggerEnter:
                    {
                        var a = e.A!;
                        var b = e.B!;
                        SendBoth(engine, a, "OnTriggerEnter", x => x.OnTriggerEnter(b));
                        SendBoth(engine, b, "OnTriggerEnter", x => x.OnTriggerEnter(a));
                        break;
                    }
                case EventKind.TriggerExit:
                    {
                        var a = e.A!;
                        var b = e.B!;
                        SendBoth(engine, a, "OnTriggerExit", x => x.OnTriggerExit(b));
                        SendBoth(engine, b, "OnTriggerExit", x => x.OnTriggerExit(a));
                        break;
                    }
                case EventKind.JointBreak:
                    {
                        var joint = e.Joint!;
                        var force = e.Force;
                        if (joint.IsAlive)
                        {
                            engine.Send(joint.GameObject, "OnJointBreak", x => x.OnJointBreak(force));
                            GameObject.Destroy(joint);
                        }
                        break;
                    }
            }
        }
        dispatching.Clear();
    }

    /// <summary>A callback about a collider reaches its object and, when that differs, its rigid body's object.</summary>
    private static void SendBoth(Engine engine, Collider c, string name, Action<Behaviour> call)
    {
        var own = c.GameObject;
        engine.Send(own, name, call);
        if (c.Attached?.Component is { } rb && rb.GameObject != own)
            engine.Send(rb.GameObject, name, call);
    }
}
