/*
 * Gives the physics sandbox its visible side, leaving the simulation itself alone. Dress runs
 * once, after the truck and an object named "Terrain" exist, and hangs coloured meshes on the
 * physics objects through Show. From then on two behaviours work each frame in LateUpdate: one
 * moves the camera after the truck, the other copies each wheel collider's pose to a separate tyre
 * object.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Sandbox;

/// <summary>
/// What the sandbox looks like in the window: the sun, a chase camera behind the test truck and
/// plain vertex-coloured meshes on the physics objects, so the handling can be felt by eye.
/// </summary>
internal static class SandboxView
{
    private static readonly Material Plain = new("Sandbox");

    public static void Dress(SandboxTruck truck, HeightGrid grid)
    {
        var sun = new GameObject("Directional light");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>().Color = new Color(1f, 0.96f, 0.88f);

        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<Camera>().FarClip = 800f;
        main.AddComponent<SandboxChaseCamera>().Target = truck.Transform;

        var ground = new Material("Ground", Color.White, TextureFactory.Grass());
        var terrain = GameObject.Find("Terrain")!;
        foreach (var chunk in MeshBuilder.Terrain(grid, name: "Terrain"))
            Show(terrain, chunk, ground);
        // Show can create child objects, so the loop walks a snapshot of the object list.
        foreach (var o in Engine.Current.Objects.ToArray())
        {
            var colour = o.Tag switch
            {
                "Road" => new Color(0.25f, 0.25f, 0.27f),
                "sand" => new Color(0.86f, 0.74f, 0.46f),
                "Props" => new Color(1f, 0.45f, 0.08f),
                "AI_Vehicle" => new Color(0.2f, 0.45f, 0.9f),
                _ => o.Name == "Dumpster" && o.Transform.Parent is null ? new Color(0.1f, 0.5f, 0.45f) : (Color?)null,
            };
            // Objects without a colour are skipped, as are trigger boxes, which have no solid
            // surface to draw.
            if (colour is { } c && o.GetComponent<Platform.Physics.BoxCollider>() is { IsTrigger: false } box)
                Show(o, MeshBuilder.Box(box.Size, box.Center, c));
        }
        // These two boxes repeat the collider sizes set in SandboxTruck.Build; change both
        // together or the picture no longer matches the physics.
        Show(truck.GameObject, MeshBuilder.Box(new Vector3(2.2f, 1f, 5f), default, new Color(0.95f, 0.75f, 0.1f)));
        Show(truck.Transform.Find("Cab")!.GameObject, MeshBuilder.Box(new Vector3(2f, 0.8f, 1.6f), default, new Color(0.9f, 0.2f, 0.15f)));
        foreach (var wheel in truck.Wheels)
        {
            var tyre = new GameObject(wheel.Name + " tyre");
            tyre.AddComponent<SandboxWheelMesh>().Wheel = wheel;
            Show(tyre, MeshBuilder.Cylinder(wheel.Radius, 0.4f, 10, Axis.X, new Color(0.12f, 0.12f, 0.12f)));
        }
    }

    private static void Show(GameObject on, Mesh mesh, Material? material = null)
    {
        // One renderer holds one mesh, so a second mesh on the same object, such as the next
        // terrain chunk, goes on a new child.
        var holder = on.GetComponent<MeshRenderer>() is null ? on : new GameObject(mesh.Name, on.Transform);
        var r = holder.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? Plain;
    }
}

/// <summary>Keeps the camera behind and above the truck, easing round with its heading.</summary>
internal sealed class SandboxChaseCamera : Behaviour
{
    public Transform? Target;

    protected override void LateUpdate()
    {
        if (Target is null)
            return;
        var flat = Target.Forward with { Y = 0 };
        // A truck pointing straight up or down has no usable heading, and normalizing near zero
        // would give NaN.
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var goal = Target.Position - flat * 11f + new Vector3(0, 4.5f, 0);
        // Exponential easing keeps the follow speed independent of frame rate: at 1/60 s, k is
        // about 0.064.
        var k = 1f - MathF.Exp(-4f * Clock.UnscaledDeltaTime);
        // A camera exactly at the origin counts as not yet placed and jumps straight to its goal.
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Transform.Position == Vector3.Zero ? 1f : k);
        Transform.LookAt(Target.Position + new Vector3(0, 1f, 0), Vector3.UnitY);
    }
}

/// <summary>Puts a tyre mesh where its wheel collider says the wheel is.</summary>
internal sealed class SandboxWheelMesh : Behaviour
{
    public Platform.Physics.WheelCollider? Wheel;

    protected override void LateUpdate()
    {
        if (Wheel is null)
            return;
        Wheel.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
