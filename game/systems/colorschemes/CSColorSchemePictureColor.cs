using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.Systems;

/// <summary>Keeps every <see cref="CColorSchemePictureColor"/> tinted for the scheme in force.</summary>
public sealed class CSColorSchemePictureColor : OnComponentSystem<CColorSchemePictureColor>
{
    private MColorSchemes? _colorSchemes;

    protected override async Task OnSystemEnable() => _colorSchemes = await Managers.ResolveAsync<MColorSchemes>();

    // The component's own group: the subscription ends with the component, and the current scheme arrives at once.
    protected override void OnComponentRegistered(CColorSchemePictureColor component) =>
        _colorSchemes?.CurrentColorScheme.Subscribe(scheme => Apply(component, scheme)).AddTo(component.LifetimeDisposables);

    private void Apply(CColorSchemePictureColor component, ColorSchemes scheme)
    {
        if (!component.SchemesColors.TryGetValue(scheme, out var color))
        {
            LogError($"{component.Name} doesn't have color entry for '{scheme}' color scheme.");
            return;
        }

        if (component.ImageVariant)
            component.TargetImage!.Color = color;
        if (component.SpriteRendererVariant)
            component.TargetSpriteRenderer!.Color = color;
    }
}
