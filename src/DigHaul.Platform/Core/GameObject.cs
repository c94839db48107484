using System.Numerics;

namespace DigHaul.Platform;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform with parent and
/// children, and a list of components.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private string tag = "Untagged";
    private int layer;
    private bool activeSelf = true;

    internal readonly Engine Owner;
    internal bool ActiveInHierarchyCached = true;
    internal bool SurvivesLoad;
    internal int SceneGeneration;

    /// <summary>Creates an object in the running engine's current scene, optionally under a parent.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(Engine.Current, name, parent)
    {
    }

    internal GameObject(Engine owner, string name, Transform? parent)
    {
        Owner = owner;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Transform.Bind(this);
        components.Add(Transform);
        SceneGeneration = owner.Scenes.Generation;
        owner.Register(this);
        if (parent is not null)
            Transform.SetParent(parent, keepWorldPose: false);
    }

    public string Name { get; set; }

    /// <summary>Free text; "Untagged" when none was set.</summary>
    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Drawing and ray-cast layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached && IsAlive;

    /// <summary>False once destroyed: a destroyed object is gone for searches and registrations.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True when the object (or the root of its hierarchy) survives scene loads.</summary>
    public bool SurvivesSceneLoad => Transform.Root.GameObject.SurvivesLoad;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
            return;
        activeSelf = value;
        Owner.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches an already constructed component (used by templates and copies).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform)
            throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        components.Add(component);
        Owner.ComponentAdded();
        if (component is Behaviour behaviour)
            Owner.AddBehaviour(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T found && !c.Destroyed)
                return found;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T found && !c.Destroyed)
                list.Add(found);
        }
        return list;
    }

    /// <summary>Depth-first search of this object and its children (active ones unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy)
                return;
            into.AddRange(o.GetComponents<T>());
            foreach (var child in o.Transform.Children)
                Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>This object or the nearest parent that carries a <typeparamref name="T"/>.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => Name;

    // ---- Searches over the running engine's live objects ----

    /// <summary>The first active object with this name, in creation order, or null.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindByName(name, after: null);

    /// <summary>The next active object with this name after <paramref name="after"/>, or null.</summary>
    public static GameObject? FindNext(string name, GameObject after) => Engine.Current.FindByName(name, after);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    /// <summary>The first component of type <typeparamref name="T"/> on an active object (or any live object when asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>The main camera's object: the first active object tagged "MainCamera".</summary>
    public static GameObject? MainCamera => Engine.Current.FindWithTag("MainCamera");

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target is { IsAlive: true })
            target.Owner.DestroyObject(target);
    }

    /// <summary>Destroys one component (not a transform).</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.Destroyed)
            return;
        if (target is Transform t)
        {
            Destroy(t.GameObject);
            return;
        }
        target.GameObject.Owner.DestroyComponent(target);
    }

    /// <summary>Marks the object's root to survive later scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.Transform.Root.GameObject.SurvivesLoad = true;

    /// <summary>Builds the object template registered under <paramref name="templateName"/>; null (with a log line) when there is none.</summary>
    public static GameObject? Instantiate(string templateName, Transform? parent = null) => Engine.Current.Templates.Instantiate(templateName, parent);

    /// <summary>Copies <paramref name="original"/> with its children and components, references inside the copy remapped.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent, null, null);

    /// <summary>Copies <paramref name="original"/> and places the copy at a world pose.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, position, rotation);
}
