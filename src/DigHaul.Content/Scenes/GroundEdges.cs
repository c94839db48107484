using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenes;

/// <summary>
/// Soft edges where the grass meets a road or sand: a strip lying on the ground along each road's
/// sides (worn dirt) and round each sand bed (spilt sand), strongest at the edge and fading to
/// nothing a couple of metres out, so the surfaces do not meet the grass in a hard line. All of
/// it is one see-through mesh of a few triangles a road point; it only paints, it has no collider.
/// </summary>
internal static class GroundEdges
{
    /// <summary>How far out from a road's side the worn verge fades.</summary>
    public const float VergeWidth = 2.6f;

    /// <summary>How far out from a sand bed the spilt sand fades.</summary>
    public const float SpillWidth = 2.2f;

    /// <summary>Under the tops of roads (0.06 over the ground) and road pads (0.04), which hide the verge's inner edge; the spill lies over the sand's top (0.04) and covers its edge.</summary>
    private const float RoadLift = 0.03f;

    private const float SandLift = 0.05f;

    /// <summary>The spill starts this far inside the sand, so the sand's own edge disappears under it.</summary>
    private const float SpillInset = 0.4f;

    private static readonly Vector3 Worn = new(0.33f, 0.29f, 0.21f);

    public static void Build(LevelFile level, HeightGrid ground, Color sand)
    {
        var mesh = new EdgeMesh(ground);
        foreach (var road in level.Roads)
        {
            var points = road.Points.Select(LevelTerrain.At).ToList();
            if (points.Count < 2)
                continue;
            var verge = new Color(Worn.X, Worn.Y, Worn.Z, 0.75f);
            mesh.Sides(points, road.Width / 2f, VergeWidth, verge, RoadLift);
        }
        // A shade darker than the bed: the flat colour has none of the sand picture's darker grains.
        var spill = new Color(sand.R * 0.85f, sand.G * 0.85f, sand.B * 0.85f, 0.8f);
        foreach (var zone in level.WorkZones)
            mesh.Frame(LevelTerrain.At(zone.At), new Vector2(zone.Size[0], zone.Size[1]), zone.Heading, spill);
        foreach (var surface in level.Surfaces)
        {
            if (surface.Tag == Tags.Sand)
                mesh.Frame(LevelTerrain.At(surface.At), new Vector2(surface.Size[0], surface.Size[1]), surface.Heading, spill);
        }
        foreach (var built in mesh.Finish())
        {
            // With the ground's patches: the minimap, some 6 units a pixel, would not show a strip this narrow.
            var o = new GameObject("Ground_Edges") { Layer = Vehicles.LevelHub.GroundLayer };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = built;
            r.Background = true;
            // The vertices carry the fade, so it is drawn after the ground and blends over it, under anything else see-through.
            r.SharedMaterial = new Material("ground_edges", Color.White) { CastsShadows = false };
        }
    }

    /// <summary>Strips gathered into meshes of at most 65,535 vertices.</summary>
    private sealed class EdgeMesh(HeightGrid ground)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Color> colours = new();
        private readonly List<ushort> indices = new();
        private readonly List<Mesh> done = new();

        /// <summary>Both sides of a polyline of half-width <paramref name="half"/>: mitred at the bends, so neighbouring stretches neither gap nor overlap.</summary>
        public void Sides(List<Vector2> points, float half, float width, Color colour, float lift)
        {
            var normals = Mitre.Normals(points);
            foreach (var side in new[] { 1f, -1f })
            {
                var inner = points.Select((p, i) => p + normals[i] * side * half).ToList();
                var outer = points.Select((p, i) => p + normals[i] * side * (half + width)).ToList();
                Strip(inner, outer, colour, lift);
            }
        }

        /// <summary>A fading frame round a rectangle of <paramref name="size"/> centred at <paramref name="centre"/>, turned by <paramref name="heading"/> degrees.</summary>
        public void Frame(Vector2 centre, Vector2 size, float heading, Color colour)
        {
            var h = heading * EulerMath.Deg2Rad;
            // Headings turn clockwise seen from above: +Z forward, +X right.
            var right = new Vector2(MathF.Cos(h), -MathF.Sin(h));
            var forward = new Vector2(MathF.Sin(h), MathF.Cos(h));
            Vector2 Corner(float sx, float sz, float grow) =>
                centre + right * sx * (size.X / 2f + grow) + forward * sz * (size.Y / 2f + grow);
            var order = new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f), (-1f, -1f) };
            var inner = order.Select(c => Corner(c.Item1, c.Item2, -SpillInset)).ToList();
            var outer = order.Select(c => Corner(c.Item1, c.Item2, SpillWidth)).ToList();
            Strip(inner, outer, colour, SandLift);
        }

        /// <summary>Quads between two matching polylines: full colour on the inner one, clear on the outer.</summary>
        private void Strip(List<Vector2> inner, List<Vector2> outer, Color colour, float lift)
        {
            if (positions.Count + inner.Count * 2 > ushort.MaxValue)
                Flush();
            var first = positions.Count;
            var clear = colour with { A = 0f };
            for (var i = 0; i < inner.Count; i++)
            {
                positions.Add(On(inner[i], lift));
                colours.Add(colour);
                positions.Add(On(outer[i], lift));
                colours.Add(clear);
            }
            for (var i = 0; i + 1 < inner.Count; i++)
            {
                var a = first + i * 2;
                Triangle(a, a + 1, a + 2);
                Triangle(a + 2, a + 1, a + 3);
            }
        }

        private Vector3 On(Vector2 p, float lift) => new(p.X, ground.HeightAt(p.X, p.Y) + lift, p.Y);

        /// <summary>One triangle, wound to face up whichever way the strip runs.</summary>
        private void Triangle(int a, int b, int c)
        {
            var up = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).Y;
            if (MathF.Abs(up) < 1e-6f)
                return;
            if (up < 0)
                (b, c) = (c, b);
            indices.AddRange([(ushort)a, (ushort)b, (ushort)c]);
        }

        private void Flush()
        {
            if (indices.Count > 0)
            {
                var n = positions.Count;
                done.Add(new Mesh($"Ground_Edges_{done.Count}", positions.ToArray(), Enumerable.Repeat(Vector3.UnitY, n).ToArray(), new Vector2[n], indices.ToArray(), colours.ToArray()));
            }
            positions.Clear();
            colours.Clear();
            indices.Clear();
        }

        public List<Mesh> Finish()
        {
            Flush();
            return done;
        }
    }
}
