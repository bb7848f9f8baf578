using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>One colour's pair of shared materials: the normal look and the look of a selected Nomling.</summary>
public sealed record NomlingMaterials(Material Regular, Material Outlined);
