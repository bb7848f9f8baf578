using Tandelo.Configs;

namespace Tandelo.Components;

/// <summary>Shows the sprite of the scheme in force on the object's UI image and/or sprite renderer.</summary>
public sealed class CColorSchemePictureSprite : ColorSchemePicture<CColorSchemePictureSprite>
{
    public readonly SchemesSpritesDictionary SchemesSprites = new();
}
