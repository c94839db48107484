using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenery;

/// <summary>One look of a cell: its renderers (one per 16-bit mesh), their facing, and the size of the largest detail it leaves out.</summary>
internal sealed class SceneryLook
{
    public required MeshRenderer[] Renderers { get; init; }
    public required CellFacing[] Facings { get; init; }

    /// <summary>In units; 0 for the near look, which leaves out nothing.</summary>
    public float Detail { get; init; }

    private int triangles = -1;

    /// <summary>Triangles drawn when all of it is.</summary>
    public int Triangles
    {
        get
        {
            if (triangles < 0)
            {
                var indices = 0;
                foreach (var f in Facings)
                    indices += f.All.IndexCount;
                triangles = indices / 3;
            }
            return triangles;
        }
    }
}

/// <summary>
/// One cell of the scenery's tree: its looks, near first and then each simpler one leaving out
/// more, its bounds and its four quarters.
/// </summary>
internal sealed class SceneryNode
{
    public required SceneryLook[] Looks { get; init; }

    public SceneryLook Near => Looks[0];

    public required Vector3 Centre { get; init; }

    /// <summary>Half the size of its bounds along each axis: a box, since a cell is wide and low and a sphere round it would reach far below the ground.</summary>
    public required Vector3 Extent { get; init; }
    public List<int> Children { get; } = new();

    /// <summary>Triangles drawn when all of it is, near.</summary>
    public int Triangles => Near.Triangles;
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
    /// <summary>What a draw costs the software renderer, in triangles: about 10 us against 0.1 to 0.2 us a triangle.</summary>
    public const int DrawCost = 64;

    private bool[] chosen = [];
    private int[] look = [];
    private bool[] whole = [];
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
            look = new int[Nodes.Length];
            whole = new bool[Nodes.Length];
        }
        Array.Clear(chosen);
        this.eye = eye;
        this.sight = sight;
        RenderWorld.ExtractPlanes(viewProjection, planes);
        foreach (var root in Roots)
        {
            Plan(root);
            Mark(root);
        }
        for (var i = 0; i < Nodes.Length; i++)
        {
            var looks = Nodes[i].Looks;
            for (var l = 0; l < looks.Length; l++)
                Enable(looks[l].Renderers, looks[l].Facings, chosen[i] && look[i] == l, eye);
        }
    }

    /// <summary>The look node <paramref name="index"/> was drawn in the last time the view was chosen (0 near), or -1 when it was not.</summary>
    internal int LookOf(int index) => chosen[index] ? look[index] : -1;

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

    /// <summary>
    /// Decides whether the node draws whole, and in which look, or by its quarters, and returns
    /// what that costs in triangles (a draw counted as <see cref="DrawCost"/>). A node across the
    /// view's edge goes by quarters; one in view that reaches from near to far goes by quarters
    /// only where that costs less than drawing it whole in the look its nearest point allows.
    /// </summary>
    private int Plan(int index)
    {
        var node = Nodes[index];
        var side = Side(node.Centre, node.Extent);
        // Farther parts of a cell are farther still, so the look its nearest point allows suits all of it.
        var nearest = LookAt(node, Vector3.Distance(eye, Vector3.Clamp(eye, node.Centre - node.Extent, node.Centre + node.Extent)));
        look[index] = nearest;
        whole[index] = true;
        var cost = node.Looks[nearest].Renderers.Length * DrawCost + node.Looks[nearest].Triangles;
        if (side < 0)
            return 0;
        if (node.Children.Count == 0 || (side > 0 && LookAt(node, (Vector3.Abs(eye - node.Centre) + node.Extent).Length()) == nearest))
            return cost;
        var split = 0;
        foreach (var child in node.Children)
            split += Plan(child);
        if (side > 0 && cost <= split)
            return cost;
        whole[index] = false;
        return split;
    }

    private void Mark(int index)
    {
        if (whole[index])
        {
            chosen[index] = true;
            return;
        }
        foreach (var child in Nodes[index].Children)
            Mark(child);
    }

    /// <summary>The simplest look whose missing details do not show at <paramref name="distance"/>.</summary>
    private int LookAt(SceneryNode node, float distance)
    {
        for (var l = node.Looks.Length - 1; l > 0; l--)
        {
            if (sight.Unseen(node.Looks[l].Detail, distance))
                return l;
        }
        return 0;
    }

    /// <summary>-1 wholly out of view, 1 wholly in it, 0 across its edge.</summary>
    private int Side(Vector3 centre, Vector3 extent) => RenderWorld.BoxSide(planes, centre, extent);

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
