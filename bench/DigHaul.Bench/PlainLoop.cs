using System.Numerics;
using DigHaul.Platform.Raylib;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Bench;

/// <summary>
/// A scene's frame in plain raylib, for the engine's share of the cost: fixed lists of the meshes
/// each camera drew when last taken, the interface's rectangles and text, no engine, no culling, no
/// layout. The minimap is redrawn at its texture's own interval, as the engine does.
/// </summary>
internal sealed unsafe class PlainLoop : IDisposable
{
    private readonly record struct PlainDraw(Raylib_cs.Mesh Mesh, Matrix4x4 World, Vector4 Color, Texture2D Texture, Vector4 Uv, Vector2 Surface);

    private readonly GameWindow window;
    private readonly RenderWorld world;
    private readonly List<UiDrawCommand> ui = new();
    private readonly Func<List<UiDrawCommand>, int>? collectUi;
    private readonly Raylib_cs.Material material;
    // Two, as the game keeps them: the interface shows the picture finished in an earlier frame, so
    // reading it never waits for the frame that draws the other.
    private readonly RenderTexture2D[] mapTargets = new RenderTexture2D[2];
    private int mapShown;
    private readonly int locUv, locSurface;
    private PlainDraw[] mainDraws = [];
    private PlainDraw[] mapDraws = [];
    private Matrix4x4 mainView, mainProjection, mapView, mapProjection;
    private Raylib_cs.Color sky, horizon, mapClear;
    private int skyHeight;
    private int mapInterval = 1;
    // DrawMesh draws by index only when the mesh's index pointer is set; the window frees its
    // copies of the data after upload, so the plain draws point at this (never read) instead.
    private readonly ushort* indexMarker = (ushort*)RL.MemAlloc(sizeof(ushort));
    private long frames;

    /// <summary>Takes the cameras' draws now; <paramref name="collectUi"/> adds the frame's interface commands (the interface kit's and the scene's), else the scene's own.</summary>
    public PlainLoop(GameWindow window, RenderWorld world, Func<List<UiDrawCommand>, int>? collectUi = null)
    {
        this.window = window;
        this.world = world;
        this.collectUi = collectUi;
        mapTargets[0] = RL.LoadRenderTexture(256, 256);
        mapTargets[1] = RL.LoadRenderTexture(256, 256);
        material = RL.LoadMaterialDefault();
        material.Shader = window.Scene.LitShader;
        locUv = RL.GetShaderLocation(material.Shader, "uvTransform");
        locSurface = RL.GetShaderLocation(material.Shader, "surface");
        Refresh();
    }

    /// <summary>Takes what the cameras draw now: their views, their meshes and the interface.</summary>
    public void Refresh()
    {
        var cameras = new List<Camera>();
        world.CamerasInDrawOrder(cameras);
        var main = cameras.First(c => c.TargetTexture is null);
        mainDraws = Snapshot(main);
        mainView = main.ViewMatrix;
        mainProjection = main.ProjectionMatrix(window.Width / (float)window.Height);
        // The sky as the window clears it: the fog colour, and a gradient above the horizon.
        var settings = world.Settings;
        horizon = (settings.Fog ? settings.FogColor : settings.SkyColor).ToRaylib();
        sky = settings.SkyColor.ToRaylib();
        var forward = main.Transform.Forward;
        var level = new Vector3(forward.X, 0, forward.Z);
        skyHeight = 0;
        if (level.LengthSquared() > 1e-4f)
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Normalize(level), 0f), mainView * mainProjection);
            if (clip.W > 0)
                skyHeight = (int)MathF.Ceiling(Math.Clamp((1f - clip.Y / clip.W) * 0.5f * window.Height, 0, window.Height));
        }
        if (cameras.FirstOrDefault(c => c.TargetTexture is not null) is { } map)
        {
            mapDraws = Snapshot(map);
            mapView = map.ViewMatrix;
            mapProjection = map.ProjectionMatrix(1f);
            mapInterval = Math.Max(1, map.TargetTexture!.UpdateInterval);
            mapClear = map.ClearColor.ToRaylib();
        }
        ui.Clear();
        if (collectUi is null)
            world.CollectUi(ui);
        else
            collectUi(ui);
    }

    private PlainDraw[] Snapshot(Camera camera)
    {
        var items = new List<DrawItem>();
        world.Collect(camera, items);
        var list = new List<PlainDraw>();
        foreach (var item in items)
        {
            var m = item.Renderer.SharedMaterial!;
            var s = m.MainTextureScale;
            var o = m.MainTextureOffset;
            var mesh = window.Cache.Mesh(item.Renderer.Mesh!);
            mesh.Indices = indexMarker;
            list.Add(new PlainDraw(mesh, item.World, m.Color.ToVector4(),
                window.Cache.Texture(m.MainTexture), new Vector4(s.X, -s.Y, o.X, 1f - o.Y), new Vector2(m.Unlit ? 1 : 0, 0)));
        }
        return list.ToArray();
    }

    /// <summary>Leave the interface out (to see what the cameras alone cost).</summary>
    public bool SkipInterface { get; set; }

    public void Frame()
    {
        RL.BeginDrawing();
        var mapDrawn = frames++ % mapInterval == 0 && mapDraws.Length > 0;
        if (mapDrawn)
        {
            RL.BeginTextureMode(mapTargets[1 - mapShown]);
            RL.ClearBackground(mapClear);
            DrawMeshes(mapDraws, mapView, mapProjection);
            RL.EndTextureMode();
        }
        RL.ClearBackground(horizon);
        if (skyHeight > 0)
            RL.DrawRectangleGradientV(0, 0, window.Width, skyHeight, sky, horizon);
        DrawMeshes(mainDraws, mainView, mainProjection);
        foreach (var c in SkipInterface ? [] : ui)
        {
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W);
            var (r, g, b, a) = c.Color.ToBytes();
            var tint = new Raylib_cs.Color(r, g, b, a);
            if (c.Kind == UiDrawKind.Text)
            {
                var (font, _) = window.Fonts.Get(c.FontSize, c.Bold, c.Italic);
                RL.DrawTextEx(font, c.Text ?? "", rect.Position, MathF.Round(c.FontSize), 0, tint);
            }
            else if (c.Texture is RenderTexture)
            {
                RL.DrawTexturePro(mapTargets[mapShown].Texture, new Rectangle(0, 0, 256, -256), rect, Vector2.Zero, 0, tint);
            }
            else if (c.Texture is { } t)
            {
                var tex = window.Cache.Texture(t);
                RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, tint);
            }
            else
            {
                RL.DrawRectangleRec(rect, tint);
            }
        }
        RL.EndDrawing();
        if (mapDrawn)
            mapShown = 1 - mapShown;
    }

    private void DrawMeshes(PlainDraw[] draws, Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        var ownProjection = Rlgl.GetMatrixProjection();
        var ownModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(material.Shader.Id);
        window.Scene.SetCameraUniforms(world, view * projection, fog: projection.M44 == 0);
        foreach (var d in draws)
        {
            material.Maps[0].Color = new Raylib_cs.Color((byte)(d.Color.X * 255), (byte)(d.Color.Y * 255), (byte)(d.Color.Z * 255), (byte)(d.Color.W * 255));
            material.Maps[0].Texture = d.Texture;
            var uv = d.Uv;
            var surface = d.Surface;
            RL.SetShaderValue(material.Shader, locUv, uv, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(material.Shader, locSurface, surface, ShaderUniformDataType.Vec2);
            RL.DrawMesh(d.Mesh, material, Matrix4x4.Transpose(d.World));
        }
        Rlgl.DisableDepthTest();
        // Back to raylib's own 2D view for the rectangles.
        Rlgl.SetMatrixProjection(ownProjection);
        Rlgl.SetMatrixModelView(ownModelView);
    }

    public void Dispose()
    {
        RL.UnloadRenderTexture(mapTargets[0]);
        RL.UnloadRenderTexture(mapTargets[1]);
        // The material's shader belongs to the window; free the material's maps alone.
        RL.MemFree(material.Maps);
        RL.MemFree(indexMarker);
    }
}
