using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Rendering;

/// <summary>
/// A picture that a camera draws into (the minimap) and that the interface can show like any
/// other texture. Its pixels live in the window's graphics memory; <see cref="Texture.Rgba"/>
/// stays empty.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height)
        : base(name, width, height)
    {
        Repeat = false;
    }

    /// <summary>The camera redraws it every this many frames (1: every frame); a map does not need more.</summary>
    public int UpdateInterval { get; set; } = 1;
}
