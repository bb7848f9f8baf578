using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// Finds the scene object under the pointer: a ray from the main camera through the screen point
/// to the nearest collider on <see cref="EventMask"/>. Runs after the UI's raycaster.
/// </summary>
public sealed class PhysicsRaycaster(GameEngine engine) : IPointerRaycaster
{
    public const int PRIORITY = 100;

    private static readonly object LocalKey = new();

    public int Priority => PRIORITY;

    public LayerMask EventMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Adds the game's physics raycaster to its pointer event system, once.</summary>
    public static PhysicsRaycaster Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetLocal(LocalKey, () =>
        {
            var raycaster = new PhysicsRaycaster(engine);
            PointerEventSystem.Of(engine).AddRaycaster(raycaster);
            return raycaster;
        });
    }

    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        result = default;
        var camera = Camera.MainOf(engine);
        if (camera is null)
            return false;
        var ray = camera.ScreenPointToRay(screenPosition);
        var reach = camera.FarClipPlane - camera.NearClipPlane;
        if (!PhysicsWorld.Of(engine).Raycast(ray, out var hit, reach, EventMask))
            return false;
        result = new RaycastResult(hit.Collider.GameObject, hit.Point, hit.Distance, 0);
        return true;
    }
}
