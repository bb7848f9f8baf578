using R3;

namespace Nomlings.Engine;

/// <summary>
/// Whether the player is looking at the game: the window host reports focus and minimising here,
/// the game reacts (a round pauses). Headless hosts leave it focused.
/// </summary>
public sealed class ApplicationFocus
{
    public ReactiveProperty<bool> Focused { get; } = new(true);

    public ReactiveProperty<bool> Minimised { get; } = new(false);

    /// <summary>Focused and not minimised.</summary>
    public bool InFront => Focused.Value && !Minimised.Value;

    public static ApplicationFocus Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetLocal(typeof(ApplicationFocus), static () => new ApplicationFocus());
    }
}
