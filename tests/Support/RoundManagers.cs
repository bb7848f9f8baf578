using Nomlings.Engine;
using Tandelo.AppManagers;
using Tandelo.Configs;

namespace Nomlings.Tests.Support;

/// <summary>
/// The managers the round manager waits for at its start (world, data, spawner and theirs), added
/// with plain records where a fixture doesn't bring its own, so a test can use <see cref="MGame"/>.
/// </summary>
internal static class RoundManagers
{
    public static void Ensure()
    {
        Add<MData>();
        Add<MConfig>(c => c.WithCore(new CoreConfig()));
        Add<MNomlingColorConfigs>(c => c.WithConfig(TwoColors()));
        Add<MWorld>(w => w.WithLevels(new LevelsConfig()));
        // A pool made in a scene being built registers its name only once the scene is enabled.
        if (!EngineObject.FindObjectsByType<ObjectPool>(includeInactive: true).Any(p => p.GameObject.Name == MNomlingSpawner.POOL_NAME))
            new GameObject(MNomlingSpawner.POOL_NAME).AddComponent<ObjectPool>();
        Add<MNomlingSpawner>();
    }

    private static void Add<T>(Action<T>? setup = null)
        where T : Component, new()
    {
        if (EngineObject.FindFirstObjectByType<T>(includeInactive: true) is not null)
            return;
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var manager = go.AddComponent<T>();
        setup?.Invoke(manager);
        go.SetActive(true);
    }

    private static NomlingColorsConfig TwoColors() => new()
    {
        NomlingMaterials =
        [
            new(new Material("Red", Color.Red), new Material("Red Outlined", Color.Red, MaterialKind.Outlined)),
            new(new Material("Blue", Color.Blue), new Material("Blue Outlined", Color.Blue, MaterialKind.Outlined)),
        ],
        NomlingColors = [Color.Red, Color.Blue],
    };
}
