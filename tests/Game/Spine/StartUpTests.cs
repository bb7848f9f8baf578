/*
 * Drives the app's start-up from loading a main scene to the moment AppInitialized turns true.
 * LoadMainScene registers a scene with the parameters, the operations and the managers a test
 * needs, then loads it at once. Tests step the host's clock to just before and just after the
 * expected moment. Managers that are slow, abort or are absent show how long start-up waits and
 * what it reports.
 */
using Nomlings.Engine;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Support;
using Pallakit.Core.OperationsCore;
using Tandelo.AppManagers;
using Tandelo.AppOperations;
using App = Tandelo.AppCore;

namespace Nomlings.Tests.Game.Spine;

public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s turn step counts into times: 19 steps are 1.9 s.
    /// </summary>
    private readonly TestHost _t = new(frameSeconds: 0.1);

    public StartUpTests() => _t.Engine.Ports.Set<IPreferenceStore>(new MemoryPreferenceStore());

    public void Dispose() => _t.Dispose();

    /// <summary>A main scene of start-up objects, the given managers and the start-up component last.</summary>
    private void LoadMainScene(bool loadLevelInMenu = false, params Action<GameObject>[] managers)
    {
        _t.Engine.Scenes.Register(new SceneDefinition("MainScene", _ =>
        {
            // The setting is assigned right after the component is added and before AppCore
            // exists, so start-up finds it in place.
            var parameters = new GameObject("AppParameters").AddComponent<App.AppParameters>();
            parameters.LoadLevelInMenuSetting = loadLevelInMenu;
            var operations = new GameObject("Operations");
            operations.AddComponent<PreloadOperation>();
            operations.AddComponent<Operations>();
            foreach (var add in managers)
                add(new GameObject("manager"));
            new GameObject("AppCore").AddComponent<App.AppCore>();
        }));
        _t.Engine.Scenes.LoadSceneNow("MainScene");
    }

    [Fact]
    public void Start_up_reports_initialised_once_every_manager_has_registered()
    {
        LoadMainScene(managers: [go => go.AddComponent<MData>(), go => go.AddComponent<MSlow>().Seconds = 2]);
        Assert.False(App.AppCore.AppInitialized.CurrentValue);

        // MSlow needs 2 s. After 19 frames (1.9 s) start-up must still wait, and after 21 (2.1 s)
        // it must be done, which leaves a frame of tolerance on either side.
        _t.Step(19);
        Assert.False(App.AppCore.AppInitialized.CurrentValue);
        _t.Step(2);

        Assert.True(App.AppCore.AppInitialized.CurrentValue);
        Assert.Equal(App.AppCore.TARGET_FRAME_RATE, _t.Engine.Clock.TargetFrameRate);
        _t.AssertNoErrors();
    }

    [Fact]
    public void Manager_that_aborts_its_registration_holds_start_up_for_30_real_seconds()
    {
        LoadMainScene(managers: [go => go.AddComponent<MData>(), go => go.AddComponent<MAborting>()]);
        // With game time frozen, a wait measured in scaled time would never end. The checks at
        // 29.9 s and 30.2 s therefore show that the limit of 30 s counts real time.
        Time.TimeScale = 0;

        _t.StepSeconds(29.9);
        Assert.False(App.AppCore.AppInitialized.CurrentValue);
        _t.StepSeconds(0.3);

        Assert.True(App.AppCore.AppInitialized.CurrentValue);
        Assert.Equal([$"[ManagersContainer]: Awaiting for {typeof(MAborting).FullName} Manager timed out!"], _t.Errors);
    }

    [Fact]
    public void Parameters_copy_the_scene_setting_before_start_up_runs()
    {
        // Guards the test itself: if the static flag were already true, the check after loading
        // would prove nothing.
        Assert.False(App.AppParameters.LoadLevelInMenu);
        LoadMainScene(loadLevelInMenu: true);
        Assert.True(App.AppParameters.LoadLevelInMenu);

        // With no world in this scene, start-up waits for it until the time-out, then goes on.
        _t.StepSeconds(29.5);
        Assert.False(App.AppCore.AppInitialized.CurrentValue);
        _t.StepSeconds(1);
        Assert.True(App.AppCore.AppInitialized.CurrentValue);
        Assert.Equal([$"[ManagersContainer]: Awaiting for {typeof(Tandelo.AppManagers.MWorld).FullName} Manager timed out!"], _t.Errors);
    }

    [Fact]
    public void Release_run_switches_the_log_and_multi_touch_off()
    {
        // Must be set before the scene loads, because start-up reads it to decide on the log and
        // multi-touch. The scene is registered by hand here since LoadMainScene would add an
        // Operations object.
        App.AppParameters.IsDevelopmentBuild = false;
        _t.Engine.Scenes.Register(new SceneDefinition("MainScene", _ => new GameObject("AppCore").AddComponent<App.AppCore>()));
        _t.Engine.Scenes.LoadSceneNow("MainScene");
        _t.Step(2);

        // Without an Operations object the preload reports an error, which must not reach the log.
        Assert.True(App.AppCore.AppInitialized.CurrentValue);
        Assert.Empty(_t.Log.Entries);
        Assert.False(_t.Engine.Log.Enabled);
        Assert.False(PointerEventSystem.Of(_t.Engine).MultiTouchEnabled);
    }

    [Fact]
    public void Development_run_keeps_the_log_and_multi_touch()
    {
        Assert.True(App.AppParameters.IsDevelopmentBuild); // tests run a Debug build
        LoadMainScene();
        _t.Step(2);

        Assert.True(_t.Engine.Log.Enabled);
        Assert.True(PointerEventSystem.Of(_t.Engine).MultiTouchEnabled);
    }

    [Fact]
    public void Marked_object_survives_the_switch_to_the_next_scene()
    {
        var loader = new GameObject("Loader");
        loader.AddComponent<App.DontDestroyOnSceneLoad>();
        var plain = new GameObject("Plain");

        // Loading replaces the scene both objects were made in. The marked one has moved to the
        // persistent scene and lives on, while the plain one serves as the control that is
        // destroyed with its scene.
        LoadMainScene();

        Assert.False(loader.IsDestroyed);
        Assert.Same(_t.Engine.Scenes.PersistentScene, loader.Scene);
        Assert.True(plain.IsDestroyed);
    }
}
