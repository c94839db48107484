using System.Numerics;
using DigHaul.Game.Controls;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Cameras;

/// <summary>The places a vehicle's camera anchor can take.</summary>
public enum CameraView
{
    /// <summary>Behind and above, looking ahead: the anchor's own placement when the vehicle wakes.</summary>
    Chase,

    /// <summary>The excavator at work: high beside the house, looking down at the bucket, turning with the swing.</summary>
    Work,

    /// <summary>High above and behind, looking well down: the way ahead and what is around.</summary>
    High,

    /// <summary>Ahead of the cab, looking back over the vehicle: for backing up.</summary>
    Reverse,
}

/// <summary>
/// Owns the pose of a vehicle's camera anchor <c>Cam_Position</c> for each view; the follow
/// camera keeps its own easing and glides to wherever the anchor goes. C cycles the vehicle's
/// views while it is driven. On the excavator, setting the hand brake goes to the work view and
/// releasing it comes back to the chase view.
/// </summary>
public sealed class Camera_Views : Behaviour
{
    public Transform Cam_Position = null!;

    /// <summary>The vehicle's driving component: views change only while it drives.</summary>
    public Behaviour Driver = null!;

    /// <summary>The vehicle's rigid body; kinematic while its driver is on means the hand brake is set.</summary>
    public RigidBody? Body;

    /// <summary>The excavator's swinging house and its bucket; the work view needs both.</summary>
    public Transform? House;

    public Transform? Bucket;

    /// <summary>The views C cycles through, in order; the first is the one the vehicle starts in.</summary>
    public CameraView[] Views = [CameraView.Chase, CameraView.High];

    public CameraView Current = CameraView.Chase;

    private Vector3 ChasePosition;
    private Quaternion ChaseRotation = Quaternion.Identity;
    private bool Braked;

    // The work view sits this far behind the house's pivot, a little out to its right (away from the cab) and well
    // up, looking down on the whole machine: high and far enough that the raised boom, the tracks and the bucket stay
    // inside the picture between the panels at its top and the key strip at its bottom, at any window shape.
    private static readonly Vector3 WorkOffset = new(4f, 18f, -13f);

    // It aims at the ground halfway from the house to the bucket, so machine, bucket and the receiver beside it share
    // the middle of the picture and the bucket is seen to rise and sink against a still ground.
    private const float WorkAimShare = 0.5f;
    private const float WorkAimHeight = 0f;

    private static readonly Vector3 HighPosition = new(0f, 22f, -17f);
    private const float HighPitch = 50f;
    private static readonly Vector3 ReversePosition = new(0f, 7f, 12f);
    private const float ReversePitch = 20f;

    /// <summary>Adds the component to a vehicle with its anchor, driver and the views C offers.</summary>
    public static Camera_Views Attach(GameObject vehicle, Transform anchor, Behaviour driver, CameraView[] views, Transform? house = null, Transform? bucket = null)
    {
        var c = vehicle.AddComponent<Camera_Views>();
        c.Cam_Position = anchor;
        c.Driver = driver;
        c.Body = vehicle.GetComponent<RigidBody>();
        c.Views = views;
        c.House = house;
        c.Bucket = bucket;
        c.Current = views[0];
        return c;
    }

    // The chase pose is read once every wake has run, so it is the placement the driving model gives the anchor.
    protected override void Start()
    {
        ChasePosition = Cam_Position.LocalPosition;
        ChaseRotation = Cam_Position.LocalRotation;
    }

    protected override void Update()
    {
        var driving = Driver is { IsAlive: true, Enabled: true };
        var braked = driving && House is not null && Body is { IsKinematic: true };
        if (braked != Braked)
        {
            Braked = braked;
            Current = braked ? CameraView.Work : CameraView.Chase;
        }
        if (driving && Bindings.Current.Down(PlayerAction.CameraView))
            Cycle();
        Place();
    }

    /// <summary>Moves on to the next of the vehicle's views.</summary>
    public void Cycle()
    {
        var i = Array.IndexOf(Views, Current);
        Current = Views[(i + 1) % Views.Length];
    }

    private void Place()
    {
        switch (Current)
        {
            case CameraView.Work when House is not null && Bucket is not null:
                PlaceWork(House, Bucket);
                break;
            case CameraView.High:
                Cam_Position.SetLocalPose(HighPosition, EulerMath.FromEuler(HighPitch, 0f, 0f));
                break;
            case CameraView.Reverse:
                Cam_Position.SetLocalPose(ReversePosition, EulerMath.FromEuler(ReversePitch, 180f, 0f));
                break;
            default:
                Cam_Position.SetLocalPose(ChasePosition, ChaseRotation);
                break;
        }
    }

    /// <summary>
    /// Beside the house on the side away from the cab, turning with the swing and aimed over the
    /// bucket, so the bucket, the ground it bites and a receiver it pours into stay in the picture.
    /// </summary>
    private void PlaceWork(Transform house, Transform bucket)
    {
        var vehicle = Cam_Position.Parent ?? Transform;
        var pivot = vehicle.InverseTransformPoint(house.Position);
        var ahead = vehicle.InverseTransformDirection(house.Forward);
        ahead = new Vector3(ahead.X, 0f, ahead.Z);
        ahead = ahead.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(ahead);
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        var at = pivot + right * WorkOffset.X + Vector3.UnitY * WorkOffset.Y + ahead * WorkOffset.Z;

        var b = vehicle.InverseTransformPoint(bucket.Position);
        var aim = pivot + (b - pivot) * WorkAimShare;
        var look = new Vector3(aim.X, WorkAimHeight, aim.Z) - at;
        var yaw = MathF.Atan2(look.X, look.Z) * EulerMath.Rad2Deg;
        var pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length()) * EulerMath.Rad2Deg;
        Cam_Position.SetLocalPose(at, EulerMath.FromEuler(pitch, yaw, 0f));
    }
}
