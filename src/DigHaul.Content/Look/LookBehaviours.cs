using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Look;

/// <summary>Turns its object about its own up axis.</summary>
internal sealed class LookSpin : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Clock.DeltaTime, 0));
}

/// <summary>Swings its object to and fro about its up axis (the excavator's body).</summary>
internal sealed class LookSwing : Behaviour
{
    public float Amplitude = 25f;
    public float Speed = 0.6f;
    private float baseYaw;
    private float phase;

    protected override void Start() => baseYaw = Transform.LocalEulerAngles.Y;

    protected override void Update()
    {
        phase += Clock.DeltaTime * Speed;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, baseYaw + Amplitude * MathF.Sin(phase), e.Z);
    }
}

/// <summary>Scrolls the texture of its renderer's own material, as a running belt or track does.</summary>
internal sealed class LookScroll : Behaviour
{
    public Vector2 Speed = new(0, 0.8f);
    private MeshRenderer? rendererOf;

    protected override void Start() => rendererOf = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var m = rendererOf!.Material;
        m.MainTextureOffset = new Vector2((m.MainTextureOffset.X + Speed.X * Clock.DeltaTime) % 1f, (m.MainTextureOffset.Y + Speed.Y * Clock.DeltaTime) % 1f);
    }
}

/// <summary>Blinks a lamp by setting its renderer's own material colour, so the other lamps sharing the asset stay as they are.</summary>
internal sealed class LookBlink : Behaviour
{
    public Color On = new(1f, 0.6f, 0.05f);
    public Color Off = new(0.35f, 0.2f, 0.05f);
    public float Period = 0.8f;
    private float time;

    protected override void Update()
    {
        time += Clock.DeltaTime;
        GetComponent<MeshRenderer>()!.Material.Color = time % Period < Period / 2 ? On : Off;
    }
}

/// <summary>Drives its object slowly along +Z and starts again at the far end, revving its engine sound with the pace.</summary>
internal sealed class LookDrive : Behaviour
{
    public float Speed = 3f;
    public float FromZ = -10f;
    public float ToZ = 60f;
    public AudioSource? Engine;
    private float time;

    protected override void Update()
    {
        time += Clock.DeltaTime;
        var p = Transform.Position;
        p.Z += Speed * Clock.DeltaTime;
        if (p.Z > ToZ)
            p.Z = FromZ;
        Transform.Position = p;
        if (Engine is { IsPlaying: true } e)
            e.Pitch = 1f + 0.15f * MathF.Sin(time * 0.9f);
    }
}

/// <summary>Beeps every few seconds.</summary>
internal sealed class LookBeeper : Behaviour
{
    public float Every = 2.5f;

    protected override void Start() => Invoke(nameof(Beep), 0.3f);

    private void Beep()
    {
        GetComponent<AudioSource>()!.Play();
        Invoke(nameof(Beep), Every);
    }
}

/// <summary>Hangs the map camera above a target, looking straight down and turning with its heading.</summary>
internal sealed class LookMapFollow : Behaviour
{
    public Transform? Target;
    public float Height = 120f;

    protected override void LateUpdate()
    {
        if (Target is not { } t)
            return;
        var p = t.Position;
        Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
        Transform.EulerAngles = new Vector3(90f, t.EulerAngles.Y, 0f);
    }
}
