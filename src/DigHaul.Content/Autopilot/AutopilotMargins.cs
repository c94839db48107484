using System.Globalization;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Autopilot;

/// <summary>
/// How close the autopilot came to losing a level: the hardest pull any hitch took against the
/// force that breaks it, and the fuel left at the end. A margin is what was left unused.
/// </summary>
public sealed class AutopilotMargins
{
    /// <summary>The highest pull on a hitch as a share of its break force, 0 when there was no hitch.</summary>
    public float HitchPeak { get; private set; }

    public bool HadHitch { get; private set; }

    public float FuelLeftPercent { get; internal set; }

    /// <summary>Once a frame while the mission runs.</summary>
    internal void Sample()
    {
        foreach (var joint in GameObject.FindObjectsOfType<ConfigurableJoint>())
        {
            if (!float.IsFinite(joint.BreakForce) || joint.BreakForce <= 0f)
                continue;
            HadHitch = true;
            HitchPeak = MathF.Max(HitchPeak, joint.CurrentForce / joint.BreakForce);
        }
    }

    /// <summary>"autoplay: margins on level 17: fuel 100 % left, hitch peak 61 % of its break force (39 % spare)".</summary>
    public string Describe(int level)
    {
        var c = CultureInfo.InvariantCulture;
        var hitch = HadHitch
            ? string.Format(c, "hitch peak {0:0} % of its break force ({1:0} % spare)", HitchPeak * 100f, (1f - HitchPeak) * 100f)
            : "no hitch";
        return string.Format(c, "autoplay: margins on level {0}: fuel {1:0} % left, {2}", level, FuelLeftPercent, hitch);
    }
}
