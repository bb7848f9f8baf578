using Nomlings.Engine;

namespace Tandelo.Templates;

/// <summary>The physics layers of the Nomlings and the rule between them, which the engine does not know.</summary>
public static class NomlingLayers
{
    /// <summary>The Nomlings' drop colliders, found by the drop search.</summary>
    public const int DragDrop = 6;

    /// <summary>The bodies of the shared ragdoll shown under the finger.</summary>
    public const int Ragdoll = 7;

    public const string DRAG_DROP_NAME = "DragDrop";
    public const string RAGDOLL_NAME = "Ragdoll";

    /// <summary>
    /// Names the two layers in <paramref name="engine"/>'s game and keeps the held ragdoll, which
    /// hangs over the walking Nomlings, from bumping into their drop colliders. Safe to repeat.
    /// </summary>
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var layers = PhysicsLayers.Of(engine);
        layers[DragDrop] = DRAG_DROP_NAME;
        layers[Ragdoll] = RAGDOLL_NAME;
        PhysicsWorld.Of(engine).IgnoreLayerCollision(Ragdoll, DragDrop);
    }
}
