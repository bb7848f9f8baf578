using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.UI;

namespace Tandelo.Bot;

/// <summary>
/// Plays a <see cref="WarmUpRound"/> while the player first sits in the main menu: it starts when
/// the menu first comes up and is stopped the frame the menu is left (the round starting) or the
/// game quits, so it never runs beside the player's round. Once a game. It only reads which
/// screen is up; the window game installs it, the headless tools do not (they gain nothing from it).
/// </summary>
public sealed class MenuWarmUp : ILoopSystem, IDisposable
{
    private readonly GameEngine _engine;
    private readonly string _contentRoot;
    private readonly Action<long>? _afterFrame;

    private MenuWarmUp(GameEngine engine, string contentRoot, Action<long>? afterFrame)
    {
        _engine = engine;
        _contentRoot = contentRoot;
        _afterFrame = afterFrame;
    }

    /// <summary>The round, once the menu has come up.</summary>
    public WarmUpRound? Round { get; private set; }

    public LoopPhase Phase => LoopPhase.EndOfFrame;

    /// <summary>Watches <paramref name="engine"/>'s screens from its next frame.</summary>
    public static MenuWarmUp Install(GameEngine engine, string contentRoot) => Install(engine, contentRoot, afterFrame: null);

    /// <param name="afterFrame">Handed to the <see cref="WarmUpRound"/> it starts.</param>
    internal static MenuWarmUp Install(GameEngine engine, string contentRoot, Action<long>? afterFrame)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(contentRoot);
        var warmUp = new MenuWarmUp(engine, contentRoot, afterFrame);
        engine.AddSystem(warmUp);
        engine.Quitting += warmUp.Stop;
        return warmUp;
    }

    public void Run(GameEngine engine)
    {
        var inMenu = Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue is UIWMain;
        if (Round is null)
        {
            if (inMenu)
                Round = WarmUpRound.Start(_contentRoot, _afterFrame);
        }
        else if (!inMenu || Round.State != WarmUpState.Running)
        {
            Stop();
        }
    }

    /// <summary>Stops the round, if one runs, and watches no more.</summary>
    public void Stop()
    {
        Round?.Stop();
        _engine.RemoveSystem(this);
        _engine.Quitting -= Stop;
    }

    /// <summary>Stops the round and waits a moment for its thread to end (it ends at its next frame).</summary>
    public void Dispose()
    {
        Stop();
        Round?.Join(TimeSpan.FromSeconds(1));
    }
}
