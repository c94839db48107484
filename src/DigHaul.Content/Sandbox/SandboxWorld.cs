using System.Numerics;
using DigHaul.Game;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Sandbox;

/// <summary>
/// Builds the physics sandbox: 600 units of rolling terrain with a flat yard in the middle, a road
/// and a sand patch across the yard, props, a dumpster, a work zone, traffic on a loop, and a
/// four-wheeled test truck. Dressed with plain meshes and a chase camera for the window.
/// </summary>
internal static class SandboxWorld
{
    public const float TruckMass = 1500f;

    /// <summary>Builds the world; <paramref name="dressed"/> adds the meshes, the sun and a chase camera for the window.</summary>
    public static SandboxTruck Build(bool dressed = false)
    {
        var grid = BuildTerrain();

        var road = new GameObject("Road") { Tag = Tags.Road };
        road.Transform.Position = new Vector3(0f, 0.05f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.1f, 200f);

        var sand = new GameObject("Sand") { Tag = Tags.Sand };
        sand.Transform.Position = new Vector3(30f, 0.05f, 40f);
        sand.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.1f, 30f);

        for (var i = 0; i < 24; i++)
        {
            var prop = new GameObject("Cone " + i) { Tag = Tags.Props };
            prop.Transform.Position = new Vector3(-6f + (i % 2) * 12f, 0.6f, -90f + i * 8f);
            prop.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
            prop.AddComponent<RigidBody>().Mass = 15f;
        }

        var dumpster = new GameObject("Dumpster");
        dumpster.Transform.Position = new Vector3(-25f, 1.25f, 20f);
        dumpster.AddComponent<BoxCollider>().Size = new Vector3(4f, 2.5f, 6f);
        var receiver = new GameObject("Dumpster", dumpster.Transform);
        receiver.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var inlet = receiver.AddComponent<BoxCollider>();
        inlet.Size = new Vector3(3.6f, 1f, 5.6f);
        inlet.IsTrigger = true;

        var zone = new GameObject("Work zone");
        zone.Transform.Position = new Vector3(30f, 2f, 40f);
        var area = zone.AddComponent<BoxCollider>();
        area.Size = new Vector3(30f, 4f, 30f);
        area.IsTrigger = true;

        for (var i = 0; i < 3; i++)
        {
            var car = new GameObject("Traffic " + i) { Tag = Tags.AI_Vehicle };
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4.2f);
            car.AddComponent<RigidBody>().IsKinematic = true;
            var loop = car.AddComponent<SandboxTraffic>();
            loop.Center = new Vector3(0f, 0.8f, 0f);
            loop.Radius = 120f;
            loop.Phase = i * 2.1f;
        }

        var truck = SandboxTruck.Build(new Vector3(0f, 1.05f, -80f), TruckMass);
        if (dressed)
            SandboxView.Dress(truck, grid);
        return truck;
    }

    private static HeightGrid BuildTerrain()
    {
        var grid = new HeightGrid(120, 120, 5f, new Vector2(-300f, -300f));
        grid.Fill(static (x, z) =>
        {
            // Flat yard within 60 units of the middle, hills rising beyond.
            var r = MathF.Sqrt(x * x + z * z);
            var rise = Math.Clamp((r - 60f) / 80f, 0f, 1f);
            return rise * (6f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 3f * MathF.Sin((x + z) * 0.05f) + 4f);
        });
        var terrain = new GameObject("Terrain");
        terrain.AddComponent<TerrainCollider>().HeightGrid = grid;
        return grid;
    }
}

/// <summary>Drives a kinematic car round a circle, moving it each physics step as a path animator does.</summary>
internal sealed class SandboxTraffic : Behaviour
{
    public Vector3 Center;
    public float Radius = 100f;
    public float Speed = 8f;
    public float Phase;

    protected override void FixedUpdate()
    {
        Phase += Speed / Radius * Clock.FixedDeltaTime;
        Place();
    }

    protected override void Awake() => Place();

    private void Place()
    {
        var at = Center + new Vector3(MathF.Sin(Phase), 0f, MathF.Cos(Phase)) * Radius;
        // Tangent of the circle: the way the car faces.
        var heading = Phase + MathF.PI / 2f;
        Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
    }
}
