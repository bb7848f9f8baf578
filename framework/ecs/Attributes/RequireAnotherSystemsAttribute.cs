namespace Pallakit.Core.ECS;

/// <summary>Systems that must be catalogued too; a missing one is reported before the system's first frame.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireAnotherSystemsAttribute(params Type[] requiredSystems) : Attribute
{
    public IReadOnlyList<Type> RequiredSystems { get; } = requiredSystems ?? [];
}
