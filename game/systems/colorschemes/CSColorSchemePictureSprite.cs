using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.Systems;

/// <summary>Keeps every <see cref="CColorSchemePictureSprite"/> showing the sprite of the scheme in force.</summary>
public sealed class CSColorSchemePictureSprite : OnComponentSystem<CColorSchemePictureSprite>
{
    private MColorSchemes? _colorSchemes;

    protected override async Task OnSystemEnable() => _colorSchemes = await Managers.ResolveAsync<MColorSchemes>();

    // The component's own group: the subscription ends with the component, and the current scheme arrives at once.
    protected override void OnComponentRegistered(CColorSchemePictureSprite component) =>
        _colorSchemes?.CurrentColorScheme.Subscribe(scheme => Apply(component, scheme)).AddTo(component.LifetimeDisposables);

    private void Apply(CColorSchemePictureSprite component, ColorSchemes scheme)
    {
        if (!component.SchemesSprites.TryGetValue(scheme, out var sprite))
        {
            LogError($"{component.Name} doesn't have sprite entry for '{scheme}' color scheme.");
            return;
        }

        if (component.ImageVariant)
            component.TargetImage!.Sprite = sprite;
        if (component.SpriteRendererVariant)
            component.TargetSpriteRenderer!.Sprite = sprite;
    }
}
