using System.Numerics;
using DigHaul.Game;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Sandbox;

/// <summary>
/// The sandbox's four-wheeled test truck, with the wheel values a truck gets when it wakes (wheel
/// mass 20, damper 400, suspension distance 0.05, extremum slip 1, stiffness 10) and the scene
/// values we recommend for trucks. Arrow keys drive it; Space brakes.
/// </summary>
internal sealed class SandboxTruck : Behaviour
{
    public WheelCollider[] Wheels = [];
    public float Torque = 380f;
    public float TurnAngle = 30f;
    public float TurnSpeed = 60f;

    /// <summary>-1 to 1; set by the arrow keys, or by a script.</summary>
    public float Throttle;

    /// <summary>-1 (left) to 1 (right).</summary>
    public float Steer;

    public bool Braking;
    public bool UseKeyboard = true;

    public static SandboxTruck Build(Vector3 position, float mass)
    {
        var root = new GameObject("Sandbox truck") { Tag = Tags.Player_Vehicle };
        root.Transform.Position = position;
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.LinearDamping = 0.1f;
        rb.AngularDamping = 0.5f;
        rb.CenterOfMass = new Vector3(0f, -0.8f, 0f);
        root.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 1f, 5f);
        var cab = new GameObject("Cab", root.Transform);
        cab.Transform.LocalPosition = new Vector3(0f, 0.9f, 1.6f);
        cab.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.8f, 1.6f);
        var places = new[] { new Vector3(-1.05f, -0.45f, 1.7f), new Vector3(1.05f, -0.45f, 1.7f), new Vector3(-1.05f, -0.45f, -1.7f), new Vector3(1.05f, -0.45f, -1.7f) };
        var names = new[] { "WC_FL", "WC_FR", "WC_RL", "WC_RR" };
        var wheels = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            var o = new GameObject(names[i], root.Transform);
            o.Transform.LocalPosition = places[i];
            var w = o.AddComponent<WheelCollider>();
            w.Radius = 0.5f;
            w.Mass = 20f;
            w.SuspensionDistance = 0.05f;
            w.SuspensionSpring = new JointSpring(35000f, 400f, 0.5f);
            w.ForwardFriction = new WheelFrictionCurve(1f, 1f, 2f, 0.5f, 10f);
            w.SidewaysFriction = new WheelFrictionCurve(1f, 1f, 2f, 0.75f, 10f);
            wheels[i] = w;
        }
        var truck = root.AddComponent<SandboxTruck>();
        truck.Wheels = wheels;
        return truck;
    }

    protected override void FixedUpdate()
    {
        if (UseKeyboard)
            ReadKeys();
        // Surface under the nose, as the game's trucks do: the road gives full torque, sand less.
        if (Physics.Raycast(Transform.Position + new Vector3(0f, 2f, 0f) + Transform.Forward, new Vector3(0f, -1f, 0f), out var hit))
        {
            if (hit.Collider.Tag == Tags.Sand)
                Torque = 200f;
            else if (hit.Collider.Tag == Tags.Road)
                Torque = 380f;
        }
        var torque = Throttle >= 0f ? Throttle * Torque : Throttle * Torque * 0.4f;
        var goal = Steer * TurnAngle;
        var step = TurnSpeed * Clock.FixedDeltaTime;
        for (var i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            w.MotorTorque = torque;
            w.BrakeTorque = Braking ? 4000f : 0f;
            if (i < 2)
                w.SteerAngle = EulerMath.MoveTowards(w.SteerAngle, goal, step);
        }
    }

    private void ReadKeys()
    {
        Throttle = (Keyboard.GetKey(Key.Up) ? 1f : 0f) - (Keyboard.GetKey(Key.Down) ? 1f : 0f);
        Steer = (Keyboard.GetKey(Key.Right) ? 1f : 0f) - (Keyboard.GetKey(Key.Left) ? 1f : 0f);
        Braking = Keyboard.GetKey(Key.Space);
    }
}
