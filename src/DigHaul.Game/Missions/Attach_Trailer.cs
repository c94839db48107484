using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Missions;

/// <summary>
/// The hitch trigger at a truck's fifth wheel: a trailer's hitch collider ("Trailer") entering it
/// hooks that trailer to the truck's joint, once, and moves the route on.
/// </summary>
public sealed class Attach_Trailer : Behaviour
{
    public Transform Trailer_Position = null!;
    public RigidBody RB_Trailer = null!;
    public GameObject Supportive_Collider = null!;
    private bool IsAttached;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != ObjectNames.Trailer || IsAttached)
            return;
        Log.Info("Trailer Attached");
        // Only the position: the trailer keeps the heading it was backed onto at.
        RB_Trailer.Transform.Position = Trailer_Position.Position;
        Transform.Parent!.GetComponent<ConfigurableJoint>()!.ConnectedBody = RB_Trailer;
        Supportive_Collider.SetActive(false);
        IsAttached = true;
        GameObject.MainCamera!.GetComponent<Arrow_Targets>()!.Next_Target();
    }
}
