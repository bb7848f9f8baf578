using Tandelo.Configs;

namespace Tandelo.Components;

/// <summary>Tints the object's UI image and/or sprite renderer with the colour of the scheme in force.</summary>
public sealed class CColorSchemePictureColor : ColorSchemePicture<CColorSchemePictureColor>
{
    public readonly SchemesColorsDictionary SchemesColors = new();
}
