using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Rendering;

/// <summary>
/// Draws each ground patch at the coarsest level whose height error, seen from the main camera,
/// stays under <see cref="PixelTolerance"/> pixels: the ground near the camera is drawn in full,
/// far hills with a fraction of the triangles, and a change of level moves the surface by less
/// than a pixel, so it does not show. The patches' own skirts hide the seams between levels.
/// </summary>
public sealed class TerrainDetail : Behaviour
{
    private readonly List<(TerrainPatch Patch, MeshRenderer Renderer)> patches = new();

    /// <summary>Height error allowed on screen, in pixels.</summary>
    public float PixelTolerance { get; set; } = 1f;

    public int PatchCount => patches.Count;

    /// <summary>Draws <paramref name="patch"/> with <paramref name="renderer"/>, starting at its coarsest level.</summary>
    public void Add(TerrainPatch patch, MeshRenderer renderer)
    {
        renderer.Mesh = patch.Levels[^1];
        renderer.Background = true;
        patches.Add((patch, renderer));
    }

    /// <summary>The level chosen for patch <paramref name="index"/> the last time the view was looked at.</summary>
    public int LevelOf(int index)
    {
        var (patch, renderer) = patches[index];
        for (var l = 0; l < patch.Levels.Count; l++)
        {
            if (ReferenceEquals(patch.Levels[l], renderer.Mesh))
                return l;
        }
        return -1;
    }

    protected internal override void LateUpdate() => Choose(Camera.Main);

    /// <summary>Picks every patch's level for <paramref name="camera"/> (none: all stay as they are).</summary>
    public void Choose(Camera? camera)
    {
        if (camera is null || camera.Orthographic)
            return;
        var eye = camera.Transform.Position;
        var height = camera.PixelSize.Y;
        // Pixels per unit of height at one unit of distance, across the middle of the view.
        var scale = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * EulerMath.Deg2Rad));
        foreach (var (patch, renderer) in patches)
        {
            var nearest = Vector3.Clamp(eye, patch.BoundsMin, patch.BoundsMax);
            var distance = Math.Max(Vector3.Distance(eye, nearest), 0.01f);
            var level = 0;
            for (var l = patch.Levels.Count - 1; l > 0; l--)
            {
                if (patch.Errors[l] * scale / distance <= PixelTolerance)
                {
                    level = l;
                    break;
                }
            }
            var mesh = patch.Levels[level];
            if (!ReferenceEquals(renderer.Mesh, mesh))
                renderer.Mesh = mesh;
        }
    }
}
