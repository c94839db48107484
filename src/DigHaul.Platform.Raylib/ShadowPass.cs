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
/// <para>
/// There are two maps, drawn in turn: a frame reads the map drawn in the frame before, which the
/// software renderer has long finished, so the first shadowed draw does not stand waiting while
/// this frame's map is filled in. Moving casters are drawn where their last frame's motion takes
/// them next, so their shadows keep up with them. After a jump of the camera, or with no map
/// from the frame before, a frame reads its own map.
/// </para>
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuCache cache;
    private readonly Shader shader;
    private readonly int locMvp;
    private readonly List<DrawItem> casters = new();
    private readonly uint[] framebuffers = new uint[2];
    private readonly uint[] depths = new uint[2];
    // Where each caster was drawn last frame (this frame's list is filled, then the two swap).
    private Dictionary<MeshRenderer, Matrix4x4> lastWorlds = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, Matrix4x4> worlds = new(ReferenceEqualityComparer.Instance);
    private int size;
    private int next;
    private bool hasPrevious;
    private ShadowFrame previousFrame;
    private Vector3 previousEye;
    private bool broken;

    public ShadowPass(GpuCache cache)
    {
        this.cache = cache;
        shader = RL.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        broken = !RL.IsShaderValid(shader);
        locMvp = broken ? -1 : RL.GetShaderLocation(shader, "mvp");
    }

    /// <summary>The depth texture this frame reads (0: none this frame).</summary>
    public uint DepthTexture { get; private set; }

    /// <summary>The sun's view that <see cref="DepthTexture"/> was drawn in.</summary>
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
            camera.TargetTexture is not null || quality.ShadowMapSize <= 0 || !Ensure(quality.ShadowMapSize))
        {
            hasPrevious = false;
            lastWorlds.Clear();
            return;
        }
        var frame = ShadowView.Fit(camera, sun.Transform.Forward, quality.ShadowDistance, size);
        Taps = quality.ShadowTaps;
        ShadowView.CollectCasters(world, frame, camera.CullingMask, casters);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffers[next]);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(shader.Id);
        var culling = -2;
        worlds.Clear();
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
            worlds[item.Renderer] = item.World;
            Rlgl.SetUniformMatrix(locMvp, (Ahead(item) * frame.LightViewProjection).ToRaylib());
            Rlgl.EnableVertexArray(gpu.VaoId);
            Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
            Triangles += gpu.TriangleCount;
        }
        (lastWorlds, worlds) = (worlds, lastWorlds);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);

        // A camera that jumped (a cut to another vehicle, a respawn) is read from its own map: the
        // last one covers the ground it left.
        var eye = camera.Transform.Position;
        var jumped = Vector3.DistanceSquared(eye, previousEye) > frame.Radius * frame.Radius * 0.0625f;
        var read = hasPrevious && !jumped ? 1 - next : next;
        DepthTexture = depths[read];
        Frame = read == next ? frame : previousFrame;
        previousFrame = frame;
        previousEye = eye;
        hasPrevious = true;
        next = 1 - next;
    }

    /// <summary>Where the caster will be next frame, when this map is read (one drawn first time stays where it is).</summary>
    private Matrix4x4 Ahead(in DrawItem item) =>
        lastWorlds.TryGetValue(item.Renderer, out var before) ? ShadowView.Ahead(before, item.World) : item.World;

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
        if (framebuffers[0] != 0 && size == wanted)
            return true;
        Release();
        for (var k = 0; k < 2; k++)
        {
            framebuffers[k] = Rlgl.LoadFramebuffer();
            depths[k] = Rlgl.LoadTextureDepth(wanted, wanted, false);
            Rlgl.EnableTexture(depths[k]);
            Native.MakeDepth16(wanted);
            var sampler = Native.MakeShadowSampler();
            Rlgl.DisableTexture();
            Rlgl.FramebufferAttach(framebuffers[k], depths[k], FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!sampler || framebuffers[k] == 0 || depths[k] == 0 || !Rlgl.FramebufferComplete(framebuffers[k]))
            {
                // Without a depth texture to sample the game draws as before, unshadowed.
                Release();
                broken = true;
                return false;
            }
        }
        Rlgl.DisableFramebuffer();
        size = wanted;
        hasPrevious = false;
        return true;
    }

    private void Release()
    {
        for (var k = 0; k < 2; k++)
        {
            // Unloading the framebuffer also frees the depth texture attached to it.
            if (framebuffers[k] != 0)
                Rlgl.UnloadFramebuffer(framebuffers[k]);
            else if (depths[k] != 0)
                Rlgl.UnloadTexture(depths[k]);
            framebuffers[k] = 0;
            depths[k] = 0;
        }
        size = 0;
        hasPrevious = false;
    }

    public void Dispose()
    {
        Release();
        if (shader.Id != 0)
            RL.UnloadShader(shader);
    }
}
