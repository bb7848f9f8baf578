using System.Globalization;
using Nomlings.Engine;
using Pallakit.Core.UI;

namespace Tandelo.UI;

/// <summary>The level being played, counted from 1, followed live while shown.</summary>
public sealed class UIPLevelIndicator : UIWindowDependentPanel
{
    public const string LEVEL_FORMAT = "LEVEL {0}";

    private Text? _currentLevelText;

    /// <summary>Template set-up: the label.</summary>
    public UIPLevelIndicator WithParts(Text currentLevelText)
    {
        _currentLevelText = currentLevelText;
        return this;
    }

    // The stored level is zero-based.
    protected override void OnShowBegin() =>
        DataLabel.Follow(this, static d => d.Level, _currentLevelText, static v => string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, v + 1)).Forget();
}
