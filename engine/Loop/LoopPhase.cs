namespace Nomlings.Engine;

/// <summary>Points in the frame where engine subsystems (physics, tweens, pointer, UI) run.</summary>
public enum LoopPhase
{
    /// <summary>Start of the frame: hosts and input read the devices.</summary>
    Input,

    /// <summary>Each fixed step, after behaviours and fixed-step streams (physics steps here).</summary>
    FixedStep,

    /// <summary>After the fixed steps: pointer events are dispatched.</summary>
    PointerDispatch,

    /// <summary>After ticks, tick streams, timers and routines (tweens advance here).</summary>
    Update,

    /// <summary>After late ticks.</summary>
    LateUpdate,

    /// <summary>The host draws.</summary>
    Render,

    /// <summary>After deferred destruction and scene loads.</summary>
    EndOfFrame,
}

/// <summary>An engine subsystem run by the loop at one phase.</summary>
public interface ILoopSystem
{
    LoopPhase Phase { get; }

    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;

    void Run(GameEngine engine);
}
