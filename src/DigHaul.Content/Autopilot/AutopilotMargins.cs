using System.Globalization;
using System.Text;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Autopilot;

/// <summary>
/// How close the autopilot came to losing a level it played: the hitch's pull against the force
/// that tears it off, and the carried machinery's speed against the speed that fills the danger
/// meter. Each peak is taken over the whole run, as the player could have read it off the meter.
/// </summary>
public sealed class AutopilotMargins
{
    /// <summary>The speed of a load, units a second, at which the danger meter is full (it shows the speed squared over 100).</summary>
    public const float MeterFull = 10f;

    /// <summary>Seconds after the hitch takes hold before its pull counts: the joint's own first window (eight steps), in which it only settles.</summary>
    private const float HitchSettle = 0.14f;

    private ConfigurableJoint? hitch;
    private double hookedAt;
    private (Machinary_Drop Load, RigidBody Body)[]? loads;
    private ConfigurableJoint[]? joints;

    /// <summary>The largest pull the hitch carried, newtons (the joint's own mean over its window); 0 without a hitch.</summary>
    public float HitchPeak { get; private set; }

    /// <summary>The force that tears the hitch off, newtons; 0 without a hitch.</summary>
    public float HitchBreak { get; private set; }

    /// <summary>The fastest any carried machine moved while it was loose on its deck, units a second; 0 without cargo.</summary>
    public float LoadPeak { get; private set; }

    /// <summary>Whether the level had machinery to carry.</summary>
    public bool HadLoad { get; private set; }

    /// <summary>What is left of the hitch's strength at its peak pull, 0 to 1 (negative: it would have torn).</summary>
    public float HitchMargin => HitchBreak > 0f ? 1f - HitchPeak / HitchBreak : float.NaN;

    /// <summary>What was left of the danger meter at the load's fastest, 0 to 1, taken on speed as the driver feels it.</summary>
    public float LoadMargin => HadLoad ? 1f - LoadPeak / MeterFull : float.NaN;

    /// <summary>Looks at the hitch and the loads once a frame.</summary>
    public void Sample()
    {
        // The hitch joints are made with the level; one takes hold when its trailer is hooked.
        joints ??= GameObject.FindObjectsOfType<ConfigurableJoint>().Where(j => float.IsFinite(j.BreakForce)).ToArray();
        if (hitch is null)
        {
            foreach (var joint in joints)
            {
                if (joint.IsAlive && joint.ConnectedBody is not null)
                {
                    hitch = joint;
                    hookedAt = Clock.Time;
                    HitchBreak = joint.BreakForce;
                    break;
                }
            }
        }
        if (hitch is { IsAlive: true } held && Clock.Time - hookedAt >= HitchSettle)
            HitchPeak = MathF.Max(HitchPeak, held.CurrentForce);
        loads ??= GameObject.FindObjectsOfType<Machinary_Drop>().Select(l => (l, l.GetComponent<RigidBody>()!)).ToArray();
        HadLoad = loads.Length > 0;
        foreach (var (load, body) in loads)
        {
            if (load.IsAlive && !body.IsKinematic && !load.HasFallen)
                LoadPeak = MathF.Max(LoadPeak, body.Velocity.Length());
        }
    }

    /// <summary>"hitch 7.1 of 9.0 kN (21 % spare), load 8.2 of 10 u/s (18 % spare)", or empty when the level had neither.</summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        if (HitchBreak > 0f)
            text.Append(c, $"hitch {HitchPeak / 1000f:0.0} of {HitchBreak / 1000f:0.0} kN ({HitchMargin * 100f:0} % spare)");
        if (HadLoad)
        {
            if (text.Length > 0)
                text.Append(", ");
            text.Append(c, $"load {LoadPeak:0.0} of {MeterFull:0} u/s ({LoadMargin * 100f:0} % spare)");
        }
        return text.ToString();
    }
}
