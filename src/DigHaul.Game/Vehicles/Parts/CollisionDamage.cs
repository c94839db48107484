using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Vehicles.Parts;

/// <summary>
/// Damage from knocks: a hit on a prop or on traffic costs health once, then the vehicle is safe
/// until the owner's own delayed call re-arms it.
/// </summary>
public sealed class CollisionDamage(Behaviour owner, Health_Manager health)
{
    /// <summary>Seconds a vehicle is safe after a damaging hit.</summary>
    public const float Grace = 2f;

    /// <summary>Whether the vehicle is still armed after <paramref name="collision"/>; a damaging hit asks for <paramref name="rearm"/> after the grace.</summary>
    public bool Hit(Collision collision, bool armed, string rearm)
    {
        if (!armed || !(collision.GameObject.CompareTag(Tags.Props) || collision.GameObject.CompareTag(Tags.AI_Vehicle)))
            return armed;
        health.Decrease_Health();
        owner.Invoke(rearm, Grace);
        return false;
    }
}
