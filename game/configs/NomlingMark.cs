using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>
/// The shape a Nomling carries for its colour while the "Symbols" setting is on, so that colour is
/// never the only cue. Each reads on its own outline, without colour.
/// </summary>
public enum NomlingMark
{
    Circle = 0,
    Triangle = 1,
    Square = 2,
    Diamond = 3,
    Star = 4,
    Heart = 5,
    Cross = 6,
    Hexagon = 7,
    Ring = 8,
}

/// <summary>How the mark reaches the renderer: a float property on the Nomling's materials.</summary>
public static class NomlingMarks
{
    /// <summary>The material property holding the mark's number; absent (or below 0) means no mark is drawn.</summary>
    public const string MATERIAL_PROPERTY = "_Mark";

    /// <summary>The mark on a material, or none.</summary>
    public static NomlingMark? Of(Material? material)
    {
        if (material is null || !material.HasFloat(MATERIAL_PROPERTY))
            return null;
        var v = (int)MathF.Round(material.GetFloat(MATERIAL_PROPERTY));
        return v >= 0 && Enum.IsDefined((NomlingMark)v) ? (NomlingMark)v : null;
    }

    /// <summary>Puts the mark on a material, or takes it off with none.</summary>
    public static void Set(Material material, NomlingMark? mark)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetFloat(MATERIAL_PROPERTY, mark is { } m ? (float)m : -1f);
    }
}
