namespace DigHaul.Platform;

/// <summary>Object templates built by name ("CameraCanvas", "triangle", ...).</summary>
public sealed class TemplateRegistry(Engine engine)
{
    private readonly Dictionary<string, Func<Transform?, GameObject?>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers a builder that makes the template's root object (optionally under a parent).</summary>
    public void Register(string name, Func<Transform?, GameObject?> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Builds the template; its objects wake together when the build ends. Null with a log line when unknown.</summary>
    public GameObject? Instantiate(string name, Transform? parent = null)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            engine.Log.Error($"There is no object template named \"{name}\".");
            return null;
        }
        using (engine.BeginBuild())
            return build(parent);
    }
}
