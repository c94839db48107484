using DigHaul.Platform;

namespace DigHaul.Content;

/// <summary>Small scenes for trying one facility at a time (`--scene NAME`).</summary>
internal static class TestScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(new SceneDefinition
        {
            Name = "spinner",
            Build = static _ =>
            {
                var o = new GameObject("Spinner");
                o.AddComponent<Spinner>();
            },
        });
    }

    /// <summary>Turns its object slowly: the smallest scene that does something each frame.</summary>
    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 45f * Clock.DeltaTime, 0));
    }
}
