using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenery;

/// <summary>One cell of the scenery's tree: its renderers (one per 16-bit mesh), their facing, its bounds and its four quarters.</summary>
internal sealed class SceneryNode
{
    public required MeshRenderer[] Renderers { get; init; }
    public required CellFacing[] Facings { get; init; }
    public required Vector3 Centre { get; init; }

    /// <summary>Half the size of its bounds along each axis: a box, since a cell is wide and low and a sphere round it would reach far below the ground.</summary>
    public required Vector3 Extent { get; init; }
    public List<int> Children { get; } = new();

    /// <summary>Triangles drawn when all of it is.</summary>
    public int Triangles => Facings.Sum(f => f.All.IndexCount) / 3;
}

/// <summary>
/// Picks, each frame, what of the level's scenery the main camera draws. The scenery is held at
/// three sizes of cell, each quarter of a cell also a cell of the size below: a cell wholly in
/// view is drawn in one piece, one wholly out of it too (the camera culls it at no cost), and one
/// the view's edge crosses by its quarters, so a wide view of the town costs few draws and a
/// narrow one few triangles. What is drawn always covers the scenery once over, so a frame in
/// which the camera moved after this ran shows nothing missing. Each cell drawn leaves out the
/// walls the camera sees from behind (the renderer would only cull them after shading them).
/// </summary>
public sealed class SceneryView : Behaviour
{
    /// <summary>How far behind a wall's plane the camera must be before the wall is left out: more than it moves in a frame.</summary>
    public const float Margin = 2f;

    private readonly Vector4[] planes = new Vector4[6];
    private bool[] chosen = [];
    internal SceneryNode[] Nodes { get; set; } = [];
    internal int[] Roots { get; set; } = [];

    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera)
            Choose(camera.Transform.Position, camera.ViewProjection);
    }

    /// <summary>Enables the cells to draw for a camera at <paramref name="eye"/> seeing through <paramref name="viewProjection"/>, and sets their facing ranges.</summary>
    internal void Choose(Vector3 eye, in Matrix4x4 viewProjection)
    {
        if (chosen.Length != Nodes.Length)
            chosen = new bool[Nodes.Length];
        Array.Clear(chosen);
        RenderWorld.ExtractPlanes(viewProjection, planes);
        foreach (var root in Roots)
            Visit(root);
        for (var i = 0; i < Nodes.Length; i++)
        {
            var node = Nodes[i];
            for (var k = 0; k < node.Renderers.Length; k++)
            {
                var r = node.Renderers[k];
                r.Enabled = chosen[i];
                if (chosen[i])
                    Face(node.Facings[k], r.SubMeshes!, eye);
            }
        }
    }

    private void Visit(int index)
    {
        var node = Nodes[index];
        var side = Side(node.Centre, node.Extent);
        if (side != 0 || node.Children.Count == 0)
        {
            chosen[index] = true;
            return;
        }
        foreach (var child in node.Children)
            Visit(child);
    }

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
