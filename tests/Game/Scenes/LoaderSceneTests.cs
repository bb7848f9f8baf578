/*
 * Drives the loader scene frame by frame on a headless host and checks its dot animation, its
 * lifetime and its quiet end. The constructor registers the loader and a main scene, both of which
 * must be known before LoadSceneNow starts the loader. The tests then step the host and watch the
 * loader's text, its destruction, or the exceptions thrown meanwhile.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Tandelo.Scenes;
using App = Tandelo.AppCore;

namespace Nomlings.Tests.Game.Scenes;

public sealed class LoaderSceneTests : IDisposable
{
    /// <summary>
    /// The coarse 0.05 s frame sets the precision of the timing checks below.
    /// </summary>
    private readonly TestHost _t = new(frameSeconds: 0.05);

    public LoaderSceneTests()
    {
        _t.Engine.Scenes.Register(LoaderScene.Create());
        // A main scene whose start-up completes at once: only the loader is under test here.
        _t.Engine.Scenes.Register(new SceneDefinition(App.AppLoader.MAIN_SCENE, _ => new GameObject("AppCore").AddComponent<App.AppCore>()));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes the first Text found, active or not, and looks up LoadingText among its siblings, so
    /// that Text must share a parent with it.
    /// </summary>
    private Text LoadingText() => EngineObject.FindFirstObjectByType<Text>(includeInactive: true)!.GameObject.Transform.Parent!
        .Find("LoadingText")!.GameObject.GetComponent<Text>()!;

    [Fact]
    public void Text_cycles_one_to_three_dots_every_three_tenths_of_a_second()
    {
        // A main scene that never finishes start-up keeps the loader up.
        _t.Engine.Scenes.Register(new SceneDefinition(App.AppLoader.MAIN_SCENE, _ => new GameObject("Empty")));
        _t.Engine.Scenes.LoadSceneNow(LoaderScene.NAME);
        var text = LoadingText();
        var seen = new List<string>();
        for (var i = 0; i < 24; i++)
        {
            _t.Step();
            // Only changes are kept, which shrinks 24 frames to five entries; the last one shows
            // the wrap from three dots to one.
            if (seen.Count == 0 || seen[^1] != text.Content)
                seen.Add(text.Content);
        }

        // 1.2 s in 0.05 s frames: a change every 0.3 s, starting with one dot.
        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading."], seen);
    }

    [Fact]
    public void Loader_survives_the_main_scene_load_and_is_destroyed_half_a_second_after_initialisation()
    {
        _t.Engine.Scenes.LoadSceneNow(LoaderScene.NAME);
        var loader = EngineObject.FindFirstObjectByType<App.AppLoader>()!;
        // Fetched while the loader lives, because its alpha is read after the destruction.
        var group = loader.GameObject.GetComponent<CanvasGroup>()!;

        Assert.True(_t.Host.StepUntil(() => App.AppCore.AppInitialized.CurrentValue, maxSeconds: 5));
        Assert.Equal(App.AppLoader.MAIN_SCENE, _t.Engine.Scenes.ActiveScene.Name);
        Assert.False(loader.IsDestroyed);

        var initializedAt = _t.Engine.Clock.Time;
        Assert.True(_t.Host.StepUntil(() => loader.IsDestroyed, maxSeconds: 2));
        var lifetime = _t.Engine.Clock.Time - initializedAt;
        // The clock moves in whole frames, so three of them are allowed as slack: 0.5 to 0.65 s.
        Assert.InRange(lifetime, 0.5, 0.5 + (3 * 0.05));
        Assert.True(group.Alpha < 0.2f);
    }

    [Fact]
    public void Loader_going_ends_its_dot_animation_without_an_exception()
    {
        // The loader's animation is the only work cancelled in a process's first round; a thrown
        // cancellation there is the process's first exception, which costs milliseconds.
        var thread = Environment.CurrentManagedThreadId;
        var thrown = new List<Exception>();
        // This event also reports exceptions that are caught later, and it covers the whole
        // process, so throws on other threads are filtered out.
        void Record(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread)
                thrown.Add(e.Exception);
        }

        AppDomain.CurrentDomain.FirstChanceException += Record;
        try
        {
            _t.Engine.Scenes.LoadSceneNow(LoaderScene.NAME);
            var loader = EngineObject.FindFirstObjectByType<App.AppLoader>()!;
            Assert.True(_t.Host.StepUntil(() => loader.IsDestroyed, maxSeconds: 5));
            // Another second of frames gives a late cancellation time to surface.
            for (var i = 0; i < 20; i++)
                _t.Step();
        }
        finally
        {
            // The event outlives the test, so the handler must come off even when an assertion
            // fails.
            AppDomain.CurrentDomain.FirstChanceException -= Record;
        }

        Assert.Empty(thrown);
    }
}
