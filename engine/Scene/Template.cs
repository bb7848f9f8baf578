namespace Nomlings.Engine;

/// <summary>
/// A named recipe that composes a game object tree in code. The tree is built while staged
/// (inactive), so no callback runs until the whole tree stands; then it is activated at once.
/// </summary>
public sealed class Template(string name, Action<GameObject> compose)
{
    public string Name { get; } = name;

    /// <summary>Whether instances start active. An inactive template is composed and left switched off.</summary>
    public bool StartsActive { get; init; } = true;

    internal void Compose(GameObject root) => compose(root);

    public override string ToString() => Name;
}

/// <summary>Templates by name and their instantiation.</summary>
public sealed class TemplateRegistry
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(GameEngine engine) => _engine = engine;

    public void Register(Template template) => _templates[template.Name] = template;

    public IEnumerable<string> Names => _templates.Keys;

    public bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);

    public Template Get(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public GameObject Instantiate(string name, Transform? parent = null) => Instantiate(Get(name), parent);

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = new GameObject(_engine, template.Name, parent) { Staged = true };
        root.SetActiveInHierarchyFlag(false);
        try
        {
            template.Compose(root);
        }
        finally
        {
            root.Staged = false;
        }

        if (!template.StartsActive)
            root.SetActive(false);
        root.RefreshActive();
        return root;
    }
}
