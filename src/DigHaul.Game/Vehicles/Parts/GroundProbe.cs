using System.Numerics;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Vehicles.Parts;

/// <summary>The engine torque the ground under a vehicle sets: one for "sand", one for "Road", none elsewhere.</summary>
public sealed class GroundProbe(float sandTorque, float roadTorque)
{
    /// <summary>The torque the surface straight below <paramref name="origin"/> sets, or <paramref name="current"/> off sand and road.</summary>
    public float Torque(Vector3 origin, float current)
    {
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit))
            return current;
        if (hit.GameObject.CompareTag(Tags.Sand))
            return sandTorque;
        if (hit.GameObject.CompareTag(Tags.Road))
            return roadTorque;
        return current;
    }
}
