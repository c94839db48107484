using System.Runtime.InteropServices;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>
/// The window's copies of our meshes and textures in graphics memory, uploaded on first use and
/// again when their <c>Version</c> moves. Each copy counts the frames that used it; one that no
/// renderer, image or camera has used for a while is freed, so a scene's leftovers go after the
/// scene does while something shared by the next scene stays. Copies are only ever freed here:
/// raylib's material unloading would free textures and shaders that other objects still use.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames without use after which a copy is freed (about five seconds at the cap).</summary>
    public const int UnusedFrames = 300;

    private sealed class MeshEntry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    /// <summary>
    /// A camera draws into <see cref="Gpu"/> while pictures show <see cref="Shown"/>, the one it
    /// finished in an earlier frame; they swap at the end of a frame that drew. Reading a texture
    /// in the frame that drew it makes the software renderer stop and finish all drawing so far.
    /// </summary>
    private sealed class TargetEntry
    {
        public RenderTexture2D Gpu;
        public RenderTexture2D Shown;
        public int Width;
        public int Height;
        public long LastUsed;
        public long LastDrawn = -1;
    }

    private readonly Dictionary<Assets.Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, TargetEntry> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> expired = new();
    private Texture2D white;

    public GpuCache()
    {
        var pixel = new Texture("white", 1, 1, [255, 255, 255, 255]);
        white = Upload(pixel, mipmaps: false);
    }

    /// <summary>Grows once a frame; use marks are frame numbers.</summary>
    public long Frame { get; private set; }

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count + targets.Count;

    public Texture2D White => white;

    /// <summary>The uploaded copy of <paramref name="mesh"/>, with the winding turned for the window (see <see cref="UploadMesh"/>).</summary>
    public ref Raylib_cs.Mesh Mesh(Assets.Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Gpu = UploadMesh(mesh), Version = mesh.Version };
            meshes[mesh] = e;
        }
        else if (e.Version != mesh.Version)
        {
            RL.UnloadMesh(e.Gpu);
            e.Gpu = UploadMesh(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = Frame;
        return ref e.Gpu;
    }

    /// <summary>A texture to sample: the picture's copy, or what a camera drew into a render texture.</summary>
    public Texture2D Texture(Texture? texture)
    {
        if (texture is null)
            return white;
        if (texture is RenderTexture target)
        {
            var t = EntryFor(target);
            t.LastUsed = Frame;
            return t.Shown.Id != 0 ? t.Shown.Texture : t.Gpu.Texture;
        }
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry { Gpu = Upload(texture, mipmaps: true), Version = texture.Version };
            textures[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            RL.UnloadTexture(e.Gpu);
            e.Gpu = Upload(texture, mipmaps: true);
            e.Version = texture.Version;
        }
        e.LastUsed = Frame;
        return e.Gpu;
    }

    public RenderTexture2D Target(RenderTexture texture)
    {
        var e = EntryFor(texture);
        e.LastUsed = Frame;
        return e.Gpu;
    }

    /// <summary>True when a camera should draw into <paramref name="texture"/> this frame (every <c>UpdateInterval</c> frames, and always the first time).</summary>
    public bool TargetDue(RenderTexture texture)
    {
        var e = EntryFor(texture);
        return e.LastDrawn < 0 || Frame - e.LastDrawn >= Math.Max(1, texture.UpdateInterval);
    }

    public void MarkTargetDrawn(RenderTexture texture) => EntryFor(texture).LastDrawn = Frame;

    private TargetEntry EntryFor(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var e))
        {
            e = new TargetEntry { Gpu = LoadTarget(texture.Width, texture.Height), Width = texture.Width, Height = texture.Height, LastUsed = Frame };
            targets[texture] = e;
        }
        return e;
    }

    private static RenderTexture2D LoadTarget(int width, int height)
    {
        var target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    /// <summary>Ends the frame: every few seconds frees what has not been used for <see cref="UnusedFrames"/> frames.</summary>
    public void EndFrame()
    {
        foreach (var e in targets.Values)
        {
            if (e.LastDrawn != Frame)
                continue;
            (e.Gpu, e.Shown) = (e.Shown.Id != 0 ? e.Shown : LoadTarget(e.Width, e.Height), e.Gpu);
        }
        Frame++;
        if (Frame % 60 == 0)
            Sweep(UnusedFrames);
    }

    /// <summary>Frees every copy not used in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(int unusedFrames)
    {
        var limit = Frame - unusedFrames;
        expired.Clear();
        foreach (var (k, e) in meshes)
        {
            if (e.LastUsed < limit)
            {
                RL.UnloadMesh(e.Gpu);
                expired.Add(k);
            }
        }
        foreach (var (k, e) in textures)
        {
            if (e.LastUsed < limit)
            {
                RL.UnloadTexture(e.Gpu);
                expired.Add(k);
            }
        }
        foreach (var (k, e) in targets)
        {
            if (e.LastUsed < limit)
            {
                RL.UnloadRenderTexture(e.Gpu);
                if (e.Shown.Id != 0)
                    RL.UnloadRenderTexture(e.Shown);
                expired.Add(k);
            }
        }
        foreach (var k in expired)
        {
            switch (k)
            {
                case Assets.Mesh m:
                    meshes.Remove(m);
                    break;
                case RenderTexture r:
                    targets.Remove(r);
                    break;
                case Texture t:
                    textures.Remove(t);
                    break;
            }
        }
        expired.Clear();
    }

    /// <summary>
    /// Uploads a mesh. Our front faces wind clockwise as the camera sees them (the world is
    /// left-handed); the window keeps faces that wind anticlockwise, so each triangle's last two
    /// corners swap on the way. Meshes without vertex colours get white ones, so the shader never
    /// reads an unset attribute.
    /// </summary>
    private static Raylib_cs.Mesh UploadMesh(Assets.Mesh source)
    {
        var n = source.VertexCount;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords2 = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)RL.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)RL.MemAlloc((uint)(Math.Max(1, source.Indices.Length) * sizeof(ushort))),
        };
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(source.Positions).CopyTo(new Span<float>(mesh.Vertices, n * 3));
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(source.Normals).CopyTo(new Span<float>(mesh.Normals, n * 3));
        MemoryMarshal.Cast<System.Numerics.Vector2, float>(source.Uvs).CopyTo(new Span<float>(mesh.TexCoords, n * 2));
        // The second coordinates carry how glossy each vertex is (none: matte), or on morphing
        // ground (which is matte) where it goes: the height change and the colour as one number.
        var surfaces = new Span<float>(mesh.TexCoords2, n * 2);
        if (source.Morph is { } morph)
        {
            for (var i = 0; i < n; i++)
            {
                var m = morph[i];
                var (r, g, b, _) = new Color(m.Y, m.Z, m.W).ToBytes();
                surfaces[i * 2] = m.X;
                surfaces[i * 2 + 1] = r * 65536 + g * 256 + b;
            }
        }
        else if (source.Surfaces is { } ss)
        {
            MemoryMarshal.Cast<System.Numerics.Vector2, float>(ss).CopyTo(surfaces);
        }
        else
        {
            surfaces.Clear();
        }
        var colors = new Span<byte>(mesh.Colors, n * 4);
        if (source.Colors is { } cs)
        {
            for (var i = 0; i < n; i++)
            {
                var (r, g, b, a) = cs[i].ToBytes();
                colors[i * 4] = r;
                colors[i * 4 + 1] = g;
                colors[i * 4 + 2] = b;
                colors[i * 4 + 3] = a;
            }
        }
        else
        {
            colors.Fill(255);
        }
        var indices = new Span<ushort>(mesh.Indices, source.Indices.Length);
        var src = source.Indices;
        for (var i = 0; i + 2 < src.Length; i += 3)
        {
            indices[i] = src[i];
            indices[i + 1] = src[i + 2];
            indices[i + 2] = src[i + 1];
        }
        RL.UploadMesh(ref mesh, false);
        // The graphics memory holds the data now; the copies here are not needed.
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.TexCoords);
        RL.MemFree(mesh.TexCoords2);
        RL.MemFree(mesh.Normals);
        RL.MemFree(mesh.Colors);
        RL.MemFree(mesh.Indices);
        mesh.Vertices = null;
        mesh.TexCoords = null;
        mesh.TexCoords2 = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.Indices = null;
        return mesh;
    }

    private static Texture2D Upload(Texture source, bool mipmaps)
    {
        var image = new Image
        {
            Width = source.Width,
            Height = source.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = RL.MemAlloc((uint)source.Rgba.Length),
        };
        source.Rgba.CopyTo(new Span<byte>(image.Data, source.Rgba.Length));
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (mipmaps && source.Width > 1 && source.Height > 1)
        {
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            // One texel (the white that untextured surfaces read) is the same by either filter, and
            // one fetch costs less than four: on the software renderer level 22 drew about 0.2 ms faster.
            RL.SetTextureFilter(texture, source.Width == 1 && source.Height == 1 ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        RL.SetTextureWrap(texture, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        // Everything counts as unused now.
        Sweep(-1);
        RL.UnloadTexture(white);
    }
}
