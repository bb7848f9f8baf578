namespace Nomlings.Engine;

/// <summary>How a material is drawn; the desktop renderer picks its shader by this.</summary>
public enum MaterialKind
{
    /// <summary>Soft diffuse light, opaque.</summary>
    Lit,

    /// <summary>Lit, with a bright outline around the shape (a selected character).</summary>
    Outlined,

    /// <summary>Lit and alpha blended (the main colour's alpha), drawn after the opaque shapes.</summary>
    Translucent,

    /// <summary>Flat colour, no light.</summary>
    Unlit,

    /// <summary>Blurs what lies behind it by the "_Size" property (UI images).</summary>
    Blur,
}

/// <summary>Names of the float and colour properties the renderer understands.</summary>
public static class MaterialProperties
{
    /// <summary>Blur strength of a <see cref="MaterialKind.Blur"/> material, in reference pixels.</summary>
    public const string SIZE = "_Size";

    /// <summary>Width of the outline in world units.</summary>
    public const string OUTLINE_WIDTH = "_OutlineWidth";

    public const string OUTLINE_COLOR = "_OutlineColor";

    /// <summary>The main colour, the same as <see cref="Material.Color"/>.</summary>
    public const string COLOR = "_Color";
}

/// <summary>
/// A render material: a name, a kind, a main colour and named float and colour properties.
/// Renderers hold materials by reference, so a change to a shared material shows on every
/// object that uses it (this is how colour schemes recolour the scene).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private Color _color;

    public Material(string name, Color color, MaterialKind kind = MaterialKind.Lit)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _color = color;
        Kind = kind;
    }

    /// <summary>A private copy of <paramref name="source"/>, named like the engine names instances.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        Kind = source.Kind;
        _color = source._color;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
    }

    public string Name { get; set; }

    public MaterialKind Kind { get; set; }

    /// <summary>The main colour.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change, so renderers can cache what they derive from it.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasColor(string name) => name == MaterialProperties.COLOR || _colors.ContainsKey(name);

    /// <summary>The float property, or 0 when the material doesn't have it.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public float GetFloat(string name, float fallback) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_floats.TryGetValue(name, out var old) && old.Equals(value))
            return;
        _floats[name] = value;
        Version++;
    }

    /// <summary>The colour property ("_Color" is the main colour), or <paramref name="fallback"/>.</summary>
    public Color GetColor(string name, Color fallback = default)
    {
        if (name == MaterialProperties.COLOR)
            return _color;
        return _colors.TryGetValue(name, out var c) ? c : fallback;
    }

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MaterialProperties.COLOR)
        {
            Color = value;
            return;
        }

        if (_colors.TryGetValue(name, out var old) && old == value)
            return;
        _colors[name] = value;
        Version++;
    }

    public override string ToString() => Name;
}
