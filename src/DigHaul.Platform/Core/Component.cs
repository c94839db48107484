namespace DigHaul.Platform;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. Plain components (a transform, a mesh) have
/// no lifecycle of their own; <see cref="Behaviour"/> adds enabling and the engine callbacks.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's name, for log lines and searches.</summary>
    public string Name => gameObject?.Name ?? "(detached)";

    /// <summary>The object's tag.</summary>
    public string Tag => gameObject?.Tag ?? "";

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => gameObject is { IsAlive: true } && !Destroyed;

    internal bool Destroyed { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject?.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>True when this component's object also carries a <typeparamref name="T"/>.</summary>
    public bool Has<T>() where T : class => gameObject?.GetComponent<T>() is not null;

    /// <summary>Called by <see cref="GameObject.Instantiate(GameObject, Transform?)"/> on the copy, after its fields were copied.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    /// <summary>Platform hook: the object this component belongs to was destroyed.</summary>
    internal virtual void DestroyInternal()
    {
        Destroyed = true;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
