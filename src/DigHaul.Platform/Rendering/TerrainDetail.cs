using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Rendering;

/// <summary>
/// Draws each ground patch at the coarsest level whose height error, seen from the main camera,
/// stays under <see cref="PixelTolerance"/> pixels: the ground near the camera is drawn in full,
/// far hills with a fraction of the triangles. Before a patch swaps to a coarser level it fades
/// into that level's shape and colours (its mesh's morph targets), so the swap itself moves
/// nothing and the ground never pops. The patches' own skirts hide the seams between levels.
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

    /// <summary>
    /// Height error allowed on screen, in pixels. The normals are the full grid's at every level,
    /// so the light keeps the ground's detail and a few pixels show only along far hilltops.
    /// </summary>
    public float PixelTolerance { get; set; } = 3f;

    /// <summary>
    /// Ground this near the camera is drawn in full, whatever its error: the machines stand and
    /// dig on it, and its surface is the one they touch.
    /// </summary>
    public float FullDetailDistance { get; set; } = 24f;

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
            // Drawn like the patches it stands in for, without a change of program between them.
            joined[0].Morph = MeshBuilder.MorphInPlace(joined[0]);
            var renderer = make();
            renderer.Mesh = joined[0];
            renderer.Background = true;
            renderer.Enabled = false;
            blocks.Add((members, renderer));
        }
    }

    /// <summary>
    /// How far a patch drawn at <paramref name="level"/> from <paramref name="distance"/> away
    /// has faded into the next level: not at all up to <see cref="MorphFrom"/> of the distance
    /// where the next level will do, or where this one started to, and wholly at that distance,
    /// so the swap to it leaves the surface where it was. Over the fade the surface strays from
    /// the full grid by at most twice the tolerance on screen.
    /// </summary>
    private float MorphAt(TerrainPatch patch, int level, float distance, float scale)
    {
        if (level + 1 >= patch.Levels.Count)
            return 0f;
        var swap = SwapDistance(patch, level + 1, scale);
        var from = Math.Max(SwapDistance(patch, level, scale), MorphFrom * swap);
        return swap > from ? (distance - from) / (swap - from) : 0f;
    }

    /// <summary>
    /// From how far away <paramref name="level"/> of <paramref name="patch"/> will do: where its
    /// error comes under the tolerance, and never nearer than <see cref="FullDetailDistance"/>
    /// for any level but the finest.
    /// </summary>
    private float SwapDistance(TerrainPatch patch, int level, float scale) =>
        level == 0 ? 0f : Math.Max(patch.Errors[level] * scale / PixelTolerance, FullDetailDistance);

    /// <summary>Where the fade into the next level starts, as a share of the distance of the swap.</summary>
    public const float MorphFrom = 0.5f;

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
                if (distance >= SwapDistance(patch, l, scale))
                {
                    level = l;
                    break;
                }
            }
            var mesh = patch.Levels[level];
            if (!ReferenceEquals(renderer.Mesh, mesh))
                renderer.Mesh = mesh;
            renderer.Morph = MorphAt(patch, level, distance, scale);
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
