namespace Pallakit.Core.ECS;

/// <summary>Tags under which <see cref="SystemsContainer"/> switches and awaits a system.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class SystemTagsAttribute(params string[] tags) : Attribute
{
    public IReadOnlyList<string> Tags { get; } = tags ?? [];
}
