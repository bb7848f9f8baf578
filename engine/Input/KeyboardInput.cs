using R3;

namespace Nomlings.Engine;

/// <summary>The keys the game and its host answer; every other key is ignored before it gets here.</summary>
public enum Key
{
    Enter,
    Space,
    Escape,
    P,
    M,
    F11,
    F12,

    // Keyboard focus between the controls on screen; after the others, so recorded sessions keep their numbers.
    Tab,
    Up,
    Down,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Alt = 1,
    Control = 2,
    Shift = 4,
}

/// <summary>One key going down, with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers = KeyModifiers.None)
{
    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;

    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
}

/// <summary>
/// The one way key presses enter the game: the window host queues what the keyboard sent, tests
/// queue their own, and at the pointer phase of the next frame each press goes out, in order, on
/// <see cref="Pressed"/>. Listeners see a key whatever window has the focus inside the game.
/// </summary>
public sealed class KeyboardInput : ILoopSystem
{
    private readonly Queue<KeyPress> _queue = new();
    private readonly Subject<KeyPress> _pressed = new();

    public LoopPhase Phase => LoopPhase.PointerDispatch;

    /// <summary>After the pointer: a click and a key in one frame reach the game in that order.</summary>
    public int Order => 10;

    public Observable<KeyPress> Pressed => _pressed;

    /// <summary>Sees every press as it goes out, in order (a session recorder).</summary>
    public Action<KeyPress>? Tap { get; set; }

    /// <summary>The keyboard of a game, created on first use.</summary>
    public static KeyboardInput Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<KeyboardInput>();
        if (existing is not null)
            return existing;
        var created = new KeyboardInput();
        engine.AddSystem(created);
        return created;
    }

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => _queue.Enqueue(new KeyPress(key, modifiers));

    public void Run(GameEngine engine)
    {
        while (_queue.TryDequeue(out var press))
        {
            Tap?.Invoke(press);
            _pressed.OnNext(press);
        }
    }
}
