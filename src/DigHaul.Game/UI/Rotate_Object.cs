using System.Numerics;
using DigHaul.Platform;

namespace DigHaul.Game.UI;

/// <summary>Spins its object about the vertical axis at a steady rate.</summary>
public sealed class Rotate_Object : Behaviour
{
    public float Speed;
    private Vector3 MyRotation;

    protected override void Start() => MyRotation = Transform.EulerAngles;

    protected override void Update()
    {
        MyRotation.Y += Speed * Clock.DeltaTime;
        Transform.EulerAngles = MyRotation;
    }
}
