/*
 * Update eases the scale toward Target_Scale, while Change_Target flips that target and schedules
 * itself again, so the pulse runs on without outside calls.
 */
using System.Numerics;
using DigHaul.Platform;

namespace DigHaul.Game.UI;

/// <summary>A button that swells to <see cref="Max_Scale"/> and back, every <see cref="Interval"/> seconds.</summary>
public sealed class Button_Blink : Behaviour
{
    public float Max_Scale;
    public float Interval;
    public float Speed;
    private Vector3 Target_Scale;

    protected override void Start()
    {
        Invoke(nameof(Change_Target), Interval);
        Target_Scale = new Vector3(Max_Scale);
    }

    private void Change_Target()
    {
        // With Max_Scale 1.2 the target alternates 1.2, 1, 1.2. Each is held for one Interval, so
        // a full swell and return takes two.
        Target_Scale = Vector3.DistanceSquared(Target_Scale, Vector3.One) < 1e-10f ? new Vector3(Max_Scale) : Vector3.One;
        Invoke(nameof(Change_Target), Interval);
    }

    protected override void Update() =>
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, Target_Scale, Math.Clamp(Speed * Clock.DeltaTime, 0f, 1f));
}
