using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>Everything a colour ID stands for: its materials and the tint of its merge effect, indexed by colour ID.</summary>
public sealed class NomlingColorsConfig
{
    /// <summary>Its length is the number of colours that exist.</summary>
    public NomlingMaterials[] NomlingMaterials = [];

    /// <summary>The merge effect's tint per colour ID; at least as many entries as <see cref="NomlingMaterials"/>.</summary>
    public Color[] NomlingColors = [];
}
