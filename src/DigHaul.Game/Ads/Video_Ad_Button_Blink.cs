/*
 * Flips a target scale between normal and enlarged on a self-renewing timer, while each frame
 * eases the button's scale towards it.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Ads;

/// <summary>Makes a video button pulse to draw the eye; switched off, the button cannot be pressed.</summary>
public sealed class Video_Ad_Button_Blink : Behaviour
{
    public bool Should_Show;
    public Transform Button_Ad = null!;
    public float Max_Scale;
    public float Interval;
    public float Speed;
    private Vector3 Target_Scale;
    private Button? B;

    protected override void Start()
    {
        B = Button_Ad.GameObject.GetComponent<Button>();
        Invoke(nameof(Change_Target), Interval);
        Should_Show = true;
        Target_Scale = Vector3.One;
    }

    private void Change_Target()
    {
        // With Max_Scale 1.2 the target runs 1, 1.2, 1, 1.2, one step per Interval.
        Target_Scale = Vector3.DistanceSquared(Target_Scale, Vector3.One) < 1e-10f ? new Vector3(Max_Scale) : Vector3.One;
        Invoke(nameof(Change_Target), Interval);
    }

    public void Enable_Button() => B!.Interactable = true;

    public void Disable_Button() => B!.Interactable = false;

    protected override void Update()
    {
        if (!Should_Show)
        {
            // Repeats every frame while Should_Show is false, and setting it true again does not
            // undo it: that takes Enable_Button.
            Disable_Button();
            return;
        }
        var s = Button_Ad.LocalScale;
        // Covers a share of the remaining gap: Speed 5 over 0.1 s closes half. The clamp at 1
        // stops a long frame overshooting the target.
        Button_Ad.LocalScale = s + (Target_Scale - s) * Math.Clamp(Speed * Clock.DeltaTime, 0f, 1f);
    }
}
