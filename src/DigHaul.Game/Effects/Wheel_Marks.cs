using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Effects;

/// <summary>
/// What a vehicle's wheels leave behind: prints pressed into sand that fade away, and dust thrown
/// up behind a truck driving on bare ground. Two fixed pools of plain meshes, reused oldest first,
/// so nothing is made while driving.
/// </summary>
public sealed class Wheel_Marks : Behaviour
{
    /// <summary>The wheels that leave prints (and raise dust); the rear ones, as a rule.</summary>
    public WheelCollider[] Wheels = [];

    /// <summary>Dust is raised only by vehicles that have it (trucks); every vehicle leaves prints.</summary>
    public bool Raises_Dust = true;

    /// <summary>A fresh print, and the sand it fades back into: both solid, so prints need no blending or sorting.</summary>
    public Color Mark_Color = new(0.6f, 0.48f, 0.3f);
    public Color Sand_Color = new(0.86f, 0.72f, 0.45f);
    public Color Dust_Color = new(0.72f, 0.64f, 0.52f);

    public int Mark_Pool = 32;
    public float Mark_Spacing = 0.8f;
    public float Mark_Life = 24f;
    public Vector2 Mark_Size = new(0.5f, 0.9f);

    public int Dust_Pool = 12;
    public float Dust_Life = 1.3f;

    /// <summary>Below this speed (m/s) no dust rises; at four times it, it rises at its fastest.</summary>
    public float Dust_Speed = 3f;

    /// <summary>Puffs a second at the fastest, at high quality; lower qualities raise their share of them.</summary>
    public float Dust_Rate = 7f;

    private Mark[] marks = [];
    private Puff[] puffs = [];
    private Vector3[] lastPrint = [];
    private bool[] printing = [];
    private int nextMark;
    private int nextPuff;
    private float dustDebt;
    private readonly Random random = new(11);

    private struct Mark
    {
        public GameObject Object;
        public MeshRenderer Renderer;
        public float Age;
        public bool Live;
    }

    private struct Puff
    {
        public GameObject Object;
        public MeshRenderer Renderer;
        public Vector3 Velocity;
        public float Age;
        public bool Live;
    }

    /// <summary>Prints on the ground now.</summary>
    public int Live_Marks { get; private set; }

    /// <summary>Dust puffs in the air now.</summary>
    public int Live_Dust { get; private set; }

    protected override void Start()
    {
        var quad = new MeshBuilder("wheel_mark");
        var (hx, hz) = (Mark_Size.X / 2f, Mark_Size.Y / 2f);
        var a = quad.AddVertex(new Vector3(-hx, 0f, -hz), Vector3.UnitY, new Vector2(0f, 0f));
        var b = quad.AddVertex(new Vector3(hx, 0f, -hz), Vector3.UnitY, new Vector2(1f, 0f));
        var c = quad.AddVertex(new Vector3(-hx, 0f, hz), Vector3.UnitY, new Vector2(0f, 1f));
        var d = quad.AddVertex(new Vector3(hx, 0f, hz), Vector3.UnitY, new Vector2(1f, 1f));
        quad.AddTriangle(a, c, b);
        quad.AddTriangle(b, c, d);
        var markMesh = quad.ToMesh();
        marks = new Mark[Mark_Pool];
        for (var i = 0; i < marks.Length; i++)
        {
            // Prints lie in the world, not on the vehicle: they stay where they were pressed.
            var o = new GameObject("Wheel_Mark");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = markMesh;
            r.SharedMaterial = new Material("wheel_mark", Mark_Color);
            r.Enabled = false;
            marks[i] = new Mark { Object = o, Renderer = r };
        }
        var puffMesh = MeshBuilder.Sphere(0.34f, 5, 3, Color.White, flat: true, name: "wheel_dust");
        puffs = new Puff[Raises_Dust ? Dust_Pool : 0];
        for (var i = 0; i < puffs.Length; i++)
        {
            var o = new GameObject("Wheel_Dust");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = puffMesh;
            r.SharedMaterial = new Material("wheel_dust", Dust_Color);
            r.Enabled = false;
            puffs[i] = new Puff { Object = o, Renderer = r };
        }
        lastPrint = new Vector3[Wheels.Length];
        printing = new bool[Wheels.Length];
    }

    protected override void LateUpdate()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;
        var offRoad = false;
        var speed = 0f;
        var behind = Vector3.Zero;
        for (var i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            if (!wheel.IsActiveAndEnabled || !wheel.GetGroundHit(out var hit) || hit.Collider is null)
            {
                printing[i] = false;
                continue;
            }
            var ground = hit.Collider.GameObject;
            if (ground.CompareTag(Tags.Sand))
                Print(i, hit);
            else
                printing[i] = false;
            if (!ground.CompareTag(Tags.Road))
            {
                offRoad = true;
                behind = hit.Point;
                speed = MathF.Max(speed, wheel.AttachedBody?.Velocity.Length() ?? 0f);
            }
        }
        if (Raises_Dust && offRoad && speed > Dust_Speed)
        {
            dustDebt += Dust_Rate * ParticleBudget.Share * Math.Clamp((speed - Dust_Speed) / (3f * Dust_Speed), 0.15f, 1f) * dt;
            while (dustDebt >= 1f)
            {
                dustDebt -= 1f;
                Raise(behind, speed);
            }
        }
        Age(dt);
    }

    /// <summary>A print every so far along where the wheel rolls on sand, lying on the sand along the wheel's way.</summary>
    private void Print(int wheel, in WheelHit hit)
    {
        if (printing[wheel] && Vector3.DistanceSquared(hit.Point, lastPrint[wheel]) < Mark_Spacing * Mark_Spacing)
            return;
        printing[wheel] = true;
        lastPrint[wheel] = hit.Point;
        ref var m = ref marks[nextMark];
        nextMark = (nextMark + 1) % marks.Length;
        if (!m.Live)
            Live_Marks++;
        m.Live = true;
        m.Age = 0f;
        var up = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : Vector3.UnitY;
        var along = hit.ForwardDir - up * Vector3.Dot(hit.ForwardDir, up);
        var t = m.Object.Transform;
        t.Position = hit.Point + up * 0.03f;
        t.Rotation = EulerMath.LookRotation(along.LengthSquared() > 1e-4f ? along : Vector3.UnitZ, up) ?? Quaternion.Identity;
        m.Renderer.SharedMaterial!.Color = Mark_Color;
        m.Renderer.Enabled = true;
    }

    private void Raise(Vector3 at, float speed)
    {
        ref var p = ref puffs[nextPuff];
        nextPuff = (nextPuff + 1) % puffs.Length;
        if (!p.Live)
            Live_Dust++;
        p.Live = true;
        p.Age = 0f;
        var angle = (float)(random.NextDouble() * MathF.Tau);
        var spread = 0.6f + (float)random.NextDouble() * 0.8f;
        p.Velocity = new Vector3(MathF.Cos(angle) * spread, 1f + (float)random.NextDouble() * 0.8f + speed * 0.03f, MathF.Sin(angle) * spread);
        p.Object.Transform.Position = at + new Vector3(0f, 0.25f, 0f);
        p.Object.Transform.LocalScale = Vector3.One;
        p.Renderer.Enabled = true;
    }

    private void Age(float dt)
    {
        for (var i = 0; i < marks.Length; i++)
        {
            ref var m = ref marks[i];
            if (!m.Live)
                continue;
            m.Age += dt;
            // Full for most of its life, then fading into the sand.
            var fade = Math.Clamp((Mark_Life - m.Age) / (Mark_Life * 0.4f), 0f, 1f);
            if (fade <= 0f)
            {
                m.Live = false;
                m.Renderer.Enabled = false;
                Live_Marks--;
                continue;
            }
            if (fade < 1f)
                m.Renderer.SharedMaterial!.Color = Color.Lerp(Sand_Color, Mark_Color, fade);
        }
        for (var i = 0; i < puffs.Length; i++)
        {
            ref var p = ref puffs[i];
            if (!p.Live)
                continue;
            p.Age += dt;
            var k = p.Age / Dust_Life;
            if (k >= 1f)
            {
                p.Live = false;
                p.Renderer.Enabled = false;
                Live_Dust--;
                continue;
            }
            // Thrown up and out, slowed by the air, swelling and thinning as it drifts.
            p.Velocity *= MathF.Max(0f, 1f - 2f * dt);
            var t = p.Object.Transform;
            t.Position += p.Velocity * dt;
            // Kept to the size of a wheel or two, so dust behind a truck never fills the chase camera's view.
            t.LocalScale = new Vector3(1f + 1.8f * k);
            p.Renderer.SharedMaterial!.Color = Dust_Color.WithAlpha(0.6f * (1f - k));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var m in marks)
        {
            if (m.Object is { IsAlive: true })
                GameObject.Destroy(m.Object);
        }
        foreach (var p in puffs)
        {
            if (p.Object is { IsAlive: true })
                GameObject.Destroy(p.Object);
        }
    }
}
