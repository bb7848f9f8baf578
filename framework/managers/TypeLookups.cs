using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Nomlings.Engine;
using Pallakit.Core.ECS;

namespace Pallakit.Core.ManagersCore;

/// <summary>
/// The reflection the engine and framework do on a behaviour class when its first instance is
/// made, done ahead for whole assemblies on any thread: ahead-of-time reflection costs a tenth of a
/// millisecond or more per class, so a host runs this while its window opens.
/// </summary>
public static class TypeLookups
{
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only looks ahead: a class trimmed away has no instance that would look it up, and one missed is looked up when it is made.")]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = "Behaviour's own annotation keeps the methods of every class derived from it.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Behaviour's own annotation keeps the methods of every class derived from it.")]
    public static void Prepare(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in Types(assembly))
        {
            if (type is null || type.IsAbstract || type.ContainsGenericParameters || !type.IsSubclassOf(typeof(Behaviour)))
                continue;
            BehaviourTypes.Prepare(type);
            if (type.IsSubclassOf(typeof(OnEntitySystem)))
            {
                ProhibitedCallbacks.Prepare(type, ProhibitedCallbacks.ObjectCallbacks);
                _ = SystemDeclarations.Of(type);
            }
            else if (type.IsSubclassOf(typeof(EntityComponent)))
            {
                ProhibitedCallbacks.Prepare(type, ProhibitedCallbacks.ObjectCallbacks);
            }
            else if (type.IsSubclassOf(typeof(Manager)))
            {
                ProhibitedCallbacks.Prepare(type, ProhibitedCallbacks.ManagerCallbacks);
            }
        }
    }

    [RequiresUnreferencedCode("Lists the classes trimming kept.")]
    private static Type?[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // A class whose dependency is missing is never made either.
            return e.Types;
        }
    }
}
