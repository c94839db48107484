using System.Numerics;
using DigHaul.Content.Haulage;
using DigHaul.Content.Levels;
using DigHaul.Content.Vehicles;
using DigHaul.Game;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>What a level's preparation made off the main thread: the file, its ground, the ground's patches and the minimap's coarse ground.</summary>
internal sealed record PreparedLevel(LevelFile Level, HeightGrid Ground, IReadOnlyList<TerrainPatch> GroundPatches, IReadOnlyList<Mesh> MapGround)
{
    /// <summary>The ground as built, with a basin dug under each work zone's sand (the ground itself without zones).</summary>
    public HeightGrid? Dug { get; init; }
}

/// <summary>
/// Turns a level file into a level scene: the ground, roads, surfaces and props; the interface;
/// the main camera's object with the level's managers; the vehicles; the work zones, receivers,
/// route, destination and checkpoints; and the black panel that holds the level still until the
/// loader lets the briefing start.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>
    /// Route targets float this high above the ground. The guidance arrow is put at the first
    /// target's height, so this is also how high it floats: half the camera anchor's height,
    /// so the camera looks down on the arrow instead of at its edge.
    /// </summary>
    public const float TargetLift = 3.5f;

    /// <summary>Layer of what only the minimap draws.</summary>
    public const int MinimapLayer = 10;

    /// <summary>Cells along a side of a ground patch: small enough that the camera culls those behind it.</summary>
    public const int GroundPatchCells = 16;

    /// <summary>Levels of detail of the ground: every sample, every 2nd, 4th and 8th.</summary>
    public const int GroundLevels = 4;

    public static PreparedLevel Prepare(LevelFile level, IProgress<float>? progress = null)
    {
        progress?.Report(0.2f);
        var ground = LevelTerrain.Build(level);
        var dug = SandPatches.Carve(level, ground);
        progress?.Report(0.6f);
        // Grass, dirt and rock are painted into the ground's vertices once, so drawing it does no work for them.
        var colours = MeshBuilder.GroundColours(dug, Colour(level.Setting.Ground));
        var patches = MeshBuilder.TerrainPatches(dug, GroundPatchCells, GroundLevels, 1f / 4f, colours: colours);
        // The minimap shows some 6 units a pixel: every 4th sample is as much as it can show.
        var map = MeshBuilder.CoarseTerrain(ground, 4, 1f / 4f, colours: colours);
        progress?.Report(1f);
        return new PreparedLevel(level, ground, patches, map) { Dug = dug };
    }

    public static void Build(PreparedLevel prepared)
    {
        var level = prepared.Level;
        var ground = prepared.Ground;
        Environment(level, ground, prepared);
        var hub = LevelHub.Create(level.Level);
        var ui = LevelUi.Build(level, hub);
        var vehicles = LevelVehicles.Build(level, ground, hub.Controls);
        WorkZones(level, ground);
        Receivers(level, ground, vehicles);
        DigFeedback.Build(hub, vehicles, Colour(level.Setting.Sand));
        SandHeaps.Build();
        WheelMarks.Build(vehicles, Colour(level.Setting.Sand), Colour(level.Setting.Ground));
        var targets = Route(level, ground);
        if (level.Destination is { } destination)
            Destination(destination, ground);
        foreach (var checkpoint in level.Checkpoints)
            Checkpoint(checkpoint, ground);

        HaulageBuilder.Place(level, ground, vehicles);
        // The file may already say these; the missions that use them bring their builders.
        Traffic.LevelTraffic.Build(level, ground, vehicles.All.Select(v => v.Root));

        var starter = vehicles.Starter;
        Guidance(hub, targets, starter);
        ui.Brief.EM = starter.Excavator;
        ui.Brief.TS = starter.Excavator is null ? starter.Truck : null;
        if (ui.Tutorial is { } tutorial)
            Tutorial_Watch.Attach(tutorial, level.Tutorial, starter);

        // Last, so that it freezes the level after the level interface has set the time running.
        var black = UiBuilder.Canvas("Canvas_Black", 90);
        var panel = UiBuilder.Panel("BlackPanel", black, UiLayout.Fill(), Palette.Black);
        black.GameObject.AddComponent<HideBlackPanel>().BlackPanel = panel.GameObject;
    }

    /// <summary>
    /// The route and the guidance arrow on the main camera's object, and the camera placed where
    /// it will follow the first vehicle from, so the briefing shows the machine waiting.
    /// </summary>
    private static void Guidance(LevelHub hub, List<Transform> targets, LevelVehicle starter)
    {
        hub.Hub.AddComponent<Arrow_Targets>().Targets = targets;
        var arrow = new GameObject("Arrow", hub.Hub.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, -1.2f, 8f);
        // The plain arrow that the set-up takes apart: two "Cube" parts and a "Triangle" head.
        var plain = new Material("arrow_plain", new Color(0.3f, 1f, 0.35f)) { Unlit = true };
        foreach (var (name, at, size) in new[] { ("Cube", new Vector3(0, 0, -0.3f), new Vector3(0.3f, 0.1f, 0.6f)), ("Cube", new Vector3(0, 0, 0.1f), new Vector3(0.3f, 0.1f, 0.3f)), ("Triangle", new Vector3(0, 0, 0.4f), new Vector3(0.7f, 0.1f, 0.3f)) })
        {
            var part = new GameObject(name, arrow.Transform);
            part.Transform.LocalPosition = at;
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(size);
            r.SharedMaterial = plain;
        }
        hub.Hub.AddComponent<Navigation_Arrow>().Arrow = arrow.Transform;
        hub.Hub.Transform.SetPositionAndRotation(starter.Cam_Position.Position, starter.Cam_Position.Rotation);
    }

    private static void Environment(LevelFile level, HeightGrid ground, PreparedLevel prepared)
    {
        var s = level.Setting;
        var settings = RenderSettings.Current;
        settings.SkyColor = Colour(s.Sky);
        settings.AmbientColor = Colour(s.Ambient);
        settings.Fog = true;
        settings.FogColor = Colour(s.Fog);
        settings.FogStart = s.FogNear;
        settings.FogEnd = s.FogFar;

        var sun = new GameObject(ObjectNames.Directional_Light);
        sun.Transform.Rotation = EulerMath.FromEuler(s.LightAngles[0], s.LightAngles[1], 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Colour(s.Light);
        light.Intensity = s.LightIntensity;

        // The bucket fills where it touches an object named "Terrain" inside a work zone.
        var terrain = new GameObject(ObjectNames.Terrain);
        terrain.AddComponent<TerrainCollider>().HeightGrid = prepared.Dug ?? ground;
        var groundTexture = s.GroundTexture switch
        {
            "gravel" => TextureFactory.Gravel(),
            "sand" => TextureFactory.Sand(),
            "concrete" => TextureFactory.Concrete(),
            _ => TextureFactory.Grass(),
        };
        // White: the ground's vertex colours carry its whole tint (see Prepare).
        var groundMaterial = new Material("ground", Color.White, groundTexture) { Style = SurfaceStyle.Ground, CastsShadows = false };
        // In detail near the camera and coarse far off, on a layer the minimap leaves out: it draws its own coarse copy.
        var detail = terrain.AddComponent<TerrainDetail>();
        foreach (var patch in prepared.GroundPatches)
        {
            var chunk = new GameObject("Terrain_Chunk", terrain.Transform) { Layer = LevelHub.GroundLayer };
            var r = chunk.AddComponent<MeshRenderer>();
            r.SharedMaterial = groundMaterial;
            detail.Add(patch, r);
        }
        // Far off, blocks of four coarse patches draw as one: a patch there is a few triangles but a draw.
        detail.JoinCoarse(2, () =>
        {
            var r = new GameObject("Terrain_Block", terrain.Transform) { Layer = LevelHub.GroundLayer }.AddComponent<MeshRenderer>();
            r.SharedMaterial = groundMaterial;
            return r;
        });
        foreach (var mesh in prepared.MapGround)
        {
            var map = new GameObject("Terrain_Map", terrain.Transform) { Layer = MinimapLayer };
            var r = map.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = groundMaterial;
            r.Static = true;
        }

        var roadMaterial = new Material("road", RoadTint(s.Road), TextureFactory.RoadAsphalt()) { Style = SurfaceStyle.Road, CastsShadows = false };
        // Each later road lies a hair lower, so where a side track joins a road the two do not
        // flicker and the road it joins stays whole over the track's end: the track's edges stop
        // at the road's, and the road's kerb and edge line stop across the track's mouth.
        // A road is only seen from above: its stretches' undersides are left out.
        var roadCells = new Scenery.SceneryCells(RoadCellSize, "roads", keep: face => face.Y > -0.5f * face.Length());
        var roadLines = level.Roads.Select(r => ((IReadOnlyList<Vector2>)r.Points.Select(LevelTerrain.At).ToList(), r.Width)).ToList();
        for (var n = 0; n < level.Roads.Count; n++)
        {
            var road = level.Roads[n];
            var lift = 0.06f + 0.01f * (level.Roads.Count - 1 - n);
            var points = roadLines[n].Item1;
            for (var i = 0; i + 1 < points.Count; i++)
                Stretch(points[i], points[i + 1], road.Width, ground, lift);
            foreach (var part in RoadLook.Build(points, points.Select(p => ground.HeightAt(p.X, p.Y) + lift).ToList(), road.Width, SurfaceStep, RoadLook.Mouths(n, roadLines)))
                roadCells.Add(part);
        }
        foreach (var mesh in roadCells.Meshes())
        {
            var r = new GameObject("Road_Cell").AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = roadMaterial;
            r.Static = true;
        }
        var sandMaterial = new Material("sand", Colour(s.Sand), TextureFactory.Sand()) { Style = SurfaceStyle.Sand, CastsShadows = false };
        foreach (var surface in level.Surfaces)
            Surface(surface.Tag, LevelTerrain.At(surface.At), new Vector2(surface.Size[0], surface.Size[1]), surface.Heading, ground, surface.Tag == Tags.Sand ? sandMaterial : roadMaterial);
        SandPatches.Build(level, ground, prepared.Dug ?? ground, sandMaterial);
        GroundEdges.Build(level, ground, Colour(s.Sand));

        Scenery.Water.Build(level);
        var standing = new List<MeshPart>();
        foreach (var prop in level.Props)
            Prop(prop, ground, standing);
        Scenery.SceneryBuilder.Build(level, ground, new Material("junction", RoadTint(s.Road), TextureFactory.RoadAsphalt(laneMarks: false)), standing, PropMaterial.Value);
    }

    /// <summary>The longest piece of a road's or a pad's top: light, fog and the shadow's reach are true across it.</summary>
    private const float SurfaceStep = 10f;

    /// <summary>
    /// The side of a square of ground whose stretches of road draw as one: a stretch is a few
    /// dozen triangles, far less than what a draw of its own costs the window.
    /// </summary>
    private const float RoadCellSize = 256f;

    /// <summary>
    /// A stretch of road between two points: its object, tagged "Road", with a thin box that the
    /// ground ray finds first, running on a quarter of the road's width past both points (over a
    /// road it leaves from, and across the outside of a bend). <see cref="RoadLook"/> draws it.
    /// </summary>
    private static void Stretch(Vector2 from, Vector2 to, float width, HeightGrid ground, float lift)
    {
        var mid = (from + to) / 2f;
        var along = to - from;
        var length = along.Length() + width * 0.5f;
        var heading = MathF.Atan2(along.X, along.Y) * EulerMath.Rad2Deg;
        // A climbing stretch tilts with the ground under it (a negative pitch lifts the far end).
        var climb = MathF.Atan2(ground.HeightAt(to.X, to.Y) - ground.HeightAt(from.X, from.Y), along.Length()) * EulerMath.Rad2Deg;
        var o = new GameObject("Road") { Tag = Tags.Road };
        o.Transform.Position = new Vector3(mid.X, (ground.HeightAt(from.X, from.Y) + ground.HeightAt(to.X, to.Y)) / 2f + lift, mid.Y);
        o.Transform.Rotation = EulerMath.FromEuler(-climb, heading, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 0.4f, length);
        box.Center = new Vector3(0f, -0.2f, 0f);
    }

    private static void Surface(string tag, Vector2 at, Vector2 size, float heading, HeightGrid ground, Material material)
    {
        // Sand is named "Terrain" so that the bucket fills on it; a road patch is named "Road".
        var o = new GameObject(tag == Tags.Sand ? ObjectNames.Terrain : "Road") { Tag = tag };
        o.Transform.Position = new Vector3(at.X, ground.HeightAt(at.X, at.Y) + 0.04f, at.Y);
        o.Transform.Rotation = EulerMath.FromEuler(0f, heading, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 0.4f, size.Y);
        box.Center = new Vector3(0f, -0.2f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Slab(new Vector3(size.X, 0.1f, size.Y), new Vector3(0f, -0.05f, 0f), SurfaceStep);
        r.SharedMaterial = new Material(material) { MainTextureScale = size / 8f };
        r.Static = true;
    }

    /// <summary>A prop's object and collider; its look goes to <paramref name="merged"/> when its cell can draw it, else on a renderer of its own.</summary>
    private static void Prop(PropSpec prop, HeightGrid ground, List<MeshPart> merged)
    {
        var model = PropCatalogue.Get(prop.Model);
        var at = LevelTerrain.At(prop.At);
        var o = new GameObject(prop.Model) { Tag = prop.Hazard ? Tags.Props : "Untagged" };
        o.Transform.Position = new Vector3(at.X, ground.HeightAt(at.X, at.Y), at.Y);
        o.Transform.Rotation = EulerMath.FromEuler(0f, prop.Heading, 0f);
        o.Transform.LocalScale = new Vector3(prop.Scale);
        if (Scenery.SceneryBuilder.Mergeable(model, prop.Scale))
        {
            merged.Add(new MeshPart(model.Mesh, o.Transform.LocalToWorld));
        }
        else
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = model.Mesh;
            r.SharedMaterial = PropMaterial.Value;
            r.Static = true;
        }
        if (!model.Solid)
            return;
        var box = o.AddComponent<BoxCollider>();
        box.Size = model.BoxSize;
        box.Center = model.BoxCentre;
    }

    private static readonly Lazy<Material> PropMaterial = new(() => new Material("prop", Color.White));

    private static void WorkZones(LevelFile level, HeightGrid ground)
    {
        foreach (var zone in level.WorkZones)
        {
            var o = TriggerBox("Work_Zone", zone.At, zone.Heading, new Vector3(zone.Size[0], 8f, zone.Size[1]), 3f, ground);
            o.AddComponent<HandBrakes_Trigger>();
            // Yellow posts at the corners show where the zone ends: one mesh, one draw for the four.
            var post = MeshBuilder.Box(new Vector3(0.3f, 1.6f, 0.3f), new Vector3(0f, 0.8f, 0f), Palette.Amber);
            var posts = new GameObject("Zone_Posts", o.Transform);
            var r = posts.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Merge(
                new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) }.Select(c => MeshPart.At(post, new Vector3(c.Item1 * zone.Size[0] / 2f, 0f, c.Item2 * zone.Size[1] / 2f), Quaternion.Identity)),
                "zone_posts")[0];
            r.SharedMaterial = PropMaterial.Value;
            r.Static = true;
        }
    }

    private static void Receivers(LevelFile level, HeightGrid ground, LevelVehicles vehicles)
    {
        foreach (var spec in level.Receivers)
        {
            Dumpster_Sand_Trigger receiver;
            switch (spec.Kind)
            {
                case "dumpster":
                    var at = LevelTerrain.At(spec.At!);
                    var o = Dumpster(new Vector3(at.X, ground.HeightAt(at.X, at.Y), at.Y), spec.Heading, out receiver);
                    _ = o;
                    receiver.Multiple_Trailers = spec.MultipleTrailers;
                    if (spec.Truck is { } truck)
                        receiver.TS = vehicles[truck].Truck;
                    break;
                default:
                    var bed = vehicles[spec.Vehicle!].Bed!;
                    receiver = bed.GetComponent<Dumpster_Sand_Trigger>() ?? bed.AddComponent<Dumpster_Sand_Trigger>();
                    receiver.SandMesh ??= vehicles[spec.Vehicle!].BedSand!;
                    receiver.Start_On_Fill = spec.Kind == "truck_bed";
                    receiver.IsTrailerTruck = spec.Kind == "trailer_bed";
                    if (receiver.IsTrailerTruck)
                        receiver.TS = vehicles[spec.Vehicle!].Truck;
                    break;
            }
            receiver.Required_Sands = spec.RequiredSands;
        }
    }

    /// <summary>A stand-alone dumpster: an open steel box named "Dumpster", solid, with its load model inside.</summary>
    private static GameObject Dumpster(Vector3 at, float heading, out Dumpster_Sand_Trigger receiver)
    {
        var size = new Vector3(5.4f, 2.6f, 3.2f);
        var o = new GameObject(ObjectNames.Dumpster);
        o.Transform.Position = at;
        o.Transform.Rotation = EulerMath.FromEuler(0f, heading, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        var steel = new Color(0.95f, 0.55f, 0.1f);
        var wall = 0.15f;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Box(new Vector3(size.X, wall, size.Z), new Vector3(0, wall / 2, 0), steel), Vector3.Zero, Quaternion.Identity),
            MeshPart.At(MeshBuilder.Box(new Vector3(size.X, size.Y, wall), new Vector3(0, size.Y / 2, size.Z / 2 - wall / 2), steel), Vector3.Zero, Quaternion.Identity),
            MeshPart.At(MeshBuilder.Box(new Vector3(size.X, size.Y, wall), new Vector3(0, size.Y / 2, -size.Z / 2 + wall / 2), steel), Vector3.Zero, Quaternion.Identity),
            MeshPart.At(MeshBuilder.Box(new Vector3(wall, size.Y, size.Z), new Vector3(size.X / 2 - wall / 2, size.Y / 2, 0), Shade(steel, 0.85f)), Vector3.Zero, Quaternion.Identity),
            MeshPart.At(MeshBuilder.Box(new Vector3(wall, size.Y, size.Z), new Vector3(-size.X / 2 + wall / 2, size.Y / 2, 0), Shade(steel, 0.85f)), Vector3.Zero, Quaternion.Identity),
        ], "dumpster")[0];
        r.SharedMaterial = PropMaterial.Value;
        var sand = new GameObject("Sand", o.Transform);
        sand.Transform.LocalPosition = new Vector3(0f, size.Y - 0.25f, 0f);
        var sr = sand.AddComponent<MeshRenderer>();
        // A load heaped a little over the rim.
        var load = new MeshBuilder("dumpster_sand");
        Models.ModelKit.AddMound(load, new Vector3(0f, -0.45f, 0f), size.X - 0.4f, size.Z - 0.4f, 1f, 0.4f, new Color(0.86f, 0.7f, 0.44f));
        sr.Mesh = load.ToMesh();
        sr.SharedMaterial = PropMaterial.Value;
        receiver = o.AddComponent<Dumpster_Sand_Trigger>();
        receiver.SandMesh = sand;
        return o;
    }

    private static List<Transform> Route(LevelFile level, HeightGrid ground)
    {
        var targets = new List<Transform>();
        var marker = MeshBuilder.Cylinder(0.14f, 0.02f, 16, Axis.Y, new Color(1f, 0.85f, 0.1f));
        var markerMaterial = new Material("route_marker", Color.White) { Unlit = true };
        var beaconMaterial = new Material("route_beacon", new Color(1f, 0.85f, 0.1f, 0.85f)) { Unlit = true };
        var beacon = MeshBuilder.Sphere(0.6f, 4, 2, new Color(1f, 1f, 1f), flat: true);
        for (var i = 0; i < level.Route.Count; i++)
        {
            var at = LevelTerrain.At(level.Route[i].At);
            var groundY = ground.HeightAt(at.X, at.Y);
            var target = new GameObject($"Target_{i + 1}");
            target.Transform.Position = new Vector3(at.X, groundY + TargetLift, at.Y);
            // The disc only the minimap draws (the route scales every target by 50).
            var disc = new GameObject("Marker", target.Transform) { Layer = MinimapLayer };
            var dr = disc.AddComponent<MeshRenderer>();
            dr.Mesh = marker;
            dr.SharedMaterial = markerMaterial;
            // A beacon the player sees in the world, undoing the route's scale.
            var holder = new GameObject("Beacon_Holder", target.Transform);
            holder.Transform.LocalScale = new Vector3(1f / 50f);
            var gem = new GameObject("Beacon", holder.Transform);
            gem.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
            gem.Transform.LocalScale = new Vector3(1f, 1.6f, 1f);
            var gr = gem.AddComponent<MeshRenderer>();
            gr.Mesh = beacon;
            gr.SharedMaterial = beaconMaterial;
            gem.AddComponent<Rotate_Object>().Speed = 90f;
            var bob = gem.AddComponent<YAnimator>();
            bob.yOffset = 0.6f;
            bob.speed = 2.5f;
            targets.Add(target.Transform);
        }
        return targets;
    }

    private static void Destination(DestinationSpec spec, HeightGrid ground)
    {
        var o = TriggerBox("Final_Destination", spec.At, spec.Heading, new Vector3(spec.Size[0], spec.Size[1], spec.Size[2]), spec.Size[1] / 2f, ground);
        o.AddComponent<Final_Destination>();
        var pad = new GameObject("Pad", o.Transform);
        pad.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
        var r = pad.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(spec.Size[0], 0.04f, spec.Size[2]), Vector3.Zero, new Color(0.2f, 0.85f, 0.3f, 0.6f));
        r.SharedMaterial = new Material("destination", Color.White) { Unlit = true };
    }

    private static void Checkpoint(CheckpointSpec spec, HeightGrid ground)
    {
        var o = TriggerBox("Checkpoint", spec.At, spec.Heading, new Vector3(spec.Size[0], spec.Size[1], spec.Size[2]), spec.Size[1] / 2f, ground);
        o.AddComponent<Check_Near_Trigger>();
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(spec.Size[0], spec.Size[1], 0.1f), new Vector3(0f, spec.Size[1] / 2f, 0f), new Color(0.2f, 0.7f, 1f, 0.35f));
        r.SharedMaterial = new Material("checkpoint", Color.White) { Unlit = true };
    }

    /// <summary>An object standing on the ground at a level's point, turned to its heading, holding a trigger box whose centre is <paramref name="centreHeight"/> above it.</summary>
    private static GameObject TriggerBox(string name, float[] point, float heading, Vector3 size, float centreHeight, HeightGrid ground)
    {
        var at = LevelTerrain.At(point);
        var o = new GameObject(name);
        o.Transform.Position = new Vector3(at.X, ground.HeightAt(at.X, at.Y), at.Y);
        o.Transform.Rotation = EulerMath.FromEuler(0f, heading, 0f);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = new Vector3(0f, centreHeight, 0f);
        return o;
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public static Color Colour(float[] c) => new(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);

    /// <summary>
    /// The tint for the asphalt picture from the level's road colour. The picture's asphalt is
    /// dark (its paint and kerbs pale), so the colour is raised three times over: a road of
    /// colour 0.3 shows asphalt a little lighter than 0.2 in the sun, with white lines on it.
    /// </summary>
    public static Color RoadTint(float[] c) =>
        new(Math.Min(c[0] * 3f, 1f), Math.Min(c[1] * 3f, 1f), Math.Min(c[2] * 3f, 1f), c.Length > 3 ? c[3] : 1f);
}
