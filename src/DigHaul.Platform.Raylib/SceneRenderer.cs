using System.Numerics;
using DigHaul.Platform.Rendering;
using Raylib_cs;
using Camera = DigHaul.Platform.Rendering.Camera;
using Material = DigHaul.Platform.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>
/// Draws the scene's cameras, lowest depth first, each into the window or its render texture,
/// with the game's lit shader. The view is our own left-handed one: camera space is x right,
/// y up, z forward, and the projection keeps x to the right on screen, so nothing is mirrored.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    // The fewest draws to a batch, and no more than about three batches a camera. On llvmpipe level
    // 26's frame of about 120 draws spent 1.6 ms less waiting at the present with 40 than with none,
    // and 15 to 20 lost most of that again: the renderer holds few batches, and a flush beyond them
    // waits for the oldest to be filled in. Level 30's 175 draws did as well in batches of 64 as of
    // 40, and worse in batches of 30.
    private const int FlushEvery = 40;

    /// <summary>How far out along the normal a shadow lookup starts at the most, in texels of the map.</summary>
    private const float ShadowLookupOffset = 4.5f;

    private static readonly Material Fallback = new("Default", new Color(0.8f, 0.8f, 0.8f));

    private readonly GpuCache cache;
    private readonly List<Camera> cameras = new();
    private readonly List<DrawItem> items = new();
    private readonly List<DrawItem> unshadowed = new();
    // For the window's view with a shadow map: whether items[i] can fall in a shadow of it.
    private readonly List<bool> readsShadow = new();
    private readonly Dictionary<Camera, Picture> pictures = new(ReferenceEqualityComparer.Instance);
    private (Color Horizon, int Rows)? pendingSky;
    private LitProgram? lit;
    // Without shadow lookups: low quality, which draws no sun shadows.
    private readonly LitProgram sunlit;
    private readonly ShadowPass shadows;
    private readonly Shader sky;
    private readonly int locSkyRight, locSkyUp, locSkyForward, locSkyTop, locSkyHorizon, locSkySun, locSkyGlow, locSkyClouds;

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        sunlit = LitProgram.Load(0) ?? throw new InvalidOperationException("The lit shader did not compile.");
        LoadLit(1);
        shadows = new ShadowPass(cache);
        sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!RL.IsShaderValid(sky))
            throw new InvalidOperationException("The sky shader did not compile.");
        locSkyRight = RL.GetShaderLocation(sky, "viewRight");
        locSkyUp = RL.GetShaderLocation(sky, "viewUp");
        locSkyForward = RL.GetShaderLocation(sky, "viewForward");
        locSkyTop = RL.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = RL.GetShaderLocation(sky, "skyHorizon");
        locSkySun = RL.GetShaderLocation(sky, "toSun");
        locSkyGlow = RL.GetShaderLocation(sky, "sunGlow");
        locSkyClouds = RL.GetShaderLocation(sky, "cloudiness");
    }

    /// <summary>The lit program for a shadow of <paramref name="taps"/> taps, made again when the quality asks for another count.</summary>
    private void LoadLit(int taps)
    {
        if (lit is not null && taps == lit.Taps)
            return;
        if (taps <= 0)
        {
            if (lit is not null && lit != sunlit)
                lit.Dispose();
            lit = sunlit;
            return;
        }
        // A build that does not compile keeps the one in use.
        var old = lit;
        lit = LitProgram.Load(taps) ?? old ?? throw new InvalidOperationException("The lit shader did not compile.");
        if (old is not null && old != sunlit && old != lit)
            old.Dispose();
    }

    /// <summary>Shadow casters drawn into the last frame's shadow map (0: no map).</summary>
    public int ShadowCasters => shadows.DepthTexture == 0 ? 0 : shadows.Casters;

    public Shader LitShader => lit!.Shader;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles the last frame's draws sent.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int RenderersDrawn { get; private set; }

    /// <summary>Draws every camera; the window is black where no camera draws.</summary>
    public void Render(RenderWorld world, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        RenderersDrawn = 0;
        world.CamerasInDrawOrder(cameras);
        LoadLit(world.Quality.ShadowTaps);
        shadows.Draw(world, width, height);
        Triangles += shadows.Triangles;
        var screenCleared = false;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is { } target)
            {
                var rt = cache.Target(target);
                if (!cache.TargetDue(target))
                    continue;
                var picture = RenderWorld.KeepsPicture(cam) ? PictureFor(world, cam) : null;
                RL.BeginTextureMode(rt);
                DrawCamera(world, cam, target.Width, target.Height, picture);
                RL.EndTextureMode();
                cache.MarkTargetDrawn(target);
                continue;
            }
            if (!screenCleared && cam.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
                RL.ClearBackground(Raylib_cs.Color.Black);
            DrawCamera(world, cam, width, height);
            screenCleared = true;
        }
        if (!screenCleared)
            RL.ClearBackground(Raylib_cs.Color.Black);
        if (pictures.Count > 0)
            DropPicturesOfGoneCameras();
        cameras.Clear();
    }

    /// <summary>A camera's picture of its static renderers, drawn again when they have changed since.</summary>
    private sealed class Picture
    {
        public Texture2D Texture;
        public Assets.Mesh? Quad;
        public int Version;
    }

    // The picture's texels a unit: up to twice the map's pixels, so it stays sharp turned at any angle.
    private const float PictureDetail = 2f;
    private const int PictureMaxTexels = 1024;

    private Picture? PictureFor(RenderWorld world, Camera cam)
    {
        if (pictures.TryGetValue(cam, out var picture) && picture.Version == world.StaticVersion)
            return picture.Quad is null ? null : picture;
        if (picture is null)
        {
            picture = new Picture();
            pictures[cam] = picture;
        }
        Release(picture);
        picture.Version = world.StaticVersion;
        world.CollectStatic(cam, items);
        var texelsPerUnit = PictureDetail * cam.PixelSize.Y / (2f * Math.Max(cam.OrthographicSize, 1e-3f));
        if (StaticPicture.Fit(items, texelsPerUnit, PictureMaxTexels) is not { } frame)
        {
            items.Clear();
            return null;
        }
        var target = RL.LoadRenderTexture(frame.Width, frame.Height);
        if (target.Id == 0)
        {
            items.Clear();
            return null;
        }
        RL.BeginTextureMode(target);
        RL.ClearBackground(cam.ClearColor.ToRaylib());
        Rlgl.EnableDepthTest();
        var program = lit!;
        Rlgl.EnableShader(program.Shader.Id);
        SetCameraUniforms(program, world, frame.ViewProjection, fog: false, cam, shadowed: false);
        Rlgl.ActiveTextureSlot(0);
        var state = new DrawState(program, sunlit, world, frame.ViewProjection, fog: false, cam, shadowed: false);
        foreach (var item in items)
            DrawItem(item, readsShadow: false, ref state);
        FinishLitDraws();
        RL.EndTextureMode();
        items.Clear();
        // Only the colours are kept: the depth buffer and the framebuffer go at once.
        Rlgl.UnloadFramebuffer(target.Id);
        picture.Texture = target.Texture;
        // Sampled as the plain white picture is, so the renderer's pixel programs for it serve.
        RL.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(picture.Texture, TextureWrap.Repeat);
        picture.Quad = frame.Quad();
        return picture;
    }

    private static void Release(Picture picture)
    {
        if (picture.Texture.Id != 0)
            RL.UnloadTexture(picture.Texture);
        picture.Texture = default;
        picture.Quad = null;
    }

    private void DropPicturesOfGoneCameras()
    {
        foreach (var (cam, picture) in pictures)
        {
            if (cameras.Contains(cam) && RenderWorld.KeepsPicture(cam))
                continue;
            Release(picture);
            pictures.Remove(cam);
        }
    }

    /// <summary>
    /// Shows the picture under what the camera draws this time: at the far end of its depth range,
    /// with the depth set-up of its solid things (a software renderer builds a pixel program for
    /// each set-up, and theirs serves).
    /// </summary>
    private void DrawPicture(Picture picture, Camera cam, LitProgram p)
    {
        ref var gpu = ref cache.Mesh(picture.Quad!);
        if (gpu.VaoId == 0)
            return;
        var near = Math.Max(cam.NearClip, 0f);
        var height = cam.Transform.Position.Y - (near + (cam.FarClip - near) * 0.99f);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.CreateTranslation(0, height, 0).ToRaylib());
        Rlgl.SetUniformMatrix(p.Normal, Matrix4x4.Identity);
        // White, unlit and double-sided, the picture as it was drawn (render textures keep their rows).
        SetSurface(p, Vector4.One, new Vector4(1f, 1f, 0f, 0f), new Vector4(1f, 1f, 0f, 0f), picture.Texture.Id);
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        DrawCalls++;
        Triangles += gpu.TriangleCount;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Sets the lit shader's scene-wide values for one camera, with the shader in use (the benchmark's plain loop uses it too).</summary>
    public void SetCameraUniforms(RenderWorld world, Matrix4x4 viewProjection, bool fog = true, Camera? camera = null, bool shadowed = false) =>
        SetCameraUniforms(lit!, world, viewProjection, fog, camera, shadowed);

    private void SetCameraUniforms(LitProgram p, RenderWorld world, Matrix4x4 viewProjection, bool fog, Camera? camera, bool shadowed)
    {
        var settings = world.Settings;
        Rlgl.SetUniformMatrix(p.ViewProjection, viewProjection.ToRaylib());
        var sun = world.Sun;
        SetVec3(p.SunDirection, sun is null ? -Vector3.UnitY : sun.Transform.Forward);
        SetVec3(p.SunColor, sun is null ? Vector3.Zero : sun.Color.Rgb() * sun.Intensity);
        SetVec3(p.Ambient, settings.AmbientColor.Rgb());
        SetVec3(p.GroundBounce, settings.GroundBounce.Rgb());
        // Glass mirrors the sky a little paler than it is.
        SetVec3(p.SkyColor, Vector3.Lerp(settings.SkyColor.Rgb(), Vector3.One, 0.25f));
        SetVec3(p.ViewPosition, camera?.Transform.Position ?? Vector3.Zero);
        // Fog as a scale and an offset of the depth: the vertices only multiply and add.
        var fogScale = 1f / Math.Max(settings.FogEnd - settings.FogStart, 0.001f);
        SetVec3(p.Fog, new Vector3(fogScale, -settings.FogStart * fogScale, settings.Fog && fog ? 1f : 0f));
        SetVec3(p.FogColor, settings.FogColor.Rgb());
        if (p.Taps <= 0)
            return;
        var map = shadowed ? shadows.DepthTexture : 0;
        if (map != 0)
        {
            var frame = shadows.Frame;
            Rlgl.SetUniformMatrix(p.LightVp, frame.LightViewProjection.ToRaylib());
            // Normal offset of a texel and a half (up to three times it where the sun grazes); a depth bias of 4 cm.
            var shadowParams = new Vector4(1f, frame.TexelSize * ShadowLookupOffset / 3f, 0.04f / frame.Depth * 2f, 0f);
            Rlgl.SetUniform(p.ShadowParams, &shadowParams, (int)ShaderUniformDataType.Vec4, 1);
            var texels = Math.Max(1f, MathF.Round(2f * frame.Radius / frame.TexelSize));
            var taps = new Vector2(0.75f / texels, texels);
            Rlgl.SetUniform(p.ShadowTaps, &taps, (int)ShaderUniformDataType.Vec2, 1);
        }
        else
        {
            var off = Vector4.Zero;
            Rlgl.SetUniform(p.ShadowParams, &off, (int)ShaderUniformDataType.Vec4, 1);
        }
        var unit = 1;
        Rlgl.SetUniform(p.ShadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        if (map != 0)
            Rlgl.EnableTexture(map);
        else
            Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws what the camera collected: the solid things, the sky, then the see-through ones.</summary>
    private void DrawCamera(RenderWorld world, Camera cam, int width, int height, Picture? picture = null)
    {
        Rlgl.DrawRenderBatchActive();
        var aspect = height > 0 ? width / (float)height : 1f;
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix(aspect);
        pendingSky = null;
        Clear(world, cam, viewProjection, width, height);
        world.Collect(cam, items);
        if (items.Count == 0 && picture is null)
        {
            DrawSky(world, cam, width, height);
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            return;
        }
        // Into a texture, the sky goes in after the solid things, so only the pixels they leave
        // run it, and before the see-through ones that blend over it. Into the window it goes in
        // first, under everything: its pixels are filled in with the first batch while the rest
        // are issued, instead of in the last one that the present waits for (on llvmpipe level
        // 22's frame took 0.2 to 1.3 ms less, in five runs out of five).
        var seeThrough = cam.TargetTexture is null ? 0 : items.Count;
        while (seeThrough > 0 && RenderWorld.IsTransparent(items[seeThrough - 1].Renderer))
            seeThrough--;

        Rlgl.EnableDepthTest();
        var program = lit!;
        // Distance fog is for looking across the land; a map seen from straight above would only fade.
        var fog = !cam.Orthographic;
        var shadowed = cam.TargetTexture is null && !cam.Orthographic && shadows.DepthTexture != 0 && program.Taps > 0;
        if (shadowed)
            ShadowedFirst();
        var state = new DrawState(program, sunlit, world, viewProjection, fog, cam, shadowed);
        Rlgl.EnableShader(program.Shader.Id);
        SetCameraUniforms(program, world, viewProjection, fog, cam, shadowed);
        Rlgl.ActiveTextureSlot(0);
        if (picture is not null)
            DrawPicture(picture, cam, program);
        // Into the window, the draws go to the renderer in batches: a software renderer's threads
        // fill in one batch's pixels while the next is issued, instead of the whole frame's at the
        // present. Into a texture, the switch back to the window hands them over anyway.
        var batch = Math.Max(FlushEvery, items.Count / 3);
        var flushAt = cam.TargetTexture is null ? DrawCalls + batch : int.MaxValue;
        for (var i = 0; i < items.Count; i++)
        {
            if (i == seeThrough)
                SkyBetween(world, cam, width, height, ref state);
            DrawItem(items[i], shadowed && readsShadow[i], ref state);
            if (DrawCalls >= flushAt)
            {
                Native.Flush();
                flushAt = DrawCalls + batch;
            }
        }
        SkyBetween(world, cam, width, height, ref state);
        FinishLitDraws();
    }

    /// <summary>Leaves the lit draws: nothing bound, the usual depth and culling state.</summary>
    private static void FinishLitDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        // Unbound, so the next frame's shadow pass does not draw into a texture that is being read.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Draws the waiting sky in the middle of the lit draws, and carries on with the lit program.</summary>
    private void SkyBetween(RenderWorld world, Camera cam, int width, int height, ref DrawState state)
    {
        if (pendingSky is null)
            return;
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        // The sky is opaque too.
        if (state.Blending)
        {
            Rlgl.DisableColorBlend();
            state.Blending = false;
        }
        DrawSky(world, cam, width, height);
        state.Culling = CullBack;
        state.DepthWrites = false;
        Rlgl.EnableShader(state.Program.Shader.Id);
    }

    /// <summary>What one camera's lit draws have set so far, and its values for a build that comes into use part way.</summary>
    private struct DrawState(LitProgram lit, LitProgram plain, RenderWorld world, Matrix4x4 viewProjection, bool fog, Camera cam, bool shadowed)
    {
        public int Culling = CullBack;
        public bool DepthWrites = true;
        /// <summary>Blending is on as raylib leaves it: off for solid surfaces, on for see-through ones.</summary>
        public bool Blending = true;
        public LitProgram Program = lit;
        /// <summary>The builds whose camera values are set (the shadowed ground, the plain build, the plain ground).</summary>
        public int Ready;
        public readonly LitProgram Lit = lit;
        public readonly LitProgram Plain = plain;
        public readonly RenderWorld World = world;
        public readonly Matrix4x4 ViewProjection = viewProjection;
        public readonly bool Fog = fog;
        public readonly Camera Camera = cam;
        public readonly bool Shadowed = shadowed;
    }

    /// <summary>
    /// Works out for each item whether some point of it can fall in a shadow of the map being
    /// read (<see cref="readsShadow"/>), and within the solid things and within the ground puts
    /// those first and the rest after them, each in its order, so the draws change program a few
    /// times a frame rather than at every turn (on level 22, 24 times). The see-through things
    /// keep their order.
    /// </summary>
    private void ShadowedFirst()
    {
        var margin = shadows.Frame.TexelSize * ShadowLookupOffset;
        readsShadow.Clear();
        foreach (var item in items)
            readsShadow.Add(ShadowView.Receives(shadows.Frame, item.Renderer.Mesh!, item.World, margin));
        var end = items.Count;
        while (end > 0 && RenderWorld.IsTransparent(items[end - 1].Renderer))
            end--;
        var start = 0;
        while (start < end)
        {
            var background = items[start].Renderer.Background;
            var stop = start;
            while (stop < end && items[stop].Renderer.Background == background)
                stop++;
            unshadowed.Clear();
            var at = start;
            for (var i = start; i < stop; i++)
            {
                if (readsShadow[i])
                    items[at++] = items[i];
                else
                    unshadowed.Add(items[i]);
            }
            for (var i = start; i < at; i++)
                readsShadow[i] = true;
            foreach (var item in unshadowed)
            {
                readsShadow[at] = false;
                items[at++] = item;
            }
            start = stop;
        }
    }

    /// <summary>
    /// Morphing ground draws with the ground build, everything else with the lit program; what no
    /// shadow can reach (far hills and buildings, beyond the map) with the builds that look
    /// nothing up in it, the same picture for fewer lookups.
    /// </summary>
    private void UseProgramFor(Assets.Mesh mesh, bool readsShadow, ref DrawState state)
    {
        var shadowed = state.Shadowed && readsShadow;
        var family = shadowed || !state.Shadowed ? state.Lit : state.Plain;
        var ground = mesh.Morph is not null;
        var want = ground ? family.Ground : family;
        if (want == state.Program)
            return;
        Rlgl.EnableShader(want.Shader.Id);
        var bit = (family == state.Lit ? 0 : 2) + (ground ? 1 : 0);
        if (bit != 0 && (state.Ready & (1 << bit)) == 0)
        {
            SetCameraUniforms(want, state.World, state.ViewProjection, state.Fog, state.Camera, shadowed);
            state.Ready |= 1 << bit;
        }
        state.Program = want;
    }

    private void DrawItem(in DrawItem item, bool readsShadow, ref DrawState state)
    {
        var renderer = item.Renderer;
        ref var gpu = ref cache.Mesh(renderer.Mesh!);
        if (gpu.VaoId == 0 || gpu.TriangleCount == 0)
            return;
        UseProgramFor(renderer.Mesh!, readsShadow, ref state);
        var p = state.Program;
        var model = item.World;
        Rlgl.SetUniformMatrix(p.Model, model.ToRaylib());
        // Normals take the inverse transpose; handed over transposed, that is the inverse itself.
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(p.Normal, inverse);
        var mirrored = model.GetDeterminant() < 0;
        Rlgl.EnableVertexArray(gpu.VaoId);
        RenderersDrawn++;
        var subMeshes = renderer.SubMeshes;
        var slots = renderer.MaterialCount;
        for (var slot = 0; slot < slots; slot++)
        {
            int start, count;
            if (subMeshes is null)
            {
                start = 0;
                count = gpu.TriangleCount * 3;
            }
            else if (slot < subMeshes.Length)
            {
                start = Math.Clamp(subMeshes[slot].IndexStart, 0, gpu.TriangleCount * 3);
                count = Math.Clamp(subMeshes[slot].IndexCount, 0, gpu.TriangleCount * 3 - start);
            }
            else
            {
                continue;
            }
            if (count <= 0)
                continue;
            var material = renderer.MaterialAt(slot) ?? Fallback;
            SetMaterial(p, material, renderer.Morph);
            var wantCulling = material.DoubleSided ? -1 : mirrored ? CullFront : CullBack;
            if (wantCulling != state.Culling)
            {
                if (wantCulling < 0)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(wantCulling);
                }
                state.Culling = wantCulling;
            }
            var writes = !material.IsTransparent && !renderer.Mesh!.SeeThrough;
            if (writes != state.DepthWrites)
            {
                if (writes)
                    Rlgl.EnableDepthMask();
                else
                    Rlgl.DisableDepthMask();
                state.DepthWrites = writes;
            }
            // Solid surfaces come out opaque: blending them with what lies below would only read
            // back every pixel to keep all of the new one (level 22 about 2 % faster, the same picture).
            if (writes == state.Blending)
            {
                if (writes)
                    Rlgl.DisableColorBlend();
                else
                    Rlgl.EnableColorBlend();
                state.Blending = !writes;
            }
            Rlgl.DrawVertexArrayElements(start, count, null);
            DrawCalls++;
            Triangles += count / 3;
        }
    }

    private void SetMaterial(LitProgram p, Material material, float morph)
    {
        var s = material.MainTextureScale;
        var o = material.MainTextureOffset;
        // Pictures are stored top row first; render textures bottom row first, as the window drew them.
        var uv = material.MainTexture is RenderTexture
            ? new Vector4(s.X, s.Y, o.X, o.Y)
            : new Vector4(s.X, -s.Y, o.X, 1f - o.Y);
        var surface = new Vector4(material.Unlit ? 1f : 0f, material.DoubleSided ? 1f : 0f, morph, material.Gloss);
        SetSurface(p, material.Color.ToVector4(), uv, surface, cache.Texture(material.MainTexture).Id);
    }

    /// <summary>The lit program's values for one surface: its colour, texture transform, (unlit, double-sided, morph, gloss) and picture.</summary>
    private static void SetSurface(LitProgram p, Vector4 color, Vector4 uv, Vector4 surface, uint texture)
    {
        Rlgl.SetUniform(p.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Uv, &uv, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Surface, &surface, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableTexture(texture);
    }

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>
    /// Clears for the camera. The sky runs from the sky colour overhead down to the fog colour at
    /// the horizon, so far hills fade into it, with the sun and a few clouds; only the rows above
    /// the horizon are drawn with it (the ground covers the rest), and only after the solid things
    /// (<see cref="pendingSky"/>), at the far depth: where hills and buildings stand in front of it
    /// its pixels cost a depth test only.
    /// </summary>
    private void Clear(RenderWorld world, Camera cam, Matrix4x4 viewProjection, int width, int height)
    {
        var settings = world.Settings;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(cam.ClearColor.ToRaylib());
                break;
            case CameraClearFlags.Depth:
                if (!Native.ClearDepth())
                    RL.ClearBackground(settings.SkyColor.ToRaylib());
                break;
            case CameraClearFlags.Nothing:
                break;
            default:
                var horizonColour = settings.Fog ? settings.FogColor : settings.SkyColor;
                RL.ClearBackground(horizonColour.ToRaylib());
                var forward = cam.Transform.Forward;
                var level = new Vector3(forward.X, 0, forward.Z);
                if (cam.Orthographic || level.LengthSquared() < 1e-4f)
                {
                    if (cam.Orthographic)
                        RL.ClearBackground(settings.SkyColor.ToRaylib());
                    break;
                }
                var clip = Vector4.Transform(new Vector4(Vector3.Normalize(level), 0f), viewProjection);
                if (clip.W <= 0)
                    break;
                var horizon = (1f - clip.Y / clip.W) * 0.5f * height;
                if (horizon > 0)
                {
                    // A few rows past the horizon: a rolled or tilted view still meets the ground.
                    var rows = (int)MathF.Ceiling(Math.Min(horizon + height * 0.05f, height));
                    pendingSky = (horizonColour, rows);
                }
                break;
        }
    }

    private void DrawSky(RenderWorld world, Camera cam, int width, int height)
    {
        if (pendingSky is not var (horizonColour, rows))
            return;
        pendingSky = null;
        var settings = world.Settings;
        var tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 0.1f, 179f) * EulerMath.Deg2Rad * 0.5f);
        var aspect = height > 0 ? width / (float)height : 1f;
        var pose = cam.Transform;
        RL.SetShaderValue(sky, locSkyRight, pose.Right * tan * aspect, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, locSkyUp, pose.Up * tan, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, locSkyForward, pose.Forward, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, locSkyTop, settings.SkyColor.Rgb(), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, locSkyHorizon, horizonColour.Rgb(), ShaderUniformDataType.Vec3);
        var sun = world.Sun;
        RL.SetShaderValue(sky, locSkySun, sun is null ? Vector3.UnitY : -sun.Transform.Forward, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, locSkyGlow, sun is null ? Vector3.Zero : sun.Color.Rgb() * sun.Intensity, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, locSkyClouds, Math.Clamp(settings.Cloudiness, 0f, 1f), ShaderUniformDataType.Float);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        RL.BeginShaderMode(sky);
        RL.DrawRectangle(0, 0, width, rows, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        foreach (var picture in pictures.Values)
            Release(picture);
        pictures.Clear();
        shadows.Dispose();
        RL.UnloadShader(sky);
        if (lit is not null && lit != sunlit)
            lit.Dispose();
        sunlit.Dispose();
    }
}
