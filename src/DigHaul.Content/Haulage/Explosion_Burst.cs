using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Haulage;

/// <summary>
/// A burst of fire and smoke: soft round sprites that turn to face the camera, flung out and up,
/// growing and fading, the fire in a second or two and the smoke over a few more. It plays each time its
/// object is shown, from where it stands then, and leaves its sprites hidden when done.
/// </summary>
public sealed class Explosion_Burst : Behaviour
{
    public const int FireCount = 22;
    public const int SmokeCount = 16;

    private sealed class Sprite
    {
        public required GameObject Object;
        public required MeshRenderer Renderer;
        public Vector3 Velocity;
        public float Delay;
        public float Life;
        public float Size;
        public bool Smoke;
    }

    private readonly List<Sprite> sprites = new();
    private Vector3 origin;
    private float age;

    /// <summary>Sprites drawn in the current frame.</summary>
    public int Visible { get; private set; }

    protected override void Awake()
    {
        // Fixed seed: the same burst every time, as the rest of the game replays exactly.
        var rng = new ProceduralNoise.Stream(7);
        for (var i = 0; i < FireCount + SmokeCount; i++)
        {
            var smoke = i >= FireCount;
            var o = new GameObject(smoke ? "Smoke" : "Fire", Transform) { Layer = Transform.GameObject.Layer };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Quad.Value;
            r.SharedMaterial = new Material(smoke ? "smoke" : "fire", Color.White, Blob.Value) { Unlit = true, DoubleSided = true };
            r.Enabled = false;
            var a = rng.Next() * MathF.PI * 2f;
            var up = smoke ? 1.5f + rng.Next() * 2f : 2f + rng.Next() * 4f;
            var out_ = smoke ? 0.6f + rng.Next() : 1.5f + rng.Next() * 3f;
            sprites.Add(new Sprite
            {
                Object = o,
                Renderer = r,
                Smoke = smoke,
                Velocity = new Vector3(MathF.Cos(a) * out_, up, MathF.Sin(a) * out_),
                Delay = smoke ? 0.2f + rng.Next() * 0.8f : rng.Next() * 0.3f,
                Life = smoke ? 3f + rng.Next() * 1.5f : 1.1f + rng.Next() * 0.7f,
                Size = smoke ? 2f + rng.Next() : 2.2f + rng.Next() * 1.3f,
            });
        }
    }

    protected override void OnEnable()
    {
        origin = Transform.Position + new Vector3(0f, 0.8f, 0f);
        age = 0f;
    }

    protected override void LateUpdate()
    {
        age += Clock.DeltaTime;
        var facing = GameObject.MainCamera?.Transform.Rotation ?? Quaternion.Identity;
        Visible = 0;
        foreach (var s in sprites)
        {
            var t = age - s.Delay;
            var shown = t >= 0f && t < s.Life;
            s.Renderer.Enabled = shown;
            if (!shown)
                continue;
            Visible++;
            var k = t / s.Life;
            // Fire slows as it spreads; smoke keeps rising and drifts.
            var travel = s.Smoke ? s.Velocity * t : s.Velocity * (t * (1f - 0.5f * k));
            s.Object.Transform.SetPositionAndRotation(origin + travel, facing);
            s.Object.Transform.LocalScale = new Vector3(s.Size * (s.Smoke ? 1f + 2.5f * k : 0.6f + 1.4f * k));
            // Fire goes from white-hot through orange to a dull red as it dies; smoke thins as it spreads.
            s.Renderer.Material.Color = s.Smoke
                ? new Color(0.36f, 0.34f, 0.32f, 0.7f * (1f - k))
                : Color.Lerp(new Color(1f, 0.92f, 0.55f, 0.95f), new Color(0.95f, 0.3f, 0.05f, 0.75f), MathF.Sqrt(k)) * new Color(1f, 1f, 1f, 1f - k * k);
        }
    }

    private static readonly Lazy<Mesh> Quad = new(() =>
    {
        var b = new MeshBuilder("sprite");
        var n = -Vector3.UnitZ;
        b.AddVertex(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 1f));
        b.AddVertex(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 1f));
        b.AddVertex(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 0f));
        b.AddVertex(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 0f));
        b.AddTriangle(0, 2, 1);
        b.AddTriangle(0, 3, 2);
        return b.ToMesh();
    });

    /// <summary>A soft white disc, clear at its rim, that the sprites tint.</summary>
    private static readonly Lazy<Texture> Blob = new(() =>
    {
        const int size = 64;
        var texture = new Texture("blob", size, size) { Repeat = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1f - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        return texture;
    });
}
