using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// The designer values of one kind of vehicle: what a level designer sets on its rigid body,
/// its front-left wheel (the template the driving model copies to all four) and its driving
/// component. Masses are scene masses (the driving model divides them by 3.5 when it wakes);
/// torques are scene torques (times 24 when it wakes, until the first "sand" or "Road" hit).
/// </summary>
public sealed record VehicleDesign
{
    public required float Mass { get; init; }
    public required float LinearDamping { get; init; }
    public required float AngularDamping { get; init; }
    public required float Turn_Angle { get; init; }
    public required float Turn_Speed { get; init; }
    public required float Engine_Torque { get; init; }
    public float Brake_Force { get; init; }
    public float StartAfter { get; init; }
    public required WheelFrictionCurve ForwardFriction { get; init; }
    public required WheelFrictionCurve SidewaysFriction { get; init; }
    public required JointSpring Spring { get; init; }

    /// <summary>Where the centre of mass sits, when the model's own marker is to be moved.</summary>
    public Vector3? Cog { get; init; }

    public static readonly Color Col_Red_ON = new(1f, 0.08f, 0.04f);
    public static readonly Color Col_Red_OFF = new(0.32f, 0.05f, 0.04f);
    public static readonly Color Col_Indicator_ON = new(1f, 0.62f, 0.05f);
    public static readonly Color Col_Indicator_OFF = new(0.36f, 0.24f, 0.06f);

    /// <summary>
    /// A laden-feeling dump truck: slow to wind up, holding about 16 units a second on road,
    /// coasting some fifty units, steering at a truck's pace.
    /// </summary>
    public static readonly VehicleDesign DumpTruck = new()
    {
        Mass = 2450f,
        LinearDamping = 0.25f,
        AngularDamping = 0.6f,
        Turn_Angle = 30f,
        Turn_Speed = 45f,
        Engine_Torque = 15f,
        StartAfter = 0.5f,
        ForwardFriction = new WheelFrictionCurve(0.4f, 1f, 2f, 0.6f, 1f),
        SidewaysFriction = new WheelFrictionCurve(0.2f, 0.22f, 2f, 0.16f, 1f),
        Spring = new JointSpring(20000f, 2000f, 0.5f),
    };

    /// <summary>The dozer and the forklift pull at 0.3 of the torque, so they are slower and lighter on their feet.</summary>
    public static readonly VehicleDesign SpecialMachine = DumpTruck with
    {
        Mass = 1600f,
        LinearDamping = 0.4f,
        Turn_Angle = 34f,
        Turn_Speed = 55f,
    };

    /// <summary>The excavator crawls: heavy, strongly damped, with a wide steering lock on its hidden wheels.</summary>
    public static readonly VehicleDesign Excavator = new()
    {
        Mass = 8000f,
        LinearDamping = 0.45f,
        AngularDamping = 1.5f,
        Turn_Angle = 30f,
        Turn_Speed = 150f,
        Engine_Torque = 10f,
        ForwardFriction = new WheelFrictionCurve(0.4f, 1f, 2f, 0.7f, 1f),
        SidewaysFriction = new WheelFrictionCurve(0.2f, 0.4f, 2f, 0.3f, 1f),
        Spring = new JointSpring(60000f, 4000f, 0.5f),
    };

    /// <summary>Boom rates, degrees per second at full deflection.</summary>
    public const float Arm_Speed = 22f;

    public const float Body_Speed = 28f;
    public const float Wrist_Speed = 45f;
}
