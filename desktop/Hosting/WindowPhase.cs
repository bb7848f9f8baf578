using Nomlings.Engine;

namespace Nomlings.Desktop;

/// <summary>
/// Runs window work at one phase of the loop while the window is open. The engine keeps its
/// systems for life, so the host detaches the work when the window closes rather than
/// letting the engine reach a closed window (or dispose the renderer a second time).
/// </summary>
internal sealed class WindowPhase(LoopPhase phase, Action<GameEngine> work) : ILoopSystem
{
    private Action<GameEngine>? _work = work;

    public LoopPhase Phase => phase;

    public void Run(GameEngine engine) => _work?.Invoke(engine);

    public void Detach() => _work = null;
}
