using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>How a part is meant to be drawn, so the scene can give it the right material.</summary>
public enum PartSurface
{
    /// <summary>Vertex colours under a plain white material.</summary>
    Plain,

    /// <summary>A truck's painted panels: white, with texture coordinates for a truck finish (u front to back, v roof to sills).</summary>
    Finish,

    /// <summary>The excavator's painted panels: white, tinted by the material colour of the chosen excavator colour.</summary>
    Paint,

    /// <summary>A lamp: white, coloured by its own material (indicator or brake colours).</summary>
    Lamp,

    /// <summary>Tracks: texture coordinates run along the tread (v), for a scrolling tread texture.</summary>
    Track,

    /// <summary>A load of sand, shown and hidden as a whole; vertex-coloured, may take the sand texture.</summary>
    Sand,
}

/// <summary>
/// One piece of a model: its mesh at a local pose under its parent part (null: the root).
/// A part with no mesh is a pivot that only carries children.
/// </summary>
public sealed record ModelPart(string Name, string? Parent, Vector3 LocalPosition, Quaternion LocalRotation, Mesh? Mesh,
    PartSurface Surface = PartSurface.Plain);

/// <summary>
/// A named point the game needs: a camera anchor, a centre of mass marker, a hitch, a trigger
/// volume (with <see cref="Size"/>) or a limit marker (only its rotation counts), under its parent part.
/// </summary>
public sealed record ModelAnchor(string? Parent, Vector3 LocalPosition, Quaternion LocalRotation, Vector3 Size = default);

/// <summary>A solid box for a collider, centred in its parent part's space.</summary>
public sealed record ModelBox(string Name, string? Parent, Vector3 Center, Vector3 Size);

/// <summary>A description of a model made of parts; the scene code turns it into objects.</summary>
public class Model
{
    public Model(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Parts in build order: every parent comes before its children.</summary>
    public List<ModelPart> Parts { get; } = new();

    public Dictionary<string, ModelAnchor> Anchors { get; } = new();

    /// <summary>Boxes that approximate the solid shape, for colliders (props fill these; vehicles leave it to their scenes).</summary>
    public List<ModelBox> Colliders { get; } = new();

    /// <summary>True once <see cref="ModelShading.Bake(Model)"/> has shaded the parts.</summary>
    public bool Shaded { get; internal set; }

    /// <summary>Held while the parts are shaded: one model is shared by the engines that build levels side by side.</summary>
    internal Lock ShadingGate { get; } = new();

    /// <summary>Vertices drawn for one copy of the model (a mesh used by two parts counts twice).</summary>
    public int VertexCount => Parts.Sum(p => p.Mesh?.VertexCount ?? 0);

    public ModelPart Part(string name) =>
        Parts.Find(p => p.Name == name) ?? throw new KeyNotFoundException($"Model \"{Name}\" has no part \"{name}\".");

    public bool HasPart(string name) => Parts.Exists(p => p.Name == name);

    /// <summary>
    /// The transform from a part's space to the model root, with some parts optionally turned to
    /// another local rotation (<paramref name="pose"/>: part name to local rotation).
    /// </summary>
    public Matrix4x4 PartToRoot(string? name, IReadOnlyDictionary<string, Quaternion>? pose = null)
    {
        var m = Matrix4x4.Identity;
        var guard = 0;
        while (name is not null)
        {
            var p = Part(name);
            var rotation = pose is not null && pose.TryGetValue(name, out var r) ? r : p.LocalRotation;
            m *= Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
            name = p.Parent;
            if (++guard > 64)
                throw new InvalidOperationException($"Model \"{Name}\": the parents of part \"{p.Name}\" loop.");
        }
        return m;
    }

    /// <summary>An anchor's position in root space.</summary>
    public Vector3 AnchorPosition(string name, IReadOnlyDictionary<string, Quaternion>? pose = null)
    {
        if (!Anchors.TryGetValue(name, out var a))
            throw new KeyNotFoundException($"Model \"{Name}\" has no anchor \"{name}\".");
        return Vector3.Transform(a.LocalPosition, PartToRoot(a.Parent, pose));
    }

    /// <summary>The box round every part's mesh in root space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds(IReadOnlyDictionary<string, Quaternion>? pose = null)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Parts)
        {
            if (p.Mesh is null)
                continue;
            var m = PartToRoot(p.Name, pose);
            foreach (var v in p.Mesh.Positions)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>Adds a part; its parent must already be there.</summary>
    internal ModelPart Add(string name, string? parent, Vector3 position, Mesh? mesh, PartSurface surface = PartSurface.Plain,
        Quaternion? rotation = null)
    {
        if (parent is not null && !HasPart(parent))
            throw new InvalidOperationException($"Model \"{Name}\": part \"{name}\" names the missing parent \"{parent}\".");
        if (HasPart(name))
            throw new InvalidOperationException($"Model \"{Name}\" already has a part \"{name}\".");
        var part = new ModelPart(name, parent, position, rotation ?? Quaternion.Identity, mesh, surface);
        Parts.Add(part);
        return part;
    }

    internal void Anchor(string name, string? parent, Vector3 position, Vector3? eulerDegrees = null, Vector3 size = default) =>
        Anchors[name] = new ModelAnchor(parent, position, eulerDegrees is { } e ? EulerMath.FromEuler(e) : Quaternion.Identity, size);
}

/// <summary>
/// A vehicle: its parts and anchors, and its four wheels in the order front-left, front-right,
/// rear-left, rear-right (positions of the wheel centres relative to the root, which stands on the
/// ground under the middle of the vehicle, +Z forward). Visible wheels are the parts
/// <see cref="WheelNames"/>, each centred on its wheel so it spins about its local X.
/// </summary>
public sealed class VehicleModel : Model
{
    public static readonly IReadOnlyList<string> WheelNames = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];

    public VehicleModel(string name)
        : base(name)
    {
    }

    public float WheelRadius { get; internal set; }

    /// <summary>Radius of the rear pair (the same as <see cref="WheelRadius"/> unless the rear wheels are smaller).</summary>
    public float RearWheelRadius { get; internal set; }

    public float WheelWidth { get; internal set; }

    /// <summary>Wheel centres: front-left, front-right, rear-left, rear-right.</summary>
    public Vector3[] Wheels { get; internal set; } = [];

    /// <summary>True when the wheels are not drawn (they sit hidden under tracks).</summary>
    public bool WheelsHidden { get; internal set; }
}
