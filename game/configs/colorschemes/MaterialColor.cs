using Nomlings.Engine;
using R3;

namespace Tandelo.Configs;

/// <summary>The main colour one material gets under a scheme.</summary>
public sealed class MaterialColor
{
    /// <summary>For display in the editor only; filled in by the normalisation.</summary>
    public string MaterialName = "";

    public Material? TargetMaterial;

    public readonly ReactiveProperty<Color> ShemeColor = new(Color.White);
}
