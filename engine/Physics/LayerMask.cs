namespace Nomlings.Engine;

/// <summary>A set of the 32 object layers, one bit per layer, as physics queries and raycasters take it.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Nothing => new(0);

    public static LayerMask Everything => new(~0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (Value & Bit(layer)) != 0;

    /// <summary>The mask of the named layers of the running game; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var layers = PhysicsLayers.Of(GameEngine.Current);
        var value = 0;
        foreach (var name in names)
            value |= Bit(layers.NameToLayer(name));
        return new LayerMask(value);
    }

    /// <summary>The index of a named layer of the running game, or -1.</summary>
    public static int NameToLayer(string name) => PhysicsLayers.Of(GameEngine.Current).NameToLayer(name);

    /// <summary>The name of a layer of the running game, or an empty string for an unnamed one.</summary>
    public static string LayerToName(int layer) => PhysicsLayers.Of(GameEngine.Current)[layer];

    /// <summary>The bit of one layer; nothing for an index outside 0..31.</summary>
    public static int Bit(int layer) => (uint)layer < PhysicsLayers.Count ? 1 << layer : 0;

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}

/// <summary>
/// The names of the 32 layers of one game. The defaults are the engine's built-in layers; the
/// game names its own at start-up.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly object LocalKey = new();
    private readonly string[] _names = new string[Count];

    public PhysicsLayers()
    {
        Array.Fill(_names, "");
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
    }

    public static PhysicsLayers Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetLocal(LocalKey, static () => new PhysicsLayers());
    }

    /// <summary>The name of a layer ("" when unnamed or out of range); set to name or rename one.</summary>
    public string this[int layer]
    {
        get => (uint)layer < Count ? _names[layer] : "";
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer, (uint)Count, nameof(layer));
            _names[layer] = value ?? "";
        }
    }

    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        return Array.IndexOf(_names, name);
    }
}
