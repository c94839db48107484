using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Traffic;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Paths;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Traffic;

/// <summary>The designer values every AI car gets, in world units (the prefab converts them to path units).</summary>
public static class TrafficDesign
{
    /// <summary>How hard a car brakes for a vehicle ahead, units per second squared; it picks up again at a fifth of that.</summary>
    public const float Braking = 8f;

    /// <summary>The look-ahead anchors' height: the rays run a unit lower, through the bodies of cars and trucks.</summary>
    public const float AnchorHeight = 1.9f;

    /// <summary>Seconds between an indicator's on and off.</summary>
    public const float BlinkDelay = 0.4f;

    /// <summary>The body styles, in the order the cars of a path take them.</summary>
    public static IReadOnlyList<CarStyle> Styles { get; } = [CarStyle.Sedan, CarStyle.Hatchback, CarStyle.Van, CarStyle.BoxVan, CarStyle.Sedan, CarStyle.Minibus];

    /// <summary>
    /// The rays reach far enough for a car at cruise to stop with room to spare: its braking
    /// distance plus 4 units, never under 8.
    /// </summary>
    public static float RayLength(float cruise) => MathF.Max(8f, cruise * cruise / (2f * Braking) + 4f);

    /// <summary>Horn pitch by size: small cars toot, the bus blares.</summary>
    public static float HornPitch(CarStyle style) => style switch
    {
        CarStyle.Hatchback => 1.3f,
        CarStyle.Sedan => 1.12f,
        CarStyle.Van => 1f,
        CarStyle.BoxVan => 0.88f,
        _ => 0.76f,
    };
}

/// <summary>An AI car as built: its root (tagged "AI_Vehicle"), its animator, its driver and its model's objects.</summary>
public sealed record TrafficCar(GameObject Root, PathAnimator Animator, AI_Movement Driver, ModelObjects Model, CarStyle Style);

/// <summary>
/// Builds AI cars: a model with its lamps on their own materials, front wheel pivots that steer,
/// wheel meshes that spin, two look-ahead anchors at the front, a horn, a kinematic rigid body
/// with a box collider tagged "AI_Vehicle", and a path animator that carries it.
/// </summary>
public static class TrafficPrefabs
{
    private static readonly Dictionary<CarStyle, Lazy<VehicleModel>> Models =
        Enum.GetValues<CarStyle>().ToDictionary(s => s, s => new Lazy<VehicleModel>(() =>
        {
            var model = CarModel.Build(s);
            ModelShading.Bake(model);
            return model;
        }));

    // One shell per body style and paint, made when a car first needs it.
    private static readonly Dictionary<CarStyle, Lazy<Mesh>[]> Shells =
        Enum.GetValues<CarStyle>().ToDictionary(s => s, s => CarModel.TrafficColors.Select(c => new Lazy<Mesh>(() => CarShell.Build(Models[s].Value, c))).ToArray());

    // The same with the wheels in, for cars far off.
    private static readonly Dictionary<CarStyle, Lazy<Mesh>[]> FarShells =
        Enum.GetValues<CarStyle>().ToDictionary(s => s, s => CarModel.TrafficColors.Select(c => new Lazy<Mesh>(() => CarShell.Build(Models[s].Value, c, withWheels: true))).ToArray());

    // And a plainer one for cars far down the road.
    private static readonly Dictionary<CarStyle, Lazy<Mesh>[]> DistantShells =
        Enum.GetValues<CarStyle>().ToDictionary(s => s, s => FarShells[s].Select(far => new Lazy<Mesh>(() => CarShell.Distant(far.Value, Models[s].Value))).ToArray());

    private static readonly Lazy<Material[]> Paints = new(() => CarModel.TrafficColors.Select((c, i) => new Material("Car_Paint_" + i, c)).ToArray());
    private static readonly Lazy<Material> Plain = new(() => new Material("Car_Plain", Color.White));
    private static readonly Lazy<Material> Lamp = new(() => new Material("Car_Lamp", Color.White) { Unlit = true });
    private static readonly Lazy<AudioClip> Horn = new(SoundSynth.Horn);
    private static readonly Lazy<Mesh> MarkerMesh = new(() => new MeshBuilder("Car_Map_Marker").AddBox(Vector3.Zero, new Vector3(1f, 0.1f, 1f)).ToMesh());
    private static readonly Lazy<Material> MarkerMaterial = new(() => new Material("Car_Map_Marker", new Color(0.85f, 0.85f, 0.8f)) { Unlit = true });

    /// <summary>
    /// A car on <paramref name="path"/> at <paramref name="offset"/> (0 to 1), cruising at
    /// <paramref name="cruise"/> units per second; <paramref name="paint"/> picks one of
    /// <see cref="CarModel.TrafficColors"/>.
    /// </summary>
    public static TrafficCar SpawnCar(string name, CarStyle style, int paint, PathCurve path, float offset, float cruise,
        PathWrapMode wrap = PathWrapMode.Loop)
    {
        // Every value in place before the car wakes, even when spawned into a running scene.
        using var build = Engine.Current.BeginBuild();
        var model = Models[style].Value;
        var root = new GameObject(name) { Tag = "AI_Vehicle" };
        var animator = root.AddComponent<PathAnimator>();
        animator.Path = path;
        animator.StartOffset = offset;
        animator.WrapMode = wrap;
        animator.Place();

        var paintIndex = ((paint % Paints.Value.Length) + Paints.Value.Length) % Paints.Value.Length;
        var paintMaterial = Paints.Value[paintIndex];
        var parts = ModelObjects.Build(model, root, part => part.Surface switch
        {
            PartSurface.Paint => paintMaterial,
            PartSurface.Lamp => Lamp.Value,
            _ => Plain.Value,
        }, 0);
        CarShell.Apply(root, parts, Shells[style][paintIndex].Value, FarShells[style][paintIndex].Value, DistantShells[style][paintIndex].Value, Plain.Value);

        var body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.IsKinematic = true;
        var (min, max) = model.Bounds();
        min.Y = MathF.Max(min.Y, 0.3f);
        var box = root.AddComponent<BoxCollider>();
        box.Center = (min + max) / 2f;
        box.Size = max - min;

        // The front wheels hang from pivots that steer; every wheel mesh spins about its own X.
        var pivots = new Transform[2];
        for (var i = 0; i < 2; i++)
        {
            var pivot = new GameObject(i == 0 ? "Pivot_FL" : "Pivot_FR", root.Transform);
            pivot.Transform.LocalPosition = model.Wheels[i];
            parts.Part(VehicleModel.WheelNames[i]).Transform.SetParent(pivot.Transform, keepWorldPose: true);
            pivots[i] = pivot.Transform;
        }
        for (var i = 0; i < 4; i++)
        {
            var spin = parts.Part(VehicleModel.WheelNames[i]).AddComponent<AI_Wheel_Rotate>();
            spin.SA = animator;
            spin.Multiplier = RollingMultiplier(path.Length, i < 2 ? model.WheelRadius : model.RearWheelRadius);
        }

        var front = max.Z;
        var rays = new Transform[2];
        for (var i = 0; i < 2; i++)
        {
            var anchor = new GameObject("Ray_Pos_" + (i + 1), root.Transform);
            anchor.Transform.LocalPosition = new Vector3((i == 0 ? -0.5f : 0.5f) * (max.X - min.X) * 0.6f, TrafficDesign.AnchorHeight, front + 0.3f);
            rays[i] = anchor.Transform;
        }

        var horn = root.AddComponent<AudioSource>();
        horn.Clip = Horn.Value;
        horn.Loop = false;
        horn.PlayOnAwake = false;
        horn.Pitch = TrafficDesign.HornPitch(style);
        horn.Volume = 0.7f;

        // A small pale square on the minimap (the player's vehicles show larger, in colour).
        var marker = new GameObject("Map_Marker", root.Transform) { Layer = VehiclePrefabs.MapLayer };
        marker.Transform.LocalPosition = new Vector3(0f, 39f, 0f);
        marker.Transform.LocalScale = new Vector3(14f, 1f, 14f);
        var mapRenderer = marker.AddComponent<MeshRenderer>();
        mapRenderer.Mesh = MarkerMesh.Value;
        mapRenderer.SharedMaterial = MarkerMaterial.Value;

        var driver = root.AddComponent<AI_Movement>();
        driver.Max_Speed = cruise / path.Length * 1000f;
        driver.brake_speed = TrafficDesign.Braking / path.Length;
        driver.Ray_Length = TrafficDesign.RayLength(cruise);
        (driver.Ray_Pos_1, driver.Ray_Pos_2) = (rays[0], rays[1]);
        // Our models hold each side's front and rear indicator in one lamp: it serves both fields.
        driver.Indicator_FL = driver.Indicator_RL = parts.Renderer("Indicator_L");
        driver.Indicator_FR = driver.Indicator_RR = parts.Renderer("Indicator_R");
        driver.Breaklight_L = parts.Renderer("Break_Light_L");
        driver.Breaklight_R = parts.Renderer("Break_Light_R");
        driver.Col_Indicator_ON = VehicleDesign.Col_Indicator_ON;
        driver.Col_Indicator_OFF = VehicleDesign.Col_Indicator_OFF;
        driver.Col_Red_ON = VehicleDesign.Col_Red_ON;
        driver.Col_Red_OFF = VehicleDesign.Col_Red_OFF;
        driver.Blink_Delay = TrafficDesign.BlinkDelay;
        driver.Horn_Sound = horn;
        (driver.Wheel_FL, driver.Wheel_RL) = (pivots[0], pivots[1]);
        return new TrafficCar(root, animator, driver, parts, style);
    }

    /// <summary>
    /// The spin factor that makes a wheel roll without slipping: a wheel turns 40 000 degrees per
    /// unit of path speed times the factor, and must turn (length / radius) radians per unit.
    /// </summary>
    public static float RollingMultiplier(float pathLength, float wheelRadius) =>
        pathLength / wheelRadius * EulerMath.Rad2Deg / 40000f;

    /// <summary>
    /// How low a rig's silhouette reaches, above its base: the cars' rays run at about a unit,
    /// under a trailer's floor and a deck's edge, and must still meet them.
    /// </summary>
    public const float ShellFloor = 0.3f;

    /// <summary>
    /// Lets the traffic's rays see a part of the player's rig: a vehicle, a trailer or a load.
    /// Its own objects sit on the layer ray casts skip (so its ground check sees the ground), so
    /// thin walls round its colliders' bounds, down to <see cref="ShellFloor"/>, on the default
    /// layer and tagged "Player_Vehicle", stand in for it. Only rays see them: they touch
    /// nothing, and a ray down through the middle of the part still meets none of them.
    /// </summary>
    public static void ShowToTraffic(GameObject part)
    {
        if (part.Transform.Find("Traffic_Shell") is not null)
            return;
        var boxes = part.GetComponents<BoxCollider>().Where(b => !b.IsTrigger).ToList();
        if (boxes.Count == 0)
            return;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var b in boxes)
        {
            min = Vector3.Min(min, b.Center - b.Size / 2f);
            max = Vector3.Max(max, b.Center + b.Size / 2f);
        }
        min.Y = MathF.Min(min.Y, ShellFloor);
        var shell = new GameObject("Traffic_Shell", part.Transform) { Tag = "Player_Vehicle" };
        const float wall = 0.05f;
        var c = (min + max) / 2f;
        var s = max - min;
        (Vector3 Centre, Vector3 Size)[] walls =
        [
            (c + new Vector3(0f, 0f, s.Z / 2f - wall / 2f), new Vector3(s.X, s.Y, wall)),
            (c - new Vector3(0f, 0f, s.Z / 2f - wall / 2f), new Vector3(s.X, s.Y, wall)),
            (c + new Vector3(s.X / 2f - wall / 2f, 0f, 0f), new Vector3(wall, s.Y, s.Z - 2f * wall)),
            (c - new Vector3(s.X / 2f - wall / 2f, 0f, 0f), new Vector3(wall, s.Y, s.Z - 2f * wall)),
        ];
        foreach (var (centre, size) in walls)
        {
            var w = shell.AddComponent<BoxCollider>();
            w.Center = centre;
            w.Size = size;
            w.QueryOnly = true;
        }
    }
}
