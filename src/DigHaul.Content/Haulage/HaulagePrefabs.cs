using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Models;
using DigHaul.Content.Scenes;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Haulage;

/// <summary>
/// Trailers, the tractor's hitch and the machinery carried on decks: the level file's
/// <c>trailers</c> and <c>cargo</c> made into objects.
/// </summary>
internal static class HaulagePrefabs
{
    /// <summary>The trailer kinds a level file can name.</summary>
    public static readonly IReadOnlyDictionary<string, TrailerKind> TrailerKinds = new Dictionary<string, TrailerKind>(StringComparer.Ordinal)
    {
        ["box"] = TrailerKind.Box,
        ["flatbed"] = TrailerKind.Flat,
        ["low_loader"] = TrailerKind.LowLoader,
    };

    /// <summary>How far the trailer's nose may tilt against the tractor, degrees: enough for a hill crest, not for a roll.</summary>
    public const float HitchSwing = 35f;

    /// <summary>Height of the low rails that keep machinery on a deck when it slides.</summary>
    public const float RailHeight = 0.3f;

    private static readonly Dictionary<TrailerKind, Lazy<VehicleModel>> TrailerModels = new()
    {
        [TrailerKind.Box] = new(() => ModelShading.Shaded(TrailerModel.Build(TrailerKind.Box))),
        [TrailerKind.Flat] = new(() => ModelShading.Shaded(TrailerModel.Build(TrailerKind.Flat))),
        [TrailerKind.LowLoader] = new(() => ModelShading.Shaded(TrailerModel.Build(TrailerKind.LowLoader, new Color(0.75f, 0.2f, 0.12f)))),
    };

    /// <summary>A trailer as made; <paramref name="DeckSize"/> is the size of its "Cargo" deck (zero for a box).</summary>
    public sealed record Trailer(GameObject Root, RigidBody Body, ModelObjects Model, Vector3 DeckSize, GameObject Support, Attach_Trailer Hitch, ConfigurableJoint Joint);

    /// <summary>How long the deck is that a truck (<paramref name="trailerModel"/> null) or a trailer of that model carries machinery on; 0 for a box.</summary>
    public static float DeckLength(string? trailerModel) =>
        trailerModel is null ? TruckDeckSize.Z
        : TrailerKinds.TryGetValue(trailerModel, out var kind) && TrailerModels[kind].Value.Anchors.TryGetValue("Cargo", out var deck) ? deck.Size.Z
        : 0f;

    /// <summary>The low-loader truck's deck, where its machinery is spread.</summary>
    public static readonly Vector3 TruckDeckSize = new(FlatbedModel.Width - 0.2f, 0.1f, 5.8f);

    /// <summary>
    /// The tractor unit's colliders: the cab full height, the chassis behind it low, so the fifth
    /// wheel can go under a trailer's nose (one box round the whole truck would hit the trailer).
    /// </summary>
    public static void FitTractor(GameObject truck)
    {
        var cab = truck.GetComponent<BoxCollider>()!;
        var top = cab.Center.Y + cab.Size.Y / 2f;
        var bottom = cab.Center.Y - cab.Size.Y / 2f;
        var front = cab.Center.Z + cab.Size.Z / 2f;
        var back = cab.Center.Z - cab.Size.Z / 2f;
        const float cabBack = 0.7f;
        cab.Center = new Vector3(0f, (top + bottom) / 2f, (front + cabBack) / 2f);
        cab.Size = new Vector3(cab.Size.X, top - bottom, front - cabBack);
        const float chassisTop = TrailerTruckModel.HitchHeight - 0.35f;
        Box(truck, new Vector3(0f, (bottom + chassisTop) / 2f, (cabBack + back) / 2f), new Vector3(cab.Size.X, chassisTop - bottom, cabBack - back));
    }

    /// <summary>
    /// The low-loader truck's colliders: cab, the step behind it, the deck, and low rails round
    /// the deck with the folded ramps at the back, so machinery rides on the deck and is held when it slides.
    /// </summary>
    public static void FitDeckTruck(GameObject truck, ModelObjects model)
    {
        var cab = truck.GetComponent<BoxCollider>()!;
        var bottom = cab.Center.Y - cab.Size.Y / 2f;
        const float hw = FlatbedModel.Width / 2f;
        const float front = FlatbedModel.Length / 2f;
        const float deck = FlatbedModel.DeckHeight;
        cab.Center = new Vector3(0f, (3.1f + bottom) / 2f, (front + 2.55f) / 2f);
        cab.Size = new Vector3(FlatbedModel.Width, 3.1f - bottom, front - 2.55f);
        Box(truck, new Vector3(0f, (1.6f + bottom) / 2f, (2.55f + 1.6f) / 2f), new Vector3(FlatbedModel.Width, 1.6f - bottom, 0.95f));
        Box(truck, new Vector3(0f, (deck + bottom) / 2f, (1.6f - front) / 2f), new Vector3(FlatbedModel.Width, deck - bottom, 1.6f + front));
        var cargo = model.Anchor("Cargo");
        // The deck runs from the step behind the cab to the folded ramps, 6 long.
        Rails(truck, cargo.LocalPosition, new Vector2(hw * 2f, 6.0f), deck);
    }

    /// <summary>Low side rails and end stops round a deck of <paramref name="size"/> whose top centre is <paramref name="at"/>.</summary>
    private static void Rails(GameObject holder, Vector3 at, Vector2 size, float deckTop)
    {
        var rail = new GameObject("Deck_Rails", holder.Transform) { Layer = VehiclePrefabs.VehicleLayer };
        rail.Transform.LocalPosition = new Vector3(at.X, deckTop, at.Z);
        var b = new MeshBuilder("deck_rails");
        var hw = size.X / 2f;
        var hl = size.Y / 2f;
        foreach (var sign in new[] { -1f, 1f })
        {
            var side = new Vector3(sign * (hw - 0.05f), RailHeight / 2f, 0f);
            var sideSize = new Vector3(0.1f, RailHeight, size.Y);
            b.AddBox(side, sideSize, ModelKit.MachineYellow);
            Box(rail, side, sideSize);
            var end = new Vector3(0f, RailHeight / 2f, sign * (hl - 0.05f));
            var endSize = new Vector3(size.X, RailHeight, 0.1f);
            b.AddBox(end, endSize, ModelKit.MachineYellow);
            Box(rail, end, endSize);
        }
        var r = rail.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh();
        r.SharedMaterial = Plain.Value;
    }

    /// <summary>
    /// A trailer for <paramref name="truck"/>: a body on its own four free-rolling wheels, standing
    /// level on its landing legs (the supportive collider) until the truck backs under it. The
    /// truck gets its hitch: the trigger at the fifth wheel, the joint that breaks at the file's
    /// force, and the watch on that joint.
    /// </summary>
    public static Trailer SpawnTrailer(TrailerSpec spec, HeightGrid ground, LevelVehicle truck)
    {
        var kind = TrailerKinds[spec.Model];
        var model = TrailerModels[kind].Value;
        var at = LevelTerrain.At(spec.At);
        var root = new GameObject("Trailer_" + spec.Model, null) { Layer = VehiclePrefabs.VehicleLayer };
        root.Transform.Position = new Vector3(at.X, ground.HeightAt(at.X, at.Y) + 0.05f, at.Y);
        root.Transform.EulerAngles = new Vector3(0f, spec.Heading, 0f);
        var parts = ModelObjects.Build(model, root, ModelObjects.VehicleMaterials(Plain.Value, Plain.Value), VehiclePrefabs.VehicleLayer);

        var body = root.AddComponent<RigidBody>();
        body.Mass = spec.Mass;
        body.LinearDamping = 0.05f;
        body.AngularDamping = 0.5f;
        body.CenterOfMass = parts.Anchor("COG").LocalPosition;
        TrailerColliders(root, kind);

        // The hitch collider the tractor's trigger looks for, at the kingpin.
        var kingpin = parts.Anchor("Trailer").GameObject;
        kingpin.Name = Game.ObjectNames.Trailer;
        var pin = kingpin.AddComponent<BoxCollider>();
        pin.IsTrigger = true;
        pin.Size = model.Anchors["Trailer"].Size;

        var legs = parts.Anchor("Landing_Legs").GameObject;
        legs.Name = "Supportive_Collider";
        legs.AddComponent<BoxCollider>().Size = model.Anchors["Landing_Legs"].Size;
        // Hiding the stand once hooked takes the legs out of sight with it.
        parts.Part("Legs").Transform.SetParent(legs.Transform, keepWorldPose: true);

        var wheels = TrailerWheels(root, model);
        for (var i = 0; i < 4; i++)
            parts.Part(VehicleModel.WheelNames[i]).AddComponent<Wheel_Rotation>().Relevent_WC = wheels[i];

        foreach (var lamp in new[] { "Indicator_L", "Indicator_R", "Break_Light_L", "Break_Light_R" })
            parts.Renderer(lamp).SharedMaterial = new Material("Lamp", Color.White) { Unlit = true };
        var lights = root.AddComponent<Trailer_Lights>();
        lights.TS = truck.Truck!;
        (lights.Indicator_L, lights.Indicator_R, lights.Break_Light_L, lights.Break_Light_R) =
            (parts.Renderer("Indicator_L"), parts.Renderer("Indicator_R"), parts.Renderer("Break_Light_L"), parts.Renderer("Break_Light_R"));
        foreach (var lamp in new[] { lights.Indicator_L, lights.Indicator_R })
            lamp.Material.Color = VehicleDesign.Col_Indicator_OFF;
        foreach (var lamp in new[] { lights.Break_Light_L, lights.Break_Light_R })
            lamp.Material.Color = VehicleDesign.Col_Red_OFF;

        root.AddComponent<Trailer_Brake>().Truck = truck.Root.GetComponent<RigidBody>()!;
        var (hitch, joint) = Hitch(truck, body, legs, spec.BreakForce);
        var deckSize = model.Anchors.TryGetValue("Cargo", out var deck) ? deck.Size : Vector3.Zero;
        return new Trailer(root, body, parts, deckSize, legs, hitch, joint);
    }

    private static void TrailerColliders(GameObject root, TrailerKind kind)
    {
        const float deck = TrailerModel.DeckHeight;
        const float under = TrailerTruckModel.HitchHeight - 0.25f;
        const float length = TrailerModel.Length;
        const float width = TrailerModel.Width;
        switch (kind)
        {
            case TrailerKind.Box:
                Box(root, new Vector3(0f, (under + TrailerModel.BoxHeight) / 2f, 0f), new Vector3(width, TrailerModel.BoxHeight - under, length));
                break;
            case TrailerKind.LowLoader:
                const float well = TrailerModel.WellHeight;
                const float neck = TrailerModel.GooseneckBack;
                const float front = length / 2f;
                Box(root, new Vector3(0f, (under + deck + 0.05f) / 2f, (neck + front) / 2f), new Vector3(width, deck + 0.05f - under, front - neck));
                Box(root, new Vector3(0f, well - 0.1f, TrailerModel.WellCenter), new Vector3(width, 0.2f, TrailerModel.WellLength));
                Box(root, new Vector3(0f, 1.0f, -3.4f), new Vector3(width, 0.3f, 2.2f));
                // The steps at either end of the well hold a machine in it; rails keep it from sliding off the sides.
                Box(root, new Vector3(0f, (well + deck) / 2f, neck - 0.1f), new Vector3(width, deck - well, 0.2f));
                Box(root, new Vector3(0f, (well + 1.15f) / 2f, -2.45f), new Vector3(width, 1.15f - well, 0.2f));
                Rails(root, new Vector3(0f, 0f, TrailerModel.WellCenter), new Vector2(width, TrailerModel.WellLength), well);
                break;
            default:
                Box(root, new Vector3(0f, (under + deck + 0.05f) / 2f, 0f), new Vector3(width, deck + 0.05f - under, length));
                Rails(root, new Vector3(0f, 0f, -0.3f), new Vector2(width, length - 1.0f), deck + 0.05f);
                break;
        }
    }

    /// <summary>Four wheels that roll free: no motor and no brake of their own, the trailer stops with its truck through the hitch.</summary>
    private static WheelCollider[] TrailerWheels(GameObject root, VehicleModel model)
    {
        const float travel = 0.1f;
        var design = VehicleDesign.DumpTruck;
        var wheels = new WheelCollider[4];
        string[] names = ["WC_FL", "WC_FR", "WC_RL", "WC_RR"];
        for (var i = 0; i < 4; i++)
        {
            var centre = model.Wheels[i];
            var o = new GameObject(names[i], root.Transform) { Layer = VehiclePrefabs.VehicleLayer };
            o.Transform.LocalPosition = centre + new Vector3(0f, design.Spring.TargetPosition * travel, 0f);
            var wheel = o.AddComponent<WheelCollider>();
            wheel.Radius = centre.Y;
            wheel.Mass = 20f;
            wheel.SuspensionDistance = travel;
            wheel.SuspensionSpring = design.Spring with { Damper = 400f };
            // The grip the trucks give their own tyres when they wake: the trailer tracks behind them.
            wheel.ForwardFriction = design.ForwardFriction with { ExtremumSlip = 1f, Stiffness = 10f };
            wheel.SidewaysFriction = design.SidewaysFriction with { ExtremumSlip = 1f, Stiffness = 10f };
            wheels[i] = wheel;
        }
        return wheels;
    }

    /// <summary>The tractor's side of the hitch: the trigger at the fifth wheel, where the trailer is put, the joint and its watch.</summary>
    private static (Attach_Trailer, ConfigurableJoint) Hitch(LevelVehicle truck, RigidBody trailer, GameObject support, float breakForce)
    {
        var root = truck.Root;
        var fifthWheel = TrailerTruckModel.Hitch;
        // The model's coupling point, a child of the truck: the trigger's parent is the truck that holds the joint.
        var trigger = truck.Model!.Anchor("Hitch").GameObject;
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(1.2f, 0.8f, 1.4f);
        var place = new GameObject("Trailer_Position", root.Transform) { Layer = VehiclePrefabs.VehicleLayer };
        place.Transform.LocalPosition = new Vector3(0f, 0f, fifthWheel.Z - TrailerModel.Kingpin.Z);
        var attach = trigger.AddComponent<Attach_Trailer>();
        attach.Trailer_Position = place.Transform;
        attach.RB_Trailer = trailer;
        attach.Supportive_Collider = support;

        var joint = root.AddComponent<ConfigurableJoint>();
        joint.Anchor = fifthWheel;
        joint.SwingLimit = HitchSwing;
        joint.BreakForce = breakForce;
        root.AddComponent<Check_Trailer_Attachment>().TS = truck.Truck!;

        // The rig is some 16 long: the chase view rises and backs off to keep the trailer in it.
        truck.Truck!.Cam_Position.LocalPosition = new Vector3(0f, 7.5f, -19f);
        truck.Truck.Cam_Position.LocalEulerAngles = new Vector3(17f, 0f, 0f);
        return (attach, joint);
    }

    /// <summary>
    /// The machinery on one vehicle's deck, spread evenly along it, each frozen where it stands
    /// (the distance readout freezes them) until the truck drives.
    /// </summary>
    public static List<Machinary_Drop> PlaceCargo(IReadOnlyList<CargoSpec> specs, GameObject holder, Transform deck, Vector3 deckSize, Truck_Simulator truck)
    {
        var made = new List<Machinary_Drop>();
        var models = specs.Select(s => CargoModels.Get(s.Model)).ToArray();
        // Several loads stand end to end, the first at the back, with equal gaps between them and the deck's ends.
        var gap = (deckSize.Z - models.Sum(m => m.BoxSize.Z)) / (specs.Count + 1);
        var back = -deckSize.Z / 2f;
        for (var i = 0; i < specs.Count; i++)
        {
            var spec = specs[i];
            var model = models[i];
            var o = new GameObject("Cargo_" + spec.Model, holder.Transform) { Layer = VehiclePrefabs.VehicleLayer };
            var along = 0f;
            if (specs.Count > 1)
            {
                back += gap;
                along = back + model.BoxSize.Z / 2f - model.BoxCenter.Z;
                back += model.BoxSize.Z;
            }
            o.Transform.LocalPosition = holder.Transform.InverseTransformPoint(deck.TransformPoint(new Vector3(0f, 0.02f, along)));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = model.Mesh;
            r.SharedMaterial = Plain.Value;
            var box = o.AddComponent<BoxCollider>();
            box.Center = model.BoxCenter;
            box.Size = model.BoxSize;
            var body = o.AddComponent<RigidBody>();
            body.Mass = spec.Mass;
            body.CenterOfMass = model.BoxCenter with { Y = model.BoxSize.Y * 0.35f };
            body.LinearDamping = 0.05f;
            body.AngularDamping = 0.2f;
            var sound = o.AddComponent<AudioSource>();
            sound.Clip = ExplosionSound.Value;
            sound.PlayOnAwake = false;

            var drop = o.AddComponent<Machinary_Drop>();
            drop.TS = truck;
            drop.IsExplosive = spec.Explosive;
            drop.Explosion_Force = spec.ExplosionForce;
            drop.C_Dark = CargoModels.Burnt;
            var effect = new GameObject("Particles_Explosion", o.Transform);
            effect.Transform.LocalPosition = model.BoxCenter;
            effect.AddComponent<Explosion_Burst>();
            effect.SetActive(false);
            drop.Particles_Explosion = effect;
            made.Add(drop);
        }
        return made;
    }

    private static BoxCollider Box(GameObject o, Vector3 centre, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        return box;
    }

    private static readonly Lazy<AudioClip> ExplosionSound = new(() => SoundSynth.Explosion());

    private static readonly Lazy<Material> Plain = new(() => new Material("haulage_plain", Color.White));
}
