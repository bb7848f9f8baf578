using Nomlings.Engine;
using Pallakit.Core.ManagersCore;

namespace Pallakit.Core.UI;

/// <summary>The way every other part of the game reaches the UI.</summary>
public static class UIM
{
    private const string NOT_INITIALIZED = "[MUI]: Action failed. UI Manager is not initialized yet.";

    public static T? ResolveUIEntity<T>()
        where T : UIEntity => Immediate()?.ResolveUIEntity<T>();

    public static async Task<T?> ResolveUIEntityAsync<T>(float timeOut = UIManager.DEFAULT_TIMEOUT)
        where T : UIEntity => await (await Waiting()).ResolveUIEntityAsync<T>(timeOut);

    public static async Task OpenWindow<T>()
        where T : UIWindow => await (await Waiting()).OpenWindow<T>();

    public static void SetFadeColor(Color newColor) => Immediate()?.SetFadeColor(newColor);

    public static async Task Fade(float duration) => await (await Waiting()).Fade(duration);

    public static async Task FadeOut(float duration) => await (await Waiting()).FadeOut(duration);

    private static UIManager? Immediate()
    {
        var manager = Managers.Resolve<UIManager>();
        if (manager is null)
            Debug.LogError(NOT_INITIALIZED);
        return manager;
    }

    // The registry has already logged its time-out; the call itself cannot go on without a manager.
    private static async Task<UIManager> Waiting()
    {
        if (await Managers.ResolveAsync<UIManager>() is { } manager)
            return manager;

        // The game is closing (the window shut during the loading screen): what wanted the UI is
        // moot, and reporting it would end the run on a stack trace. The call never completes.
        if (GameEngine.CurrentOrNull is { IsQuitting: true })
            await new TaskCompletionSource().Task;
        throw new InvalidOperationException("UIManager did not register in time.");
    }
}
