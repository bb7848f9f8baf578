namespace Pallakit.Core.ECS;

/// <summary>Static entry to the systems registry for the start-up sequence.</summary>
public static class ESystems
{
    /// <summary>Completes when every catalogued system is initialised.</summary>
    public static async Task AllSystemsInitialization()
    {
        var container = SystemsContainer.Instance;
        if (container is not null)
            await container.AllSystemsInitializationAwaiter();
    }
}
