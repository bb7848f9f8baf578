using Nomlings.Engine;

namespace Pallakit.Core.UI;

/// <summary>One entry of <see cref="UIConfig"/>: a screen template and when the UI manager creates it.</summary>
public sealed class UIEntityData
{
    /// <summary>The screen's template; its root must carry a <see cref="UIEntity"/>. None: the entry is skipped.</summary>
    public Template? Prefab { get; set; }

    /// <summary>True: created in the first batch, all in one frame; false: afterwards, one per frame tick.</summary>
    public bool LoadAtStartUp { get; set; }
}
