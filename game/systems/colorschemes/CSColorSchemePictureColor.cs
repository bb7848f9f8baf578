/*
 * Supplies the colour lookup and assignment that the base system runs, TryGetValue before Apply,
 * each time the current scheme reaches a registered component.
 */
using Nomlings.Engine;
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.Systems;

/// <summary>Keeps every <see cref="CColorSchemePictureColor"/> tinted for the scheme in force.</summary>
public sealed class CSColorSchemePictureColor : ColorSchemePictureSystem<CColorSchemePictureColor, Color>
{
    protected override string EntryKind => "color";

    /// <summary>
    /// On false the base logs an error and skips Apply, so the old tint stays.
    /// </summary>
    protected override bool TryGetValue(CColorSchemePictureColor component, ColorSchemes scheme, out Color value) =>
        component.SchemesColors.TryGetValue(scheme, out value);

    protected override void Apply(CColorSchemePictureColor component, Color value)
    {
        if (component.ImageVariant)
            component.TargetImage!.Color = value;
        if (component.SpriteRendererVariant)
            component.TargetSpriteRenderer!.Color = value;
    }
}
