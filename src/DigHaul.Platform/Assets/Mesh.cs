using System.Numerics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Platform.Assets;

/// <summary>
/// An indexed triangle mesh of our own: positions, normals, texture coordinates, optional vertex
/// colours and 16-bit indices (so at most 65,535 vertices; large surfaces are split into chunks).
/// Winding: for every triangle (A, B, C), Vector3.Cross(B - A, C - A) points out of the front
/// face, the same rule the physics terrain needs. The window backend uploads the mesh once per
/// <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color[]? colors = null)
    {
        if (positions.Length > ushort.MaxValue)
            throw new ArgumentException($"Mesh \"{name}\" has {positions.Length} vertices; at most 65,535 fit 16-bit indices.", nameof(positions));
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
            throw new ArgumentException($"Mesh \"{name}\": every vertex needs a normal and a texture coordinate.", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh \"{name}\": the index count is not a multiple of 3.", nameof(indices));
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
        SeeThrough = AnySeeThrough(colors);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public ushort[] Indices { get; }

    /// <summary>
    /// How shiny each vertex is, or null for matte everywhere: x the sun's highlight (0 dull
    /// rubber, about 0.5 paint, 1 chrome), y how much the surface mirrors the sky at a grazing
    /// look (glass). Lets one mesh carry glass, chrome and paint under one material.
    /// </summary>
    public Vector2[]? Surfaces
    {
        get => surfaces;
        set => surfaces = OnePerVertex(value, "surface values");
    }

    private Vector2[]? surfaces;

    /// <summary>
    /// Where each vertex goes as the mesh fades into a coarser one, or null: x how much higher
    /// (or lower) the vertex then stands, y, z and w its colour there (red, green, blue). A
    /// renderer draws between the two with <see cref="MeshRenderer.Morph"/>; ground patches use
    /// it to turn into their next level of detail gradually instead of at once. Such a mesh is
    /// drawn matte: the targets take the place of its <see cref="Surfaces"/>.
    /// </summary>
    public Vector4[]? Morph
    {
        get => morph;
        set => morph = OnePerVertex(value, "morph targets");
    }

    private Vector4[]? morph;

    /// <summary>A new set of values, one a vertex, for the backend to upload.</summary>
    private T[]? OnePerVertex<T>(T[]? values, string what)
    {
        if (values is not null && values.Length != Positions.Length)
            throw new ArgumentException($"Mesh \"{Name}\": {values.Length} {what} for {Positions.Length} vertices.", nameof(values));
        Version++;
        return values;
    }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Grows when the data changed, so the backend uploads it again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// True when a vertex colour is less than opaque: the mesh is drawn with the see-through
    /// things, after the solid ones and without writing depth, whatever its material says.
    /// </summary>
    public bool SeeThrough { get; private set; }

    /// <summary>Call after changing positions, normals or colours in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        SeeThrough = AnySeeThrough(Colors);
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    private static bool AnySeeThrough(Color[]? colors)
    {
        if (colors is null)
            return false;
        foreach (var c in colors)
        {
            if (c.A < Material.OpaqueAlpha)
                return true;
        }
        return false;
    }
}
