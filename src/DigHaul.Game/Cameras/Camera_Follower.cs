using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Cameras;

/// <summary>
/// The follow camera: eases towards the driven vehicle's camera anchor and turns towards its
/// heading and pitch. The anchor itself decides the viewing distance and height.
/// </summary>
public sealed class Camera_Follower : Behaviour
{
    public Transform? Target;
    public float Speed_Movement;
    public float Speed_Rotation;
    public bool isTrailer;

    protected override void Start()
    {
        if (GameObject.Find(ObjectNames.Directional_Light) is not { } sun || sun.GetComponent<Light>() is not { } light)
            return;
        light.Color = new Color(253f / 255f, 250f / 255f, 138f / 255f, 1f);
        light.Intensity = 1f;
        sun.SetActive(true);
    }

    protected override void Update()
    {
        if (Target is not { IsAlive: true } target)
            return;
        var dt = Clock.DeltaTime;
        var p = Transform.Position;
        // The player's easing setting speeds the camera up or slows it down as a whole.
        var easing = Settings.GameSettings.Current?.CameraEasing ?? 1f;
        Transform.Position = p + (target.Position - p) * Math.Clamp(Speed_Movement * easing * dt, 0f, 1f);

        var mine = Transform.EulerAngles;
        var theirs = target.EulerAngles;
        var yaw = Ease(mine.Y, theirs.Y, Math.Clamp(Speed_Rotation * easing * dt, 0f, 1f));
        var pitch = Ease(mine.X, isTrailer ? 90f : theirs.X, Math.Clamp(Speed_Rotation * 0.3f * easing * dt, 0f, 1f));
        Transform.EulerAngles = new(pitch, yaw, mine.Z);
    }

    private const float HalfTurnTolerance = 1e-3f;

    /// <summary>Moves angle <paramref name="a"/> towards <paramref name="b"/> along the shorter arc; a half-turn goes the positive way.</summary>
    internal static float Ease(float a, float b, float t)
    {
        var d = b - a;
        d = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        // Angles read back from rotations carry a little float noise; a half-turn within it still counts as exactly 180.
        if (d > 180f + HalfTurnTolerance)
            d -= 360f;
        return a + d * t;
    }
}
