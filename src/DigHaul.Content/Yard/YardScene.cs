/*
 * Assembles the practice level in code: light, ground, roads and props first, then the hub, the
 * vehicles, and the switcher that passes control between them. Register exposes the same Build
 * under four scene names, three of which add a scripted demo. The ground is level at height 0
 * across the middle, and the positions of roads, props and vehicles are worked out from that.
 * Build returns the main pieces in a Contents record so that callers need not search the scene.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Vehicles;
using DigHaul.Game;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Yard;

/// <summary>
/// The yard (`--scene yard`): sandy ground crossed by two roads, props to knock, a dumpster, a
/// dump truck, a dozer, a forklift and the excavator beside a digging spot, with the level's camera hub.
/// Tab hands control to the next vehicle.
/// </summary>
public static class YardScene
{
    public const string Name = "yard";

    /// <summary>Half the yard's side.</summary>
    public const float Half = 200f;

    /// <summary>The north-south road runs along x = 0, the east-west one along z = <see cref="CrossZ"/>.</summary>
    public const float RoadWidth = 12f;

    /// <summary>
    /// The barrels and crates are placed relative to this, so moving the crossing moves them too;
    /// the cones keep their own z range.
    /// </summary>
    public const float CrossZ = 60f;

    /// <summary>
    /// The start height of 0.1 clears the road surface, which lies at 0.06, so the truck is not
    /// spawned inside the slab.
    /// </summary>
    public static readonly Vector3 TruckStart = new(0f, 0.1f, -150f);
    public static readonly Vector3 DozerStart = new(14f, 0.1f, -130f);
    public static readonly Vector3 ForkliftStart = new(-14f, 0.1f, -130f);
    /// <summary>
    /// Must stay declared above DumpsterAt, which is computed from it: static fields initialise in
    /// textual order, and the other way round it would read a zero vector. The dumpster lands at x
    /// = -40 + 6.4 = -33.6.
    /// </summary>
    public static readonly Vector3 ExcavatorStart = new(-40f, 0.1f, 20f);

    /// <summary>The dumpster stands to the excavator's right, within reach of its bucket.</summary>
    public static readonly Vector3 DumpsterAt = ExcavatorStart with { X = ExcavatorStart.X + 6.4f, Y = 0f };

    /// <summary>
    /// The plain name leaves the show null, so no Yard_Demo is added; the suffixed names each pass
    /// one show to the same Build.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(new SceneDefinition { Name = Name, Build = _ => Build() });
        engine.Scenes.Register(new SceneDefinition { Name = Name + "-drive", Build = _ => Build(YardShow.Drive) });
        engine.Scenes.Register(new SceneDefinition { Name = Name + "-dig", Build = _ => Build(YardShow.Dig) });
        engine.Scenes.Register(new SceneDefinition { Name = Name + "-look", Build = _ => Build(YardShow.Look) });
    }

    /// <summary>What the yard holds, for tests and screenshots.</summary>
    public sealed record Contents(LevelHub Hub, VehiclePrefabs.Truck Truck, VehiclePrefabs.Truck Dozer, VehiclePrefabs.Truck Forklift, VehiclePrefabs.Excavator Excavator, Yard_Switcher Switcher, GameObject Dumpster);

    /// <summary>Builds the yard, with a scripted show when one is asked for.</summary>
    public static Contents Build(YardShow? show = null)
    {
        Sun();
        Terrain();
        // Each road is 400 - 20 = 380 long and so ends at 190, under the banks that start rising
        // at 160. No slab end shows on the flat.
        Road("Road_NS", new Vector3(0, 0, 0), new Vector3(RoadWidth, 0.1f, Half * 2f - 20f));
        Road("Road_EW", new Vector3(0, 0, CrossZ), new Vector3(Half * 2f - 20f, 0.1f, RoadWidth));
        Props();
        var dumpster = Dumpster(DumpsterAt);
        WorkZone(ExcavatorStart + new Vector3(0, 0, 2));

        // The hub comes before the vehicles because each spawn call hangs its control panel on the
        // hub's canvas.
        var hub = LevelHub.Create(extraHelp: "YARD  Tab next vehicle", cameraAt: TruckStart + new Vector3(0, 6, -14));
        var truck = VehiclePrefabs.SpawnTruck(DumpTruckModel.Build(), "Dump_Truck", TruckStart, 0f, hub.Controls, VehicleDesign.DumpTruck, finish: 0);
        // With no paint colour given, the dozer takes the default machine yellow; the forklift
        // passes its own orange.
        var dozer = VehiclePrefabs.SpawnTruck(DozerModel.Build(), ObjectNames.Doser, DozerStart, 0f, hub.Controls, VehicleDesign.SpecialMachine);
        var forklift = VehiclePrefabs.SpawnTruck(ForkliftModel.Build(), ObjectNames.Forklift, ForkliftStart, 0f, hub.Controls, VehicleDesign.SpecialMachine, paintColor: ForkliftModel.Orange);
        var excavator = VehiclePrefabs.SpawnExcavator(ExcavatorModel.Build(), "Excavator", ExcavatorStart, 0f, hub.Controls, VehicleDesign.Excavator, TextureFactory.ExcavatorColors[0]);

        // Vehicles are spawned with their driving components off, so the order of this list
        // matters: it sets who comes first and where Tab goes next.
        var switcher = new GameObject("Yard").AddComponent<Yard_Switcher>();
        // The digging show starts with the excavator, as a digging mission does.
        switcher.Vehicles = show == YardShow.Dig
            ? [excavator.Driver, truck.Driver, dozer.Driver, forklift.Driver]
            : [truck.Driver, dozer.Driver, forklift.Driver, excavator.Driver];
        if (show is { } what)
        {
            // The demo sits on the switcher's own object and drives only the truck and the
            // excavator.
            var demo = switcher.GameObject.AddComponent<Yard_Demo>();
            (demo.Show, demo.Truck, demo.Excavator, demo.Bucket) = (what, truck.Driver, excavator.Driver, excavator.Model.Anchor("Bucket"));
        }
        return new Contents(hub, truck, dozer, forklift, excavator, switcher, dumpster);
    }

    private static void Sun()
    {
        var sun = new GameObject(ObjectNames.Directional_Light);
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
        // Ambient light belongs to the current render settings rather than to the sun object.
        RenderSettings.Current.AmbientColor = new Color(0.45f, 0.46f, 0.5f);
    }

    /// <summary>Flat sand where the vehicles work, rising into banks at the edges that keep them in.</summary>
    private static void Terrain()
    {
        const float cell = 4f;
        // 400 / 4 gives 100 cells a side, starting at the corner (-200, -200). The cast drops any
        // remainder, so Half * 2 should stay a multiple of the cell size or the grid falls short
        // of the far edges.
        var cells = (int)(Half * 2f / cell);
        var grid = new HeightGrid(cells, cells, cell, new Vector2(-Half, -Half));
        grid.Fill(static (x, z) =>
        {
            // Taking the larger of the two distances makes the banks follow a square, not a
            // circle.
            var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
            // Zero up to 160 from the centre, then 0.35 up per unit out: 3.5 high at 170 and 14 at
            // the edge.
            var bank = edge > Half - 40f ? (edge - (Half - 40f)) * 0.35f : 0f;
            // A low heap of sand for the excavator to dig beside its spot.
            var heap = 2.5f * MathF.Max(0f, 1f - Vector2.Distance(new Vector2(x, z), new Vector2(-48f, 32f)) / 10f);
            // The heap peaks at 2.5 over (-48, 32), is 1.25 high 5 units away and gone at 10. The
            // excavator starts about 14.4 from the peak, so it stands on level ground.
            return bank + heap;
        });
        var terrain = new GameObject(ObjectNames.Terrain) { Tag = Tags.Sand };
        // Collider and meshes come from the same grid, so what is seen matches what is driven on.
        // Only this parent has a collider, so the sand tag is needed here and not on the chunks.
        terrain.AddComponent<TerrainCollider>().HeightGrid = grid;
        var material = new Material("Sand", Color.White, Textures.Sand) { MainTextureScale = new Vector2(1f, 1f) };
        foreach (var mesh in MeshBuilder.Terrain(grid, tilesPerCell: 0.25f))
        {
            var chunk = new GameObject(mesh.Name, terrain.Transform);
            var renderer = chunk.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
        }
    }

    /// <summary>A road: a thin slab tagged "Road" lying on the flat ground.</summary>
    private static void Road(string name, Vector3 centre, Vector3 size)
    {
        var road = new GameObject(name) { Tag = Tags.Road };
        // Sinks the slab 0.04 into the ground: for a thickness of 0.1 it runs from -0.04 to 0.06,
        // leaving only a low lip for the wheels to climb.
        road.Transform.Position = centre + new Vector3(0, size.Y / 2f - 0.04f, 0);
        road.AddComponent<BoxCollider>().Size = size;
        var renderer = road.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(size);
        // The texture repeats along the longer side in proportion to the shape, about 31.7 times
        // for 380 by 12, so it is not stretched.
        var along = size.Z > size.X;
        renderer.SharedMaterial = new Material(name, Color.White, Textures.Road)
        {
            MainTextureScale = along ? new Vector2(1f, size.Z / size.X) : new Vector2(size.X / size.Z, 1f),
        };
    }

    private static readonly Color ConeOrange = new(1f, 0.45f, 0.05f);
    private static readonly Color BarrelBlue = new(0.15f, 0.35f, 0.75f);
    private static readonly Color CrateBrown = new(0.55f, 0.38f, 0.2f);

    /// <summary>Cones along the road side, barrels and crates by the crossing: every one damages a vehicle that touches it.</summary>
    private static void Props()
    {
        // Eight cones share one mesh, standing 1.2 outside the road edge at x = 7.2, from z = -100
        // to -16.
        var cone = MeshBuilder.Cone(0.35f, 0.9f, 8, ConeOrange);
        for (var i = 0; i < 8; i++)
            Prop("Cone", cone, new Vector3(RoadWidth / 2f + 1.2f, 0.45f, -100f + i * 12f), new Vector3(0.7f, 0.9f, 0.7f), 15f);
        // Spaced 1.2 apart with a width of 0.9, the barrels start 0.3 clear of each other.
        var barrel = MeshBuilder.Cylinder(0.45f, 1.2f, 10, Axis.Y, BarrelBlue);
        for (var i = 0; i < 4; i++)
            Prop("Barrel", barrel, new Vector3(-RoadWidth / 2f - 3f, 0.6f, CrossZ - 12f + i * 1.2f), new Vector3(0.9f, 1.2f, 0.9f), 60f);
        // The crates are 1.4 wide at a spacing of 1.6, which leaves gaps of 0.2.
        var crate = MeshBuilder.Box(new Vector3(1.4f, 1.4f, 1.4f), color: CrateBrown);
        for (var i = 0; i < 3; i++)
            Prop("Crate", crate, new Vector3(RoadWidth / 2f + 4f + i * 1.6f, 0.7f, CrossZ + 10f), new Vector3(1.4f, 1.4f, 1.4f), 120f);
    }

    /// <summary>
    /// The collider is centred on the object, so the y of the position must be half the box height
    /// for the prop to start resting on the ground. The box is not taken from the mesh: change both
    /// together. The rigid body is what lets a vehicle push the prop.
    /// </summary>
    private static void Prop(string name, Mesh mesh, Vector3 at, Vector3 box, float mass)
    {
        var prop = new GameObject(name) { Tag = Tags.Props };
        prop.Transform.Position = at;
        prop.AddComponent<MeshRenderer>().Mesh = mesh;
        prop.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name, Color.White);
        prop.AddComponent<BoxCollider>().Size = box;
        prop.AddComponent<RigidBody>().Mass = mass;
    }

    /// <summary>An open steel skip named "Dumpster": a floor and four walls, 2.2 high.</summary>
    private static GameObject Dumpster(Vector3 at)
    {
        var size = new Vector3(3.4f, 2.2f, 5f);
        var dumpster = new GameObject(ObjectNames.Dumpster);
        dumpster.Transform.Position = at;
        // Wall centres are moved inwards by half this thickness, so the outer faces keep to the
        // stated size: -1.7 + 0.075 = -1.625 for the left wall.
        const float wall = 0.15f;
        var b = new MeshBuilder("Dumpster");
        var green = new Color(0.2f, 0.45f, 0.25f);
        (Vector3 Centre, Vector3 Size)[] pieces =
        [
            (new Vector3(0, wall / 2f, 0), new Vector3(size.X, wall, size.Z)),
            (new Vector3(-size.X / 2f + wall / 2f, size.Y / 2f, 0), new Vector3(wall, size.Y, size.Z)),
            (new Vector3(size.X / 2f - wall / 2f, size.Y / 2f, 0), new Vector3(wall, size.Y, size.Z)),
            (new Vector3(0, size.Y / 2f, -size.Z / 2f + wall / 2f), new Vector3(size.X, size.Y, wall)),
            (new Vector3(0, size.Y / 2f, size.Z / 2f - wall / 2f), new Vector3(size.X, size.Y, wall)),
        ];
        // One list feeds both the joined mesh and the colliders, keeping them in step. Five
        // separate boxes leave the top open; a single box round the whole would stop a load from
        // falling in.
        foreach (var (centre, piece) in pieces)
        {
            b.AddBox(centre, piece, green);
            var collider = dumpster.AddComponent<BoxCollider>();
            collider.Center = centre;
            collider.Size = piece;
        }
        var renderer = dumpster.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh();
        renderer.SharedMaterial = new Material("Dumpster", Color.White);
        return dumpster;
    }

    /// <summary>
    /// Raised by half its height, the box spans 6 to each side of the given point and 4 upwards. As
    /// a trigger it detects overlap without blocking, so vehicles can drive through. Build centres
    /// it 2 ahead of the excavator, which therefore starts inside it.
    /// </summary>
    private static void WorkZone(Vector3 at)
    {
        var zone = new GameObject("Work_Zone");
        zone.Transform.Position = at + new Vector3(0, 2f, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(12f, 4f, 12f);
        trigger.IsTrigger = true;
        zone.AddComponent<Yard_Work_Zone>();
    }
}
