using System.Numerics;
using DigHaul.Platform.UI;

namespace DigHaul.Platform.Rendering;

/// <summary>One renderer to draw for one camera, with its world matrix and distance from the camera.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World, float Distance);

/// <summary>Something that adds interface draw commands over the 3D view each frame.</summary>
public interface IUiDrawSource
{
    /// <summary>Drawing order among sources: lower first.</summary>
    int SortingOrder { get; }

    void AddDrawCommands(List<UiDrawCommand> into);
}

/// <summary>
/// What the scene holds to be drawn: the enabled renderers, cameras and lights of active
/// objects, the scene's render settings, and the interface sources. It decides what each camera
/// draws, so the rules hold with no window: cameras by depth, renderers by the camera's culling
/// mask and view.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<IUiDrawSource> uiSources = new();
    private readonly Vector4[] planes = new Vector4[6];
    private readonly List<DrawItem> seeThrough = new();
    private readonly List<DrawItem> background = new();

    public RenderSettings Settings { get; } = new();

    /// <summary>The drawing budget (shadows, particles); unlike <see cref="Settings"/> it lasts across scenes.</summary>
    public RenderQuality Quality { get; } = new();

    /// <summary>Enabled renderers on active objects, in no promised order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The light of the scene: the first enabled one.</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    public IReadOnlyList<IUiDrawSource> UiSources => uiSources;

    /// <summary>The first enabled camera, in enabling order, whose object is tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.GameObject.CompareTag("MainCamera"))
                    return c;
            }
            return null;
        }
    }

    /// <summary>Moves whenever a static renderer comes or goes (a picture of them drawn before is out of date).</summary>
    public int StaticVersion { get; private set; }

    internal void StaticChanged() => StaticVersion++;

    internal void Add(MeshRenderer r)
    {
        AddOnce(renderers, r);
        if (r.Static)
            StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (renderers.Remove(r) && r.Static)
            StaticVersion++;
    }

    internal void Add(Camera c) => AddOnce(cameras, c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) => AddOnce(lights, l);

    internal void Remove(Light l) => lights.Remove(l);

    public void AddUiSource(IUiDrawSource source) => AddOnce(uiSources, source);

    public void RemoveUiSource(IUiDrawSource source) => uiSources.Remove(source);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    /// <summary>The cameras to draw this frame, lowest depth first; equal depths keep their enabling order.</summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras);
        // Insertion sort: stable, and the list is short and usually sorted already.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>
    /// The renderers <paramref name="camera"/> draws: a mesh, a layer in its culling mask, and
    /// bounds inside its view. Solid ones come in the order they were enabled, then the solid
    /// background ones nearest first (the pixels already covered cost only a depth test, and on a
    /// software renderer the ground's pixels are most of the frame); see-through ones (see-through
    /// vertex colours or any material with alpha below 1) are put after them, background ones
    /// first, then farthest first, so they blend over what lies behind.
    /// </summary>
    public void Collect(Camera camera, List<DrawItem> into)
    {
        into.Clear();
        if (camera.CullingMask == 0)
            return;
        var cameraPosition = camera.Transform.Position;
        var viewProjection = camera.ViewProjection;
        ExtractPlanes(viewProjection, planes);
        seeThrough.Clear();
        background.Clear();
        var small = SmallSize(camera);
        // Bodies move in physics steps; between steps they are drawn where the physics interpolates them.
        var physics = Engine.FindSystem<Physics.PhysicsWorld>();
        var pictured = KeepsPicture(camera);
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || !camera.DrawsLayer(r.GameObject.Layer) || (pictured && r.Static))
                continue;
            var world = physics is null ? r.Transform.LocalToWorld : physics.DrawMatrix(r.Transform);
            var (centre, radius) = WorldSphere(mesh, world);
            if (!InsideView(centre, radius))
                continue;
            var distance = Vector3.Distance(cameraPosition, centre);
            if (small.TooSmall(radius, distance))
                continue;
            var item = new DrawItem(r, world, distance);
            // See-through items wait aside and follow every solid one, so no solid item is inserted in the middle of the list.
            if (IsTransparent(r))
                seeThrough.Add(item);
            else if (r.Background)
                background.Add(item);
            else
                into.Add(item);
        }
        if (background.Count > 1)
            background.Sort(NearestFirst);
        into.AddRange(background);
        if (seeThrough.Count > 1)
            seeThrough.Sort(SeeThroughOrder);
        into.AddRange(seeThrough);
    }

    /// <summary>True when <paramref name="camera"/> shows its static renderers from a picture of them.</summary>
    public static bool KeepsPicture(Camera camera) => camera.KeepsStaticPicture && camera.Orthographic && camera.TargetTexture is not null;

    /// <summary>
    /// The static renderers <paramref name="camera"/> would draw anywhere in the scene (no view
    /// test), leaving out those too small for its picture: what its picture of the static things
    /// holds, solid ones first in enabling order, then the see-through ones.
    /// </summary>
    public void CollectStatic(Camera camera, List<DrawItem> into)
    {
        into.Clear();
        if (camera.CullingMask == 0)
            return;
        var small = SmallSize(camera);
        foreach (var r in renderers)
        {
            if (!r.Static || r.Mesh is not { } mesh || !camera.DrawsLayer(r.GameObject.Layer))
                continue;
            var world = r.Transform.LocalToWorld;
            var (_, radius) = WorldSphere(mesh, world);
            if (small.TooSmall(radius, 0f))
                continue;
            var item = new DrawItem(r, world, 0f);
            if (IsTransparent(r))
                seeThrough.Add(item);
            else
                into.Add(item);
        }
        into.AddRange(seeThrough);
        seeThrough.Clear();
    }

    /// <summary>
    /// How big a renderer must look to be drawn: a sphere under <see cref="SmallestRadiusPixels"/>
    /// in radius on the camera's picture is left out (a wheel or a cone seen from the minimap's
    /// height, a lamp far down the road). A perspective camera leaves nothing out inside the
    /// fog's clear range, nor without fog, so nothing the player looks at ever pops.
    /// </summary>
    private SizeCull SmallSize(Camera camera)
    {
        var halfHeight = camera.PixelSize.Y * 0.5f;
        if (halfHeight <= 0f)
            return default;
        if (camera.Orthographic)
            return new SizeCull(halfHeight / Math.Max(camera.OrthographicSize, 1e-4f), 0f, Perspective: false);
        if (!Settings.Fog)
            return default;
        var cot = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 0.1f, 179f) * EulerMath.Deg2Rad * 0.5f);
        return new SizeCull(halfHeight * cot, Math.Max(Settings.FogStart, 0f), Perspective: true);
    }

    /// <summary>Below this radius on screen, in pixels, a renderer is too small to be worth a draw.</summary>
    public const float SmallestRadiusPixels = 1f;

    /// <summary>Pixels a unit at a distance of one (perspective) or anywhere (orthographic); zero culls nothing.</summary>
    private readonly record struct SizeCull(float PixelsPerUnit, float From, bool Perspective)
    {
        public bool TooSmall(float radius, float distance)
        {
            if (PixelsPerUnit <= 0f)
                return false;
            if (!Perspective)
                return radius * PixelsPerUnit < SmallestRadiusPixels;
            return distance > From && distance > radius && radius * PixelsPerUnit < SmallestRadiusPixels * distance;
        }
    }

    /// <summary>True when the renderer's mesh has see-through colours or any of its materials is see-through.</summary>
    public static bool IsTransparent(MeshRenderer r)
    {
        if (r.Mesh is { SeeThrough: true })
            return true;
        for (var i = 0; i < r.MaterialCount; i++)
        {
            if (r.MaterialAt(i) is { IsTransparent: true })
                return true;
        }
        return false;
    }

    // Comparisons held once: sorting by an IComparer makes a new delegate on every call.
    // See-through ground (the strips that fade roads into the grass) lies under whatever else is
    // see-through, so it goes first whatever the distance of its centre: a gate drawn before it
    // would let it show untinted through the gate.
    private static readonly Comparison<DrawItem> SeeThroughOrder = static (a, b) =>
        a.Renderer.Background != b.Renderer.Background ? (a.Renderer.Background ? -1 : 1) : b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>The sphere round a mesh's bounds placed by <paramref name="world"/>.</summary>
    public static (Vector3 Centre, float Radius) WorldSphere(Assets.Mesh mesh, in Matrix4x4 world) =>
        (Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world), (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MaxScale(world));

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(x, Math.Max(y, z)));
    }

    private bool InsideView(Vector3 centre, float radius)
    {
        foreach (var p in planes)
        {
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Where the box round <paramref name="centre"/>, <paramref name="extent"/> either way, lies
    /// against the view volume's <paramref name="planes"/> (see <see cref="ExtractPlanes"/>): -1
    /// wholly out of view, 1 wholly in it, 0 across its edge.
    /// </summary>
    public static int BoxSide(Vector4[] planes, Vector3 centre, Vector3 extent)
    {
        var inside = true;
        foreach (var p in planes)
        {
            var d = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            // How far the box reaches towards the plane's normal.
            var radius = MathF.Abs(p.X) * extent.X + MathF.Abs(p.Y) * extent.Y + MathF.Abs(p.Z) * extent.Z;
            if (d < -radius)
                return -1;
            if (d < radius)
                inside = false;
        }
        return inside ? 1 : 0;
    }

    /// <summary>The six planes of the view volume, normals inwards, for row vectors (clip = v * M).</summary>
    public static void ExtractPlanes(in Matrix4x4 m, Vector4[] into)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        into[0] = c4 + c1;
        into[1] = c4 - c1;
        into[2] = c4 + c2;
        into[3] = c4 - c2;
        into[4] = c4 + c3;
        into[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var n = new Vector3(into[i].X, into[i].Y, into[i].Z).Length();
            if (n > 0)
                into[i] /= n;
        }
    }

    /// <summary>The interface draw commands of every source, in sorting order.</summary>
    public void CollectUi(List<UiDrawCommand> into)
    {
        // Stable, so sources of equal order do not swap places from frame to frame.
        for (var i = 1; i < uiSources.Count; i++)
        {
            var s = uiSources[i];
            var j = i - 1;
            while (j >= 0 && uiSources[j].SortingOrder > s.SortingOrder)
            {
                uiSources[j + 1] = uiSources[j];
                j--;
            }
            uiSources[j + 1] = s;
        }
        foreach (var s in uiSources)
            s.AddDrawCommands(into);
    }

    public override void SceneUnloading() => Settings.Reset();
}
