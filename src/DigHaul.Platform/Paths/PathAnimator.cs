using System.Numerics;

namespace DigHaul.Platform.Paths;

/// <summary>What a path animator does with a parameter that runs past either end of its path.</summary>
public enum PathWrapMode
{
    /// <summary>Start over at the other end (on a closed path, simply go round again).</summary>
    Loop,

    /// <summary>Stop at the end.</summary>
    Clamp,

    /// <summary>Turn back at each end, facing the way it now goes.</summary>
    PingPong,
}

/// <summary>
/// Moves its object along a <see cref="PathCurve"/>: each physics step it advances
/// <see cref="Elapsed"/> by <see cref="Speed"/> × step time, wraps <see cref="Elapsed"/> +
/// <see cref="StartOffset"/> into 0..1 by <see cref="WrapMode"/>, and puts the object there,
/// facing along the path with its up towards the sky.
/// </summary>
/// <remarks>
/// <see cref="Speed"/> is in path parameter per second and the path is measured by arc length,
/// so a speed of s moves s × <see cref="PathCurve.Length"/> world units a second, the same on
/// every stretch; 0 holds the object still. Several objects share one path by their offsets.
/// A kinematic rigid body on the object is carried along, swept over the step.
/// </remarks>
public sealed class PathAnimator : Behaviour
{
    public PathCurve? Path { get; set; }

    /// <summary>Path parameter per second; read and written by game code at any time.</summary>
    public float Speed { get; set; }

    /// <summary>Parameter travelled since the start, before the offset and the wrap.</summary>
    public float Elapsed { get; set; }

    public PathWrapMode WrapMode { get; set; } = PathWrapMode.Loop;

    /// <summary>Where on the path (0 to 1) the object is when nothing has elapsed.</summary>
    public float StartOffset { get; set; }

    private float placedAt = float.NaN;

    /// <summary>Where the object stands on the path now, 0 to 1.</summary>
    public float Parameter { get; private set; }

    /// <summary>True on the return leg of a ping-pong, when the object runs from the end towards the start.</summary>
    public bool Backwards { get; private set; }

    /// <summary>World units a second at the current speed (negative when the speed is).</summary>
    public float UnitsPerSecond => Speed * (Path?.Length ?? 0f);

    protected internal override void Awake() => Place();

    protected internal override void FixedUpdate()
    {
        Elapsed += Speed * Clock.FixedDeltaTime;
        Place();
    }

    /// <summary>Puts the object where the elapsed parameter says, now (the steps do it themselves).</summary>
    public void Place()
    {
        if (Path is not { } path)
            return;
        var at = Elapsed + StartOffset;
        if (at == placedAt)
            return;
        placedAt = at;
        (Parameter, Backwards) = Wrap(at, WrapMode);
        path.Evaluate(Parameter, out var position, out var tangent);
        var facing = Backwards ? -tangent : tangent;
        var rotation = EulerMath.LookRotation(facing, Vector3.UnitY) ?? Transform.Rotation;
        // A car is a root: one local pose marks its parts moved once, not twice.
        if (Transform.Parent is null)
            Transform.SetLocalPose(position, rotation);
        else
            Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>A running parameter brought into 0..1 by a wrap mode, and whether it is on a return leg.</summary>
    public static (float T, bool Backwards) Wrap(float at, PathWrapMode mode)
    {
        if (!float.IsFinite(at))
            return (0f, false);
        switch (mode)
        {
            case PathWrapMode.Clamp:
                return (Math.Clamp(at, 0f, 1f), false);
            case PathWrapMode.PingPong:
                {
                    var m = at % 2f;
                    if (m < 0f)
                        m += 2f;
                    return m <= 1f ? (m, false) : (2f - m, true);
                }
            default:
                {
                    var f = at - MathF.Floor(at);
                    return (f >= 1f ? 0f : f, false);
                }
        }
    }
}
