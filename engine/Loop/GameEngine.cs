using R3;

namespace Nomlings.Engine;

/// <summary>
/// One running game: clock, scenes, callbacks, waits, reactive providers and ports.
/// Everything runs on the thread that created it; the engine current on that thread is what
/// the static facades (<see cref="Time"/>, <see cref="Debug"/>, <see cref="Wait"/>) reach.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic]
    private static GameEngine? _current;

    // Keys are private objects (and a type): identity is all they compare by.
    private readonly Dictionary<object, object?> _locals = new(ReferenceEqualityComparer.Instance);
    private readonly List<ILoopSystem>[] _systems;
    private double _fixedAccumulator;
    private bool _quitting;

    static GameEngine()
    {
        ObservableSystem.DefaultFrameProvider = new RoutingFrameProvider(static e => e.UpdateProvider);
        ObservableSystem.DefaultTimeProvider = new RoutingTimeProvider();
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => CurrentOrNull?.Log.Exception(e));
    }

    public GameEngine(int randomSeed = 0)
    {
        Clock = new GameClock();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Tasks = new EngineTasks(this);
        SynchronizationContext = new EngineSynchronizationContext(this);
        UpdateProvider = new EngineFrameProvider(this);
        FixedUpdateProvider = new EngineFrameProvider(this);
        LateUpdateProvider = new EngineFrameProvider(this);
        GameTimeProvider = new EngineTimeProvider(this, () => Clock.Time);
        RealTimeProvider = new EngineTimeProvider(this, () => Clock.RealtimeSinceStartup);
        Random = new SharedRandom(randomSeed);
        _systems = new List<ILoopSystem>[Enum.GetValues<LoopPhase>().Length];
        for (var i = 0; i < _systems.Length; i++)
            _systems[i] = [];
        MakeCurrent();
    }

    public static GameEngine Current => _current ?? throw new InvalidOperationException("No game engine is running on this thread.");

    public static GameEngine? CurrentOrNull => _current;

    public GameClock Clock { get; }

    public Lifecycle Lifecycle { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public EngineTasks Tasks { get; }

    public Logger Log { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public Ports Ports { get; } = new();

    /// <summary>The engine's shared random generator (picks, level choice).</summary>
    public SharedRandom Random { get; }

    public EngineSynchronizationContext SynchronizationContext { get; }

    public EngineFrameProvider UpdateProvider { get; }

    public EngineFrameProvider FixedUpdateProvider { get; }

    public EngineFrameProvider LateUpdateProvider { get; }

    /// <summary>Scaled game time for R3 timers: stands still at time scale 0.</summary>
    public EngineTimeProvider GameTimeProvider { get; }

    public EngineTimeProvider RealTimeProvider { get; }

    internal List<Routine> Routines { get; } = [];

    public bool IsQuitting => _quitting;

    public bool HasQuit { get; private set; }

    /// <summary>Raised once when the application quits, before the objects are torn down.</summary>
    public event Action? Quitting;

    /// <summary>Makes this engine the one the static facades reach on this thread.</summary>
    public void MakeCurrent()
    {
        _current = this;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
    }

    public void AddSystem(ILoopSystem system)
    {
        var list = _systems[(int)system.Phase];
        list.Add(system);
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Takes a system out of the loop; safe while the loop runs its phase (the list is copied).</summary>
    public void RemoveSystem(ILoopSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var list = _systems[(int)system.Phase];
        var i = list.IndexOf(system);
        if (i >= 0)
            _systems[(int)system.Phase] = [.. list.Where(s => !ReferenceEquals(s, system))];
    }

    public T? GetSystem<T>()
        where T : class, ILoopSystem
    {
        foreach (var list in _systems)
        {
            foreach (var s in list)
            {
                if (s is T t)
                    return t;
            }
        }

        return null;
    }

    internal T GetLocal<T>(object key, Func<T> create)
    {
        if (_locals.TryGetValue(key, out var v))
            return (T)v!;
        var created = create();
        _locals[key] = created;
        return created;
    }

    /// <summary>As <see cref="GetLocal{T}(object, Func{T})"/>, the factory taking the engine, so a static one allocates nothing per call.</summary>
    internal T GetLocal<T>(object key, Func<GameEngine, T> create)
    {
        if (_locals.TryGetValue(key, out var v))
            return (T)v!;
        var created = create(this);
        _locals[key] = created;
        return created;
    }

    internal void SetLocal<T>(object key, T value) => _locals[key] = value;

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        if (HasQuit)
            return;
        MakeCurrent();
        var clock = Clock;
        clock.FrameCount++;
        clock.InFrame = true;
        var real = Math.Max(0.0, realDeltaSeconds);
        clock.RealDeltaTime = real;
        clock.RealtimeSinceStartup += real;
        var unscaled = (float)Math.Min(real, clock.MaximumDeltaTime);
        clock.UnscaledDeltaTime = unscaled;
        var scaled = unscaled * clock.EffectiveTimeScale;
        clock.Time += scaled;

        RunSystems(LoopPhase.Input);

        // Fixed steps from the accumulated game time; none while the game is paused.
        _fixedAccumulator += scaled;
        clock.DeltaTime = clock.FixedDeltaTime;
        clock.InFixedStep = true;
        while (_fixedAccumulator + 1e-7 >= clock.FixedDeltaTime)
        {
            _fixedAccumulator -= clock.FixedDeltaTime;
            clock.FixedTime += clock.FixedDeltaTime;
            Lifecycle.RunFixedUpdates();
            FixedUpdateProvider.Run();
            RunSystems(LoopPhase.FixedStep);
        }

        clock.InFixedStep = false;
        clock.DeltaTime = scaled;

        RunSystems(LoopPhase.PointerDispatch);

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        UpdateProvider.Run();
        GameTimeProvider.Advance();
        RealTimeProvider.Advance();
        Tasks.Process();
        StepRoutines();
        RunSystems(LoopPhase.Update);

        SynchronizationContext.Drain();

        Lifecycle.RunLateUpdates();
        LateUpdateProvider.Run();
        RunSystems(LoopPhase.LateUpdate);

        RunSystems(LoopPhase.Render);

        Lifecycle.FlushDestroyed();
        Scenes.RunPendingLoads();
        RunSystems(LoopPhase.EndOfFrame);
        clock.InFrame = false;
    }

    private void StepRoutines()
    {
        var frame = Clock.FrameCount;
        var routines = Routines;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.LastStepFrame < frame)
                r.Step();
        }

        routines.RemoveAll(static r => !r.IsRunning);
    }

    private void RunSystems(LoopPhase phase)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// Quits the application: quit callbacks, then every object is disabled and destroyed,
    /// then pending waits are cancelled.
    /// </summary>
    public void Quit()
    {
        if (_quitting)
            return;
        _quitting = true;
        MakeCurrent();
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        var roots = Scenes.AllRoots().ToList();
        Lifecycle.RunApplicationQuit(roots);
        foreach (var root in roots)
            Lifecycle.DestroyNow(root);
        SynchronizationContext.Drain();
        Tasks.CancelAll();
        HasQuit = true;
    }

    public void Dispose()
    {
        if (!HasQuit)
            Quit();
        foreach (var service in Ports.All)
        {
            if (service is IDisposable d)
                d.Dispose();
        }

        foreach (var list in _systems)
        {
            foreach (var s in list)
            {
                if (s is IDisposable d)
                    d.Dispose();
            }
        }

        if (_current == this)
        {
            _current = null;
            System.Threading.SynchronizationContext.SetSynchronizationContext(null);
        }
    }
}
