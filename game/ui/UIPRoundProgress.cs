using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.AppManagers;

namespace Tandelo.UI;

/// <summary>The round's progress bar. Nothing feeds it yet: it shows what its template shows.</summary>
public sealed class UIPRoundProgress : UIWindowDependentPanel
{
    private bool _withText = true;
    private Image? _fillImage;
    private Text? _progressText;
    private MGame? _game;

    /// <summary>Template set-up: the bar's fill, its text and whether the text is shown.</summary>
    public UIPRoundProgress WithParts(Image fillImage, Text progressText, bool withText = true)
    {
        _fillImage = fillImage;
        _progressText = progressText;
        _withText = withText;
        return this;
    }

    public Image? FillImage => _fillImage;

    /// <summary>The round flow, kept for a progress feed.</summary>
    public MGame? Game => _game;

    protected override async Task OnCreation()
    {
        _progressText?.GameObject.SetActive(_withText);
        _game = await Managers.ResolveAsync<MGame>();
    }
}
