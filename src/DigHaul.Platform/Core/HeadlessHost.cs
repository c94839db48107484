using DigHaul.Platform.Input;

namespace DigHaul.Platform;

/// <summary>
/// Runs scenes with no window: a fixed frame time, scripted input, and the same frame loop the
/// window uses. Tests and the executable's headless mode use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(string? dataFolder = null, Action<Engine>? registerContent = null, bool logToStandardError = false)
    {
        Input = new ScriptedInput();
        Engine = new Engine(new EngineOptions { DataFolder = dataFolder, InputSource = Input, LogToStandardError = logToStandardError });
        registerContent?.Invoke(Engine);
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Builds a scene now (its objects wake; they start on the next frame).</summary>
    public void Load(string nameOrIndex)
    {
        Engine.MakeCurrent();
        var scene = Engine.Scenes.Find(nameOrIndex) ?? throw new ArgumentException($"There is no scene \"{nameOrIndex}\".", nameof(nameOrIndex));
        Engine.Scenes.LoadNow(scene);
    }

    /// <summary>Builds a throw-away scene from a delegate.</summary>
    public void Load(Action<SceneContext> build, string name = "test")
    {
        Engine.MakeCurrent();
        Engine.Scenes.LoadNow(new SceneDefinition { Name = name, Build = build });
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++)
            Engine.Tick(FrameTime);
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Engine.Tick(FrameTime);
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
