/*
 * Ties each wheel to the record of the nearest enabled rigid body, then once a step lets a body's
 * wheels work on one shared BodyState, whose velocities go back to the body before the solver
 * runs.
 */
namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Wheels: each pushes the body it belongs to, after the gathered forces and before the solver.

    private void AttachWheel(WheelCollider w)
    {
        var rb = FindBody(w.GameObject);
        // The wheel stays unattached and is not retried until something queues it again.
        if (rb is null)
            return;
        if (rb.Record is null)
        {
            rb.Queued = false;
            CreateBody(rb);
            // Creating the body may already have attached this wheel; a second entry would make it
            // push twice.
            if (w.Attached is not null)
                return;
        }
        w.Attached = rb.Record;
        rb.Record!.Wheels.Add(w);
    }

    private void StepWheels(float dt)
    {
        foreach (var body in moving)
        {
            var list = body.Wheels;
            if (list.Count == 0)
                continue;
            // Wheels of a non-dynamic body are still prepared and finished, but its velocities are
            // not written.
            var drive = body.IsDynamic;
            var wake = false;
            foreach (var w in list)
                wake |= w.MotorTorque != 0f;
            // A resting vehicle may sleep; a torque wakes it.
            if (drive && !body.Body.IsActive && !wake)
                continue;
            var state = new BodyState(body.Body);
            foreach (var w in list)
                w.Prepare(this, body, ref state, list.Count, dt, drive);
            if (drive)
            {
                // The second pass lets earlier wheels respond to what later ones changed in the
                // shared state.
                for (var pass = 0; pass < 2; pass++)
                {
                    foreach (var w in list)
                        w.SolveFriction(ref state);
                }
                var jb = body.Body;
                jb.Velocity = state.Velocity;
                jb.AngularVelocity = state.AngularVelocity;
                if (wake && !jb.IsActive)
                    jb.SetActivationState(true);
            }
            foreach (var w in list)
                w.Finish(dt);
        }
    }
}
