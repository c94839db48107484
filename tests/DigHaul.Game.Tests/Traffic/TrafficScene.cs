using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Traffic;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Paths;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Traffic;

/// <summary>
/// Flat ground, a straight path north along x = 0 from z = 0 to z = 600, AI cars on it at
/// 10 units a second, and obstacles: boxes with a tag, on the ray of one anchor or both.
/// </summary>
internal sealed class TrafficScene : IDisposable
{
    public const float Cruise = 10f;

    public HeadlessHost Host { get; } = new();

    public PathCurve Path { get; } = new([Vector3.Zero, new Vector3(0f, 0f, 600f)], closed: false);

    public List<TrafficCar> Cars { get; } = new();

    public TrafficCar Car => Cars[0];

    public PhysicsWorld Physics => PhysicsWorld.Of(Host.Engine);

    public void Dispose() => Host.Dispose();

    /// <summary>Cars at the given places along the path (units from its start), each of its style; then one frame so all have started.</summary>
    public TrafficScene Build(float[]? at = null, CarStyle[]? styles = null, Action? more = null, PathCurve? path = null, PathWrapMode wrap = PathWrapMode.Clamp)
    {
        at ??= [0f];
        var p = path ?? Path;
        Host.Load(_ =>
        {
            var grid = new HeightGrid(80, 80, 10f, new Vector2(-400f, -400f));
            new GameObject("Terrain").AddComponent<TerrainCollider>().HeightGrid = grid;
            for (var i = 0; i < at.Length; i++)
                Cars.Add(TrafficPrefabs.SpawnCar("AI_Car_" + i, styles?[i] ?? CarStyle.Sedan, i, p, at[i] / p.Length, Cruise, wrap));
            more?.Invoke();
        });
        Host.RunFrames(1);
        return this;
    }

    /// <summary>A still box tagged <paramref name="tag"/> standing on the ground at (x, z), 0.3 wide and a unit tall, across the rays' height.</summary>
    public static GameObject Obstacle(string tag, float x, float z, float width = 0.3f)
    {
        var o = new GameObject("Obstacle_" + tag) { Tag = tag };
        o.Transform.Position = new Vector3(x, 1f, z);
        o.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, 0.3f);
        return o;
    }

    /// <summary>The x of a car's anchor (1 or 2): its ray sees only what stands in line with it.</summary>
    public float AnchorX(int anchor) => (anchor == 1 ? Car.Driver.Ray_Pos_1 : Car.Driver.Ray_Pos_2).Position.X;

    public float Speed => Car.Animator.Speed;

    /// <summary>The cruise speed in path parameter per second.</summary>
    public float CruiseSpeed => Car.Driver.Max_Speed * 0.001f;

    public float Brake => Car.Driver.brake_speed;

    public Color BrakeLamp => Car.Driver.Breaklight_L.Material.Color;

    public Color RightIndicator => Car.Driver.Indicator_FR.Material.Color;

    public float WheelAngle => Car.Driver.Wheel_FL.LocalEulerAngles.Y;

    /// <summary>How far along the path a car's middle is, in units.</summary>
    public float Along(TrafficCar car) => car.Animator.Parameter * car.Animator.Path!.Length;

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs frames until the condition holds; fails naming what was awaited.</summary>
    public void Until(Func<bool> condition, float seconds, string what) =>
        Assert.True(Host.RunUntil(condition, (int)(seconds * 60f)), "timed out waiting until " + what);
}
