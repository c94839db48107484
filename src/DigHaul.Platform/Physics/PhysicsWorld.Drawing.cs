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

    // What to draw is worked out body by body when something draws, from the frame's end as it
    // stood: nothing runs between the frame's end and drawing, and a frame with no window (a
    // headless run, a test) draws nothing, so its bodies need none of it.
    private int drawFrame;
    private float drawFraction;

    /// <summary>Notes how far the frame ended between two steps, for the poses drawn this frame.</summary>
    public override void FrameEnd()
    {
        drawFraction = Engine.Clock.StepFraction;
        drawFrame++;
    }

    /// <summary>Works out how far the body's drawn pose lags behind its physics pose this frame.</summary>
    private void CorrectForDrawing(PhysicsBody body)
    {
        body.DrawFrame = drawFrame;
        body.HasDrawCorrection = false;
        var fraction = drawFraction;
        // Moved by code since the step: draw it where it is.
        if (body.Object.Transform.Version != body.SeenVersion || fraction >= 1f)
            return;
        var position = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, fraction);
        var rotation = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, fraction);
        if (position == body.CurrentPosition && rotation == body.CurrentRotation)
            return;
        var undo = Matrix4x4.CreateTranslation(-body.CurrentPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(body.CurrentRotation));
        body.DrawCorrection = undo * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        body.HasDrawCorrection = true;
    }

    /// <summary>
    /// Where to draw <paramref name="transform"/> this frame: its world matrix, moved from the last
    /// physics step's pose of its nearest rigid body to the pose interpolated between the last two
    /// steps. Objects under no moving body are drawn where they are. Meant for drawing, after the
    /// frame's end.
    /// </summary>
    public Matrix4x4 DrawMatrix(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RigidBody>() is { Record: { } record })
            {
                if (record.DrawFrame != drawFrame)
                    CorrectForDrawing(record);
                return record.HasDrawCorrection ? transform.LocalToWorld * record.DrawCorrection : transform.LocalToWorld;
            }
        }
        return transform.LocalToWorld;
    }
}
