using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Props;

/// <summary>The shapes of road signs.</summary>
public enum SignShape
{
    Warning,
    Round,
    Square,
}

/// <summary>
/// Low-poly props, each a <see cref="Model"/> standing on its origin (the ground) with a part
/// "Mesh" and collider boxes. The dumpster also has its load ("Sand") and its receiving volume
/// (the anchor "Dumpster", with its size: the scene names the trigger object after it).
/// </summary>
public static class PropModels
{
    private static readonly Color Orange = new(0.98f, 0.42f, 0.05f);
    private static readonly Color Wood = new(0.58f, 0.4f, 0.22f);
    private static readonly Color DarkWood = new(0.4f, 0.27f, 0.15f);
    private static readonly Color Concrete = new(0.66f, 0.65f, 0.62f);
    private static readonly Color Leaf = new(0.2f, 0.45f, 0.2f);
    private static readonly Color Bark = new(0.35f, 0.24f, 0.14f);
    private static readonly Color Red = new(0.8f, 0.1f, 0.1f);

    /// <summary>Every prop by name, with default settings, for level files and tests.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["cone", "barrier", "crate", "rock", "tree", "dumpster", "fence", "building", "sign"];

    public static Model Get(string name) => name switch
    {
        "cone" => Cone(),
        "barrier" => Barrier(),
        "crate" => Crate(),
        "rock" => Rock(),
        "tree" => Tree(),
        "dumpster" => Dumpster(),
        "fence" => Fence(),
        "building" => Building(),
        "sign" => Sign(),
        _ => throw new ArgumentException($"There is no prop \"{name}\"; the props are {string.Join(", ", Names)}.", nameof(name)),
    };

    private static Model Single(string name, MeshBuilder b, params ModelBox[] colliders)
    {
        var m = new Model(name);
        m.Add("Mesh", null, Vector3.Zero, b.ToMesh());
        m.Colliders.AddRange(colliders);
        return m;
    }

    /// <summary>A traffic cone, 0.75 high, with a white band and a square foot.</summary>
    public static Model Cone()
    {
        var b = new MeshBuilder("cone");
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.04f, 0.5f), ModelKit.Black);
        b.AddFrustum(new Vector3(0, 0.04f, 0), 0.2f, 0.13f, 0.3f, 8, Orange);
        b.AddFrustum(new Vector3(0, 0.34f, 0), 0.13f, 0.1f, 0.1f, 8, Color.White, caps: false);
        b.AddFrustum(new Vector3(0, 0.44f, 0), 0.1f, 0f, 0.31f, 8, Orange);
        return Single("cone", b, new ModelBox("Collider", null, new Vector3(0, 0.375f, 0), new Vector3(0.4f, 0.75f, 0.4f)));
    }

    /// <summary>A road barrier: a red and white striped rail, 2 long, on two trestles.</summary>
    public static Model Barrier()
    {
        var b = new MeshBuilder("barrier");
        for (var i = 0; i < 8; i++)
            b.AddBox(new Vector3(-0.875f + i * 0.25f, 0.85f, 0), new Vector3(0.25f, 0.22f, 0.06f), i % 2 == 0 ? Red : Color.White);
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            ModelKit.AddBeam(b, new Vector3(x, 0f, -0.3f), new Vector3(x, 0.95f, 0), 0.07f, 0.07f, DarkWood, Vector3.UnitX);
            ModelKit.AddBeam(b, new Vector3(x, 0f, 0.3f), new Vector3(x, 0.95f, 0), 0.07f, 0.07f, DarkWood, Vector3.UnitX);
        }
        return Single("barrier", b, new ModelBox("Collider", null, new Vector3(0, 0.5f, 0), new Vector3(2f, 1f, 0.6f)));
    }

    /// <summary>A wooden crate, <paramref name="size"/> on a side, with a frame round its faces.</summary>
    public static Model Crate(float size = 1f)
    {
        var b = new MeshBuilder("crate");
        var h = size / 2f;
        b.AddBox(new Vector3(0, h, 0), new Vector3(size * 0.96f, size * 0.96f, size * 0.96f), Wood);
        var t = size * 0.1f;
        // Frame edges: four vertical posts and the rims top and bottom.
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
                b.AddBox(new Vector3(sx * (h - t / 2f), h, sz * (h - t / 2f)), new Vector3(t, size, t), DarkWood);
            foreach (var y in new[] { t / 2f, size - t / 2f })
            {
                b.AddBox(new Vector3(sx * (h - t / 2f), y, 0), new Vector3(t, t, size), DarkWood);
                b.AddBox(new Vector3(0, y, sx * (h - t / 2f)), new Vector3(size, t, t), DarkWood);
            }
        }
        return Single("crate", b, new ModelBox("Collider", null, new Vector3(0, h, 0), new Vector3(size, size, size)));
    }

    /// <summary>A boulder about <paramref name="size"/> across: a lumpy, flat-shaded ball, its shape fixed by <paramref name="seed"/>.</summary>
    public static Model Rock(int seed = 1, float size = 1.2f)
    {
        const int segments = 7;
        const int rings = 5;
        var r = size / 2f;
        var centre = new Vector3(0, r * 0.7f, 0);
        var p = new Vector3[rings + 1, segments];
        for (var j = 0; j <= rings; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var theta = MathF.PI * j / rings;
                var phi = MathF.Tau * i / segments + (j % 2) * 0.4f;
                var k = 0.75f + 0.45f * ProceduralNoise.Value(seed, j == 0 || j == rings ? 0 : i, j);
                var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta) * 0.8f, MathF.Sin(theta) * MathF.Sin(phi));
                p[j, i] = centre + d * r * k;
            }
        }
        var b = new MeshBuilder("rock");
        var grey = Color.Lerp(new Color(0.45f, 0.43f, 0.4f), new Color(0.6f, 0.57f, 0.52f), ProceduralNoise.Value(seed, 99));
        for (var j = 0; j < rings; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var n = (i + 1) % segments;
                var shade = Color.Lerp(grey, ModelKit.Black, 0.12f * ProceduralNoise.Value(seed + 1, i, j));
                if (j > 0)
                    b.AddFlatTriangle(p[j, i], p[j, n], p[j + 1, i], centre, shade);
                if (j < rings - 1)
                    b.AddFlatTriangle(p[j, n], p[j + 1, n], p[j + 1, i], centre, shade);
            }
        }
        return Single("rock", b, new ModelBox("Collider", null, centre, new Vector3(size * 0.9f, size * 0.75f, size * 0.9f)));
    }

    /// <summary>A fir tree about <paramref name="height"/> tall: a trunk under three tiers of foliage.</summary>
    public static Model Tree(float height = 6f)
    {
        var b = new MeshBuilder("tree");
        b.AddCylinder(new Vector3(0, height * 0.15f, 0), height * 0.04f, height * 0.3f, 6, Axis.Y, Bark, Bark, smooth: false);
        for (var k = 0; k < 3; k++)
        {
            var y = height * (0.2f + k * 0.22f);
            var tier = Color.Lerp(Leaf, new Color(0.3f, 0.55f, 0.25f), k * 0.3f);
            b.AddFrustum(new Vector3(0, y, 0), height * (0.26f - k * 0.06f), 0f, height * (0.42f - k * 0.06f), 7, tier);
        }
        return Single("tree", b, new ModelBox("Collider", null, new Vector3(0, height * 0.25f, 0), new Vector3(height * 0.08f, height * 0.5f, height * 0.08f)));
    }

    public const float DumpsterWidth = 2.4f;
    public const float DumpsterLength = 3.6f;
    public const float DumpsterHeight = 1.6f;

    /// <summary>
    /// An open skip, 2.4 x 3.6 and 1.6 high: floor and four walls with lifting lugs. Parts "Mesh"
    /// and "Sand" (its load, hidden until the first pour); anchor "Dumpster" is the inner volume
    /// that receives the bucket (its size given), from the floor to a little above the rim.
    /// </summary>
    public static Model Dumpster(Color? color = null)
    {
        var c = color ?? new Color(0.15f, 0.45f, 0.75f);
        const float t = 0.1f;
        const float w = DumpsterWidth / 2f;
        const float l = DumpsterLength / 2f;
        var b = new MeshBuilder("dumpster");
        b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(DumpsterWidth, 0.2f, DumpsterLength), c);
        var wallH = DumpsterHeight - 0.2f;
        var wallY = 0.2f + wallH / 2f;
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * (w - t / 2f), wallY, 0), new Vector3(t, wallH, DumpsterLength), c);
            b.AddBox(new Vector3(0, wallY, s * (l - t / 2f)), new Vector3(DumpsterWidth - 2f * t, wallH, t), c);
            // A rolled rim and lifting lugs on the long sides.
            b.AddBox(new Vector3(s * w, DumpsterHeight - 0.04f, 0), new Vector3(0.08f, 0.08f, DumpsterLength), ModelKit.DarkSteel);
            b.AddCylinder(new Vector3(s * (w + 0.05f), DumpsterHeight * 0.7f, 0.9f), 0.08f, 0.1f, 6, Axis.X, ModelKit.DarkSteel, smooth: false);
            b.AddCylinder(new Vector3(s * (w + 0.05f), DumpsterHeight * 0.7f, -0.9f), 0.08f, 0.1f, 6, Axis.X, ModelKit.DarkSteel, smooth: false);
        }
        var m = new Model("dumpster");
        m.Add("Mesh", null, Vector3.Zero, b.ToMesh());
        var sand = new MeshBuilder("dumpster_sand");
        ModelKit.AddMound(sand, new Vector3(0, DumpsterHeight - 0.3f, 0), DumpsterWidth - 2.5f * t, DumpsterLength - 2.5f * t, 0.7f, 0.35f);
        m.Add("Sand", null, Vector3.Zero, sand.ToMesh(), PartSurface.Sand);
        var inner = new Vector3(DumpsterWidth - 2f * t, DumpsterHeight - 0.2f + 0.3f, DumpsterLength - 2f * t);
        m.Anchor("Dumpster", null, new Vector3(0, 0.2f + inner.Y / 2f, 0), size: inner);
        m.Colliders.Add(new ModelBox("Floor", null, new Vector3(0, 0.1f, 0), new Vector3(DumpsterWidth, 0.2f, DumpsterLength)));
        foreach (var s in new[] { -1f, 1f })
        {
            m.Colliders.Add(new ModelBox(s < 0 ? "Wall_L" : "Wall_R", null, new Vector3(s * (w - t / 2f), wallY, 0), new Vector3(t, wallH, DumpsterLength)));
            m.Colliders.Add(new ModelBox(s < 0 ? "Wall_Back" : "Wall_Front", null, new Vector3(0, wallY, s * (l - t / 2f)), new Vector3(DumpsterWidth, wallH, t)));
        }
        return m;
    }

    /// <summary>A wooden fence segment <paramref name="length"/> long along X: two posts and two rails.</summary>
    public static Model Fence(float length = 3f)
    {
        var b = new MeshBuilder("fence");
        var h = length / 2f;
        foreach (var x in new[] { -h + 0.06f, h - 0.06f })
            b.AddBox(new Vector3(x, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), DarkWood);
        foreach (var y in new[] { 0.45f, 0.95f })
            b.AddBox(new Vector3(0, y, 0.07f), new Vector3(length, 0.12f, 0.04f), Wood);
        return Single("fence", b, new ModelBox("Collider", null, new Vector3(0, 0.6f, 0), new Vector3(length, 1.2f, 0.2f)));
    }

    /// <summary>A block of a building: walls in <paramref name="color"/>, rows of windows on every side, a flat roof with a parapet.</summary>
    public static Model Building(float width = 10f, float depth = 8f, int floors = 3, Color? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(floors);
        var c = color ?? new Color(0.78f, 0.7f, 0.58f);
        const float storey = 3f;
        var height = floors * storey;
        var b = new MeshBuilder("building");
        b.AddBox(new Vector3(0, height / 2f, 0), new Vector3(width, height, depth), c);
        b.AddBox(new Vector3(0, height + 0.3f, 0), new Vector3(width + 0.2f, 0.6f, depth + 0.2f), Color.Lerp(c, ModelKit.Black, 0.3f));
        void Windows(float span, Func<float, float, (Vector3 Centre, Vector3 Size)> at)
        {
            var count = Math.Max(1, (int)(span / 2.5f));
            for (var f = 0; f < floors; f++)
            {
                for (var i = 0; i < count; i++)
                {
                    var (centre, size) = at(-span / 2f + (i + 0.5f) * span / count, f * storey + 1.7f);
                    b.AddBox(centre, size, ModelKit.Glass);
                }
            }
        }
        foreach (var s in new[] { -1f, 1f })
        {
            Windows(width, (x, y) => (new Vector3(x, y, s * (depth / 2f + 0.02f)), new Vector3(1.2f, 1.4f, 0.06f)));
            Windows(depth, (z, y) => (new Vector3(s * (width / 2f + 0.02f), y, z), new Vector3(0.06f, 1.4f, 1.2f)));
        }
        b.AddBox(new Vector3(0, 1.1f, depth / 2f + 0.04f), new Vector3(1.6f, 2.2f, 0.08f), DarkWood); // door
        return Single("building", b, new ModelBox("Collider", null, new Vector3(0, height / 2f, 0), new Vector3(width, height, depth)));
    }

    /// <summary>A road sign on a pole: a warning triangle, a round sign or a square plate, facing +Z.</summary>
    public static Model Sign(SignShape shape = SignShape.Warning)
    {
        var b = new MeshBuilder("sign");
        b.AddCylinder(new Vector3(0, 1.1f, 0), 0.04f, 2.2f, 6, Axis.Y, ModelKit.Steel, ModelKit.Steel, smooth: false);
        var centre = new Vector3(0, 2.15f, 0.06f);
        switch (shape)
        {
            case SignShape.Round:
                b.AddCylinder(centre, 0.4f, 0.04f, 12, Axis.Z, Red, Red, smooth: false);
                b.AddCylinder(centre + new Vector3(0, 0, 0.01f), 0.3f, 0.04f, 12, Axis.Z, Color.White, Color.White, smooth: false);
                break;
            case SignShape.Square:
                b.AddBox(centre, new Vector3(0.7f, 0.7f, 0.04f), new Color(0.1f, 0.3f, 0.7f));
                b.AddBox(centre + new Vector3(0, 0, 0.025f), new Vector3(0.2f, 0.45f, 0.01f), Color.White);
                break;
            default:
                TriangleSign(b, centre, 0.45f, Red);
                TriangleSign(b, centre + new Vector3(0, -0.02f, 0.01f), 0.33f, Color.White);
                break;
        }
        return Single("sign", b, new ModelBox("Collider", null, new Vector3(0, 1.1f, 0), new Vector3(0.1f, 2.2f, 0.1f)));
    }

    // An upright triangle facing +Z: a thin prism across Z made by turning the builder.
    private static void TriangleSign(MeshBuilder b, Vector3 centre, float r, Color color)
    {
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre) * saved;
        ReadOnlySpan<Vector2> profile = [new(-r, -r * 0.6f), new(r, -r * 0.6f), new(0, r * 1.1f)];
        b.AddPrism(profile, -0.02f, 0.02f, color);
        b.Transform = saved;
    }
}
