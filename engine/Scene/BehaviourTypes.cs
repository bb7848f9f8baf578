using System.Diagnostics.CodeAnalysis;

namespace Nomlings.Engine;

/// <summary>What the loop learns about a behaviour class by reflection, learnt ahead on any thread.</summary>
public static class BehaviourTypes
{
    /// <summary>
    /// Finds which callbacks <paramref name="type"/> overrides before its first instance asks:
    /// ahead-of-time reflection takes a tenth of a millisecond or so per class. Other types are ignored.
    /// </summary>
    public static void Prepare([DynamicallyAccessedMembers(BehaviourCallbacks.Methods)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsSubclassOf(typeof(Behaviour)) && !type.ContainsGenericParameters)
            _ = BehaviourCallbacks.Of(type);
    }
}
