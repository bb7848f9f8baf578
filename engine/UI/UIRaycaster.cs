using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// Finds the top-most UI graphic under a touch. It runs before the scene's raycaster, so a
/// window or a covering overlay keeps touches from reaching the world behind it.
/// </summary>
public sealed class UIRaycaster : IPointerRaycaster
{
    public const int PRIORITY = 0;

    private readonly GameEngine _engine;

    internal UIRaycaster(GameEngine engine) => _engine = engine;

    public int Priority => PRIORITY;

    /// <summary>Makes the game's UI catch touches; safe to call more than once. A canvas does it when it is created.</summary>
    public static UIRaycaster Install(GameEngine engine) => UILayer.Of(engine).EnsureRaycaster();

    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        if (UILayer.Of(_engine).Raycast(screenPosition, out var hit))
        {
            result = new RaycastResult(hit.Graphic.GameObject, new Vector3(screenPosition, 0f), 0f, hit.SortOrder);
            return true;
        }

        result = default;
        return false;
    }
}
