using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>Everything a colour ID stands for: its materials and the tint of its merge effect, indexed by colour ID.</summary>
public sealed class NomlingColorsConfig
{
    /// <summary>Its length is the number of colours that exist.</summary>
    public NomlingMaterials[] NomlingMaterials = [];

    /// <summary>The merge effect's tint per colour ID; at least as many entries as <see cref="NomlingMaterials"/>.</summary>
    public Color[] NomlingColors = [];

    /// <summary>The designers' name of each colour ID, for messages; may be shorter for a config made in code.</summary>
    public string[] Names = [];

    /// <summary>The shape each colour ID carries while symbols are on; may be shorter (no marks) for a config made in code.</summary>
    public NomlingMark?[] Marks = [];

    /// <summary>The mark of a colour ID, or none.</summary>
    public NomlingMark? MarkOf(int colorId) => colorId >= 0 && colorId < Marks.Length ? Marks[colorId] : null;
}
