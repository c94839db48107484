using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Vehicles;
using DigHaul.Game;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Traffic;

/// <summary>
/// A traffic car's rigid parts as one mesh: the body in its paint, the trim and the four lamps
/// unlit, so a car draws its shell and its wheels, plus a lamp only while it is lit.
/// </summary>
public static class CarShell
{
    /// <summary>The parts the shell takes over from the model (the wheels spin and stay apart).</summary>
    public static readonly IReadOnlyList<string> Lamps = ["Indicator_L", "Indicator_R", "Break_Light_L", "Break_Light_R"];

    // The baked lamps sit a hair inside the lit ones, so a lit lamp covers its dark copy cleanly.
    private static readonly Matrix4x4 Inset =
        Matrix4x4.CreateTranslation(0f, -0.71f, 0f) * Matrix4x4.CreateScale(0.99f, 0.97f, 0.99f) * Matrix4x4.CreateTranslation(0f, 0.71f, 0f);

    /// <summary>
    /// Joins the body (tinted <paramref name="paint"/>), the trim and the lamps in their off
    /// colours, keeping each vertex's shine; <paramref name="withWheels"/> adds the wheels where
    /// they stand still and straight, for a car seen from afar (see <see cref="CarDetail"/>).
    /// </summary>
    public static Mesh Build(VehicleModel model, Color paint, bool withWheels = false)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color>();
        var surfaces = new List<Vector2>();
        var indices = new List<ushort>();
        foreach (var part in model.Parts)
        {
            if (part.Mesh is not { } mesh)
                continue;
            if (VehicleModel.WheelNames.Contains(part.Name))
            {
                if (!withWheels)
                    continue;
                mesh = FarWheel(mesh);
            }
            var lamp = Lamps.Contains(part.Name);
            Color tint = part.Surface == PartSurface.Paint ? paint
                : lamp ? (part.Name.StartsWith("Indicator", StringComparison.Ordinal) ? VehicleDesign.Col_Indicator_OFF : VehicleDesign.Col_Red_OFF)
                : Color.White;
            var toRoot = model.PartToRoot(part.Name);
            if (lamp)
                toRoot *= Inset;
            var start = positions.Count;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions.Add(Vector3.Transform(mesh.Positions[i], toRoot));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], toRoot)));
                uvs.Add(mesh.Uvs[i]);
                var c = mesh.Colors?[i] ?? Color.White;
                colours.Add(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
                surfaces.Add(mesh.Surfaces?[i] ?? Vector2.Zero);
            }
            foreach (var index in mesh.Indices)
                indices.Add((ushort)(start + index));
        }
        return new Mesh(model.Name + (withWheels ? "_Far" : "_Shell"), [.. positions], [.. normals], [.. uvs], [.. indices], [.. colours]) { Surfaces = [.. surfaces] };
    }

    /// <summary>A wheel as a plain eight-sided drum in its tread's colour: a few pixels across, it shows nothing more.</summary>
    private static Mesh FarWheel(Mesh wheel)
    {
        var size = wheel.BoundsMax - wheel.BoundsMin;
        var tread = Color.Black;
        var outermost = float.MinValue;
        for (var i = 0; i < wheel.VertexCount; i++)
        {
            if (wheel.Positions[i].Y > outermost && wheel.Colors is { } c)
                (outermost, tread) = (wheel.Positions[i].Y, c[i]);
        }
        var drum = new MeshBuilder("far_wheel").AddCylinder((wheel.BoundsMin + wheel.BoundsMax) / 2f, size.Y / 2f, size.X, 8, Axis.X, tread, null, true).ToMesh();
        drum.Surfaces = new Vector2[drum.VertexCount];
        return drum;
    }

    /// <summary>
    /// Draws <paramref name="parts"/>' shell with <paramref name="shell"/> in place of the body,
    /// the trim and dark lamps, and adds the switch that shows a lamp only while it is lit.
    /// </summary>
    public static void Apply(GameObject root, ModelObjects parts, Mesh shell, Mesh far, Material material)
    {
        var body = parts.Renderer("Body");
        body.Mesh = shell;
        body.SharedMaterial = material;
        var detail = root.AddComponent<CarDetail>();
        (detail.Body, detail.Near, detail.Far) = (body, shell, far);
        detail.Wheels = [.. VehicleModel.WheelNames.Select(parts.Renderer)];
        parts.Renderer("Trim").Enabled = false;
        var lamps = root.AddComponent<CarLamps>();
        lamps.Indicators = [parts.Renderer("Indicator_L"), parts.Renderer("Indicator_R")];
        lamps.Brakes = [parts.Renderer("Break_Light_L"), parts.Renderer("Break_Light_R")];
    }
}

/// <summary>Hides each lamp while its colour is the off colour (the shell shows it dark then), so an unlit lamp costs no draw.</summary>
public sealed class CarLamps : Behaviour
{
    public MeshRenderer[] Indicators = [];
    public MeshRenderer[] Brakes = [];

    protected override void LateUpdate()
    {
        foreach (var lamp in Indicators)
            lamp.Enabled = lamp.SharedMaterial?.Color != VehicleDesign.Col_Indicator_OFF;
        foreach (var lamp in Brakes)
            lamp.Enabled = lamp.SharedMaterial?.Color != VehicleDesign.Col_Red_OFF;
    }
}

/// <summary>
/// Far off, a car draws as one mesh with its wheels in it, standing still and straight: past
/// <see cref="FarDistance"/> a wheel is a few pixels across, and neither its spin nor its steer
/// shows, but each is a draw of its own.
/// </summary>
public sealed class CarDetail : Behaviour
{
    /// <summary>Distance from the main camera past which the car draws as one mesh.</summary>
    public const float FarDistance = 60f;

    /// <summary>The switch waits this much either side of <see cref="FarDistance"/>, so a car at that distance does not flip every frame.</summary>
    public const float Hysteresis = 4f;

    public MeshRenderer Body = null!;
    public Mesh Near = null!;
    public Mesh Far = null!;
    public MeshRenderer[] Wheels = [];

    public bool IsFar { get; private set; }

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera)
            return;
        var distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        var far = IsFar ? distance > FarDistance - Hysteresis : distance > FarDistance + Hysteresis;
        if (far == IsFar)
            return;
        IsFar = far;
        Body.Mesh = far ? Far : Near;
        foreach (var wheel in Wheels)
            wheel.Enabled = !far;
    }
}
