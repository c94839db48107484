namespace DigHaul.Platform;

/// <summary>How a scene is made: an optional preparation that runs off the main thread (parsing, mesh building) and the build itself.</summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }

    /// <summary>The scene's index in the game's order (below <see cref="SceneManager.SceneCount"/>), or -1 for a named scene (test and look scenes).</summary>
    public int Index { get; init; } = -1;

    /// <summary>Work with no engine objects, run in the background for an asynchronous load; its result is handed to <see cref="Build"/>.</summary>
    public Func<IProgress<float>, object?>? Prepare { get; init; }

    /// <summary>Creates the scene's objects on the main thread.</summary>
    public required Action<SceneContext> Build { get; init; }
}

/// <summary>What a scene builder gets: the engine and what the preparation made.</summary>
public sealed class SceneContext(Engine engine, SceneDefinition scene, object? prepared)
{
    public Engine Engine { get; } = engine;
    public SceneDefinition Scene { get; } = scene;
    public object? Prepared { get; } = prepared;
}

/// <summary>An asynchronous scene load: its progress, and whether the new scene is active.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition scene) => Scene = scene;

    public SceneDefinition Scene { get; }

    /// <summary>0 to 0.9 while preparing in the background, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal Task<object?>? Work;
}

/// <summary>
/// The registry of scene builders and the scene loads. A load replaces every object that is not
/// marked to survive; a load at once happens at the start of the next frame, an asynchronous
/// one prepares in the background while the current scene runs on and activates on the main
/// thread when ready. Objects of the new scene wake together, then start on its first frame.
/// </summary>
public sealed class SceneManager(Engine engine)
{
    /// <summary>How many indexed scenes the game has, set by the content that registers them; 0 sets no bound.</summary>
    public int SceneCount { get; set; }

    private readonly Dictionary<int, SceneDefinition> byIndex = new();
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.OrdinalIgnoreCase);
    private SceneDefinition? pending;
    private SceneLoad? loading;

    /// <summary>
    /// When set, the frame after an asynchronous load starts waits for its preparation, so the
    /// load takes the same game time however fast the machine is: headless and scripted runs
    /// give the same frames every time. Interactive runs leave it off and keep drawing meanwhile.
    /// </summary>
    public bool LoadsInGameTime { get; set; }

    /// <summary>Grows at every scene change.</summary>
    public int Generation { get; private set; }

    public SceneDefinition? Active { get; private set; }

    /// <summary>The active scene's name ("" before the first load).</summary>
    public string ActiveName => Active?.Name ?? "";

    /// <summary>The active scene's index, -1 for a named test scene or none.</summary>
    public int ActiveIndex => Active?.Index ?? -1;

    /// <summary>Raised on the main thread after a scene was built and woken.</summary>
    public event Action<SceneDefinition>? Loaded;

    public void Register(SceneDefinition scene)
    {
        if (scene.Index >= 0)
        {
            if (SceneCount > 0 && scene.Index >= SceneCount)
                throw new ArgumentOutOfRangeException(nameof(scene), scene.Index, $"Scene indices run from 0 to {SceneCount - 1}.");
            byIndex[scene.Index] = scene;
        }
        byName[scene.Name] = scene;
    }

    public bool Has(int index) => byIndex.ContainsKey(index);

    public SceneDefinition? Find(int index) => byIndex.GetValueOrDefault(index);

    /// <summary>A scene by name, or by its index written as a number.</summary>
    public SceneDefinition? Find(string nameOrIndex) =>
        int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i)
            ? Find(i)
            : byName.GetValueOrDefault(nameOrIndex);

    public IEnumerable<SceneDefinition> All => byName.Values;

    /// <summary>Replaces the scene at the start of the next frame.</summary>
    public void Load(int index) => Load(Find(index) ?? throw new ArgumentException($"There is no scene {index}.", nameof(index)));

    public void Load(SceneDefinition scene)
    {
        pending = scene;
        loading = null;
    }

    /// <summary>Replaces the scene now, outside the frame (start-up and tests).</summary>
    public void LoadNow(SceneDefinition scene)
    {
        pending = null;
        loading = null;
        Activate(scene, scene.Prepare?.Invoke(new Progress<float>()));
    }

    public SceneLoad LoadAsync(int index) => LoadAsync(Find(index) ?? throw new ArgumentException($"There is no scene {index}.", nameof(index)));

    public SceneLoad LoadAsync(SceneDefinition scene)
    {
        var load = new SceneLoad(scene);
        if (scene.Prepare is { } prepare)
        {
            var progress = new ThreadProgress(load);
            load.Work = Task.Run(() => prepare(progress));
        }
        loading = load;
        pending = null;
        return load;
    }

    private sealed class ThreadProgress(SceneLoad load) : IProgress<float>
    {
        public void Report(float value) => load.Progress = Math.Clamp(value, 0f, 1f) * 0.9f;
    }

    internal void ApplyPending()
    {
        if (pending is { } now)
        {
            pending = null;
            Activate(now, now.Prepare?.Invoke(new Progress<float>()));
            return;
        }
        if (loading is not { } load)
            return;
        object? prepared = null;
        if (load.Work is { } work)
        {
            if (!work.IsCompleted && !LoadsInGameTime)
                return;
            if (!work.IsCompleted)
                ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
            if (work.IsFaulted)
            {
                loading = null;
                engine.Log.Error($"Loading scene \"{load.Scene.Name}\" failed: {work.Exception?.InnerException?.Message}");
                load.IsDone = true;
                return;
            }
            prepared = work.Result;
            // The scene holds what it needs; a finished load kept by a caller must not keep the preparation alive too.
            load.Work = null;
        }
        loading = null;
        Activate(load.Scene, prepared);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private void Activate(SceneDefinition scene, object? prepared)
    {
        engine.DestroySceneObjects();
        Generation++;
        Active = scene;
        using (engine.BeginBuild())
            scene.Build(new SceneContext(engine, scene, prepared));
        Loaded?.Invoke(scene);
    }
}
