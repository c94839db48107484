using System.Collections.Concurrent;
using System.Reflection;
using DigHaul.Platform.Input;
using DigHaul.Platform.Storage;

namespace DigHaul.Platform;

/// <summary>Where the engine keeps its files and how it reads input.</summary>
public sealed class EngineOptions
{
    /// <summary>The data folder (saved state, log, screenshots). Null: a fresh temporary folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Write log lines to standard error too.</summary>
    public bool LogToStandardError { get; init; } = true;

    /// <summary>Where keys and the pointer come from each frame. Null: a scripted source.</summary>
    public IInputSource? InputSource { get; init; }
}

/// <summary>
/// The engine: the objects of the running scenes, the clock, the scenes, input, the saved state,
/// the log and the systems. One per game; game code reaches it through <see cref="Current"/>.
/// </summary>
/// <remarks>
/// One frame, in this order (see <see cref="Tick"/>):
/// <list type="number">
/// <item>The clock advances (scaled by the time scale).</item>
/// <item>Input is read: keys and pointer pressed, released and held in this frame; the interface routes the pointer.</item>
/// <item>Work other threads posted to <see cref="MainThread"/> runs (an advert's events).</item>
/// <item>A requested scene change is carried out (the old scene is destroyed, the new one built and woken).</item>
/// <item>Start runs for every component woken since the last start pass.</item>
/// <item>The physics steps that are due: each runs FixedUpdate on every component, then the
/// solver, then collision, trigger and joint-break callbacks.</item>
/// <item>Start again for components woken by those callbacks.</item>
/// <item>Update, then LateUpdate, on every enabled component of an active object.</item>
/// <item>Due delayed calls, then routines.</item>
/// <item>Systems finish the frame (drawing poses); the window then draws.</item>
/// </list>
/// Changes made by a callback in the middle of a pass: an object created or activated mid-frame
/// wakes and is enabled at once, starts at the next start pass and gets its first Update on the
/// next frame; a component enabled mid-pass joins the next pass, one disabled or destroyed
/// mid-pass is skipped for the rest of it.
/// </remarks>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    private static readonly ConcurrentDictionary<Type, Callbacks> CallbackTable = new();

    [Flags]
    private enum Callbacks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<GameObject> awaitingWake = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private int buildDepth;
    private int deadObjects;
    private bool disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "dighaul-" + Guid.NewGuid().ToString("N"));
        string? folderProblem = null;
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The game still runs; the log goes to standard error and the store says it cannot save.
            folderProblem = e.Message;
        }
        Log = new Logger(Path.Combine(DataFolder, "dighaul.log"), options.LogToStandardError);
        if (folderProblem is not null)
            Log.Error($"The data folder {DataFolder} could not be made: {folderProblem}");
        Clock = new GameClock();
        Input = new InputState();
        InputSource = options.InputSource ?? new ScriptedInput();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Store = new IntStore(Path.Combine(DataFolder, "saved-state.json"), Log);
        Services = new AppServices(this);
        Statics = new EngineStatics();
        MakeCurrent();
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static Engine? CurrentOrNull => current;

    public string DataFolder { get; }

    public Logger Log { get; }

    public GameClock Clock { get; }

    public InputState Input { get; }

    public IInputSource InputSource { get; set; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public IntStore Store { get; }

    public AppServices Services { get; }

    /// <summary>Work other threads hand to the frame loop; drained right after input each frame.</summary>
    public MainThreadWork MainThread { get; } = new();

    /// <summary>The game's statics for this engine (see <see cref="EngineStatic{T}"/>).</summary>
    public EngineStatics Statics { get; }

    /// <summary>What the last frame cost (see <see cref="FrameStats"/>).</summary>
    public FrameStats Stats { get; } = new();

    internal Scheduler Scheduler { get; }

    /// <summary>Delayed calls waiting to run.</summary>
    public int PendingDelayedCalls => Scheduler.PendingCount;

    public bool QuitRequested { get; private set; }

    /// <summary>Exceptions the frame's guard caught and logged since start (the soak run's count of faults).</summary>
    public int GuardedErrors { get; private set; }

    /// <summary>Live objects, in creation order.</summary>
    public IEnumerable<GameObject> Objects
    {
        get
        {
            foreach (var o in objects)
            {
                if (o.IsAlive)
                    yield return o;
            }
        }
    }

    public void MakeCurrent() => current = this;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var s = new T { Engine = this };
        systemsByType[typeof(T)] = s;
        systems.Add(s);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return s;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (see the frame order above).</summary>
    public void Tick(float unscaledDelta)
    {
        MakeCurrent();
        Stats.BeginTick();
        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame(InputSource);
        foreach (var s in systems)
            Guard(s, "AfterInput", static x => x.AfterInput());
        MainThread.Drain(Log);

        Scenes.ApplyPending();
        RunStarts();

        var steps = 0;
        while (Clock.Accumulator >= GameClock.FixedStep - 1e-9 && steps < 8)
        {
            Clock.Accumulator -= GameClock.FixedStep;
            steps++;
            FixedStep();
        }
        if (steps == 8)
            Clock.Accumulator = 0;
        Clock.StepFraction = (float)Math.Clamp(Clock.Accumulator / GameClock.FixedStep, 0, 1);

        RunStarts();
        RunPass(updaters, static b => b.Update(), "Update");
        RunPass(lateUpdaters, static b => b.LateUpdate(), "LateUpdate");
        Scheduler.RunDueCalls();
        Scheduler.ResumeRoutines();
        foreach (var s in systems)
            Guard(s, "FrameEnd", static x => x.FrameEnd());
        Compact();
        Stats.EndTick(unscaledDelta);
    }

    private void FixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            RunPass(fixedUpdaters, static b => b.FixedUpdate(), "FixedUpdate");
            foreach (var s in systems)
                Guard(s, "FixedStep", static x => x.FixedStep(GameClock.FixedStep));
        }
        finally
        {
            Clock.InFixedStep = false;
        }
    }

    private void RunPass(List<Behaviour> list, Action<Behaviour> call, string name)
    {
        // Components added during the pass join the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Enabled || b.Destroyed || !b.Started || !b.GameObject.ActiveInHierarchyCached || !b.GameObject.IsAlive)
                continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                ReportError(b, name, e);
            }
        }
    }

    private void RunStarts()
    {
        // A start may wake more objects; they start in this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.Started || b.Destroyed || !b.GameObject.IsAlive)
                continue;
            if (!b.GameObject.ActiveInHierarchyCached)
            {
                // Deactivated before its first frame: it starts when it is active again.
                b.StartQueued = false;
                continue;
            }
            b.Started = true;
            b.StartQueued = false;
            Call(b, "Start", static x => x.Start());
        }
        startQueue.Clear();
    }

    /// <summary>Logs an exception that a callback threw, with the object, component and callback, and lets the frame go on.</summary>
    public void ReportError(Component component, string callback, Exception error)
    {
        GuardedErrors++;
        Log.Error($"{error.GetType().Name} in {component.GetType().Name}.{callback} on \"{component.Name}\": {error.Message}\n{error.StackTrace}");
    }

    private void Call(Behaviour b, string name, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportError(b, name, e);
        }
    }

    private void Call<TState>(Behaviour b, string name, TState state, Action<Behaviour, TState> call)
    {
        try
        {
            call(b, state);
        }
        catch (Exception e)
        {
            ReportError(b, name, e);
        }
    }

    private void Guard(EngineSystem s, string name, Action<EngineSystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            GuardedErrors++;
            Log.Error($"{e.GetType().Name} in {s.GetType().Name}.{name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Delivers an engine callback to every live component of an active object, each inside the guard.</summary>
    public void Send(GameObject target, string callbackName, Action<Behaviour> call)
    {
        if (!target.IsAlive || !target.ActiveInHierarchyCached)
            return;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour { Destroyed: false, Awakened: true } b)
                Call(b, callbackName, call);
        }
    }

    /// <summary>
    /// As <see cref="Send(GameObject, string, Action{Behaviour})"/>, with the callback's argument
    /// handed on: a static lambda serves every call, so delivering makes no garbage.
    /// </summary>
    public void Send<TState>(GameObject target, string callbackName, TState state, Action<Behaviour, TState> call)
    {
        if (!target.IsAlive || !target.ActiveInHierarchyCached)
            return;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour { Destroyed: false, Awakened: true } b)
                Call(b, callbackName, state, call);
        }
    }

    // ---- Building: objects made inside a build wake together when it ends ----

    /// <summary>
    /// Holds back waking while a scene or template is built, so designer values set after
    /// AddComponent are in place when Awake runs. Waking happens when the outermost scope ends.
    /// </summary>
    public IDisposable BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(Engine engine) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
                return;
            done = true;
            engine.EndBuild();
        }
    }

    private void EndBuild()
    {
        buildDepth--;
        if (buildDepth > 0)
            return;
        // Wake every object of the build before any of them enables... in hierarchy order.
        var batch = awaitingWake.ToArray();
        awaitingWake.Clear();
        foreach (var o in batch)
        {
            if (o.IsAlive && o.ActiveInHierarchyCached)
                WakeObject(o);
        }
    }

    public bool IsBuilding => buildDepth > 0;

    internal void Register(GameObject o)
    {
        objects.Add(o);
        additions++;
        if (buildDepth > 0)
            awaitingWake.Add(o);
    }

    internal void AddBehaviour(Behaviour b)
    {
        b.Owner = this;
        var kinds = CallbackTable.GetOrAdd(b.GetType(), FindCallbacks);
        if ((kinds & Callbacks.Update) != 0)
            updaters.Add(b);
        if ((kinds & Callbacks.LateUpdate) != 0)
            lateUpdaters.Add(b);
        if ((kinds & Callbacks.FixedUpdate) != 0)
            fixedUpdaters.Add(b);
        var o = b.GameObject;
        if (buildDepth == 0 && o.ActiveInHierarchyCached && !awaitingWake.Contains(o))
            WakeBehaviour(b);
    }

    private static Callbacks FindCallbacks(Type t)
    {
        var result = Callbacks.None;
        if (Overrides(t, "Update"))
            result |= Callbacks.Update;
        if (Overrides(t, "LateUpdate"))
            result |= Callbacks.LateUpdate;
        if (Overrides(t, "FixedUpdate"))
            result |= Callbacks.FixedUpdate;
        return result;

        static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
    }

    private void WakeObject(GameObject o)
    {
        // A component list may grow while its components wake.
        for (var i = 0; i < o.Components.Count; i++)
        {
            if (o.Components[i] is Behaviour b)
                WakeBehaviour(b);
        }
    }

    private void WakeBehaviour(Behaviour b)
    {
        if (b.Awakened || b.Destroyed || !b.GameObject.ActiveInHierarchyCached || !b.GameObject.IsAlive)
            return;
        b.Awakened = true;
        Call(b, "Awake", static x => x.Awake());
        if (b.Destroyed || !b.GameObject.IsAlive)
            return;
        QueueStart(b);
        if (b.Enabled && b.GameObject.ActiveInHierarchyCached)
            DeliverEnable(b);
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued)
            return;
        b.StartQueued = true;
        startQueue.Add(b);
    }

    internal void DeliverEnable(Behaviour b)
    {
        if (b.EnableDelivered || b.Destroyed)
            return;
        b.EnableDelivered = true;
        QueueStart(b);
        Call(b, "OnEnable", static x => x.OnEnable());
    }

    internal void DeliverDisable(Behaviour b)
    {
        if (!b.EnableDelivered)
            return;
        b.EnableDelivered = false;
        Call(b, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Recomputes the active-in-hierarchy flags under <paramref name="root"/> and delivers wake, enable and disable.</summary>
    internal void RefreshActivation(GameObject root)
    {
        var parentActive = root.Transform.Parent is not { } p || p.GameObject.ActiveInHierarchyCached;
        Refresh(root, parentActive);
    }

    private void Refresh(GameObject o, bool parentActive)
    {
        var now = parentActive && o.ActiveSelf;
        var was = o.ActiveInHierarchyCached;
        o.ActiveInHierarchyCached = now;
        if (now && !was)
        {
            if (buildDepth > 0)
            {
                if (!awaitingWake.Contains(o))
                    awaitingWake.Add(o);
            }
            else
            {
                for (var i = 0; i < o.Components.Count; i++)
                {
                    if (o.Components[i] is not Behaviour b || b.Destroyed)
                        continue;
                    if (!b.Awakened)
                        WakeBehaviour(b);
                    else
                    {
                        if (!b.Started)
                            QueueStart(b);
                        if (b.Enabled)
                            DeliverEnable(b);
                    }
                }
            }
        }
        else if (!now && was)
        {
            for (var i = 0; i < o.Components.Count; i++)
            {
                if (o.Components[i] is Behaviour b && !b.Destroyed)
                    DeliverDisable(b);
            }
            Scheduler.StopRoutinesOf(o);
        }
        // Children are visited even when this object did not change: a new parent may change them.
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Refresh(children[i].GameObject, now);
    }

    internal void DestroyObject(GameObject o)
    {
        if (!o.IsAlive)
            return;
        // Children first, so a parent's OnDestroy still sees a consistent hierarchy above it.
        var children = o.Transform.Children.ToArray();
        foreach (var c in children)
            DestroyObject(c.GameObject);
        foreach (var component in o.Components.ToArray())
        {
            if (component is Behaviour b && !b.Destroyed)
            {
                DeliverDisable(b);
                if (b.Awakened)
                    Call(b, "OnDestroy", static x => x.OnDestroy());
            }
        }
        foreach (var component in o.Components)
            component.DestroyInternal();
        o.IsAlive = false;
        o.ActiveInHierarchyCached = false;
        o.Transform.DetachFromParent();
        deadObjects++;
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DeliverDisable(b);
            if (b.Awakened)
                Call(b, "OnDestroy", static x => x.OnDestroy());
        }
        c.DestroyInternal();
        c.GameObject.RemoveComponent(c);
    }

    private void Compact()
    {
        if (deadObjects == 0)
            return;
        objects.RemoveAll(static o => !o.IsAlive);
        updaters.RemoveAll(static b => b.Destroyed);
        lateUpdaters.RemoveAll(static b => b.Destroyed);
        fixedUpdaters.RemoveAll(static b => b.Destroyed);
        deadObjects = 0;
    }

    // ---- Searches ----

    internal GameObject? FindByName(string name, GameObject? after)
    {
        var passed = after is null;
        foreach (var o in objects)
        {
            if (!passed)
            {
                passed = o == after;
                continue;
            }
            if (o.IsAlive && o.ActiveInHierarchyCached && o.Name == name)
                return o;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (o.IsAlive && o.ActiveInHierarchyCached && o.Tag == tag)
                return o;
        }
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
        {
            if (o.IsAlive && o.ActiveInHierarchyCached && o.Tag == tag)
                list.Add(o);
        }
        return list;
    }

    // Searches by type go through a list per type of the components of live objects, in the
    // order of the objects and of their components, made again only after an object or a
    // component has been added since: the autopilot and the game look for their machines and
    // triggers every frame, and a walk over every object of a level (hundreds) each time was
    // most of an autopiloted frame. Activity, death and removal are checked as each search goes.
    private readonly Dictionary<Type, TypeIndex> typeIndex = new();
    private int additions;

    private sealed class TypeIndex
    {
        public readonly List<Component> Components = new();
        public int Additions = -1;
    }

    internal void ComponentAdded() => additions++;

    private List<Component> AllOfType<T>() where T : class
    {
        if (!typeIndex.TryGetValue(typeof(T), out var index))
            typeIndex[typeof(T)] = index = new TypeIndex();
        if (index.Additions != additions)
        {
            var all = index.Components;
            all.Clear();
            foreach (var o in objects)
            {
                if (!o.IsAlive)
                    continue;
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is T && !components[i].Destroyed)
                        all.Add(components[i]);
                }
            }
            index.Additions = additions;
        }
        return index.Components;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var c in AllOfType<T>())
        {
            var o = c.GameObject;
            if (o.IsAlive && (includeInactive || o.ActiveInHierarchyCached) && !c.Destroyed)
                return (T)(object)c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var c in AllOfType<T>())
        {
            var o = c.GameObject;
            if (o.IsAlive && (includeInactive || o.ActiveInHierarchyCached) && !c.Destroyed)
                list.Add((T)(object)c);
        }
        return list;
    }

    /// <summary>Destroys every object that does not survive scene loads (the scene manager calls this).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var s in systems)
            Guard(s, "SceneUnloading", static x => x.SceneUnloading());
        foreach (var o in objects.ToArray())
        {
            if (o.IsAlive && o.Transform.Parent is null && !o.SurvivesLoad)
                DestroyObject(o);
        }
        Compact();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var s in systems)
            Guard(s, "Shutdown", static x => x.Shutdown());
        Store.Flush();
        Log.Dispose();
        if (current == this)
            current = null;
    }
}
