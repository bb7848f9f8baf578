namespace Nomlings.Engine;

/// <summary>
/// Base of everything drawn in the world. Holds its materials by reference: <see cref="SharedMaterial"/>
/// is the asset itself, while reading <see cref="Material"/> gives this renderer its own copy
/// (made once), so a per-object change does not leak into every object sharing the asset.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _shared = [null];
    private bool[] _owned = [false];

    /// <summary>The first material, shared with every renderer that holds it.</summary>
    public Material? SharedMaterial
    {
        get => _shared[0];
        set => SetSlot(0, value);
    }

    /// <summary>
    /// This renderer's own material: reading it copies the shared one on first access; assigning
    /// puts the given material in place without copying.
    /// </summary>
    public Material? Material
    {
        get => OwnSlot(0);
        set => SetSlot(0, value);
    }

    /// <summary>All material slots; assigning replaces them (an empty array keeps one empty slot).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = value.Length == 0 ? [null] : (Material?[])value.Clone();
            _owned = new bool[_shared.Length];
        }
    }

    /// <summary>Every slot as this renderer's own copy (copied on first access).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_shared.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = OwnSlot(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>
    /// Held in the player's hand: the host draws it in front of the rest of the world and a little
    /// larger, where it is on screen. Only the picture changes; physics and rays see the transform.
    /// </summary>
    public bool Lifted { get; set; }

    /// <summary>Singled out for the player (what a held object would act on): the host draws it with a strong glow.</summary>
    public bool Spotlit { get; set; }

    /// <summary>Draw order among translucent things and sprites; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether the host should draw it now.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);

    private Material? OwnSlot(int index)
    {
        var m = _shared[index];
        if (m is null || _owned[index])
            return m;
        var copy = new Material(m);
        _shared[index] = copy;
        _owned[index] = true;
        return copy;
    }

    private void SetSlot(int index, Material? value)
    {
        _shared[index] = value;
        _owned[index] = false;
    }
}
