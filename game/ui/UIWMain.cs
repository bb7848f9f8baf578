using Nomlings.Engine;
using Pallakit.Core.Extensions;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppCore;
using Tandelo.AppManagers;

namespace Tandelo.UI;

/// <summary>
/// The main menu: a play button and, when a level waits behind the menu, a blurred picture of
/// it that comes into focus as the round is launched.
/// </summary>
public sealed class UIWMain : UIWindow
{
    /// <summary>Seconds the blur takes to clear after play is pressed.</summary>
    public const float BLUR_CLEAR_DURATION = 0.1f;

    private GameObject? _blurObject;
    private Button? _playButton;
    private MGame? _game;
    private Material? _blurMaterial;
    private float _bluredValue;
    private Tween? _blurTween;

    /// <summary>Template set-up: the object whose image blurs the level behind the menu, and the play button.</summary>
    public UIWMain WithParts(GameObject blurObject, Button playButton)
    {
        _blurObject = blurObject;
        _playButton = playButton;
        return this;
    }

    public override Button? DefaultButton => _playButton;

    /// <summary>This window's own copy of the blur material (none until created, or without a blur image).</summary>
    public Material? BlurMaterial => _blurMaterial;

    protected override async Task OnCreation()
    {
        _game = await Managers.ResolveAsync<MGame>();

        var image = _blurObject?.GetComponent<Image>();
        if (image?.Material is not { } shared)
        {
            LogError("The blur object needs an image with a blur material; the menu shows no blur.");
            return;
        }

        // Tweening the shared asset would blur every image that uses it.
        _blurMaterial = new Material(shared);
        image.Material = _blurMaterial;
        _bluredValue = _blurMaterial.GetFloat(MaterialProperties.SIZE);
    }

    protected override void OnShowBegin()
    {
        _blurTween?.Kill();
        _blurMaterial?.SetFloat(MaterialProperties.SIZE, _bluredValue);
        _blurObject?.SetActive(AppParameters.LoadLevelInMenu);
    }

    protected override void OnShowEnd()
    {
        _playButton?.OnFirstClickAsObservable()
            .Subscribe(this, static (_, self) => self.LaunchRound().Forget())
            .AddTo(ShowtimeDisposables);
    }

    private async Task LaunchRound()
    {
        ShowtimeDisposables.Clear();
        if (AppParameters.LoadLevelInMenu)
        {
            if (_blurMaterial is { } material)
            {
                _blurTween = Tween.To(
                        () => material.GetFloat(MaterialProperties.SIZE),
                        v => material.SetFloat(MaterialProperties.SIZE, v),
                        0f,
                        BLUR_CLEAR_DURATION)
                    .SetLink(GameObject);
            }

            await Wait.Seconds(BLUR_CLEAR_DURATION);
        }

        _game?.LaunchRound().Forget();
    }
}
