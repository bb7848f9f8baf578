using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.Systems;

/// <summary>
/// Keeps every scheme picture of type <typeparamref name="T"/> on the value its scheme in force
/// gives it: a colour or a sprite, for its UI image and its sprite renderer alike.
/// </summary>
public abstract class ColorSchemePictureSystem<T, TValue> : OnComponentSystem<T>
    where T : ColorSchemePicture<T>
{
    private MColorSchemes? _colorSchemes;

    /// <summary>"color" or "sprite", as the missing-entry message names it.</summary>
    protected abstract string EntryKind { get; }

    protected abstract bool TryGetValue(T component, ColorSchemes scheme, out TValue value);

    protected abstract void Apply(T component, TValue value);

    protected override async Task OnSystemEnable() => _colorSchemes = await Managers.ResolveAsync<MColorSchemes>();

    // The component's own group: the subscription ends with the component, and the current scheme arrives at once.
    protected override void OnComponentRegistered(T component) =>
        _colorSchemes?.CurrentColorScheme.Subscribe(scheme => Show(component, scheme)).AddTo(component.LifetimeDisposables);

    private void Show(T component, ColorSchemes scheme)
    {
        if (!TryGetValue(component, scheme, out var value))
        {
            LogError($"{component.Name} doesn't have {EntryKind} entry for '{scheme}' color scheme.");
            return;
        }

        Apply(component, value);
    }
}
