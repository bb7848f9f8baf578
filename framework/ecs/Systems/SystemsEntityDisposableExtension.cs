namespace Pallakit.Core.ECS;

public static class SystemsEntityDisposableExtension
{
    /// <summary>
    /// Hands a per-entity subscription to <paramref name="system"/>, which ends it when it
    /// releases <paramref name="entity"/>. Returns the disposable for chaining.
    /// </summary>
    public static T AddToEntityDisposable<T>(this T disposable, OnEntitySystem system, Entity entity)
        where T : IDisposable
    {
        if (disposable is null)
            throw new ArgumentNullException(nameof(disposable));
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(entity);
        system.AddToEntityDisposable(entity, disposable);
        return disposable;
    }
}
