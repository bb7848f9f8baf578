using System.Globalization;
using System.Numerics;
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
    private readonly List<(Transform Star, Image Picture)> _stars = [];
    private readonly List<Tween> _starTweens = [];
    private Color _earnedStarColor = Color.White;
    private Color _missedStarColor = new(0.5f, 0.5f, 0.5f);
    private MData? _data;
    private MRound? _round;
    private bool _victory;

    /// <summary>Seconds before the first star comes in, and between one star and the next.</summary>
    public const float FIRST_STAR_DELAY = 0.3f;
    public const float STAR_INTERVAL = 0.35f;
    public const float STAR_POP_SECONDS = 0.3f;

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

    /// <summary>Template set-up: the win's stars, left to right, and the tints of an earned and a missed one.</summary>
    public UIWRoundEnd WithStars(IEnumerable<Image> stars, Color earned, Color missed)
    {
        ArgumentNullException.ThrowIfNull(stars);
        foreach (var star in stars)
            _stars.Add((star.Transform, star));
        _earnedStarColor = earned;
        _missedStarColor = missed;
        return this;
    }

    /// <summary>Stars the window shows earned; 0 before a win was shown.</summary>
    public int ShownStars { get; private set; }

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
        _round ??= Managers.Resolve<MRound>();
        ShowStars(_round?.Stars ?? _stars.Count);
        foreach (var fx in _winFXs)
            fx.Play();
    }

    /// <summary>
    /// The earned stars come in one by one, popping from nothing; the missed ones wait dimmed in
    /// their places from the start, so the player sees what was left. Real time: the window may
    /// show while the game is paused.
    /// </summary>
    private void ShowStars(int earned)
    {
        foreach (var tween in _starTweens)
            tween.Kill();
        _starTweens.Clear();
        ShownStars = Math.Clamp(earned, 0, _stars.Count);
        for (var i = 0; i < _stars.Count; i++)
        {
            var (star, picture) = _stars[i];
            if (i >= ShownStars)
            {
                picture.Color = _missedStarColor;
                star.LocalScale = Vector3.One;
                continue;
            }

            picture.Color = _earnedStarColor;
            star.LocalScale = Vector3.Zero;
            _starTweens.Add(star.TweenLocalScale(1f, STAR_POP_SECONDS)
                .SetEase(Ease.OutBack)
                .SetDelay(FIRST_STAR_DELAY + (i * STAR_INTERVAL))
                .SetUnscaledTime());
        }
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
