using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenery;

/// <summary>
/// One cell of the scenery's tree: its renderers (one per 16-bit mesh) and their facing, near
/// and far, the largest detail the far look leaves out, its bounds and its four quarters.
/// </summary>
internal sealed class SceneryNode
{
    public required MeshRenderer[] Renderers { get; init; }
    public required CellFacing[] Facings { get; init; }

    /// <summary>The simpler look drawn where its missing details are too small to see; none when it would leave nothing out.</summary>
    public MeshRenderer[] FarRenderers { get; init; } = [];
    public CellFacing[] FarFacings { get; init; } = [];

    /// <summary>The size, in units, of the largest detail the far look leaves out (0: it has none).</summary>
    public float Detail { get; init; }

    public required Vector3 Centre { get; init; }

    /// <summary>Half the size of its bounds along each axis: a box, since a cell is wide and low and a sphere round it would reach far below the ground.</summary>
    public required Vector3 Extent { get; init; }
    public List<int> Children { get; } = new();

    /// <summary>Triangles drawn when all of it is, near.</summary>
    public int Triangles => Facings.Sum(f => f.All.IndexCount) / 3;
}

/// <summary>
/// How big a detail left out far away would look: the picture's pixels per unit at a distance of
/// one, and the fog that fades it (none when its end is not past its start). Nothing is far for
/// a sight of no pixels.
/// </summary>
internal readonly record struct FarSight(float PixelsPerUnit, float FogStart = 0f, float FogEnd = 0f)
{
    /// <summary>Below this many pixels on the picture a detail's loss does not show.</summary>
    public const float Tolerance = 1.5f;

    /// <summary>True when a detail <paramref name="size"/> across, at <paramref name="distance"/>, looks under <see cref="Tolerance"/> pixels through the fog.</summary>
    public bool Unseen(float size, float distance)
    {
        if (PixelsPerUnit <= 0f || distance <= 0f)
            return false;
        var clear = FogEnd > FogStart ? Math.Clamp((FogEnd - distance) / (FogEnd - FogStart), 0f, 1f) : 1f;
        return size * PixelsPerUnit * clear < Tolerance * distance;
    }

    /// <summary>The sight of a perspective camera with the scene's fog; orthographic ones see nothing far.</summary>
    public static FarSight Of(Camera camera, RenderSettings settings)
    {
        if (camera.Orthographic || camera.PixelSize.Y <= 0f)
            return default;
        var ppu = camera.PixelSize.Y * 0.5f / MathF.Tan(Math.Clamp(camera.FieldOfView, 0.1f, 179f) * EulerMath.Deg2Rad * 0.5f);
        return settings.Fog ? new FarSight(ppu, settings.FogStart, settings.FogEnd) : new FarSight(ppu);
    }
}

/// <summary>
/// Picks, each frame, what of the level's scenery the main camera draws. The scenery is held at
/// three sizes of cell, each quarter of a cell also a cell of the size below: a cell wholly in
/// view is drawn in one piece, one wholly out of it too (the camera culls it at no cost), and one
/// the view's edge crosses by its quarters, so a wide view of the town costs few draws and a
/// narrow one few triangles. A cell far enough away that what its far look leaves out would look
/// under a pixel or two is drawn with that look, and one that reaches from near to far by its
/// quarters. What is drawn always covers the scenery once over, so a frame in which the camera
/// moved after this ran shows nothing missing. Each cell drawn leaves out the walls the camera
/// sees from behind (the renderer would only cull them after shading them).
/// </summary>
public sealed class SceneryView : Behaviour
{
    /// <summary>How far behind a wall's plane the camera must be before the wall is left out: more than it moves in a frame.</summary>
    public const float Margin = 2f;

    private readonly Vector4[] planes = new Vector4[6];
    private bool[] chosen = [];
    private bool[] far = [];
    private Vector3 eye;
    private FarSight sight;
    internal SceneryNode[] Nodes { get; set; } = [];
    internal int[] Roots { get; set; } = [];

    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera)
            Choose(camera.Transform.Position, camera.ViewProjection, FarSight.Of(camera, RenderSettings.Current));
    }

    /// <summary>
    /// Enables the cells to draw for a camera at <paramref name="eye"/> seeing through
    /// <paramref name="viewProjection"/>, near or far as <paramref name="sight"/> has it (all near
    /// by default), and sets their facing ranges.
    /// </summary>
    internal void Choose(Vector3 eye, in Matrix4x4 viewProjection, FarSight sight = default)
    {
        if (chosen.Length != Nodes.Length)
        {
            chosen = new bool[Nodes.Length];
            far = new bool[Nodes.Length];
        }
        Array.Clear(chosen);
        Array.Clear(far);
        this.eye = eye;
        this.sight = sight;
        RenderWorld.ExtractPlanes(viewProjection, planes);
        foreach (var root in Roots)
            Visit(root);
        for (var i = 0; i < Nodes.Length; i++)
        {
            var node = Nodes[i];
            Enable(node.Renderers, node.Facings, chosen[i] && !far[i], eye);
            Enable(node.FarRenderers, node.FarFacings, chosen[i] && far[i], eye);
        }
    }

    /// <summary>True when the node was drawn with its far look the last time the view was chosen.</summary>
    internal bool IsFar(int index) => chosen[index] && far[index];

    private static void Enable(MeshRenderer[] renderers, CellFacing[] facings, bool on, Vector3 eye)
    {
        for (var k = 0; k < renderers.Length; k++)
        {
            var r = renderers[k];
            r.Enabled = on;
            if (on)
                Face(facings[k], r.SubMeshes!, eye);
        }
    }

    private void Visit(int index)
    {
        var node = Nodes[index];
        var side = Side(node.Centre, node.Extent);
        // Farther parts of a cell are farther still, so where its nearest point may go far all of it may.
        var allFar = node.FarRenderers.Length > 0 && sight.Unseen(node.Detail, Nearest(node));
        if (side < 0 || node.Children.Count == 0)
        {
            Pick(index, allFar);
            return;
        }
        if (side > 0 && (allFar || !HasFarPart(node)))
        {
            Pick(index, allFar);
            return;
        }
        foreach (var child in node.Children)
            Visit(child);
    }

    private void Pick(int index, bool farLook)
    {
        chosen[index] = true;
        far[index] = farLook;
    }

    /// <summary>True when some of the node lies where its far look may be drawn.</summary>
    private bool HasFarPart(SceneryNode node)
    {
        if (node.FarRenderers.Length == 0)
            return false;
        var d = Vector3.Abs(eye - node.Centre) + node.Extent;
        return sight.Unseen(node.Detail, d.Length());
    }

    private float Nearest(SceneryNode node) => Vector3.Distance(eye, Vector3.Clamp(eye, node.Centre - node.Extent, node.Centre + node.Extent));

    /// <summary>-1 wholly out of view, 1 wholly in it, 0 across its edge.</summary>
    private int Side(Vector3 centre, Vector3 extent)
    {
        var inside = true;
        foreach (var p in planes)
        {
            var d = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            // How far the box reaches towards the plane's normal.
            var radius = MathF.Abs(p.X) * extent.X + MathF.Abs(p.Y) * extent.Y + MathF.Abs(p.Z) * extent.Z;
            if (d < -radius)
                return -1;
            if (d < radius)
                inside = false;
        }
        return inside ? 1 : 0;
    }

    /// <summary>Sets <paramref name="slots"/>' one range to the other faces and the run of compass sides that holds every side the camera may see from the front.</summary>
    internal static void Face(CellFacing f, SubMesh[] slots, Vector3 eye)
    {
        var seen = 0;
        for (var s = 0; s < CellFacing.Sides; s++)
        {
            var along = (s % 2 == 0 ? eye.X : eye.Z) * (s < 2 ? 1f : -1f);
            if (along > f.Nearest[s] - Margin)
                seen |= 1 << s;
        }
        var (first, last) = CellFacing.Runs[seen];
        slots[0] = f.Span(first, last);
    }
}
