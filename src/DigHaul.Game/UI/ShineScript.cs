/*
 * Each frame moves the shine across a share of the X distance left to the right mark; near the
 * mark it jumps back to the left one and sweeps again, or switches itself off when GlowOnce is
 * set.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>A shine that sweeps across a button from one mark to the other, slowing as it nears the end.</summary>
public sealed class ShineScript : Behaviour
{
    public RectTransform PosLeft = null!;
    public RectTransform PosRight = null!;
    public RectTransform ImShine = null!;
    public float Speed = 1.3f;
    private Vector3 CurrentPos;
    public bool GlowOnce;

    protected override void Start() => Back_To_Start();

    protected override void Update()
    {
        var shine = ImShine.Transform;
        CurrentPos = shine.Position;
        var right = PosRight.Transform.Position.X;
        var x = EulerMath.Lerp(CurrentPos.X, right, Speed * Clock.DeltaTime);
        shine.Position = new Vector3(x, CurrentPos.Y, CurrentPos.Z);
        // At speed 1.3 a 0.02 s frame covers 2.6% of the gap, so the steps keep shrinking; this
        // margin ends the sweep.
        if (x > right - 0.2f)
        {
            Back_To_Start();
            if (GlowOnce)
                Enabled = false;
        }
    }

    protected override void OnDisable() => Back_To_Start();

    public void DisableNow()
    {
        Enabled = false;
        Back_To_Start();
    }

    private void Back_To_Start() => ImShine.Transform.Position = PosLeft.Transform.Position;
}
