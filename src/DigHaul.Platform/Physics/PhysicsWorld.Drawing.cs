using System.Numerics;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static void ResetPoses(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        body.PreviousPosition = body.CurrentPosition = position;
        body.PreviousRotation = body.CurrentRotation = rotation;
        body.HasDrawCorrection = false;
    }

    private static void RecordPose(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        body.PreviousPosition = body.CurrentPosition;
        body.PreviousRotation = body.CurrentRotation;
        body.CurrentPosition = position;
        body.CurrentRotation = rotation;
    }

    /// <summary>Works out, for each moving body, how far its drawn pose lags behind the physics pose this frame.</summary>
    public override void FrameEnd()
    {
        var fraction = Engine.Clock.StepFraction;
        foreach (var body in moving)
        {
            body.HasDrawCorrection = false;
            // Moved by code since the step: draw it where it is.
            if (body.Object.Transform.Version != body.SeenVersion || fraction >= 1f)
                continue;
            var position = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, fraction);
            var rotation = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, fraction);
            if (position == body.CurrentPosition && rotation == body.CurrentRotation)
                continue;
            var undo = Matrix4x4.CreateTranslation(-body.CurrentPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(body.CurrentRotation));
            body.DrawCorrection = undo * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            body.HasDrawCorrection = true;
        }
    }

    /// <summary>
    /// Where to draw <paramref name="transform"/> this frame: its world matrix, moved from the last
    /// physics step's pose of its nearest rigid body to the pose interpolated between the last two
    /// steps. Objects under no moving body are drawn where they are.
    /// </summary>
    public Matrix4x4 DrawMatrix(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RigidBody>() is { Record: { } record })
                return record.HasDrawCorrection ? transform.LocalToWorld * record.DrawCorrection : transform.LocalToWorld;
        }
        return transform.LocalToWorld;
    }
}
