/*
 * Builds the whole look scene in code, from ground heights to sound sources. Build makes a Kit of
 * shared meshes, sets light, fog and cameras, then calls one method for each group of objects.
 * Nearly every visible thing goes through Part, which adds one mesh renderer and counts it in the
 * Kit. Scenery has to come last, because it fills whatever is left of the fixed renderer total
 * with trees and rocks, and Build then checks the count. The terrain heights from Ground also
 * place the sand piles, the conveyor and the scenery.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Look;

/// <summary>
/// The look-test scene (`--scene look`): terrain with a road, a dump truck, an excavator, a
/// truck with a trailer and props in distinct colours under a warm sun with fog, a minimap
/// camera drawing into a texture, and the interface of <see cref="LookOverlay"/>. It holds
/// exactly <see cref="Renderers"/> mesh renderers, so the render benchmark and the window smoke
/// test photograph a known load. The main camera looks along +Z from behind the truck; a red
/// post stands on the right of the road and a blue one on the left, and a magenta marker on
/// layer 10 above the truck shows only on the minimap.
/// </summary>
public static class LookScene
{
    public const string Name = "look";

    /// <summary>
    /// A total, not a limit: new fixed parts only reduce the number of trees and rocks, until the
    /// fixed parts alone exceed it and Build throws.
    /// </summary>
    public const int Renderers = 300;

    /// <summary>The marker layer: the map draws it, the main camera (mask -1025) does not.</summary>
    public const int MapLayer = 10;

    public static readonly Color RightPostColor = new(1f, 0f, 0f);
    public static readonly Color LeftPostColor = new(0f, 0f, 1f);
    public static readonly Color MarkerColor = new(1f, 0f, 1f);

    /// <summary>The interface's red button; nothing else on screen is this pure a red.</summary>
    public static readonly Color ButtonColor = new(1f, 0f, 0f);

    /// <summary>The window rectangle (x, y, width, height) of the red button for a window of <paramref name="windowSize"/>: bottom-left, 100x40.</summary>
    public static Vector4 ButtonRect(Vector2 windowSize) => new(24, windowSize.Y - 64, 100, 40);

    /// <summary>The window rectangle of the minimap picture for a window of <paramref name="windowSize"/>: top-right, 256x256.</summary>
    public static Vector4 MinimapRect(Vector2 windowSize) => new(windowSize.X - 276, 20, 256, 256);

    /// <summary>
    /// Hands Build over as a delegate; nothing is created at this point.
    /// </summary>
    public static void Register(Engine engine) =>
        engine.Scenes.Register(new SceneDefinition { Name = Name, Build = Build });

    /// <summary>
    /// State of a single Build run: the mesh factory, the shared unit shapes and the running
    /// renderer count. A fresh one is made for each run, so the count starts at zero when the scene
    /// is built again.
    /// </summary>
    private sealed class Kit
    {
        public readonly LookMeshes Shapes = new();
        public Mesh Box = null!;
        public Mesh Wheel = null!;
        public Mesh Pole = null!;
        public Mesh Cone = null!;
        /// <summary>
        /// Raised only by Part; a MeshRenderer added in another way would escape the check at the
        /// end of Build.
        /// </summary>
        public int Count;
    }

    public static void Build(SceneContext context)
    {
        var kit = new Kit();
        // The shapes measure one unit across (radius 0.5) and one unit high, so the scale given to
        // a part is directly its size in world units.
        kit.Box = kit.Shapes.Box("unit box", Vector3.One);
        kit.Wheel = kit.Shapes.Cylinder("wheel", 0.5f, 1f, 10);
        kit.Pole = kit.Shapes.Cylinder("pole", 0.5f, 1f, 7, caps: false);
        kit.Cone = kit.Shapes.Cone("cone", 0.5f, 1f, 8);

        // These are the current global render settings, not part of an object in the scene.
        var settings = RenderSettings.Current;
        settings.SkyColor = new Color(0.42f, 0.62f, 0.9f);
        settings.FogColor = new Color(0.76f, 0.83f, 0.92f);
        settings.FogStart = 70f;
        settings.FogEnd = 420f;
        settings.AmbientColor = new Color(0.46f, 0.49f, 0.56f);

        // Computed before any object is placed, since several later steps ask the grid for the
        // height under them.
        var grid = Ground();
        var sun = new GameObject("Directional light");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.86f);
        light.Intensity = 1.05f;

        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        main.Transform.Position = new Vector3(0f, 7.5f, -24f);
        main.Transform.EulerAngles = new Vector3(14f, 0f, 0f);
        var camera = main.AddComponent<Camera>();
        camera.Depth = 1;
        // All bits set except bit 10, which is -1025 as an int; this keeps the truck's map marker
        // out of the main view.
        camera.CullingMask = ~(1 << MapLayer);
        camera.FarClip = 800f;
        main.AddComponent<AudioListener>();

        var mapTexture = new RenderTexture("minimap", 256, 256) { UpdateInterval = 4 };
        var mapObject = new GameObject("Map Camera");
        var map = mapObject.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 70f;
        map.TargetTexture = mapTexture;
        map.ClearFlags = CameraClearFlags.SolidColor;
        map.ClearColor = new Color(0.18f, 0.22f, 0.2f);
        map.FarClip = 400f;
        var follow = mapObject.AddComponent<LookMapFollow>();
        // The map is centred by following the main camera, not the moving truck.
        follow.Target = main.Transform;
        follow.Height = 150f;

        var overlay = new GameObject("Interface").AddComponent<LookOverlay>();
        // The same RenderTexture is the map camera's target and the overlay's picture, which is
        // how the minimap reaches the interface.
        overlay.Map = mapTexture;
        overlay.Coin = LookArt.Coin();
        overlay.Ring = LookArt.Ring();

        BuildGround(kit, grid);
        // Unlit keeps the sun's shading off the post colours, so they appear as the pure red and
        // blue of the public fields.
        var unlitRed = new Material("Right Post", RightPostColor) { Unlit = true };
        var unlitBlue = new Material("Left Post", LeftPostColor) { Unlit = true };
        // Boxes are placed by their centre, so a post 3.2 high sits at y = 1.6 to stand on zero.
        Part(kit, "Right Post", null, kit.Box, unlitRed, new Vector3(6.5f, 1.6f, -6f), scale: new Vector3(0.5f, 3.2f, 0.5f));
        Part(kit, "Left Post", null, kit.Box, unlitBlue, new Vector3(-6.5f, 1.6f, -6f), scale: new Vector3(0.5f, 3.2f, 0.5f));

        DumpTruck(kit, new Vector3(-2.2f, 0f, 2f));
        Excavator(kit, new Vector3(15f, 0f, 18f), -125f);
        TrailerTruck(kit, new Vector3(-15f, 0f, 24f), 8f);
        Props(kit, grid);
        // The argument is evaluated after the calls above: ground 17, posts 2, dump truck 18,
        // excavator 10, trailer truck 16 and props 45 make 108, which leaves 192 for the scenery.
        Scenery(kit, grid, Renderers - kit.Count);
        // Scenery fills its budget exactly, so this triggers when the fixed parts already number
        // more than Renderers and the budget was negative.
        if (kit.Count != Renderers)
            throw new InvalidOperationException($"The look scene has {kit.Count} renderers, not {Renderers}.");
    }

    /// <summary>
    /// Smoothstep: 0 up to from, 1 beyond to, with a flat slope at both ends so the terrain gets no
    /// crease there. Smooth(8, 30, 13.5) has t = 0.25 and gives 0.0625 * 2.5, about 0.16. The two
    /// bounds must differ, as their difference is the divisor.
    /// </summary>
    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static HeightGrid Ground()
    {
        // 48 cells of 8 units cover x from -192 to 192 and z from -160 to 224, so the road at x =
        // 0 runs down the middle.
        var grid = new HeightGrid(48, 48, 8f, new Vector2(-192f, -160f));
        grid.Fill((x, z) =>
        {
            // Two overlaid waves, between -7.5 and 7.5 at the extremes.
            var hills = 5f * MathF.Sin(x * 0.021f + 1f) * MathF.Cos(z * 0.017f) + 2.5f * MathF.Sin(x * 0.05f + z * 0.037f);
            // A mountain ring around (0, 40): nothing within 95 units, the full 38 beyond 185.
            var rim = 38f * Smooth(95f, 185f, Vector2.Distance(new Vector2(x, z), new Vector2(0f, 40f)));
            // The road's corridor is flat up to the hills at the far end, which close the valley.
            var road = Math.Max(Smooth(8f, 30f, MathF.Abs(x)), Smooth(150f, 200f, z));
            // Zero within 10 units of (15, 18), the excavator's position, and 1 from 24 on, so the
            // machine gets level ground.
            var work = Smooth(10f, 24f, Vector2.Distance(new Vector2(x, z), new Vector2(15f, 18f)));
            // Hollows are cut off at -1.5. Where the road factor is 0 (x within 8 of the centre, z
            // up to 150) the result is -0.02, a little under the road surface at 0.05, so the two
            // do not flicker through each other.
            return (Math.Max(hills, -1.5f) * work + rim) * road - 0.02f;
        });
        return grid;
    }

    /// <summary>
    /// Colour for one terrain point, handed to the mesh factory as a callback. The tests run in
    /// order, so sand wins over snow, snow over bare rock, and grass takes what remains.
    /// </summary>
    private static Color GroundColour(Vector3 p, float upward)
    {
        // One value for each 3 by 3 patch. Floor rather than a plain cast, because truncation
        // would merge the patches on either side of zero into one of double width.
        var n = LookArt.Hash((int)MathF.Floor(p.X / 3f), (int)MathF.Floor(p.Z / 3f));
        var nearWork = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(15f, 18f)) < 20f;
        Color c;
        // The corridor needs the height test, as the hills at its far end also lie within 11 of
        // the centre; the work zone counts at any height.
        if ((MathF.Abs(p.X) < 11f && p.Y < 1.5f) || nearWork)
            c = new Color(0.78f, 0.67f, 0.45f);
        else if (p.Y > 30f)
            c = new Color(0.88f, 0.89f, 0.92f);
        else if (upward < 0.82f)
            c = new Color(0.52f, 0.47f, 0.4f);
        else
            c = Color.Lerp(new Color(0.34f, 0.54f, 0.24f), new Color(0.56f, 0.6f, 0.3f), n);
        // The patch value also varies the brightness a little, so sand, snow and rock are not
        // uniform either.
        var shade = 0.92f + 0.08f * n;
        return new Color(c.R * shade, c.G * shade, c.B * shade);
    }

    /// <summary>
    /// Adds 17 renderers: 16 terrain chunks and the road. The ground material is white so that the
    /// colours from GroundColour show unchanged.
    /// </summary>
    private static void BuildGround(Kit kit, HeightGrid grid)
    {
        var terrain = new GameObject("Terrain");
        var ground = new Material("Ground", Color.White);
        // Chunks small enough that those behind the camera are left out.
        for (var cz = 0; cz < 4; cz++)
        {
            for (var cx = 0; cx < 4; cx++)
            {
                // Each chunk starts at cell cx * 12, cz * 12 and covers 12 by 12 cells, 96 units a
                // side; 4 * 12 has to equal the grid's 48. All chunks sit at zero, as the mesh
                // itself carries the position.
                var mesh = kit.Shapes.Terrain($"terrain {cx},{cz}", grid, cx * 12, cz * 12, 12, 12, GroundColour);
                Part(kit, $"Terrain Chunk {cx},{cz}", terrain.Transform, mesh, ground, Vector3.Zero);
            }
        }
        var road = kit.Shapes.Strip("road", 10f, -150f, 160f, 10f, 16f, _ => 0.05f);
        Part(kit, "Road", null, road, new Material("Road", Color.White, LookArt.Road()), Vector3.Zero).Tag = "Road";
    }

    /// <summary>
    /// Creates one object with one renderer and counts it. Position, rotation and scale are
    /// relative to the parent, or to the world without one; rotation and scale stay as created when
    /// left out. The object is returned so that callers can add a tag, a layer, a component or
    /// children.
    /// </summary>
    private static GameObject Part(Kit kit, string name, Transform? parent, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler is { } e)
            o.Transform.LocalEulerAngles = e;
        if (scale is { } s)
            o.Transform.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        kit.Count++;
        return o;
    }

    /// <summary>
    /// Adds two wheels for each axle position. The cylinder stands upright, so 90 degrees about Z
    /// lays its axis across the vehicle; the scale is then diameter, width 0.5, diameter. The
    /// centre sits one radius up, so the tyre touches the parent's zero height: radius 0.62 gives y
    /// = 0.62 and a scale of 1.24.
    /// </summary>
    private static void Wheels(Kit kit, Transform parent, Material rubber, float halfTrack, float radius, params float[] axles)
    {
        foreach (var z in axles)
        {
            foreach (var side in (float[])[-1f, 1f])
                Part(kit, "Wheel", parent, kit.Wheel, rubber, new Vector3(side * halfTrack, radius, z), new Vector3(0, 0, 90), new Vector3(radius * 2, 0.5f, radius * 2));
        }
    }

    /// <summary>
    /// Adds 18 renderers under one root, so moving the root moves the entire truck, its map marker
    /// and its engine sound.
    /// </summary>
    private static void DumpTruck(Kit kit, Vector3 at)
    {
        var root = new GameObject("Dump Truck") { Tag = "Player_Vehicle" };
        root.Transform.Position = at;
        var t = root.Transform;
        var paint = new Material("Truck Paint", new Color(1f, 0.78f, 0.1f));
        var bed = new Material("Truck Bed", new Color(0.86f, 0.42f, 0.12f));
        var steel = new Material("Chassis", new Color(0.22f, 0.23f, 0.25f));
        var glass = new Material("Glass", new Color(0.16f, 0.22f, 0.3f));
        var rubber = new Material("Rubber", new Color(0.1f, 0.1f, 0.11f));
        var lamp = new Material("Lamp", new Color(0.35f, 0.2f, 0.05f)) { Unlit = true };
        var headlight = new Material("Headlight", new Color(1f, 0.97f, 0.85f)) { Unlit = true };
        Part(kit, "Chassis", t, kit.Box, steel, new Vector3(0, 1.05f, 0), scale: new Vector3(2.2f, 0.5f, 7f));
        Part(kit, "Cab", t, kit.Box, paint, new Vector3(0, 2.25f, 2.45f), scale: new Vector3(2.4f, 1.9f, 2f));
        // The cab's front face is at 2.45 + 1 = 3.45; glass 0.06 thick centred at 3.46 stands 0.04
        // proud of it instead of sharing its plane. The side windows do the same at 1.2.
        Part(kit, "Windscreen", t, kit.Box, glass, new Vector3(0, 2.65f, 3.46f), scale: new Vector3(2.1f, 0.8f, 0.06f));
        Part(kit, "Window L", t, kit.Box, glass, new Vector3(-1.21f, 2.65f, 2.6f), scale: new Vector3(0.06f, 0.7f, 1.2f));
        Part(kit, "Window R", t, kit.Box, glass, new Vector3(1.21f, 2.65f, 2.6f), scale: new Vector3(0.06f, 0.7f, 1.2f));
        Part(kit, "Bed", t, kit.Box, bed, new Vector3(0, 2.1f, -1.25f), new Vector3(-4f, 0, 0), new Vector3(2.6f, 1.3f, 4.4f));
        // Tilted by the same -4 degrees as the bed, so the sand stays parallel to its rim.
        Part(kit, "Load", t, kit.Box, new Material("Sand", new Color(0.86f, 0.72f, 0.45f)), new Vector3(0, 2.85f, -1.3f), new Vector3(-4f, 0, 0), new Vector3(2.3f, 0.3f, 4f));
        Wheels(kit, t, rubber, 1.2f, 0.62f, 2.4f, -0.7f, -2.3f);
        Part(kit, "Headlight L", t, kit.Box, headlight, new Vector3(-0.8f, 1.5f, 3.47f), scale: new Vector3(0.4f, 0.25f, 0.06f));
        Part(kit, "Headlight R", t, kit.Box, headlight, new Vector3(0.8f, 1.5f, 3.47f), scale: new Vector3(0.4f, 0.25f, 0.06f));
        Part(kit, "Indicator L", t, kit.Box, lamp, new Vector3(-1.05f, 1.2f, -3.52f), scale: new Vector3(0.3f, 0.22f, 0.06f)).AddComponent<LookBlink>();
        Part(kit, "Indicator R", t, kit.Box, lamp, new Vector3(1.05f, 1.2f, -3.52f), scale: new Vector3(0.3f, 0.22f, 0.06f));
        // A flat disc 9 across, high above the truck. The layer is set on this part alone, so the
        // rest of the truck stays visible to the main camera.
        var marker = Part(kit, "Map Marker", t, kit.Wheel, new Material("Marker", MarkerColor) { Unlit = true }, new Vector3(0, 9f, 0), scale: new Vector3(9f, 0.3f, 9f));
        marker.Layer = MapLayer;

        var engine = root.AddComponent<AudioSource>();
        engine.Clip = LookArt.EngineHum();
        engine.Loop = true;
        engine.Volume = 0.25f;
        // Gets the audio source created just above and the z range -6 to 70 along the road.
        var drive = root.AddComponent<LookDrive>();
        drive.Engine = engine;
        drive.FromZ = -6f;
        drive.ToZ = 70f;
        drive.Speed = 2.5f;
    }

    /// <summary>
    /// Adds 10 renderers in two groups: the tracks hang on the root, everything above them on a
    /// separate body object.
    /// </summary>
    private static void Excavator(Kit kit, Vector3 at, float yaw)
    {
        var root = new GameObject("Excavator") { Tag = "Player_Vehicle" };
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var t = root.Transform;
        var orange = new Material("Excavator Paint", new Color(1f, 0.52f, 0.06f));
        var dark = new Material("Excavator Dark", new Color(0.2f, 0.18f, 0.16f));
        var glass = new Material("Excavator Glass", new Color(0.16f, 0.22f, 0.3f));
        var track = new Material("Track", Color.White, LookArt.Belt()) { MainTextureScale = new Vector2(1f, 6f) };
        foreach (var side in (float[])[-1.5f, 1.5f])
            Part(kit, "Track", t, kit.Box, track, new Vector3(side, 0.5f, 0), scale: new Vector3(0.9f, 1f, 5f)).AddComponent<LookScroll>().Speed = new Vector2(0, 0.25f);

        // An empty pivot 1.1 up that carries LookSwing, so that the cab, arm and bucket move
        // together while the tracks stay still. The positions below are relative to it.
        var body = new GameObject("Excavator Body", t);
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        body.AddComponent<LookSwing>();
        var b = body.Transform;
        Part(kit, "Body", b, kit.Box, orange, new Vector3(0, 0.6f, 0), scale: new Vector3(3f, 1.2f, 3.2f));
        Part(kit, "Cab", b, kit.Box, orange, new Vector3(-0.8f, 2f, 0.8f), scale: new Vector3(1.3f, 1.6f, 1.4f));
        Part(kit, "Cab Window", b, kit.Box, glass, new Vector3(-0.8f, 2.2f, 1.52f), scale: new Vector3(1.1f, 0.9f, 0.06f));
        Part(kit, "Counterweight", b, kit.Box, dark, new Vector3(0, 0.8f, -1.9f), scale: new Vector3(3f, 1f, 1f));
        // Its lower edge, 2.95 - 0.15 = 2.8, rests on the cab roof at 2 + 0.8.
        Part(kit, "Beacon", b, kit.Box, new Material("Beacon", new Color(1f, 0.75f, 0.1f)) { Unlit = true }, new Vector3(-0.8f, 2.95f, 0.6f), scale: new Vector3(0.35f, 0.3f, 0.35f)).AddComponent<LookSpin>().DegreesPerSecond = 240f;
        Part(kit, "Boom", b, kit.Box, orange, new Vector3(0.6f, 2.4f, 2.7f), new Vector3(-35f, 0, 0), new Vector3(0.5f, 0.5f, 4.2f));
        Part(kit, "Stick", b, kit.Box, orange, new Vector3(0.6f, 2.9f, 5.3f), new Vector3(40f, 0, 0), new Vector3(0.4f, 0.4f, 3f));
        Part(kit, "Bucket", b, kit.Box, dark, new Vector3(0.6f, 1.75f, 6.2f), new Vector3(20f, 0, 0), new Vector3(1.1f, 0.8f, 0.9f));
    }

    /// <summary>
    /// Adds 16 renderers, eight of them wheels on four axles.
    /// </summary>
    private static void TrailerTruck(Kit kit, Vector3 at, float yaw)
    {
        var root = new GameObject("Trailer Truck") { Tag = "Player_Vehicle" };
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var t = root.Transform;
        var paint = new Material("Tractor Paint", new Color(0.16f, 0.36f, 0.78f));
        var steel = new Material("Steel", new Color(0.3f, 0.31f, 0.33f));
        var glass = new Material("Tractor Glass", new Color(0.16f, 0.22f, 0.3f));
        var rubber = new Material("Tyres", new Color(0.1f, 0.1f, 0.11f));
        var crate = new Material("Crate", Color.White, LookArt.Planks());
        Part(kit, "Tractor Chassis", t, kit.Box, steel, new Vector3(0, 1f, 4f), scale: new Vector3(2.2f, 0.5f, 4.5f));
        Part(kit, "Tractor Cab", t, kit.Box, paint, new Vector3(0, 2.3f, 5.2f), scale: new Vector3(2.4f, 2.1f, 2.1f));
        Part(kit, "Tractor Windscreen", t, kit.Box, glass, new Vector3(0, 2.8f, 6.27f), scale: new Vector3(2.1f, 0.8f, 0.06f));
        Wheels(kit, t, rubber, 1.2f, 0.6f, 5.4f, 3f);
        // The trailer object keeps its parent's origin, so its parts use the same coordinates as
        // the tractor's.
        var trailer = new GameObject("Trailer", t);
        var tr = trailer.Transform;
        Part(kit, "Hitch", tr, kit.Box, steel, new Vector3(0, 1.3f, 1.8f), scale: new Vector3(0.4f, 0.3f, 1.2f));
        Part(kit, "Trailer Bed", tr, kit.Box, new Material("Trailer Paint", new Color(0.55f, 0.57f, 0.6f)), new Vector3(0, 1.35f, -3f), scale: new Vector3(2.6f, 0.3f, 8.5f));
        Wheels(kit, tr, rubber, 1.2f, 0.6f, -4.8f, -6f);
        // The bed's top is at 1.35 + 0.15 = 1.5; a crate 1.4 high therefore sits at 2.2, and the
        // last one, 1 high, at 2.
        Part(kit, "Crate", tr, kit.Box, crate, new Vector3(0, 2.2f, -0.5f), scale: new Vector3(1.5f, 1.4f, 1.5f));
        Part(kit, "Crate", tr, kit.Box, crate, new Vector3(0.2f, 2.2f, -2.4f), new Vector3(0, 12f, 0), new Vector3(1.5f, 1.4f, 1.5f));
        Part(kit, "Crate", tr, kit.Box, crate, new Vector3(0, 2f, -5f), scale: new Vector3(2f, 1f, 2.5f));
    }

    /// <summary>
    /// Adds 45 renderers: 36 for the cones, 3 sand piles, 2 for the dumpster and 4 for the
    /// conveyor.
    /// </summary>
    private static void Props(Kit kit, HeightGrid grid)
    {
        var cone = new Material("Traffic Cone", new Color(1f, 0.42f, 0.05f));
        var band = new Material("Reflector", new Color(0.95f, 0.95f, 0.95f));
        // Nine rows from -4 to 60; all these values are exact as floats, so the last row is not
        // lost to rounding.
        for (var z = -4f; z <= 60f; z += 8f)
        {
            foreach (var side in (float[])[-5.6f, 5.6f])
            {
                var c = Part(kit, "Cone", null, kit.Cone, cone, new Vector3(side, 0.05f, z), scale: new Vector3(0.7f, 1f, 0.7f));
                c.Tag = "Props";
                // As a child of the cone the band is scaled twice: 0.42 * 0.7 makes it about 0.29
                // wide.
                Part(kit, "Cone Band", c.Transform, kit.Pole, band, new Vector3(0, 0.5f, 0), scale: new Vector3(0.42f, 0.12f, 0.42f));
            }
        }

        var sand = new Material("Sand Pile", new Color(0.85f, 0.7f, 0.42f));
        // The pile's y is the terrain height itself, because this ground lies away from the flat
        // corridor.
        Part(kit, "Sand Pile", null, kit.Cone, sand, new Vector3(22f, grid.HeightAt(22f, 24f), 24f), scale: new Vector3(9f, 3.5f, 9f)).Tag = "sand";
        Part(kit, "Sand Pile", null, kit.Cone, sand, new Vector3(26f, grid.HeightAt(26f, 16f), 16f), scale: new Vector3(6f, 2.4f, 6f)).Tag = "sand";
        Part(kit, "Sand Pile", null, kit.Cone, sand, new Vector3(19f, grid.HeightAt(19f, 30f), 30f), scale: new Vector3(5f, 2f, 5f)).Tag = "sand";

        var dumpster = Part(kit, "Dumpster", null, kit.Box, new Material("Dumpster Paint", new Color(0.1f, 0.5f, 0.45f)), new Vector3(8.5f, 0.9f, 32f), scale: new Vector3(3f, 1.8f, 2f));
        // Sizes are fractions of the dumpster, which is itself scaled: 1.04 * 3 = 3.12 wide, so
        // the rim overhangs by 0.06 on each side.
        Part(kit, "Dumpster Rim", dumpster.Transform, kit.Box, new Material("Dumpster Rim", new Color(0.08f, 0.3f, 0.28f)), new Vector3(0, 0.52f, 0), scale: new Vector3(1.04f, 0.08f, 1.06f));

        var frame = new Material("Conveyor Frame", new Color(0.45f, 0.47f, 0.5f));
        var belt = new Material("Conveyor Belt", Color.White, LookArt.Belt()) { MainTextureScale = new Vector2(1f, 8f) };
        var conveyor = new GameObject("Conveyor");
        conveyor.Transform.Position = new Vector3(24f, grid.HeightAt(24f, 6f), 6f);
        conveyor.Transform.EulerAngles = new Vector3(0, -30f, 0);
        var ct = conveyor.Transform;
        // Frame and belt share the -15 degree tilt and stay parallel, with the belt 0.2 higher.
        // The +Z end is the raised one, hence the longer leg there.
        Part(kit, "Conveyor Frame", ct, kit.Box, frame, new Vector3(0, 1.6f, 0), new Vector3(-15f, 0, 0), new Vector3(1.4f, 0.3f, 9f));
        Part(kit, "Conveyor Belt", ct, kit.Box, belt, new Vector3(0, 1.8f, 0), new Vector3(-15f, 0, 0), new Vector3(1.1f, 0.1f, 8.8f)).AddComponent<LookScroll>();
        Part(kit, "Conveyor Leg", ct, kit.Box, frame, new Vector3(0, 1.5f, 3.5f), scale: new Vector3(0.25f, 3f, 0.25f));
        Part(kit, "Conveyor Leg", ct, kit.Box, frame, new Vector3(0, 0.5f, -3.5f), scale: new Vector3(0.25f, 1f, 0.25f));

        var beeper = new GameObject("Site Beeper");
        var source = beeper.AddComponent<AudioSource>();
        source.Clip = LookArt.Beep();
        // Keeps the clip from starting with the scene; the LookBeeper on the same object is there
        // for the sound.
        source.PlayOnAwake = false;
        source.Volume = 0.3f;
        beeper.AddComponent<LookBeeper>();
    }

    /// <summary>Trees and rocks in front of the camera, away from the road and the work zone, until the scene holds <paramref name="budget"/> more renderers.</summary>
    private static void Scenery(Kit kit, HeightGrid grid, int budget)
    {
        var trunk = new Material("Bark", new Color(0.4f, 0.27f, 0.16f));
        var crowns = new[] { new Material("Pine", new Color(0.18f, 0.42f, 0.2f)), new Material("Fir", new Color(0.24f, 0.5f, 0.22f)) };
        var rock = new Material("Rock", new Color(0.55f, 0.53f, 0.5f));
        var made = 0;
        // i numbers the attempts and made counts renderers, so a rejected spot costs an attempt
        // but nothing from the budget.
        for (var i = 0; made < budget; i++)
        {
            var z = 10f + 200f * LookArt.Hash(i, 1);
            // Widens with the distance from the camera at z = -24, so objects stay roughly within
            // its view: at z = 10 the reach is 0.9 * 34 = 30.6, and from z of about 143 it stays
            // at 150.
            var reach = Math.Min(150f, 0.9f * (z + 24f));
            var side = LookArt.Hash(i, 2) < 0.5f ? -1f : 1f;
            var x = side * (16f + (reach - 16f) * LookArt.Hash(i, 3));
            // Keeps clear of the excavator's work zone and of the parked trailer truck.
            if (Vector2.Distance(new Vector2(x, z), new Vector2(15f, 18f)) < 22f || Vector2.Distance(new Vector2(x, z), new Vector2(-15f, 24f)) < 14f)
                continue;
            var y = grid.HeightAt(x, z);
            var size = 0.7f + 0.8f * LookArt.Hash(i, 4);
            // A tree takes two renderers, so it needs two left. With one left, a tree would bring
            // the total to 301 and Build would throw; a rock fills the gap.
            if (budget - made >= 2 && LookArt.Hash(i, 5) < 0.8f)
            {
                // The trunk is 2.4 * size high and placed by its centre, so adding half of that
                // puts its foot on the ground.
                var tree = Part(kit, "Tree", null, kit.Pole, trunk, new Vector3(x, y + 1.2f * size, z), scale: new Vector3(0.6f * size, 2.4f * size, 0.6f * size));
                Part(kit, "Tree Crown", null, kit.Cone, crowns[i % 2], new Vector3(x, y + 1.8f * size, z), new Vector3(0, 37f * i, 0), new Vector3(4f * size, 7f * size, 4f * size));
                tree.Tag = "Props";
                made += 2;
            }
            else
            {
                // The centre is raised by 0.4 * size, less than half the 1.4 * size height, so the
                // rock sits partly in the ground; the multiples of i turn each one differently.
                Part(kit, "Rock", null, kit.Box, rock, new Vector3(x, y + 0.4f * size, z), new Vector3(12f * i, 53f * i, 7f * i), new Vector3(2.4f * size, 1.4f * size, 1.9f * size));
                made++;
            }
        }
    }
}
