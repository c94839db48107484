using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>Shared pieces and colours of the vehicle and prop models.</summary>
public static class ModelKit
{
    public static readonly Color Tyre = new(0.11f, 0.11f, 0.12f);
    public static readonly Color Hub = new(0.62f, 0.63f, 0.66f);
    public static readonly Color DarkSteel = new(0.2f, 0.2f, 0.22f);
    public static readonly Color Steel = new(0.42f, 0.43f, 0.46f);
    public static readonly Color Chrome = new(0.82f, 0.84f, 0.88f);
    public static readonly Color Glass = new(0.2f, 0.3f, 0.38f);
    public static readonly Color Black = new(0.06f, 0.06f, 0.07f);
    public static readonly Color Headlight = new(1f, 0.97f, 0.85f);
    public static readonly Color SandColor = new(0.84f, 0.68f, 0.43f);
    public static readonly Color MachineYellow = new(0.95f, 0.72f, 0.05f);

    /// <summary>The default follow-camera pitch of the trucks, degrees down.</summary>
    public const float TruckCameraPitch = 15f;

    /// <summary>A wheel centred on its origin, its axle along X: tyre, rim and hub cap, the same seen from either side.</summary>
    public static Mesh Wheel(float radius, float width, string name = "wheel", int slices = 10)
    {
        var b = new MeshBuilder(name);
        b.AddCylinder(Vector3.Zero, radius, width, slices, Axis.X, Tyre, Tyre);
        b.AddCylinder(Vector3.Zero, radius * 0.58f, width + 0.04f, 8, Axis.X, Hub, Hub, smooth: false);
        b.AddCylinder(Vector3.Zero, radius * 0.2f, width + 0.09f, 6, Axis.X, DarkSteel, DarkSteel, smooth: false);
        return b.ToMesh();
    }

    /// <summary>A lamp mesh of one or more small boxes (front and rear lamps of one side share a renderer), left white for its material.</summary>
    public static Mesh Lamp(string name, params (Vector3 Center, Vector3 Size)[] boxes)
    {
        var b = new MeshBuilder(name);
        foreach (var (c, s) in boxes)
            b.AddBox(c, s);
        return b.ToMesh();
    }

    /// <summary>
    /// Turns painted geometry built in root space into a finish mesh under a part whose origin is
    /// <paramref name="pivot"/>: texture coordinates are projected over the vehicle's painted
    /// extent (<paramref name="paintMin"/> to <paramref name="paintMax"/>, by default this geometry's own box)
    /// so the finish reads as one side view across every painted part: sides take u front to back
    /// and v roof to sills, the roof takes the top of the finish, the front and back faces a strip
    /// at either end.
    /// </summary>
    public static Mesh Finish(MeshBuilder rootSpace, Vector3 pivot, Vector3? paintMin = null, Vector3? paintMax = null)
    {
        var m = rootSpace.ToMesh();
        var min = paintMin ?? m.BoundsMin;
        var max = paintMax ?? m.BoundsMax;
        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var uvs = new Vector2[m.VertexCount];
        var positions = new Vector3[m.VertexCount];
        for (var i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            var n = m.Normals[i];
            var along = (max.Z - p.Z) / size.Z;
            var across = (p.X - min.X) / size.X;
            var down = (max.Y - p.Y) / size.Y;
            float u, v;
            var ax = MathF.Abs(n.X);
            var ay = MathF.Abs(n.Y);
            var az = MathF.Abs(n.Z);
            if (ax >= ay && ax >= az)
            {
                (u, v) = (along, down);
            }
            else if (ay >= az)
            {
                (u, v) = (along, n.Y > 0 ? 0.02f + 0.08f * across : 0.9f + 0.08f * across);
            }
            else
            {
                (u, v) = (n.Z > 0 ? 0.01f + 0.08f * across : 0.91f + 0.08f * across, down);
            }
            uvs[i] = new Vector2(Math.Clamp(u, 0f, 1f), Math.Clamp(v, 0f, 1f));
            positions[i] = p - pivot;
        }
        return new Mesh(m.Name, positions, m.Normals, uvs, m.Indices);
    }

    /// <summary>
    /// A heap of sand: a block up to <paramref name="fill"/> of the height and a flattened pyramid
    /// above it, standing on <paramref name="baseCenter"/>.
    /// </summary>
    public static void AddMound(MeshBuilder b, Vector3 baseCenter, float width, float length, float height, float fill = 0.65f, Color? color = null)
    {
        var c = color ?? SandColor;
        var blockH = height * fill;
        b.AddBox(baseCenter + new Vector3(0, blockH * 0.5f, 0), new Vector3(width, blockH, length), c);
        var saved = b.Transform;
        // A four-sided frustum turned 45 degrees is a square; scaling it makes the heap's footprint.
        var half = MathF.Sqrt(2f) * 0.5f;
        b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateScale(width * half, 1f, length * half) *
                      Matrix4x4.CreateTranslation(baseCenter + new Vector3(0, blockH, 0)) * saved;
        b.AddFrustum(Vector3.Zero, 1f, 0.45f, height - blockH, 4, Color.Lerp(c, Color.White, 0.08f));
        b.Transform = saved;
    }

    /// <summary>A box whose length runs from <paramref name="from"/> to <paramref name="to"/>, for beams, rails and cylinders.</summary>
    public static void AddBeam(MeshBuilder b, Vector3 from, Vector3 to, float width, float height, Color color, Vector3? up = null)
    {
        var dir = to - from;
        var rotation = EulerMath.LookRotation(dir, up ?? Vector3.UnitY) ?? Quaternion.Identity;
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) * 0.5f) * saved;
        b.AddBox(Vector3.Zero, new Vector3(width, height, dir.Length()), color);
        b.Transform = saved;
    }

    /// <summary>A round bar (hydraulic ram, pipe) from one point to another.</summary>
    public static void AddRod(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int slices = 6)
    {
        var dir = to - from;
        var rotation = EulerMath.LookRotation(dir, MathF.Abs(Vector3.Normalize(dir).Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY) ?? Quaternion.Identity;
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) * 0.5f) * saved;
        b.AddCylinder(Vector3.Zero, radius, dir.Length(), slices, Axis.Z, color, color, smooth: false);
        b.Transform = saved;
    }

    /// <summary>
    /// A track belt round a stadium outline in the YZ plane: <paramref name="length"/> long and
    /// <paramref name="height"/> high (its bottom on y = <paramref name="bottom"/>), across X from
    /// <paramref name="xMin"/> to <paramref name="xMax"/>. V runs along the belt, one unit of
    /// texture per <paramref name="tile"/> of belt, starting at the front of the lower run and going
    /// back under the machine: a texture offset that falls in v moves the lower run backwards,
    /// as when driving forwards. U runs across the tread.
    /// </summary>
    public static void AddTrackBelt(MeshBuilder b, float xMin, float xMax, float length, float height, float bottom,
        float thickness = 0.08f, float tile = 1f, int arcSegments = 8)
    {
        var r = height * 0.5f;
        var run = length - 2f * r;
        var front = run * 0.5f;
        var cy = bottom + r;
        // Outline points with their outward direction, in belt order.
        var points = new List<(Vector2 P, Vector2 N)>();
        points.Add((new Vector2(front, bottom), -Vector2.UnitY));
        for (var i = 0; i <= arcSegments; i++)
        {
            // Rear arc: from the bottom (-90 degrees) round the back (180) to the top (90).
            var a = -MathF.PI / 2f - MathF.PI * i / arcSegments;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            points.Add((new Vector2(-front, cy) + n * r, n));
        }
        for (var i = 0; i <= arcSegments; i++)
        {
            // Front arc: from the top (90 degrees) round the front (0) to the bottom (-90).
            var a = MathF.PI / 2f - MathF.PI * i / arcSegments;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            points.Add((new Vector2(front, cy) + n * r, n));
        }

        var s = new float[points.Count];
        for (var i = 1; i < points.Count; i++)
            s[i] = s[i - 1] + Vector2.Distance(points[i - 1].P, points[i].P);
        // A whole number of texture repeats round the belt, so the tread pattern meets itself at the join.
        var perimeter = s[^1];
        var repeats = MathF.Max(1f, MathF.Round(perimeter / tile));
        for (var i = 0; i < s.Length; i++)
            s[i] *= repeats / perimeter;

        static Vector3 At(float x, Vector2 p) => new(x, p.Y, p.X);
        // The belt's edges take the narrow strip of link pins at either side of the tread texture.
        const float PinU = 0.06f;

        // Outer tread, inner face and the two belt edges, each a strip along the outline.
        void Strip(Func<int, (Vector3 A, Vector3 B)> edge, Func<int, Vector3> normal, float uA, float uB, bool flip)
        {
            var first = b.VertexCount;
            for (var i = 0; i < points.Count; i++)
            {
                var (pa, pb) = edge(i);
                var n = normal(i);
                b.AddVertex(pa, n, new Vector2(uA, s[i]));
                b.AddVertex(pb, n, new Vector2(uB, s[i]));
            }
            for (var i = 0; i < points.Count - 1; i++)
            {
                var a0 = first + i * 2;
                var b0 = a0 + 1;
                var a1 = a0 + 2;
                var b1 = a0 + 3;
                if (flip)
                {
                    b.AddTriangle(a0, a1, b1);
                    b.AddTriangle(a0, b1, b0);
                }
                else
                {
                    b.AddTriangle(a0, b1, a1);
                    b.AddTriangle(a0, b0, b1);
                }
            }
        }

        Strip(i => (At(xMin, points[i].P), At(xMax, points[i].P)), i => At(0, points[i].N), 0f, 1f, true);
        Strip(i => (At(xMin, points[i].P - points[i].N * thickness), At(xMax, points[i].P - points[i].N * thickness)),
            i => -At(0, points[i].N), 0f, 1f, false);
        Strip(i => (At(xMax, points[i].P), At(xMax, points[i].P - points[i].N * thickness)), _ => Vector3.UnitX, 1f - PinU, 1f, true);
        Strip(i => (At(xMin, points[i].P), At(xMin, points[i].P - points[i].N * thickness)), _ => -Vector3.UnitX, 0f, PinU, false);
    }
}
