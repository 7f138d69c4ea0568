namespace Tarvex.Engine;

/// <summary>Anything that builds a fresh object hierarchy. Templates are never mutated by building.</summary>
public interface ITemplate
{
    string Name { get; }

    /// <summary>Builds a new hierarchy in <paramref name="world"/> and returns its root.</summary>
    GameObject Build(World world);
}

/// <summary>A template from a build function.</summary>
public sealed class Template(string name, Func<World, GameObject> build) : ITemplate
{
    public string Name { get; } = name;
    public GameObject Build(World world) => build(world);
    public override string ToString() => Name;
}

/// <summary>Resolves template names found in data files.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, ITemplate> templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => templates.Keys;

    public void Register(ITemplate template) => templates[template.Name] = template;

    public bool Contains(string name) => templates.ContainsKey(name);

    public bool TryGet(string name, out ITemplate template) => templates.TryGetValue(name, out template!);

    /// <summary>The named template; an unknown name is a content error naming the file and the field.</summary>
    public ITemplate Resolve(string? name, string file, string field)
    {
        if (string.IsNullOrEmpty(name)) throw new ContentException(file, field, "no template named");
        if (!templates.TryGetValue(name, out var t)) throw new ContentException(file, field, $"unknown template '{name}'");
        return t;
    }
}
