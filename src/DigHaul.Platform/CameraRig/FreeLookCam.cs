using System.Numerics;

namespace DigHaul.Platform.CameraRig;

/// <summary>
/// An orbiting camera rig: the rig's root follows <see cref="Target"/>, turns about the vertical
/// with the look input and tilts its pivot child between <see cref="MinTilt"/> and
/// <see cref="MaxTilt"/>; the camera hangs behind the pivot at <see cref="Distance"/>.
/// </summary>
/// <remarks>
/// Layout the rig expects: root (this component), a child named "Pivot", and under it the
/// camera's object. Everything runs in the late step, after the vehicles have moved.
/// </remarks>
public sealed class FreeLookCam : Behaviour
{
    /// <summary>The transform orbited; null leaves the rig where it is.</summary>
    public Transform? Target { get; set; }

    /// <summary>Rate at which the rig eases onto the target's position, per second.</summary>
    public float FollowSpeed { get; set; } = 8f;

    /// <summary>Degrees turned per window pixel dragged.</summary>
    public float TurnSpeed { get; set; } = 0.3f;

    /// <summary>Lowest tilt of the view in degrees (negative looks up from below the pivot).</summary>
    public float MinTilt { get; set; } = -5f;

    /// <summary>Highest tilt of the view in degrees (positive looks down on the target).</summary>
    public float MaxTilt { get; set; } = 65f;

    /// <summary>Tilt when the rig is first switched on.</summary>
    public float StartTilt { get; set; } = 20f;

    /// <summary>Height of the pivot above the target's origin.</summary>
    public float PivotHeight { get; set; } = 2.5f;

    /// <summary>Distance of the camera behind the pivot.</summary>
    public float Distance { get; set; } = 14f;

    /// <summary>Heading of the rig in degrees.</summary>
    public float Yaw { get; private set; }

    /// <summary>Tilt of the pivot in degrees, always within the limits.</summary>
    public float Tilt { get; private set; }

    private Transform? pivot;
    private bool placed;

    protected internal override void Awake()
    {
        pivot = Transform.Find("Pivot");
        Tilt = Math.Clamp(StartTilt, MinTilt, MaxTilt);
    }

    /// <summary>Each time the rig is switched on it starts behind the target, looking the way it faces.</summary>
    protected internal override void OnEnable() => placed = false;

    protected internal override void LateUpdate()
    {
        if (Target is not { IsAlive: true } target)
            return;
        if (!placed)
        {
            Transform.Position = target.Position;
            Yaw = EulerMath.ToEuler(target.Rotation).Y;
            placed = true;
        }
        else
        {
            var t = Math.Clamp(FollowSpeed * Clock.DeltaTime, 0f, 1f);
            Transform.Position = Vector3.Lerp(Transform.Position, target.Position, t);
        }

        var look = Engine.Current.GetSystem<LookInput>().Delta;
        Yaw = EulerMath.Wrap360(Yaw + look.X * TurnSpeed);
        Tilt = Math.Clamp(Tilt + look.Y * TurnSpeed, MinTilt, MaxTilt);
        Transform.Rotation = EulerMath.FromEuler(0f, Yaw, 0f);
        if (pivot is not null)
        {
            pivot.LocalPosition = new Vector3(0f, PivotHeight, 0f);
            pivot.LocalRotation = EulerMath.FromEuler(Tilt, 0f, 0f);
            foreach (var child in pivot.Children)
                child.LocalPosition = new Vector3(0f, 0f, -Distance);
        }
    }
}
