namespace DigHaul.Platform;

/// <summary>
/// The values game code reaches through statics (single instances, run-wide flags) kept for one
/// engine: a new engine starts with none set, so one game's leftovers never reach the next and
/// several engines can run side by side on their own threads.
/// </summary>
public sealed class EngineStatics
{
    private readonly Dictionary<object, object?> values = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many statics have been written in this engine.</summary>
    public int Count => values.Count;

    internal bool TryGet(object key, out object? value) => values.TryGetValue(key, out value);

    internal void Set(object key, object? value) => values[key] = value;
}

/// <summary>
/// A static of game code whose value belongs to the running engine (<see cref="Engine.Current"/>):
/// a game class declares one per static and wraps it in a static property, so call sites keep
/// the property. Until written in an engine it reads as its initial value, also with no engine.
/// </summary>
public sealed class EngineStatic<T>
{
    private readonly T initial;

    public EngineStatic(T initial) => this.initial = initial;

    public T Value
    {
        get => Engine.CurrentOrNull is { } engine && engine.Statics.TryGet(this, out var value) ? (T)value! : initial;
        set => Engine.Current.Statics.Set(this, value);
    }
}

/// <summary>
/// The registered single instance of a component type in the running engine, with the two rules
/// the game registers by: the first live one stays (<see cref="RegisterFirstLive"/>), or the latest
/// wins (<see cref="RegisterLatest"/>). A destroyed instance still reads back until replaced, as a
/// static field would; callers that care test <see cref="Component.IsAlive"/>.
/// </summary>
public sealed class SingleInstance<T>
    where T : Component
{
    private readonly EngineStatic<T?> slot = new(null);

    public T? Value => slot.Value;

    /// <summary>Registers <paramref name="candidate"/> only while no live instance is registered.</summary>
    public void RegisterFirstLive(T candidate)
    {
        if (slot.Value is not { IsAlive: true })
            slot.Value = candidate;
    }

    /// <summary>Registers <paramref name="candidate"/> in place of any earlier one.</summary>
    public void RegisterLatest(T candidate) => slot.Value = candidate;
}
