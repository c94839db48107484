using DigHaul.Platform.Physics;

namespace DigHaul.Game.Vehicles.Parts;

/// <summary>A vehicle's four wheel colliders, driven together and steered at the front.</summary>
public sealed class WheelSet(WheelCollider frontLeft, WheelCollider frontRight, WheelCollider rearLeft, WheelCollider rearRight)
{
    private readonly WheelCollider[] all = [frontLeft, frontRight, rearLeft, rearRight];

    /// <summary>
    /// The front-left wheel is the template: its friction curves with the grip given, its spring
    /// with a firm damper, for all four; light wheels and a short travel.
    /// </summary>
    public void Set_Up(float stiffness)
    {
        var forward = frontLeft.ForwardFriction with { ExtremumSlip = 1f, Stiffness = stiffness };
        var sideways = frontLeft.SidewaysFriction with { ExtremumSlip = 1f, Stiffness = stiffness };
        var spring = frontLeft.SuspensionSpring with { Damper = 400f };
        foreach (var wheel in all)
        {
            wheel.Mass = 20f;
            wheel.ForwardFriction = forward;
            wheel.SidewaysFriction = sideways;
            wheel.SuspensionSpring = spring;
            wheel.SuspensionDistance = 0.05f;
        }
    }

    /// <summary>The same motor torque on every wheel, brakes released.</summary>
    public void Drive(float torque)
    {
        foreach (var wheel in all)
        {
            wheel.BrakeTorque = 0f;
            wheel.MotorTorque = torque;
        }
    }

    /// <summary>Turns the front wheels towards <paramref name="goal"/> by at most <paramref name="step"/>.</summary>
    public void Steer(float goal, float step)
    {
        Steer(frontLeft, goal, step);
        Steer(frontRight, goal, step);
    }

    /// <summary>Turns a wheel towards its goal angle by at most one step, landing on the goal.</summary>
    public static void Steer(WheelCollider wheel, float goal, float step)
    {
        var a = wheel.SteerAngle;
        var d = goal - a;
        wheel.SteerAngle = MathF.Abs(d) <= step ? goal : a + (d >= 0f ? step : -step);
    }
}
