using System.Globalization;
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;

namespace Tandelo.UI;

/// <summary>
/// The round's progress bar: the fill grows with the pairs merged of the pairs of the round, with
/// a short tween at each merge, and the text reads "cleared / total". A new round empties it at once.
/// </summary>
public sealed class UIPRoundProgress : UIWindowDependentPanel
{
    public const string TEXT_FORMAT = "{0} / {1}";

    /// <summary>Seconds the fill takes to grow after a merge: quick enough to read as the merge's.</summary>
    public const float FILL_TWEEN_SECONDS = 0.3f;

    private readonly CompositeDisposable _progressBindings = new();
    private bool _withText = true;
    private Image? _fillImage;
    private Text? _progressText;
    private float _fullWidth;
    private MGame? _game;
    private MRound? _round;
    private Tween? _fillTween;
    private int _shownCleared = -1;

    /// <summary>Template set-up: the bar's fill, its text and whether the text is shown.</summary>
    public UIPRoundProgress WithParts(Image fillImage, Text progressText, bool withText = true)
    {
        _fillImage = fillImage;
        _progressText = progressText;
        _withText = withText;
        return this;
    }

    /// <summary>Template set-up: the fill's width at a cleared round, in canvas units.</summary>
    public UIPRoundProgress WithFullWidth(float width)
    {
        _fullWidth = MathF.Max(0f, width);
        return this;
    }

    public Image? FillImage => _fillImage;

    public MGame? Game => _game;

    /// <summary>The share the fill stands for (or is tweening to), 0 to 1.</summary>
    public float TargetShare { get; private set; }

    protected override async Task OnCreation()
    {
        _progressText?.GameObject.SetActive(_withText);
        _game = await Managers.ResolveAsync<MGame>();
        Bind();
    }

    protected override void OnShowBegin() => Bind();

    // The round watch may come up after the panel; whichever is later binds. The bindings live as
    // long as the panel, so the bar is right whenever it is shown.
    private void Bind()
    {
        if (_round is not null || Managers.Resolve<MRound>() is not { } round)
            return;
        _round = round;
        round.PairsTotal.Subscribe(this, static (_, p) => p.Show()).AddTo(_progressBindings);
        round.PairsCleared.Subscribe(this, static (_, p) => p.Show()).AddTo(_progressBindings);
    }

    private void Show()
    {
        var total = _round!.PairsTotal.CurrentValue;
        var cleared = _round.PairsCleared.CurrentValue;
        if (_progressText is not null)
            _progressText.Content = string.Format(CultureInfo.InvariantCulture, TEXT_FORMAT, cleared, total);

        TargetShare = total > 0 ? Math.Clamp((float)cleared / total, 0f, 1f) : 0f;
        var rect = _fillImage?.GameObject.GetComponent<RectTransform>();
        if (rect is null)
            return;
        var target = new Vector2(_fullWidth * TargetShare, rect.SizeDelta.Y);

        // Growing is a merge: tween it. Anything else (a new round) is set at once.
        var grows = cleared > _shownCleared && _shownCleared >= 0 && cleared > 0;
        _shownCleared = cleared;
        _fillTween?.Kill();
        _fillTween = null;
        if (grows && GameObject.ActiveInHierarchy)
            _fillTween = rect.TweenSizeDelta(target, FILL_TWEEN_SECONDS).SetEase(Ease.OutCubic);
        else
            rect.SizeDelta = target;
    }
}
