namespace Tandelo.Configs;

/// <summary>Which colour scheme is in force and when it changes.</summary>
public sealed class ColorSchemesConfig
{
    /// <summary>Use <see cref="ForcedScheme"/> permanently and never change it.</summary>
    public bool ForceSpecificScheme = false;

    public ColorSchemes ForcedScheme = ColorSchemes.ColorScheme1;

    public ColorSchemeChangeLogic ChangeLogic = ColorSchemeChangeLogic.RandomEveryLevel;

    /// <summary>Won rounds per change, or levels per scheme, depending on <see cref="ChangeLogic"/>.</summary>
    public int Interval = 1;

    /// <summary>The material recolouring of each scheme; a scheme without one leaves the materials at their defaults.</summary>
    public readonly MaterialsSchemesDictionary MaterialsSchemes = new();

#pragma warning disable IDE1006 // the editor's established name
    /// <summary>Only shows <see cref="Interval"/> to the designer when a rule reads it.</summary>
    public bool _showInterval => ChangeLogic is ColorSchemeChangeLogic.RandomEveryXCompletedLevels or ColorSchemeChangeLogic.ChangeWithLevelProgression;
#pragma warning restore IDE1006

    /// <summary>Normalises every scheme; each change line names the scheme it belongs to.</summary>
    public List<string> Normalize()
    {
        var changes = new List<string>();
        foreach (var (key, scheme) in MaterialsSchemes)
            changes.AddRange(scheme.Normalize().Select(line => $"{nameof(MaterialsSchemes)}.{key}.{line}"));
        return changes;
    }
}

public sealed class MaterialsSchemesDictionary : DesignerDictionary<ColorSchemes, ColorScheme>
{
}

public sealed class SchemesColorsDictionary : DesignerDictionary<ColorSchemes, Nomlings.Engine.Color>
{
}

public sealed class SchemesSpritesDictionary : DesignerDictionary<ColorSchemes, string>
{
}
