using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>One scheme: the shared materials it recolours and the colour of each.</summary>
public sealed class ColorScheme
{
    public readonly List<Material?> ColoredMaterialsList = [];

    public readonly List<MaterialColor> SchemeColors = [];

    /// <summary>
    /// Edit-time normalisation: one colour entry per listed material, in list order for new ones,
    /// none for a material that isn't listed. Returns a line per change, empty when nothing changed.
    /// </summary>
    public List<string> Normalize()
    {
        var changes = new List<string>();

        var empty = ColoredMaterialsList.RemoveAll(static m => m is null);
        if (empty > 0)
            changes.Add($"ColoredMaterialsList: removed {empty} empty {(empty == 1 ? "entry" : "entries")}");

        foreach (var material in ColoredMaterialsList)
        {
            if (SchemeColors.Exists(c => ReferenceEquals(c.TargetMaterial, material)))
                continue;

            // A new entry keeps the material looking as it does until the designer picks a colour.
            var entry = new MaterialColor { TargetMaterial = material, MaterialName = material!.Name };
            entry.ShemeColor.Value = material.Color;
            SchemeColors.Add(entry);
            changes.Add($"SchemeColors: added {material.Name}");
        }

        for (var i = SchemeColors.Count - 1; i >= 0; i--)
        {
            var target = SchemeColors[i].TargetMaterial;
            if (target is not null && ColoredMaterialsList.Exists(m => ReferenceEquals(m, target)))
                continue;
            SchemeColors.RemoveAt(i);
            changes.Add($"SchemeColors: removed {Describe(target)}, which ColoredMaterialsList doesn't hold");
        }

        var seen = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < SchemeColors.Count; i++)
        {
            if (seen.Add(SchemeColors[i].TargetMaterial!))
                continue;
            changes.Add($"SchemeColors: removed a second entry for {SchemeColors[i].TargetMaterial!.Name}");
            SchemeColors.RemoveAt(i--);
        }

        return changes;
    }

    private static string Describe(Material? material) => material is null ? "an entry without a material" : material.Name;
}
