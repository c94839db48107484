using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Effects;

/// <summary>How many particles the effects may throw, by the running engine's drawing quality.</summary>
internal static class ParticleBudget
{
    /// <summary>The share of the full count to emit (1 with no renderer to ask).</summary>
    public static float Share => Engine.CurrentOrNull?.FindSystem<RenderWorld>()?.Quality.ParticleShare ?? 1f;

    /// <summary>A burst of <paramref name="full"/> at full quality, cut to the share but never to none.</summary>
    public static int Burst(int full) => full <= 0 ? 0 : Math.Max(1, (int)MathF.Round(full * Share));
}
