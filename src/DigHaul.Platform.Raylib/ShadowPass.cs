using System.Numerics;
using DigHaul.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the sun each frame with the casters near the
/// main camera (vehicles, props, trailers; the ground only receives). Casters draw their back
/// faces, so a lit face never compares against itself (no acne) and the depth sits at the far
/// side of thin parts, not lifted off the ground (no gap at the foot of a shadow).
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuCache cache;
    private readonly Shader shader;
    private readonly int locMvp;
    private readonly List<DrawItem> casters = new();
    private uint framebuffer;
    private uint depth;
    private int size;
    private bool broken;

    public ShadowPass(GpuCache cache)
    {
        this.cache = cache;
        shader = RL.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        broken = !RL.IsShaderValid(shader);
        locMvp = broken ? -1 : RL.GetShaderLocation(shader, "mvp");
    }

    /// <summary>The depth texture of the last pass (0: none this frame).</summary>
    public uint DepthTexture { get; private set; }

    public ShadowFrame Frame { get; private set; }

    public int Taps { get; private set; }

    public int Casters => casters.Count;

    public int Triangles { get; private set; }

    /// <summary>
    /// Draws the map for the main camera under the scene's sun, or leaves it off (no sun, no
    /// main camera, a map seen from above, or the machine could not make the texture).
    /// </summary>
    public void Draw(RenderWorld world, int screenWidth, int screenHeight)
    {
        DepthTexture = 0;
        Triangles = 0;
        casters.Clear();
        var quality = world.Quality;
        if (broken || world.Sun is not { } sun || sun.Intensity <= 0f || world.MainCamera is not { } camera || camera.Orthographic ||
            camera.TargetTexture is not null || quality.ShadowMapSize <= 0)
            return;
        if (!Ensure(quality.ShadowMapSize))
            return;
        var frame = ShadowView.Fit(camera, sun.Transform.Forward, quality.ShadowDistance, size);
        Frame = frame;
        Taps = quality.ShadowTaps;
        ShadowView.CollectCasters(world, frame, camera.CullingMask, casters);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(shader.Id);
        var culling = -2;
        foreach (var item in casters)
        {
            ref var gpu = ref cache.Mesh(item.Renderer.Mesh!);
            if (gpu.VaoId == 0 || gpu.TriangleCount == 0)
                continue;
            var want = DoubleSided(item.Renderer) ? -1 : item.World.GetDeterminant() < 0 ? CullBack : CullFront;
            if (want != culling)
            {
                if (want < 0)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(want);
                }
                culling = want;
            }
            Rlgl.SetUniformMatrix(locMvp, (item.World * frame.LightViewProjection).ToRaylib());
            Rlgl.EnableVertexArray(gpu.VaoId);
            Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
            Triangles += gpu.TriangleCount;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        DepthTexture = depth;
    }

    private static bool DoubleSided(MeshRenderer r)
    {
        for (var i = 0; i < r.MaterialCount; i++)
        {
            if (r.MaterialAt(i) is { DoubleSided: true })
                return true;
        }
        return false;
    }

    private bool Ensure(int wanted)
    {
        if (framebuffer != 0 && size == wanted)
            return true;
        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(wanted, wanted, false);
        Rlgl.EnableTexture(depth);
        var sampler = Native.MakeShadowSampler();
        Rlgl.DisableTexture();
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!sampler || framebuffer == 0 || depth == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            // Without a depth texture to sample the game draws as before, unshadowed.
            Release();
            broken = true;
            return false;
        }
        Rlgl.DisableFramebuffer();
        size = wanted;
        return true;
    }

    private void Release()
    {
        // Unloading the framebuffer also frees the depth texture attached to it.
        if (framebuffer != 0)
            Rlgl.UnloadFramebuffer(framebuffer);
        else if (depth != 0)
            Rlgl.UnloadTexture(depth);
        framebuffer = 0;
        depth = 0;
        size = 0;
    }

    public void Dispose()
    {
        Release();
        if (shader.Id != 0)
            RL.UnloadShader(shader);
    }
}
