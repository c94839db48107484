using System.Globalization;
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Scenes;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Ads;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Ads;

/// <summary>
/// The desktop's rewarded video: a camera flying over a small quarry where an excavator swings
/// and a dump truck drives its loop, with a countdown and a close button, drawn over the game
/// while the game waits. The camera draws into a 640 x 360 picture that the top canvas shows over
/// everything, and the scene's own cameras draw nothing meanwhile, so the software renderer draws
/// one small picture, not the level too. It runs in real time: the game is paused under it.
/// </summary>
public sealed class Showcase_Video : Behaviour, IAdShowcase
{
    /// <summary>The layer only the showcase camera draws.</summary>
    public const int ShowcaseLayer = 29;

    private static readonly Vector3 Site = new(6000f, 0f, 6000f);

    // One picture per engine, reused by every video: the window keeps a render target per texture.
    private static readonly EngineStatic<RenderTexture?> Picture = new(null);

    public Text T_Countdown = null!;
    public Image Progress = null!;
    public Transform Camera_Rig = null!;
    public Transform Excavator_Body = null!;
    public Transform Excavator_Arm = null!;
    public Transform Truck = null!;

    private readonly List<(Camera Camera, int Mask)> hidden = new();
    private Action<bool>? onFinished;
    private float length;
    private float played;
    private float savedScale = 1f;

    /// <summary>Builds the showcase in the running scene, ready to play.</summary>
    public static Showcase_Video Create()
    {
        var root = new GameObject("Showcase_Video") { Layer = ShowcaseLayer };
        var video = root.AddComponent<Showcase_Video>();
        BuildSite(video, root);
        BuildOverlay(video, root);
        return video;
    }

    public void Play(float seconds, Action<bool> finished)
    {
        onFinished = finished;
        length = Math.Max(seconds, 0.1f);
        played = 0f;
        savedScale = Clock.TimeScale;
        Clock.TimeScale = 0f;
        foreach (var cam in GameObject.FindObjectsOfType<Camera>())
        {
            if (cam.GameObject.Layer == ShowcaseLayer)
                continue;
            hidden.Add((cam, cam.CullingMask));
            cam.CullingMask = 0;
        }
        Log.Info("Showcase video playing for " + length.ToString("0.#", CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>The close button: ends the video early, with no reward.</summary>
    public void Close() => Finish(false);

    protected override void Update()
    {
        if (onFinished is null)
            return;
        var dt = Clock.UnscaledDeltaTime;
        played += dt;
        var t = played;
        // The camera circles the pit slowly, rising and falling.
        var angle = 0.3f * t - 0.6f;
        Camera_Rig.Position = Site + new Vector3(MathF.Sin(angle) * 26f, 10f + 3f * MathF.Sin(0.6f * t), -MathF.Cos(angle) * 26f);
        Camera_Rig.LookAt(Site + new Vector3(0f, 1.5f, 0f));
        Excavator_Body.LocalEulerAngles = new Vector3(0f, 50f * MathF.Sin(0.9f * t), 0f);
        Excavator_Arm.LocalEulerAngles = new Vector3(15f + 15f * MathF.Sin(1.8f * t), 0f, 0f);
        var lap = 0.4f * t;
        Truck.Position = Site + new Vector3(MathF.Cos(lap) * 18f, 0f, MathF.Sin(lap) * 18f);
        Truck.LocalEulerAngles = new Vector3(0f, -lap * 180f / MathF.PI, 0f);
        var left = Math.Max(0f, length - played);
        T_Countdown.Value = "Reward in " + MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";
        Progress.FillAmount = Math.Clamp(played / length, 0f, 1f);
        if (played >= length)
            Finish(true);
    }

    // A scene change under the video ends it unwatched, so the service hears it closed.
    protected override void OnDestroy() => Finish(false, destroying: true);

    private void Finish(bool watched, bool destroying = false)
    {
        if (onFinished is not { } done)
            return;
        onFinished = null;
        foreach (var (cam, mask) in hidden)
        {
            if (cam.IsAlive)
                cam.CullingMask = mask;
        }
        hidden.Clear();
        Clock.TimeScale = savedScale;
        if (!destroying)
            GameObject.Destroy(GameObject);
        done(watched);
    }

    private static void BuildSite(Showcase_Video video, GameObject root)
    {
        var site = new GameObject("Site", root.Transform) { Layer = ShowcaseLayer };
        site.Transform.Position = Site;
        var ground = new MeshBuilder("showcase_ground");
        ground.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(90f, 1f, 90f), new Color(0.72f, 0.6f, 0.4f));
        ground.AddBox(new Vector3(24f, 0.01f, 0f), new Vector3(5f, 0.02f, 90f), new Color(0.3f, 0.3f, 0.32f));
        ModelKit.AddMound(ground, new Vector3(-7f, 0f, -6f), 9f, 9f, 3.5f);
        ModelKit.AddMound(ground, new Vector3(5f, 0f, -9f), 6f, 7f, 2.5f);
        Part(site, "Ground", ground.ToMesh(), new Material("showcase_ground", Color.White));

        var excavator = new GameObject("Excavator", site.Transform) { Layer = ShowcaseLayer };
        excavator.Transform.LocalPosition = new Vector3(-2f, 0f, -2f);
        var paint = new Material("showcase_paint", TextureFactory.ExcavatorColors[0]);
        var digger = ModelObjects.Build(ExcavatorModel.Build(), excavator, ModelObjects.VehicleMaterials(paint, paint), ShowcaseLayer);
        video.Excavator_Body = digger.Part("Body").Transform;
        video.Excavator_Arm = digger.Part("Arm").Transform;

        var truck = new GameObject("Truck", root.Transform) { Layer = ShowcaseLayer };
        ModelObjects.Build(DumpTruckModel.Build(), truck, ModelObjects.VehicleMaterials(new Material("showcase_finish", Color.White, Textures.Finish(0)), paint), ShowcaseLayer);
        video.Truck = truck.Transform;

        var rig = new GameObject("Showcase_Camera", root.Transform) { Layer = ShowcaseLayer };
        var cam = rig.AddComponent<Camera>();
        cam.Depth = 1000f;
        cam.CullingMask = 1 << ShowcaseLayer;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = new Color(0.55f, 0.72f, 0.9f);
        cam.FarClip = 400f;
        cam.TargetTexture = Picture.Value ??= new RenderTexture("showcase_picture", 640, 360);
        video.Camera_Rig = rig.Transform;
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Material material)
    {
        var o = new GameObject(name, parent.Transform) { Layer = ShowcaseLayer };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    private static void BuildOverlay(Showcase_Video video, GameObject root)
    {
        // Above every canvas of the game, the loader's included; it takes every click.
        var canvas = UiBuilder.Canvas("Canvas_Showcase", 500, root.Transform);
        UiBuilder.Panel("Backdrop", canvas, UiLayout.Fill(), Palette.Black);
        UiBuilder.RawImage("Picture", canvas, UiLayout.Fill(), Picture.Value);
        var top = UiBuilder.Panel("Top", canvas, UiLayout.At(UiAnchor.Top, 0, 0, 1280, 70), Palette.Shade);
        UiBuilder.Label("Title", top, UiLayout.At(UiAnchor.Left, 30, 0, 700, 50), "DIG & HAUL  ·  A DAY AT THE QUARRY", 28, TextAnchor.MiddleLeft, Palette.Amber, bold: true);
        video.T_Countdown = UiBuilder.Label("T_Countdown", top, UiLayout.At(UiAnchor.Right, -120, 0, 260, 50), "", 28, TextAnchor.MiddleRight, Palette.Paper, bold: true);
        UiBuilder.Button("Button_Close", top, UiLayout.At(UiAnchor.Right, -40, 0, 54, 54), "X", video.Close, Palette.PanelLight, fontSize: 28, labelColor: Palette.Paper);
        UiBuilder.Label("Hint", canvas, UiLayout.At(UiAnchor.Bottom, 0, 40, 1000, 30), "Watch to the end for your reward. Closing early gives nothing.", 22, color: Palette.Paper);
        UiBuilder.Panel("Bar_Back", canvas, UiLayout.At(UiAnchor.Bottom, 0, 12, 1280, 10), Palette.Shade);
        video.Progress = UiBuilder.FilledImage("Bar", canvas, UiLayout.At(UiAnchor.Bottom, 0, 12, 1280, 10), Palette.Amber, FillMethod.Horizontal, 0f);
    }
}
