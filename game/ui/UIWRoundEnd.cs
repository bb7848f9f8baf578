using System.Globalization;
using Nomlings.Engine;
using Pallakit.Core.Extensions;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.OperationsCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;
using Tandelo.AppOperations;

namespace Tandelo.UI;

/// <summary>The window after a round: a win or a lose variant naming the level just played, and the way back to the menu.</summary>
public sealed class UIWRoundEnd : UIWindow
{
    public const string LEVEL_FORMAT = "LEVEL {0}";

    private GameObject? _winVariant;
    private GameObject? _loseVariant;
    private Text? _levelText;
    private Button? _continueButton1;
    private Button? _continueButton2;
    private Button? _retryButton;
    private MGame? _game;
    private readonly List<ParticleSystem> _winFXs = [];
    private MData? _data;
    private bool _victory;

    /// <summary>Template set-up: both variants, the level label, the two continue buttons and the effects of a win.</summary>
    public UIWRoundEnd WithParts(GameObject winVariant, GameObject loseVariant, Text levelText, Button continueButton1, Button continueButton2, IEnumerable<ParticleSystem> winFXs)
    {
        _winVariant = winVariant;
        _loseVariant = loseVariant;
        _levelText = levelText;
        _continueButton1 = continueButton1;
        _continueButton2 = continueButton2;
        _winFXs.AddRange(winFXs);
        return this;
    }

    /// <summary>Template set-up: the button of the lose variant that plays the same level again.</summary>
    public UIWRoundEnd WithRetry(Button retryButton)
    {
        _retryButton = retryButton;
        return this;
    }

    public override Button? DefaultButton => _continueButton1;

    /// <summary>Shows the result of the round; the round flow has already moved the level counter on after a win.</summary>
    public Task Open(bool victory)
    {
        _victory = victory;
        return Open();
    }

    protected override async Task OnCreation()
    {
        _data = await Managers.ResolveAsync<MData>();
        _game = await Managers.ResolveAsync<MGame>();
    }

    protected override void OnShowBegin()
    {
        _winVariant?.SetActive(_victory);
        _loseVariant?.SetActive(!_victory);

        // The counter names the next level to play, zero-based: after a win that is the level just
        // played counted from 1, after a loss it is one less.
        var level = _data?.Level.Value ?? 0;
        if (_levelText is not null)
            _levelText.Content = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, _victory ? level : level + 1);

        if (!_victory)
            return;
        foreach (var fx in _winFXs)
            fx.Play();
    }

    protected override void OnShowEnd()
    {
        foreach (var button in new[] { _continueButton1, _continueButton2 })
        {
            button?.OnFirstClickAsObservable()
                .Subscribe(static _ => Operations.Run<OpenMainMenuOperation>().Forget())
                .AddTo(ShowtimeDisposables);
        }

        // The loss is counted already; the retry is a new round on the level just lost.
        if (!_victory && _retryButton is not null)
        {
            _retryButton.OnFirstClickAsObservable()
                .Subscribe(this, static (_, self) =>
                {
                    self.ShowtimeDisposables.Clear();
                    self._game?.ReplayLevel().Forget();
                })
                .AddTo(ShowtimeDisposables);
        }
    }
}
