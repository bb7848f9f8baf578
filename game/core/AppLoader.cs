using Nomlings.Engine;
using R3;

namespace Tandelo.AppCore;

/// <summary>
/// The loading screen: animates "Loading" with one to three dots, loads the main scene in place
/// of its own and fades away once start-up reports the application initialised.
/// </summary>
public sealed class AppLoader : Behaviour
{
    public const string MAIN_SCENE = "MainScene";
    private const double DOT_PERIOD = 0.3;
    private const float FADE_SECONDS = 0.5f;

    private readonly CancellationTokenSource _destroyed = new();
    private Text? _loadingText;
    private CanvasGroup? _cg;

    /// <summary>Scene set-up: the label that shows "Loading" and its dots.</summary>
    public AppLoader WithLoadingText(Text loadingText)
    {
        _loadingText = loadingText;
        return this;
    }

    protected override void OnEnable()
    {
        AnimateText(_destroyed.Token).Forget();
        _cg = GameObject.GetComponent<CanvasGroup>();
        LoadMainScene().Forget();
    }

    protected override void OnDestroy() => _destroyed.Cancel();

    private async Task LoadMainScene()
    {
        await Wait.NextFrame();
        await Engine.Scenes.LoadSceneAsync(MAIN_SCENE);
        await Wait.NextFrame();
        await AppCore.AppInitialized.Where(static initialized => initialized).FirstAsync();
        if (_cg is not null)
            _cg.TweenAlpha(0f, FADE_SECONDS);
        await Wait.Seconds(FADE_SECONDS);
        Destroy(GameObject);
    }

    private async Task AnimateText(CancellationToken ct)
    {
        for (var i = 0; ; i++)
        {
            // The loading screen going ends the animation. Its wait is cancelled then, which would
            // throw the process's first exception, and the first one costs milliseconds.
            var wait = Wait.Seconds(DOT_PERIOD, ct);
            await wait.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);
            if (wait.IsCanceled)
                return;
            if (wait.IsFaulted)
                await wait;
            if (_loadingText is not null)
                _loadingText.Content = "Loading" + new string('.', (i % 3) + 1);
        }
    }
}
