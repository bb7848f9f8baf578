using System.Collections.Concurrent;
using System.Reflection;

namespace Pallakit.Core.ECS;

/// <summary>
/// What a system class declares in its attributes (its entity filter, tags and the systems it
/// needs), read once per class, in declaration order: every instance used to read them again.
/// </summary>
internal sealed class SystemDeclarations
{
    private static readonly ConcurrentDictionary<Type, SystemDeclarations> Cache = new();

    private SystemDeclarations(Type type)
    {
        RequiredComponents = [.. type.GetCustomAttributes<OnEntitiesWithComponentsAttribute>(inherit: true).SelectMany(static a => a.RequiredComponents)];
        ExcludedComponents = [.. type.GetCustomAttributes<OnEntitiesWithoutComponentsAttribute>(inherit: true).SelectMany(static a => a.ExcludedComponents)];
        Tags = [.. type.GetCustomAttributes<SystemTagsAttribute>(inherit: true).SelectMany(static a => a.Tags)];
        RequiredSystems = [.. type.GetCustomAttributes<RequireAnotherSystemsAttribute>(inherit: true).SelectMany(static a => a.RequiredSystems)];
    }

    public IReadOnlyList<Type> RequiredComponents { get; }

    public IReadOnlyList<Type> ExcludedComponents { get; }

    /// <summary>Every tag as declared, repeats included.</summary>
    public IReadOnlyList<string> Tags { get; }

    /// <summary>Every required system as declared, repeats included.</summary>
    public IReadOnlyList<Type> RequiredSystems { get; }

    public static SystemDeclarations Of(Type type) => Cache.GetOrAdd(type, static t => new SystemDeclarations(t));
}
