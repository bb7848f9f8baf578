/*
 * Binds a label, handed over by WithParts before the first showing, to the stored money through a
 * subscription renewed at each showing.
 */
using System.Globalization;
using Nomlings.Engine;
using Pallakit.Core.UI;

namespace Tandelo.UI;

/// <summary>The player's money, followed live while shown.</summary>
public sealed class UIPMoneyIndicator : UIWindowDependentPanel
{
    public const string MONEY_FORMAT = "{0}$";

    private Text? _currentMoneyText;

    /// <summary>Template set-up: the label.</summary>
    public UIPMoneyIndicator WithParts(Text currentMoneyText)
    {
        _currentMoneyText = currentMoneyText;
        return this;
    }

    /// <summary>
    /// Not awaited: the text changes only once MData resolves, and stays as it was if the label is
    /// null.
    /// </summary>
    protected override void OnShowBegin() =>
        DataLabel.Follow(this, static d => d.Money, _currentMoneyText, static v => string.Format(CultureInfo.InvariantCulture, MONEY_FORMAT, v)).Forget();
}
