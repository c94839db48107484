using DigHaul.Platform;

namespace DigHaul.Game.Missions;

/// <summary>Places a copy of an environment template when the level starts.</summary>
public sealed class Instantiate_Environment : Behaviour
{
    public GameObject GO = null!;
    public Transform? Pos;

    protected override void Start() => GameObject.Instantiate(GO, GO.Transform.Position, GO.Transform.Rotation);
}
