using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// The one way touches enter the game. The desktop host feeds the mouse here, tests and bots
/// feed their own moves; either way they reach objects through the same dispatch.
/// </summary>
public interface IPointerInput
{
    void Press(Vector2 screenPosition, int pointerId = 0);

    void Move(Vector2 screenPosition, int pointerId = 0);

    void Release(Vector2 screenPosition, int pointerId = 0);

    /// <summary>Ends a held touch without a release: nothing is clicked and a drag is called off.</summary>
    void Cancel(int pointerId = 0);

    /// <summary>Where a pointer that is not pressed rests (a mouse over the window), for hover states.</summary>
    void Hover(Vector2 screenPosition);
}

public enum PointerAction
{
    Press,
    Move,
    Release,
    Cancel,
    Hover,
}

/// <summary>A raw pointer sample queued for the next dispatch.</summary>
public readonly record struct PointerSample(PointerAction Action, Vector2 Position, int PointerId);

/// <summary>Sees every pointer sample as it is dispatched, in order (a session recorder).</summary>
public interface IPointerTap
{
    void Dispatching(in PointerSample sample);
}
