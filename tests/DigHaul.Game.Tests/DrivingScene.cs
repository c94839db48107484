using System.Numerics;
using DigHaul.Content;
using DigHaul.Content.Models;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests;

/// <summary>
/// A headless engine with the game's content and a small scene: the level hub, flat ground
/// (tagged as asked) with optional strips of other ground, and whatever vehicles a test spawns.
/// </summary>
public sealed class DrivingScene : IDisposable
{
    public DrivingScene(string? dataFolder = null) =>
        Host = new HeadlessHost(dataFolder, GameContent.Register);

    public HeadlessHost Host { get; }

    public LevelHub Hub { get; private set; } = null!;

    public Engine Engine => Host.Engine;

    public void Dispose() => Host.Dispose();

    /// <summary>Builds the scene and runs one frame so everything has started.</summary>
    public void Build(Action<DrivingScene> vehicles, string groundTag = Tags.Road, int levelNumber = 0, float size = 600f)
    {
        Host.Load(_ =>
        {
            Ground(groundTag, size);
            Hub = LevelHub.Create(levelNumber);
            vehicles(this);
        });
        Host.RunFrames(1);
    }

    /// <summary>Flat ground, <paramref name="size"/> across, centred on the origin.</summary>
    public static GameObject Ground(string tag, float size)
    {
        var cells = (int)(size / 10f);
        var grid = new HeightGrid(cells, cells, 10f, new Vector2(-size / 2f, -size / 2f));
        var ground = new GameObject(ObjectNames.Terrain) { Tag = tag };
        ground.AddComponent<TerrainCollider>().HeightGrid = grid;
        return ground;
    }

    /// <summary>A slab of ground of another kind lying on the terrain.</summary>
    public static GameObject Strip(string tag, Vector3 centre, Vector3 size)
    {
        var strip = new GameObject("Strip_" + tag) { Tag = tag };
        strip.Transform.Position = centre + new Vector3(0, size.Y / 2f - 0.04f, 0);
        strip.AddComponent<BoxCollider>().Size = size;
        return strip;
    }

    public VehiclePrefabs.Truck Truck(string name = "Dump_Truck", Vector3? at = null, float yaw = 0f, VehicleDesign? design = null, VehicleModel? model = null) =>
        VehiclePrefabs.SpawnTruck(model ?? DumpTruckModel.Build(), name, at ?? new Vector3(0, 0.1f, 0), yaw, Hub.Controls, design ?? VehicleDesign.DumpTruck);

    public VehiclePrefabs.Excavator Excavator(string name = "Excavator", Vector3? at = null, float yaw = 0f) =>
        VehiclePrefabs.SpawnExcavator(ExcavatorModel.Build(), name, at ?? new Vector3(0, 0.1f, 0), yaw, Hub.Controls, VehicleDesign.Excavator, TextureFactory.ExcavatorColors[0]);

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Press(Platform.Input.Key key)
    {
        Host.Input.Press(key);
        Host.RunFrames(1);
    }

    public void Release(Platform.Input.Key key)
    {
        Host.Input.Release(key);
        Host.RunFrames(1);
    }
}
