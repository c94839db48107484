using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Game;
using DigHaul.Game.Cameras;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// Builds the player's vehicles from their models: rigid body, colliders, wheel colliders, the
/// driving component with its designer values, lamps, sounds, turning wheel meshes, the camera
/// anchor, the centre of mass marker, the control canvas and a minimap marker. Vehicles are
/// placed switched off; <c>Start_Now</c> or enabling the driving component switches one on.
/// </summary>
public static class VehiclePrefabs
{
    /// <summary>The vehicle's own objects sit on the layer ray casts skip, so its ground check sees the ground under it.</summary>
    public const int VehicleLayer = 2;

    /// <summary>Objects only the minimap draws.</summary>
    public const int MapLayer = 10;

    /// <summary>Suspension travel the driving models set when they wake.</summary>
    private const float Travel = 0.05f;

    public sealed record Truck(Truck_Simulator Driver, RigidBody Body, ModelObjects Model, GameObject Controls);

    public sealed record Excavator(Excavator_Movement Driver, Excavator_Simulator Boom, RigidBody Body, ModelObjects Model, GameObject Controls);

    /// <summary>
    /// A wheeled vehicle. Its name decides whether it is a special machine: one containing
    /// "Doser" or "Forklift" pulls at 0.3 of its torque with its brake lamps the other way round.
    /// </summary>
    public static Truck SpawnTruck(VehicleModel model, string name, Vector3 position, float yaw, Canvas controls, VehicleDesign design, int finish = 0, Color? paintColor = null)
    {
        var root = Root(name, position, yaw);
        var materials = ModelObjects.VehicleMaterials(new Material(name + "_Finish", Color.White, Textures.Finish(finish)), new Material(name + "_Paint", paintColor ?? ModelKit.MachineYellow));
        var parts = ModelObjects.Build(model, root, materials, VehicleLayer);
        var body = Body(root, design);
        AddBox(root, model, null);
        var wheels = Wheels(root, model, design);

        var truck = Driver<Truck_Simulator>(root, parts, wheels, design);
        Camera_Views.Attach(root, truck.Cam_Position, truck, [CameraView.Chase, CameraView.High, CameraView.Reverse]);

        var panel = ControlsCanvas.ForTruck(controls, truck);
        CanvasSwitch(root, panel);
        TurningWheels(parts, model, wheels);
        MapMarker(root, new Color(0.2f, 0.6f, 1f));
        return new Truck(truck, body, parts, panel);
    }

    /// <summary>The excavator with its boom levers, hand brake, scrolling tracks and boom keys.</summary>
    public static Excavator SpawnExcavator(VehicleModel model, string name, Vector3 position, float yaw, Canvas controls, VehicleDesign design, Color paintColor)
    {
        var root = Root(name, position, yaw);
        var paint = new Material(name + "_Paint", paintColor);
        var parts = ModelObjects.Build(model, root, ModelObjects.VehicleMaterials(paint, paint), VehicleLayer);
        var body = Body(root, design);
        AddBox(root, model, ["Tracks", "Undercarriage"]);
        AddBox(root, model, ["Body", "Body_Detail"]);
        var wheels = Wheels(root, model, design);

        var excavator = Driver<Excavator_Movement>(root, parts, wheels, design);
        Camera_Views.Attach(root, excavator.Cam_Position, excavator, [CameraView.Chase, CameraView.Work, CameraView.High], parts.Part("Body").Transform, parts.Anchor("Bucket"));

        // The keys go before the boom so a key held in a frame moves the boom in that frame.
        root.AddComponent<Boom_Keys>();
        var boom = root.AddComponent<Excavator_Simulator>();
        boom.Enabled = false;
        boom.Part_Arm = parts.Part("Arm").Transform;
        boom.Part_Body = parts.Part("Body").Transform;
        boom.Part_Wrist = parts.Part("Wrist").Transform;
        boom.Max_Arm = parts.Anchor("Max_Arm");
        boom.Min_Arm = parts.Anchor("Min_Arm");
        boom.Max_Wrist = parts.Anchor("Max_Wrist");
        boom.Min_Wrist = parts.Anchor("Min_Wrist");
        boom.Arm_Speed = VehicleDesign.Arm_Speed;
        boom.Body_Speed = VehicleDesign.Body_Speed;
        boom.Wrist_Speed = VehicleDesign.Wrist_Speed;
        boom.Sound_Start = Source(root, Sounds.BoomStart, loop: false);
        boom.Sound_InMove = Source(root, Sounds.BoomMove, loop: true);
        boom.Sound_End = Source(root, Sounds.BoomEnd, loop: false);

        var belt = root.AddComponent<Excavator_Belt>();
        belt.Belts = parts.Renderer("Tracks");

        var panel = ControlsCanvas.ForExcavator(controls, excavator, boom);
        CanvasSwitch(root, panel);
        MapMarker(root, new Color(1f, 0.75f, 0.1f));
        return new Excavator(excavator, boom, body, parts, panel);
    }

    /// <summary>The driving component, switched off, with the designer values every driven vehicle has: wheels, handling, camera anchor, sounds and lamps.</summary>
    private static T Driver<T>(GameObject root, ModelObjects parts, WheelCollider[] wheels, VehicleDesign design)
        where T : Driving_Component, new()
    {
        var driver = root.AddComponent<T>();
        driver.Enabled = false;
        (driver.WC_FL, driver.WC_FR, driver.WC_RL, driver.WC_RR) = (wheels[0], wheels[1], wheels[2], wheels[3]);
        driver.Turn_Angle = design.Turn_Angle;
        driver.Turn_Speed = design.Turn_Speed;
        driver.Engine_Torque = design.Engine_Torque;
        driver.Brake_Force = design.Brake_Force;
        driver.StartAfter = design.StartAfter;
        driver.COG = Cog(parts, design);
        driver.Cam_Position = parts.Anchor("Cam_Position");
        (driver.Engine_Sound, driver.Start_Engine, driver.Reverse_Sound) = DrivingSounds(root);
        (driver.Indicator_L, driver.Indicator_R, driver.Break_Light_L, driver.Break_Light_R) = Lamps(parts);
        driver.Col_Red_ON = VehicleDesign.Col_Red_ON;
        driver.Col_Red_OFF = VehicleDesign.Col_Red_OFF;
        driver.Col_Indicator_ON = VehicleDesign.Col_Indicator_ON;
        driver.Col_Indicator_OFF = VehicleDesign.Col_Indicator_OFF;
        return driver;
    }

    private static GameObject Root(string name, Vector3 position, float yaw)
    {
        var root = new GameObject(name) { Tag = Tags.Player_Vehicle, Layer = VehicleLayer };
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return root;
    }

    private static RigidBody Body(GameObject root, VehicleDesign design)
    {
        var body = root.AddComponent<RigidBody>();
        body.Mass = design.Mass;
        body.LinearDamping = design.LinearDamping;
        body.AngularDamping = design.AngularDamping;
        return body;
    }

    /// <summary>
    /// A box round the named parts (every part when null), from just under the axles up: the
    /// wheels carry the vehicle and the box takes the knocks.
    /// </summary>
    private static void AddBox(GameObject root, VehicleModel model, string[]? partNames)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in model.Parts)
        {
            if (part.Mesh is null || (partNames is not null && !partNames.Contains(part.Name)) || VehicleModel.WheelNames.Contains(part.Name))
                continue;
            var toRoot = model.PartToRoot(part.Name);
            foreach (var v in part.Mesh.Positions)
            {
                var p = Vector3.Transform(v, toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        min.Y = MathF.Max(min.Y, model.WheelRadius * 0.75f);
        var box = root.AddComponent<BoxCollider>();
        box.Center = (min + max) / 2f;
        box.Size = max - min;
    }

    /// <summary>Four wheel colliders, front-left first, each hung so the wheel rests on its centre at the target position.</summary>
    private static WheelCollider[] Wheels(GameObject root, VehicleModel model, VehicleDesign design)
    {
        var wheels = new WheelCollider[4];
        string[] names = ["WC_FL", "WC_FR", "WC_RL", "WC_RR"];
        for (var i = 0; i < 4; i++)
        {
            var centre = model.Wheels[i];
            var o = new GameObject(names[i], root.Transform) { Layer = VehicleLayer };
            o.Transform.LocalPosition = centre + new Vector3(0, design.Spring.TargetPosition * Travel, 0);
            var wheel = o.AddComponent<WheelCollider>();
            wheel.Radius = centre.Y;
            wheel.SuspensionDistance = Travel;
            wheel.SuspensionSpring = design.Spring;
            wheel.ForwardFriction = design.ForwardFriction;
            wheel.SidewaysFriction = design.SidewaysFriction;
            wheels[i] = wheel;
        }
        return wheels;
    }

    private static Transform Cog(ModelObjects parts, VehicleDesign design)
    {
        var cog = parts.Anchor("COG");
        if (design.Cog is { } at)
            cog.LocalPosition = at;
        return cog;
    }

    private static (AudioSource Engine, AudioSource Starter, AudioSource Reverse) DrivingSounds(GameObject root) =>
        (Source(root, Sounds.Engine, loop: true), Source(root, Sounds.Starter, loop: false), Source(root, Sounds.Reverse, loop: true));

    private static AudioSource Source(GameObject root, AudioClip clip, bool loop)
    {
        var source = root.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = false;
        return source;
    }

    private static (MeshRenderer, MeshRenderer, MeshRenderer, MeshRenderer) Lamps(ModelObjects parts)
    {
        foreach (var lamp in new[] { "Indicator_L", "Indicator_R", "Break_Light_L", "Break_Light_R" })
            parts.Renderer(lamp).SharedMaterial = new Material("Lamp", Color.White) { Unlit = true };
        return (parts.Renderer("Indicator_L"), parts.Renderer("Indicator_R"), parts.Renderer("Break_Light_L"), parts.Renderer("Break_Light_R"));
    }

    private static void CanvasSwitch(GameObject root, GameObject panel)
    {
        var canvasSwitch = root.AddComponent<OnEnable_Enable>();
        canvasSwitch.My_Canvas = panel;
        canvasSwitch.Enabled = false;
    }

    private static void TurningWheels(ModelObjects parts, VehicleModel model, WheelCollider[] wheels)
    {
        if (model.WheelsHidden)
            return;
        for (var i = 0; i < 4; i++)
        {
            var spin = parts.Part(VehicleModel.WheelNames[i]).AddComponent<Wheel_Rotation>();
            spin.Relevent_WC = wheels[i];
            // Our wheel meshes roll forwards under a positive turn about their X axis.
            spin.Multiplier = 1f;
        }
    }

    private static readonly Lazy<Mesh> MarkerMesh = new(() => new MeshBuilder("Map_Marker").AddBox(Vector3.Zero, new Vector3(1f, 0.1f, 1f)).ToMesh());

    /// <summary>A bright square over the vehicle that only the minimap draws.</summary>
    private static void MapMarker(GameObject root, Color color)
    {
        var marker = new GameObject("Map_Marker", root.Transform) { Layer = MapLayer };
        marker.Transform.LocalPosition = new Vector3(0, 40f, 0);
        marker.Transform.LocalScale = new Vector3(28f, 1f, 28f);
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = MarkerMesh.Value;
        renderer.SharedMaterial = new Material("Map_Marker", color) { Unlit = true };
    }
}
