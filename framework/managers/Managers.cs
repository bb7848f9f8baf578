namespace Pallakit.Core.ManagersCore;

/// <summary>How all other code finds managers: at once, or by waiting up to 30 real seconds.</summary>
public static class Managers
{
    /// <summary>The registered manager, or none; never waits.</summary>
    public static T? Resolve<T>()
        where T : Manager => ManagersContainer.Instance?.Resolve<T>();

    /// <summary>The manager once registered; none after the time-out, and at once when there is no registry.</summary>
    public static Task<T?> ResolveAsync<T>()
        where T : Manager =>
        ManagersContainer.Instance is { } container
            ? container.ResolveAsync<T>(ManagersContainer.DEFAULT_TIMEOUT)
            : Task.FromResult<T?>(null);

    /// <summary>Completes once every catalogued manager has registered or timed out.</summary>
    public static async Task AllManagersRegistration()
    {
        if (ManagersContainer.Instance is { } container)
            await container.AllManagersRegistrationAwaiter().ConfigureAwait(true);
    }
}
