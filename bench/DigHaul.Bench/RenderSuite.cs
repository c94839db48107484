using System.Diagnostics;
using System.Numerics;
using DigHaul.Content;
using DigHaul.Platform;
using DigHaul.Platform.Raylib;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Bench;

/// <summary>
/// The window's frame: the look scene (300 renderers, 40 interface elements, the minimap) at
/// 1280x720 with no frame cap, through the engine and the window backend; and in the same run a
/// plain raylib loop drawing the same meshes, minimap and rectangles with the same shader and
/// font, for the engine's share of the cost. Rounds of each alternate, so a busy machine slows
/// both alike. Needs a display (xvfb-run).
/// </summary>
internal static unsafe class RenderSuite
{
    private const int Warmup = 120;
    private const int Rounds = 12;
    private const int FramesPerRound = 50;

    private readonly record struct PlainDraw(Raylib_cs.Mesh Mesh, Matrix4x4 World, Vector4 Color, Texture2D Texture, Vector4 Uv, Vector2 Surface);

    public static int Run(string[] args)
    {
        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("The render suite needs a display: run it under xvfb-run -a.");
            return 1;
        }
        using var engine = new Engine(new EngineOptions { LogToStandardError = false });
        GameContent.Register(engine);
        using var window = GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Resizable = false }, engine.Log);
        window.Attach(engine);
        engine.Scenes.LoadNow(engine.Scenes.Find("look") ?? throw new InvalidOperationException("The look scene is not registered."));
        var world = engine.GetSystem<RenderWorld>();

        void OurFrame()
        {
            engine.Tick(1f / 60f);
            window.Draw(engine);
        }

        for (var i = 0; i < Warmup; i++)
            OurFrame();
        var ui = new List<UiDrawCommand>();
        world.CollectUi(ui);
        var plain = new PlainLoop(window, world, ui);

        for (var i = 0; i < 30; i++)
            plain.Frame();
        var ours = new List<double>();
        var bare = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            Time(OurFrame, ours);
            Time(plain.Frame, bare);
        }
        var oursSorted = ours.Order().ToArray();
        var bareSorted = bare.Order().ToArray();
        Console.WriteLine($"# renderers {world.Renderers.Count}, drawn {window.Scene.RenderersDrawn} in {window.Scene.DrawCalls} draw calls last frame, {ui.Count} interface elements, {window.Width}x{window.Height}");
        Timing.Print("render-frame-median-ms", Timing.Median(oursSorted));
        Timing.Print("render-frame-p95-ms", Timing.Percentile(oursSorted, 0.95));
        Timing.Print("render-plain-median-ms", Timing.Median(bareSorted));
        Timing.Print("render-overhead-ratio", Timing.Median(oursSorted) / Timing.Median(bareSorted));
        plain.Dispose();
        return 0;
    }

    private static void Time(Action frame, List<double> into)
    {
        for (var i = 0; i < FramesPerRound; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>The same frame in plain raylib: fixed lists of meshes and rectangles, no engine, no culling, no layout.</summary>
    private sealed class PlainLoop : IDisposable
    {
        private readonly GameWindow window;
        private readonly RenderWorld world;
        private readonly List<UiDrawCommand> ui;
        private readonly PlainDraw[] mainDraws;
        private readonly PlainDraw[] mapDraws;
        private readonly Raylib_cs.Material material;
        private readonly Matrix4x4 mainView, mainProjection, mapView, mapProjection;
        private readonly RenderTexture2D mapTarget;
        private readonly int locUv, locSurface;
        private long frames;

        public PlainLoop(GameWindow window, RenderWorld world, List<UiDrawCommand> ui)
        {
            this.window = window;
            this.world = world;
            this.ui = ui;
            var cameras = new List<Camera>();
            world.CamerasInDrawOrder(cameras);
            var main = cameras.First(c => c.TargetTexture is null);
            var map = cameras.First(c => c.TargetTexture is not null);
            mainDraws = Snapshot(main);
            mapDraws = Snapshot(map);
            mainView = main.ViewMatrix;
            mainProjection = main.ProjectionMatrix(1280f / 720f);
            mapView = map.ViewMatrix;
            mapProjection = map.ProjectionMatrix(1f);
            mapTarget = RL.LoadRenderTexture(256, 256);
            material = RL.LoadMaterialDefault();
            material.Shader = window.Scene.LitShader;
            locUv = RL.GetShaderLocation(material.Shader, "uvTransform");
            locSurface = RL.GetShaderLocation(material.Shader, "surface");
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
                list.Add(new PlainDraw(window.Cache.Mesh(item.Renderer.Mesh!), item.World, m.Color.ToVector4(),
                    window.Cache.Texture(m.MainTexture), new Vector4(s.X, -s.Y, o.X, 1f - o.Y), new Vector2(m.Unlit ? 1 : 0, 0)));
            }
            return list.ToArray();
        }

        public void Frame()
        {
            RL.BeginDrawing();
            if (frames++ % 4 == 0)
            {
                RL.BeginTextureMode(mapTarget);
                RL.ClearBackground(new Raylib_cs.Color(46, 56, 51, 255));
                DrawMeshes(mapDraws, mapView, mapProjection);
                RL.EndTextureMode();
            }
            RL.ClearBackground(new Raylib_cs.Color(194, 212, 235, 255));
            RL.DrawRectangleGradientV(0, 0, 1280, 300, new Raylib_cs.Color(107, 158, 230, 255), new Raylib_cs.Color(194, 212, 235, 255));
            DrawMeshes(mainDraws, mainView, mainProjection);
            foreach (var c in ui)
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
                    RL.DrawTexturePro(mapTarget.Texture, new Rectangle(0, 0, 256, -256), rect, Vector2.Zero, 0, tint);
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
            window.Scene.SetCameraUniforms(world, fog: projection.M44 == 0);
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
            RL.UnloadRenderTexture(mapTarget);
            // The material's shader belongs to the window; free the material's maps alone.
            RL.MemFree(material.Maps);
        }
    }
}
