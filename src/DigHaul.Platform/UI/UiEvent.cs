using System.Collections;

namespace DigHaul.Platform.UI;

/// <summary>
/// Listeners that an interface element calls (a button's click, a trigger's pointer-up). Each
/// listener runs inside the engine's guard: one that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent : IEnumerable<Action>
{
    private readonly List<Action> listeners = new();
    private readonly Component? owner;
    private readonly string name;

    public UiEvent(Component? owner = null, string name = "event")
    {
        this.owner = owner;
        this.name = name;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Same as <see cref="AddListener"/>, so listeners can be listed in a collection initializer.</summary>
    public void Add(Action listener) => AddListener(listener);

    /// <summary>Removes the last added listener equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0)
            listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order added; listeners added meanwhile wait for the next call.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
            return;
        foreach (var l in listeners.ToArray())
            UiEventGuard.Run(owner, name, l);
    }

    internal void CopyFrom(UiEvent other)
    {
        listeners.Clear();
        listeners.AddRange(other.listeners);
    }

    public IEnumerator<Action> GetEnumerator() => listeners.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// Listeners that get an argument (a scrollbar's new value, a pointer event). A listener may
/// also take no argument, so a game operation such as <c>Release_Arm</c> binds as it is.
/// </summary>
public sealed class UiEvent<T> : IEnumerable<Delegate>
{
    private readonly List<Delegate> listeners = new();
    private readonly Component? owner;
    private readonly string name;

    public UiEvent(Component? owner = null, string name = "event")
    {
        this.owner = owner;
        this.name = name;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void Add(Action<T> listener) => AddListener(listener);

    public void Add(Action listener) => AddListener(listener);

    public void RemoveListener(Delegate listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0)
            listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T argument)
    {
        if (listeners.Count == 0)
            return;
        foreach (var d in listeners.ToArray())
        {
            switch (d)
            {
                case Action<T> withArgument:
                    UiEventGuard.Run(owner, name, () => withArgument(argument));
                    break;
                case Action plain:
                    UiEventGuard.Run(owner, name, plain);
                    break;
            }
        }
    }

    internal void CopyFrom(UiEvent<T> other)
    {
        listeners.Clear();
        listeners.AddRange(other.listeners);
    }

    public IEnumerator<Delegate> GetEnumerator() => listeners.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

internal static class UiEventGuard
{
    public static void Run(Component? owner, string name, Action listener)
    {
        var engine = Engine.CurrentOrNull;
        if (engine is null)
        {
            listener();
            return;
        }
        try
        {
            listener();
        }
        catch (Exception e)
        {
            if (owner is not null)
                engine.ReportError(owner, name, e);
            else
                engine.Log.Error($"{e.GetType().Name} in interface listener {name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
