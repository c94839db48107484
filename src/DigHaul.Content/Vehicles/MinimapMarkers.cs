using System.Numerics;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// The minimap's own markers for the driven vehicle and the current target. The map shows 1,200
/// units in about 200 pixels (6 units a pixel), so each marker is some 100 units across to read
/// as 15 to 20 pixels; only the minimap draws their layer.
/// </summary>
public static class MinimapMarkers
{
    private static readonly Color Outline = new(0.05f, 0.05f, 0.06f);
    private static readonly Color YouColor = new(1f, 1f, 1f);
    private static readonly Color TargetColor = new(1f, 0.74f, 0.12f);

    private static readonly Lazy<Mesh> YouMesh = new(() =>
    {
        var b = new MeshBuilder("Map_You");
        Chevron(b, 70f, 0f, Outline);
        Chevron(b, 54f, 1f, YouColor);
        return b.ToMesh();
    });

    private static readonly Lazy<Mesh> TargetMesh = new(() => new MeshBuilder("Map_Target")
        .AddCylinder(new Vector3(0f, 0f, 0f), 50f, 0.5f, 24, Axis.Y, Outline)
        .AddCylinder(new Vector3(0f, 1f, 0f), 44f, 0.5f, 24, Axis.Y, TargetColor)
        .AddCylinder(new Vector3(0f, 2f, 0f), 28f, 0.5f, 24, Axis.Y, Outline)
        .AddCylinder(new Vector3(0f, 3f, 0f), 14f, 0.5f, 24, Axis.Y, TargetColor)
        .ToMesh());

    private static readonly Lazy<Material> Flat = new(() => new Material("Map_Markers", Color.White) { Unlit = true });

    public static Minimap_Markers Create(GameObject hub)
    {
        var markers = hub.AddComponent<Minimap_Markers>();
        markers.You = Marker("Map_You", YouMesh.Value);
        markers.Target = Marker("Map_Target", TargetMesh.Value);
        return markers;
    }

    private static Transform Marker(string name, Mesh mesh)
    {
        var o = new GameObject(name) { Layer = VehiclePrefabs.MapLayer };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Flat.Value;
        o.SetActive(false);
        return o.Transform;
    }

    /// <summary>An arrowhead pointing along +z, facing up, <paramref name="size"/> units from its middle to its tip.</summary>
    private static void Chevron(MeshBuilder b, float size, float y, Color color)
    {
        var tip = new Vector3(0f, y, size);
        var right = new Vector3(0.75f * size, y, -0.8f * size);
        var notch = new Vector3(0f, y, -0.4f * size);
        var left = new Vector3(-0.75f * size, y, -0.8f * size);
        var below = new Vector3(0f, y - 10f, 0f);
        b.AddFlatTriangle(tip, right, notch, below, color);
        b.AddFlatTriangle(tip, notch, left, below, color);
    }
}
