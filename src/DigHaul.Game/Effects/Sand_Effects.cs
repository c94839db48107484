using System.Numerics;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Effects;

/// <summary>
/// What the bucket throws: a puff of sand where it bites the ground, and a stream of sand from
/// the bucket down into the receiver it has just poured into. A small pool of plain meshes,
/// cheap enough for a software renderer.
/// </summary>
public sealed class Sand_Effects : Behaviour
{
    public Crane_Sand_Trigger Bucket = null!;

    /// <summary>Where the puff rises from (the teeth); the bucket itself when empty.</summary>
    public Transform? Tip;

    public Color Sand_Color = new(0.86f, 0.72f, 0.45f);

    /// <summary>Grains in a puff and a stream's grains a second at high quality; lower qualities throw their share of them.</summary>
    public int Puff_Grains = 12;
    public float Puff_Life = 1.2f;
    public float Stream_Time = 0.9f;
    public float Stream_Rate = 24f;

    /// <summary>Dust is paler than the sand it rises from, so it shows against the sand.</summary>
    private Color Dust => Color.Lerp(Sand_Color, Color.White, 0.35f);

    /// <summary>How many grains are in the air.</summary>
    public int Live_Grains { get; private set; }

    /// <summary>Seconds of stream still to pour.</summary>
    public float Pouring { get; private set; }

    private const int Pool = 56;
    private readonly Grain[] grains = new Grain[Pool];
    private readonly Random random = new(7);
    private int seenBites;
    private int seenPours;
    private float streamDebt;
    private float streamFloor;

    private struct Grain
    {
        public GameObject Object;
        public MeshRenderer Renderer;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Floor;
        public bool Puff;
        public bool Live;
    }

    protected override void Start()
    {
        var puffMesh = MeshBuilder.Sphere(0.32f, 5, 3, Color.White, flat: true, name: "sand_puff");
        var grainMesh = MeshBuilder.Box(new Vector3(0.3f), Vector3.Zero, Color.White, "sand_grain");
        for (var i = 0; i < Pool; i++)
        {
            // Grains live in the world, not on the bucket: they keep flying when the bucket moves.
            var o = new GameObject("Sand_Grain");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = i % 2 == 0 ? puffMesh : grainMesh;
            r.SharedMaterial = new Material("sand_grain", Sand_Color);
            r.Enabled = false;
            grains[i] = new Grain { Object = o, Renderer = r };
        }
        seenBites = Bucket.Ground_Bites;
        seenPours = Bucket.Loads_Poured;
    }

    protected override void LateUpdate()
    {
        var dt = Clock.DeltaTime;
        if (Bucket.Ground_Bites != seenBites)
        {
            seenBites = Bucket.Ground_Bites;
            Puff();
        }
        if (Bucket.Loads_Poured != seenPours)
        {
            seenPours = Bucket.Loads_Poured;
            Pouring = Stream_Time;
            streamFloor = Receiver_Floor();
            // The stream falls inside the receiver's walls; a plume over the rim shows it from outside.
            if (Receiver_Top() is { } top)
                Puff(top, 0.6f);
        }
        if (Pouring > 0f && dt > 0f)
        {
            Pouring = MathF.Max(0f, Pouring - dt);
            streamDebt += Stream_Rate * ParticleBudget.Share * dt;
            while (streamDebt >= 1f)
            {
                streamDebt -= 1f;
                Stream_Grain();
            }
        }
        Move(dt);
    }

    private void Puff() => Puff((Tip ?? Transform).Position, 1f);

    /// <summary>Dust thrown out and up from <paramref name="at"/>, high enough to show over the cab or a receiver's rim.</summary>
    private void Puff(Vector3 at, float spread)
    {
        var count = ParticleBudget.Burst(Puff_Grains);
        for (var i = 0; i < count; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.Tau);
            var out_ = (1.2f + (float)random.NextDouble() * 1.8f) * spread;
            Spawn(at, new Vector3(MathF.Cos(angle) * out_, 2.4f + (float)random.NextDouble() * 2.6f, MathF.Sin(angle) * out_), Puff_Life, float.NegativeInfinity, puff: true);
        }
    }

    /// <summary>The middle of the top of the last receiver's volume.</summary>
    private Vector3? Receiver_Top()
    {
        if (Bucket.Last_Receiver is not { IsAlive: true } receiver || receiver.GetComponent<BoxCollider>() is not { } box)
            return null;
        return receiver.Transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y / 2f, 0f));
    }

    private void Stream_Grain()
    {
        var at = Transform.Position + new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 0.7f;
        Spawn(at, new Vector3(0f, -1f - (float)random.NextDouble(), 0f), 2.5f, streamFloor, puff: false);
    }

    /// <summary>The height the stream falls to: the receiver's load, or its floor when none shows yet.</summary>
    private float Receiver_Floor()
    {
        if (Bucket.Last_Receiver is { IsAlive: true } receiver)
        {
            var sand = receiver.SandMesh;
            return sand is { IsAlive: true } ? sand.Transform.Position.Y - 0.2f : receiver.Transform.Position.Y;
        }
        return Transform.Position.Y - 3f;
    }

    private void Spawn(Vector3 at, Vector3 velocity, float life, float floor, bool puff)
    {
        for (var i = 0; i < Pool; i++)
        {
            ref var g = ref grains[i];
            // Puffs take the round meshes, the stream the lumps.
            if (g.Live || (i % 2 == 0) != puff)
                continue;
            g.Live = true;
            g.Age = 0f;
            g.Life = life;
            g.Floor = floor;
            g.Puff = puff;
            g.Velocity = velocity;
            g.Object.Transform.Position = at;
            g.Object.Transform.LocalScale = Vector3.One;
            g.Renderer.Enabled = true;
            Live_Grains++;
            return;
        }
    }

    private void Move(float dt)
    {
        for (var i = 0; i < Pool; i++)
        {
            ref var g = ref grains[i];
            if (!g.Live)
                continue;
            g.Age += dt;
            var t = g.Object.Transform;
            var p = t.Position;
            if (g.Puff)
            {
                // Dust: thrown out, slowed by the air, settling, swelling and fading.
                g.Velocity *= MathF.Max(0f, 1f - 2.5f * dt);
                g.Velocity.Y -= 1.2f * dt;
                var k = g.Age / g.Life;
                t.LocalScale = new Vector3(1.2f + 3f * k);
                g.Renderer.SharedMaterial!.Color = Dust.WithAlpha(0.85f * (1f - k));
            }
            else
            {
                g.Velocity.Y -= 14f * dt;
                g.Renderer.SharedMaterial!.Color = Sand_Color;
            }
            p += g.Velocity * dt;
            t.Position = p;
            if (g.Age >= g.Life || p.Y < g.Floor)
            {
                g.Live = false;
                g.Renderer.Enabled = false;
                Live_Grains--;
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var g in grains)
        {
            if (g.Object is { IsAlive: true })
                GameObject.Destroy(g.Object);
        }
    }
}
