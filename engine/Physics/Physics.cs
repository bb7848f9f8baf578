/*
 * Forwards every call to the PhysicsWorld of the current GameEngine and keeps no state of its own,
 * so settings such as gravity and ignored layer pairs belong to that one game.
 */
using System.Numerics;

namespace Nomlings.Engine;

/// <summary>Static facade over the physics of the game running on this thread.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << PhysicsLayers.IgnoreRaycast);

    /// <summary>
    /// Looked up anew at each use, so a change of current engine takes effect at the next call; the
    /// first use creates the world.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Of(GameEngine.Current);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// A zero direction, or a distance that is NaN or not above zero, returns false with a default
    /// hit.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapCapsuleNonAlloc"/>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers) =>
        World.OverlapCapsuleNonAlloc(point0, point1, radius, results, layerMask);

    /// <summary>
    /// Only entries below the returned count are written; later slots keep their old contents.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask);

    /// <summary>
    /// Symmetric in its two layers; an index outside 0..31 throws. Queries ignore this setting.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Applies transform changes to the physics world now (queries and steps do it themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
