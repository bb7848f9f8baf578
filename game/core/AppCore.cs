using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Pallakit.Core.OperationsCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.AppOperations;
using Tandelo.UI;

namespace Tandelo.AppCore;

/// <summary>
/// Runs the start-up sequence in the main scene before its first frame: platform settings,
/// preload, the wait for every manager, then reports the application initialised.
/// </summary>
public sealed class AppCore : Behaviour
{
    public const int TARGET_FRAME_RATE = 60;

    private static readonly EngineLocal<ReactiveProperty<bool>> _appInitialized = new(static () => new ReactiveProperty<bool>(false));

    /// <summary>Becomes true once per run, when start-up has reached the main menu; the loading screen waits for it.</summary>
    public static ReadOnlyReactiveProperty<bool> AppInitialized => _appInitialized.Value;

    // Every object of the scene has been created and enabled by now, so the catalogue is complete.
    protected override void Start() => RunStartUp().Forget();

    // No step catches errors: one ends the sequence, reported as unhandled, and the loading screen stays.
    private async Task RunStartUp()
    {
        SetAppParameters();
        await Operations.Run<PreloadOperation>();
        await Managers.AllManagersRegistration();
        await ESystems.AllSystemsInitialization();

        if (AppParameters.LoadLevelInMenu)
            await LoadLevelBehindMenu();
        _appInitialized.Value.Value = true;
        await UIM.OpenWindow<UIWMain>();
        await UIM.FadeOut(1f);
        UIM.SetFadeColor(Color.Black);
    }

    private async Task LoadLevelBehindMenu()
    {
        var world = await Managers.ResolveAsync<MWorld>();
        // Without the world there is nothing to show behind the menu; the menu still opens
        // and the first round loads its level itself.
        if (world is null)
            return;
        await world.LoadLevel();
    }

    private void SetAppParameters()
    {
        Engine.Clock.TargetFrameRate = TARGET_FRAME_RATE;
        if (AppParameters.IsDevelopmentBuild)
            return;

        // Release: one touch only, the log off (the run's log file still keeps warnings and
        // errors) and no analytics mirrored into it.
        PointerEventSystem.Of(Engine).MultiTouchEnabled = false;
        Engine.Log.Enabled = false;
        Analytics.AnalyticsHelper.Track.LogToConsole = false;
    }
}
