using System.Globalization;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;

namespace Tandelo.UI;

/// <summary>
/// At every round start, "LEVEL n" and the level's name for the designers' banner time of real
/// time: a quick fade in, a hold and a fade out, worked out from the clock each frame. It never
/// catches touches, so a Nomling under it can still be picked up.
/// </summary>
public sealed class LevelBanner : Behaviour
{
    public const string LEVEL_FORMAT = "LEVEL {0}";
    public const float FADE_IN_SECONDS = 0.15f;
    public const float FADE_OUT_SECONDS = 0.35f;

    private readonly CompositeDisposable _bindings = new();
    private CanvasGroup? _group;
    private Text? _levelText;
    private Text? _nameText;
    private MData? _data;
    private MWorld? _world;
    private MRound? _round;
    private RectTransform? _rect;
    private float _inset;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>Template set-up: the group that fades the banner and its two lines.</summary>
    public LevelBanner WithParts(CanvasGroup group, Text levelText, Text nameText)
    {
        _group = group;
        _levelText = levelText;
        _nameText = nameText;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return this;
    }

    /// <summary>
    /// Template set-up: the banner's box, put <paramref name="inset"/> canvas units in from the top
    /// or the bottom edge, whichever is away from where the Nomlings come in.
    /// </summary>
    public LevelBanner WithPlacement(RectTransform rect, float inset)
    {
        _rect = rect;
        _inset = inset;
        return this;
    }

    /// <summary>True when the banner stands in the lower half this round (the path starts in the upper one).</summary>
    public bool AtBottom { get; private set; }

    /// <summary>Whether the banner shows at all this frame.</summary>
    public bool IsShowing => _group is { Alpha: > 0f };

    public float Seconds => _round?.Config.BannerSeconds ?? 1.5f;

    // The gameplay window comes up at a round's launch, before the round starts: listen while it is up.
    protected override void OnEnable() =>
        Managers.Resolve<MGame>()?.OnRoundStarted.Subscribe(this, static (_, b) => b.Show()).AddTo(_bindings);

    protected override void OnDisable()
    {
        _bindings.Clear();
        if (_group is not null)
            _group.Alpha = 0f;
    }

    /// <summary>Names the level now in play and starts the banner's time.</summary>
    public void Show()
    {
        _round ??= Managers.Resolve<MRound>();
        _data ??= Managers.Resolve<MData>();
        _world ??= Managers.Resolve<MWorld>();
        var number = (_data?.Level.Value ?? 0) + 1;
        if (_levelText is not null)
            _levelText.Content = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, number);
        if (_nameText is not null)
            _nameText.Content = _world?.CurrentLevel.Value?.GameObject.Name ?? "";
        Place();
        _shownAt = Engine.Clock.RealtimeSinceStartup;
        Apply();
    }

    protected override void Update() => Apply();

    // The first Nomlings walk near the start of the path while the banner shows: stand in the other half.
    private void Place()
    {
        if (_rect is null)
            return;
        var camera = Camera.Main;
        var spline = _world?.CurrentLevel.Value?.LevelSpline;
        AtBottom = false;
        if (camera is not null && spline is { IsDestroyed: false })
            AtBottom = camera.WorldToViewportPoint(spline.EvaluatePosition(0f)).Y > 0.5f;
        var anchor = new System.Numerics.Vector2(0.5f, AtBottom ? 0f : 1f);
        _rect.AnchorMin = anchor;
        _rect.AnchorMax = anchor;
        _rect.Pivot = anchor;
        _rect.AnchoredPosition = new System.Numerics.Vector2(0f, AtBottom ? _inset : -_inset);
    }

    private void Apply()
    {
        if (_group is null)
            return;
        var t = (float)(Engine.Clock.RealtimeSinceStartup - _shownAt);
        _group.Alpha = Alpha(t, Seconds);
    }

    /// <summary>The banner's opacity <paramref name="t"/> real seconds after it was shown.</summary>
    public static float Alpha(float t, float seconds)
    {
        if (!(t >= 0f) || t >= seconds)
            return 0f;
        var fadeIn = Math.Clamp(t / FADE_IN_SECONDS, 0f, 1f);
        var fadeOut = Math.Clamp((seconds - t) / FADE_OUT_SECONDS, 0f, 1f);
        return MathF.Min(fadeIn, fadeOut);
    }
}
