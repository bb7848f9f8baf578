/*
 * Plugs sprite lookup and assignment into the base system, which hands Apply only a value that
 * TryGetValue found.
 */
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.Systems;

/// <summary>Keeps every <see cref="CColorSchemePictureSprite"/> showing the sprite of the scheme in force.</summary>
public sealed class CSColorSchemePictureSprite : ColorSchemePictureSystem<CColorSchemePictureSprite, string>
{
    protected override string EntryKind => "sprite";

    /// <summary>
    /// A miss may leave value null despite its type; the base returns before using it.
    /// </summary>
    protected override bool TryGetValue(CColorSchemePictureSprite component, ColorSchemes scheme, out string value) =>
        component.SchemesSprites.TryGetValue(scheme, out value!);

    protected override void Apply(CColorSchemePictureSprite component, string value)
    {
        // Separate tests, not either-or: with both variants set, both targets change.
        if (component.ImageVariant)
            component.TargetImage!.Sprite = value;
        if (component.SpriteRendererVariant)
            component.TargetSpriteRenderer!.Sprite = value;
    }
}
