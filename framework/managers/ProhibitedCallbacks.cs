using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Nomlings.Engine;

namespace Pallakit.Core.ManagersCore;

/// <summary>
/// The framework's base classes run the engine callbacks themselves and offer their own hooks.
/// This finds the callbacks a concrete class declares anyway (hidden with <c>new</c>, since the
/// bases seal their overrides) and reports each one, so the mistake shows up in the log.
/// </summary>
public static class ProhibitedCallbacks
{
    /// <summary>What a manager must not declare, in the order they are tested.</summary>
    public static readonly IReadOnlyList<string> ManagerCallbacks =
    [
        "Start",
        "Awake",
        "OnEnable",
        "OnDisable",
        "OnDestroy",
    ];

    /// <summary>The eight per-object callbacks that entity components and systems must not declare.</summary>
    public static readonly IReadOnlyList<string> ObjectCallbacks =
    [
        "Awake",
        "OnEnable",
        "Start",
        "OnDisable",
        "OnDestroy",
        "Update",
        "LateUpdate",
        "FixedUpdate",
    ];

    /// <summary>What trimming must keep of an inspected class: its methods, so a stray callback is still seen.</summary>
    public const DynamicallyAccessedMemberTypes Inspected = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    // Every instance reports, but a class's methods are read once: reflection is slow ahead of time.
    private static readonly ConcurrentDictionary<(Type Type, IReadOnlyList<string> Names), string[]> Found = new();

    private const BindingFlags DECLARED_INSTANCE_METHODS =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Names of the instance methods <paramref name="type"/> itself declares that carry one of <paramref name="callbackNames"/>.</summary>
    public static List<string> FindDeclared([DynamicallyAccessedMembers(Inspected)] Type type, IReadOnlyList<string> callbackNames)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(callbackNames);
        var found = new List<string>();
        foreach (var method in type.GetMethods(DECLARED_INSTANCE_METHODS))
        {
            for (var i = 0; i < callbackNames.Count; i++)
            {
                if (string.Equals(method.Name, callbackNames[i], StringComparison.Ordinal))
                {
                    found.Add(method.Name);
                    break;
                }
            }
        }

        return found;
    }

    /// <summary>Looks up ahead, on any thread, what <see cref="Report"/> will look up for <paramref name="type"/> and <paramref name="callbackNames"/>.</summary>
    public static void Prepare([DynamicallyAccessedMembers(Inspected)] Type type, IReadOnlyList<string> callbackNames) => _ = Declared(type, callbackNames);

    /// <summary>
    /// Logs one error per offending method: <paramref name="errorFormat"/> gets the type's full
    /// name as {0} and the method name as {1}. Nothing is blocked.
    /// </summary>
    public static void Report([DynamicallyAccessedMembers(Inspected)] Type type, IReadOnlyList<string> callbackNames, string errorFormat, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(errorFormat);
        var declared = Declared(type, callbackNames);
        if (declared.Length == 0)
            return;
        var log = GameEngine.CurrentOrNull?.Log;
        foreach (var name in declared)
            log?.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, errorFormat, type.FullName, name), context);
    }

    private static string[] Declared([DynamicallyAccessedMembers(Inspected)] Type type, IReadOnlyList<string> callbackNames)
    {
        var key = (type, callbackNames);
        return Found.TryGetValue(key, out var known) ? known : Found.GetOrAdd(key, [.. FindDeclared(type, callbackNames)]);
    }
}
