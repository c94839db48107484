using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Rendering;

/// <summary>
/// Draws each ground patch at the coarsest level whose height error, seen from the main camera,
/// stays under <see cref="PixelTolerance"/> pixels: the ground near the camera is drawn in full,
/// far hills with a fraction of the triangles, and a change of level moves the surface by less
/// than a pixel, so it does not show. The patches' own skirts hide the seams between levels.
/// Far patches are a few triangles each but a draw each: blocks of them joined at their coarsest
/// level (<see cref="JoinCoarse"/>) draw as one while all of a block is that coarse and two or more of it in view.
/// </summary>
public sealed class TerrainDetail : Behaviour
{
    private readonly List<(TerrainPatch Patch, MeshRenderer Renderer)> patches = new();
    private readonly List<(int[] Members, MeshRenderer Renderer)> blocks = new();
    private int[] chosen = [];
    private bool[] joined = [];
    private readonly Vector4[] planes = new Vector4[6];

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

    private bool InView(TerrainPatch patch) =>
        RenderWorld.BoxSide(planes, (patch.BoundsMin + patch.BoundsMax) * 0.5f, (patch.BoundsMax - patch.BoundsMin) * 0.5f) >= 0;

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

    public int BlockCount => blocks.Count;

    /// <summary>True when block <paramref name="index"/> drew in place of its patches the last time the view was looked at.</summary>
    public bool BlockDrawn(int index) => blocks[index].Renderer.Enabled;

    /// <summary>
    /// Joins the patches added so far, by blocks of <paramref name="span"/> by <paramref name="span"/>
    /// neighbours, into one mesh each of their coarsest levels, drawn by a renderer that
    /// <paramref name="make"/> gives (with its material set); it draws instead of its patches
    /// whenever every one of them would draw coarsest and two or more are in view.
    /// </summary>
    public void JoinCoarse(int span, Func<MeshRenderer> make)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(span, 2);
        var xs = patches.Select(p => p.Patch.BoundsMin.X).Distinct().Order().ToList();
        var zs = patches.Select(p => p.Patch.BoundsMin.Z).Distinct().Order().ToList();
        var groups = Enumerable.Range(0, patches.Count)
            .GroupBy(i => (xs.IndexOf(patches[i].Patch.BoundsMin.X) / span, zs.IndexOf(patches[i].Patch.BoundsMin.Z) / span));
        foreach (var group in groups)
        {
            var members = group.ToArray();
            if (members.Length < 2)
                continue;
            var joined = MeshBuilder.Merge(members.Select(i => new MeshPart(patches[i].Patch.Levels[^1])), "terrain_block");
            if (joined.Count != 1)
                continue;
            var renderer = make();
            renderer.Mesh = joined[0];
            renderer.Background = true;
            renderer.Enabled = false;
            blocks.Add((members, renderer));
        }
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
        if (chosen.Length != patches.Count)
        {
            chosen = new int[patches.Count];
            joined = new bool[patches.Count];
        }
        for (var i = 0; i < patches.Count; i++)
        {
            var (patch, renderer) = patches[i];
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
            chosen[i] = level;
        }
        // A block is worth it where it saves a draw: with one of its patches in view it would only draw the others' triangles too.
        RenderWorld.ExtractPlanes(camera.ViewProjection, planes);
        foreach (var (members, block) in blocks)
        {
            var coarse = true;
            var seen = 0;
            foreach (var i in members)
            {
                coarse &= chosen[i] == patches[i].Patch.Levels.Count - 1;
                seen += InView(patches[i].Patch) ? 1 : 0;
            }
            coarse &= seen >= 2;
            block.Enabled = coarse;
            foreach (var i in members)
                joined[i] = coarse;
        }
        for (var i = 0; i < patches.Count; i++)
            patches[i].Renderer.Enabled = !joined[i];
    }
}
