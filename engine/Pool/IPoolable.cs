namespace Nomlings.Engine;

/// <summary>
/// Optional hooks for components of pooled objects, to reset state that must not carry over
/// from one use to the next.
/// </summary>
public interface IPoolable
{
    /// <summary>After the object was placed and activated by a spawn (the first one included).</summary>
    void OnSpawned();

    /// <summary>Before the object is deactivated and returned to its pool.</summary>
    void OnDespawned();
}
