/*
 * Each frame sets the position to the starting point plus yOffset times the sine of a growing
 * phase, so movement given by other code is overwritten.
 */
using System.Numerics;
using DigHaul.Platform;

namespace DigHaul.Game.UI;

/// <summary>Bobs its object up and down about where it started.</summary>
public sealed class YAnimator : Behaviour
{
    public float passedTime;
    public float yOffset;
    public float speed;
    private Vector3 normalPosition;

    protected override void Start() => normalPosition = Transform.Position;

    protected override void Update()
    {
        passedTime += Clock.DeltaTime * speed;
        Transform.Position = normalPosition + Vector3.UnitY * (yOffset * MathF.Sin(passedTime));
    }
}
