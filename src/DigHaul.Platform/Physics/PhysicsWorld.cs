using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace DigHaul.Platform.Physics;

/// <summary>
/// The physics of one engine, on Jitter2: rigid bodies, colliders, triggers, wheels, joints and
/// ray casts. Game code reaches it through the components and <see cref="Physics"/>.
/// </summary>
/// <remarks>
/// <para>One physics step (<see cref="FixedStep"/>, after every component's FixedUpdate), in order:
/// components enabled since the last step join the world; transforms that code or parents moved
/// are read (a dynamic body teleports, a kinematic one is driven there over the step, a static
/// collider moves); joints set up since then take hold; gathered forces and the wheels push their
/// bodies; Jitter2 steps; dynamic bodies write their poses to their transforms; then collision,
/// trigger and joint-break callbacks run, each inside the engine's guard.</para>
/// <para>Transforms always hold the physics pose: code in Update and FixedUpdate sees where the
/// bodies are. Only drawing is interpolated between the last two steps, through
/// <see cref="DrawMatrix"/>.</para>
/// <para>Single-threaded, in Jitter2's deterministic solve mode: the same inputs replay to the same
/// poses, to the last bit, within and across processes. Everything runs on the main thread.</para>
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<PhysicsBody> moving = new();
    private readonly List<PhysicsBody> statics = new();
    private readonly List<RigidBody> queuedBodies = new();
    private readonly List<Collider> queuedColliders = new();
    private readonly List<WheelCollider> queuedWheels = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<Collider> triggers = new();
    private World world;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private bool anyQueued;
    private bool depthDirty;
    private int nextColliderId = 1;

    public PhysicsWorld()
    {
        filter = new PairFilter();
        rayPre = RayFilter;
        rayPost = RayAccept;
        wheelPre = WheelFilter;
        world = CreateWorld();
    }

    /// <summary>Runs early, so later systems (drawing) see this frame's interpolated poses.</summary>
    public override int Order => -100;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = value;
        }
    }

    /// <summary>Bodies in the world: rigid bodies plus one per static collider.</summary>
    public int BodyCount => moving.Count + statics.Count;

    /// <summary>The physics world of <paramref name="engine"/>.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetSystem<PhysicsWorld>();

    /// <summary>The nearest enabled rigid body on <paramref name="o"/> or a parent, or null.</summary>
    public static RigidBody? FindBody(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RigidBody>() is { } rb && rb.IsActiveAndEnabled)
                return rb;
        }
        return null;
    }

    private World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = filter,
            Gravity = gravity,
        };
        filter.World = w;
        return w;
    }

    // ---- The step ----

    public override void FixedStep(float dt)
    {
        Flush();
        SyncFromTransforms(dt);
        FlushJoints();
        ApplyGatheredForces();
        StepWheels(dt);
        TrimPairTable();
        world.Step(dt, multiThread: false);
        WriteBack();
        if (contactsDirty)
            ValidateContacts();
        DetectTriggers();
        CheckJoints(dt);
        Dispatch();
    }

    public override void SceneUnloading() => Reset(keepSurvivors: true);

    public override void Shutdown()
    {
        Reset(keepSurvivors: false);
        world.Dispose();
    }

    // ---- Joining and leaving ----

    internal void Add(RigidBody rb)
    {
        rb.World = this;
        if (rb.Record is null && !rb.Queued)
        {
            rb.Queued = true;
            queuedBodies.Add(rb);
            anyQueued = true;
        }
    }

    internal void Remove(RigidBody rb)
    {
        rb.Queued = false;
        if (rb.Record is { } record)
            DestroyBody(record);
    }

    internal void Add(Collider c)
    {
        c.World = this;
        Queue(c);
    }

    internal void Remove(Collider c)
    {
        c.Queued = false;
        Detach(c);
    }

    /// <summary>A setting of the collider changed: it is rebuilt at the next flush.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Attached is null)
            return;
        Detach(c);
        Queue(c);
    }

    internal void Add(WheelCollider w)
    {
        w.World = this;
        if (!wheels.Contains(w))
            wheels.Add(w);
        Queue(w);
    }

    internal void Remove(WheelCollider w)
    {
        w.Queued = false;
        wheels.Remove(w);
        w.Attached?.Wheels.Remove(w);
        w.Detach();
    }

    private void Queue(Collider c)
    {
        if (c.Attached is null && !c.Queued && c.IsActiveAndEnabled)
        {
            c.Queued = true;
            queuedColliders.Add(c);
            anyQueued = true;
        }
    }

    private void Queue(WheelCollider w)
    {
        if (w.Attached is null && !w.Queued && w.IsActiveAndEnabled)
        {
            w.Queued = true;
            queuedWheels.Add(w);
            anyQueued = true;
        }
    }

    /// <summary>Brings components enabled since the last flush into the world (before every step and query).</summary>
    internal void Flush()
    {
        if (!anyQueued)
            return;
        anyQueued = false;
        for (var i = 0; i < queuedBodies.Count; i++)
        {
            var rb = queuedBodies[i];
            if (!rb.Queued)
                continue;
            rb.Queued = false;
            if (rb.Record is null && rb.IsActiveAndEnabled)
                Guarded(rb, "joining the physics world", () => CreateBody(rb));
        }
        queuedBodies.Clear();
        for (var i = 0; i < queuedColliders.Count; i++)
        {
            var c = queuedColliders[i];
            if (!c.Queued)
                continue;
            c.Queued = false;
            if (c.Attached is null && c.IsActiveAndEnabled)
                Guarded(c, "joining the physics world", () => Attach(c));
        }
        queuedColliders.Clear();
        for (var i = 0; i < queuedWheels.Count; i++)
        {
            var w = queuedWheels[i];
            if (!w.Queued)
                continue;
            w.Queued = false;
            if (w.Attached is null && w.IsActiveAndEnabled)
                AttachWheel(w);
        }
        queuedWheels.Clear();
        foreach (var body in moving)
        {
            if (body.MassDirty)
                UpdateMass(body);
        }
    }

    private void Guarded(Component c, string what, Action work)
    {
        try
        {
            work();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Engine.Log.Error($"Physics: \"{c.Name}\" ({c.GetType().Name}) failed {what}: {e.Message}");
        }
    }

    /// <summary>Empties the world; with <paramref name="keepSurvivors"/>, components of objects that survive the scene load join again.</summary>
    private void Reset(bool keepSurvivors)
    {
        var again = new List<Behaviour>();
        void Keep(Behaviour b)
        {
            if (keepSurvivors && b.IsAlive && b.GameObject.SurvivesSceneLoad && b.IsActiveAndEnabled)
                again.Add(b);
        }
        foreach (var body in moving)
        {
            foreach (var c in body.Colliders)
            {
                c.Attached = null;
                c.Shape = null;
                Keep(c);
            }
            body.Component!.Record = null;
            Keep(body.Component);
        }
        foreach (var body in statics)
        {
            foreach (var c in body.Colliders)
            {
                c.Attached = null;
                c.Shape = null;
                Keep(c);
            }
        }
        foreach (var w in wheels)
        {
            w.Detach();
            Keep(w);
        }
        foreach (var j in joints)
        {
            j.Socket = null;
            j.Cone = null;
            j.BodyA = j.BodyB = null;
            Keep(j);
        }
        foreach (var rb in queuedBodies)
            rb.Queued = false;
        foreach (var c in queuedColliders)
            c.Queued = false;
        foreach (var w in queuedWheels)
            w.Queued = false;
        moving.Clear();
        statics.Clear();
        fields.Clear();
        queuedBodies.Clear();
        queuedColliders.Clear();
        queuedWheels.Clear();
        wheels.Clear();
        triggers.Clear();
        joints.Clear();
        ClearContacts();
        ClearTriggers();
        events.Clear();
        world.Dispose();
        world = CreateWorld();
        foreach (var b in again)
        {
            switch (b)
            {
                case RigidBody rb:
                    Add(rb);
                    break;
                case Collider c:
                    Add(c);
                    break;
                case WheelCollider w:
                    Add(w);
                    break;
                case ConfigurableJoint j:
                    Add(j);
                    break;
            }
        }
    }

    internal static void ApplyAngularImpulse(Jitter2.Dynamics.RigidBody body, Vector3 angularImpulse)
    {
        if (body.MotionType != MotionType.Dynamic)
            return;
        ref var data = ref body.Data;
        Jitter2.LinearMath.JVector l = angularImpulse;
        var change = Jitter2.LinearMath.JVector.Transform(l, data.InverseInertiaWorld);
        body.AngularVelocity += change;
        body.SetActivationState(true);
    }
}
