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

    /// <summary>Faces smaller than this, in square units, are left out of the distant look: a lamp, a glass pane's edge.</summary>
    public const float SmallestDistantFace = 0.02f;

    /// <summary>
    /// The look for a car far down the road (see <see cref="CarDetail.DistantDistance"/>), made
    /// from its far one: no faces that look down, none smaller than <see cref="SmallestDistantFace"/>,
    /// and each wheel drum as its outer face and its two ends, squared, in the tread's colour.
    /// </summary>
    public static Mesh Distant(Mesh far, VehicleModel model)
    {
        var b = new MeshBuilder(model.Name + "_Distant");
        var wheels = model.Parts.Where(p => VehicleModel.WheelNames.Contains(p.Name) && p.Mesh is not null)
            .Select(p => (Min: Vector3.Transform(p.Mesh!.BoundsMin, model.PartToRoot(p.Name)), Max: Vector3.Transform(p.Mesh.BoundsMax, model.PartToRoot(p.Name))))
            .Select(w => (Min: Vector3.Min(w.Min, w.Max), Max: Vector3.Max(w.Min, w.Max))).ToList();
        var kept = new List<int>();
        for (var t = 0; t < far.Indices.Length; t += 3)
        {
            var (a, c, d) = (far.Positions[far.Indices[t]], far.Positions[far.Indices[t + 1]], far.Positions[far.Indices[t + 2]]);
            var cross = Vector3.Cross(c - a, d - a);
            var centre = (a + c + d) / 3f;
            // The drums are drawn anew below; faces that look down are under the car.
            if (wheels.Any(w => Vector3.Clamp(centre, w.Min, w.Max) == centre) || cross.Y < -0.5f * cross.Length() || cross.Length() < 2f * SmallestDistantFace)
                continue;
            kept.Add(t);
        }
        var placed = new Dictionary<int, int>();
        var shine = new List<Vector2>();
        Span<int> at = stackalloc int[3];
        foreach (var t in kept)
        {
            for (var i = 0; i < 3; i++)
            {
                var v = far.Indices[t + i];
                if (!placed.TryGetValue(v, out at[i]))
                {
                    placed[v] = at[i] = b.AddVertex(far.Positions[v], far.Normals[v], far.Uvs[v], far.Colors?[v]);
                    shine.Add(far.Surfaces?[v] ?? Vector2.Zero);
                }
            }
            b.AddTriangle(at[0], at[1], at[2]);
        }
        foreach (var (min, max) in wheels)
        {
            var tread = TreadColour(far, min, max);
            var centre = (min + max) / 2f;
            var outer = centre.X < 0f ? min.X : max.X;
            var start = b.VertexCount;
            b.AddFlatQuad(new(outer, min.Y, min.Z), new(outer, min.Y, max.Z), new(outer, max.Y, max.Z), new(outer, max.Y, min.Z), centre, tread);
            b.AddFlatQuad(new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), centre, tread);
            b.AddFlatQuad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), centre, tread);
            for (var i = start; i < b.VertexCount; i++)
                shine.Add(Vector2.Zero);
        }
        var mesh = b.ToMesh();
        mesh.Surfaces = [.. shine];
        return mesh;
    }

    /// <summary>The colour of the far look's drum inside a wheel's box: its outermost vertex's.</summary>
    private static Color TreadColour(Mesh far, Vector3 min, Vector3 max)
    {
        var tread = Color.Black;
        var lowest = float.MaxValue;
        for (var i = 0; i < far.VertexCount; i++)
        {
            var p = far.Positions[i];
            if (Vector3.Clamp(p, min - new Vector3(0.01f), max + new Vector3(0.01f)) == p && p.Y < lowest && far.Colors is { } c)
                (lowest, tread) = (p.Y, c[i]);
        }
        return tread;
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
    public static void Apply(GameObject root, ModelObjects parts, Mesh shell, Mesh far, Mesh distant, Material material)
    {
        var body = parts.Renderer("Body");
        body.Mesh = shell;
        body.SharedMaterial = material;
        var detail = root.AddComponent<CarDetail>();
        (detail.Body, detail.Near, detail.Far, detail.Distant) = (body, shell, far, distant);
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
/// shows, but each is a draw of its own. Past <see cref="DistantDistance"/> it draws its
/// distant look, whose missing lamps and squared wheels are under a pixel and a half.
/// </summary>
public sealed class CarDetail : Behaviour
{
    /// <summary>Distance from the main camera past which the car draws as one mesh.</summary>
    public const float FarDistance = 60f;

    /// <summary>
    /// Distance past which the car draws its distant look: what that leaves out is a lamp or a
    /// wheel's corner, some 0.3 units, which is 1.5 pixels here in the game's window.
    /// </summary>
    public const float DistantDistance = 130f;

    /// <summary>Each switch waits this much either side of its distance, so a car there does not flip every frame.</summary>
    public const float Hysteresis = 4f;

    public MeshRenderer Body = null!;
    public Mesh Near = null!;
    public Mesh Far = null!;
    public Mesh? Distant;
    public MeshRenderer[] Wheels = [];

    public bool IsFar => Step > 0;

    /// <summary>The look drawn: 0 near, 1 far, 2 distant.</summary>
    public int Step { get; private set; }

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera)
            return;
        var distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        var step = Step;
        while (step < 2 && distance > Threshold(step) + Hysteresis)
            step++;
        while (step > 0 && distance < Threshold(step - 1) - Hysteresis)
            step--;
        if (step == 2 && Distant is null)
            step = 1;
        if (step == Step)
            return;
        Step = step;
        Body.Mesh = step switch { 0 => Near, 1 => Far, _ => Distant! };
        foreach (var wheel in Wheels)
            wheel.Enabled = step == 0;
    }

    private static float Threshold(int step) => step == 0 ? FarDistance : DistantDistance;
}
