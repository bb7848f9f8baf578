namespace Tandelo.Configs;

/// <summary>The scene's colour schemes. Code takes their number and values from here, never a literal count.</summary>
public enum ColorSchemes
{
    ColorScheme1 = 0,
    ColorScheme2 = 1,
    ColorScheme3 = 2,
}
