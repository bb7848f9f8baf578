using Nomlings.Engine;
using Pallakit.Core.ECS;

namespace Nomlings.Tests.Framework.Ecs;

public sealed class CA : EntityComponent<CA>
{
}

public sealed class CB : EntityComponent<CB>
{
}

public sealed class CC : EntityComponent<CC>
{
}

public class CBase : EntityComponent<CBase>
{
}

public sealed class CDerived : CBase
{
}

/// <summary>Records its hooks and keeps a probe in its lifetime group while enabled.</summary>
public sealed class CHooks : EntityComponent<CHooks>
{
    public List<string> Calls { get; } = [];

    public Probe? Held { get; private set; }

    protected override void OnComponentCreation() => Calls.Add("create");

    protected override void OnComponentEnable()
    {
        Calls.Add("enable");
        Held = new Probe();
        LifetimeDisposables.Add(Held);
    }

    protected override void OnComponentDisable() => Calls.Add($"disable(held disposed={Held?.Disposed})");
}

/// <summary>Breaks the rule: takes the engine's tick itself.</summary>
public sealed class CTicking : EntityComponent<CTicking>
{
    private new void Update()
    {
    }
}

public sealed class Probe : IDisposable
{
    public bool Disposed { get; private set; }

    public void Dispose() => Disposed = true;
}

/// <summary>
/// A system that writes what happens to it: "+name" when it takes an entity, "-name" when it
/// releases one, "enable"/"disable" for its own start and stop. Its start waits for
/// <see cref="Gate"/> when one is set.
/// </summary>
public abstract class RecordingSystem : OnEntitySystem
{
    public List<string> Events { get; } = [];

    public Dictionary<Entity, Probe> PerEntity { get; } = [];

    /// <summary>Taken-entity counts seen by each <c>OnEntityRegistered</c>.</summary>
    public List<int> TakenAtHooks { get; } = [];

    /// <summary>Taken-entity counts seen by each <c>OnSystemUpdate</c>.</summary>
    public List<int> UpdatesSaw { get; } = [];

    public TaskCompletionSource? Gate { get; set; }

    /// <summary>An entity to switch off from inside the hook for the given one, if any.</summary>
    public Func<Entity, Entity?>? SwitchOffAtHook { get; set; }

    public IReadOnlySet<Entity> Taken => AffectedEntities;

    public IEnumerable<string> EntityEvents => Events.Where(e => e[0] is '+' or '-');

    protected override async Task OnSystemEnable()
    {
        Events.Add("enable");
        if (Gate is { } gate)
            await gate.Task;
    }

    protected override void OnSystemDisable() => Events.Add("disable");

    protected override void OnSystemUpdate() => UpdatesSaw.Add(AffectedEntities.Count);

    protected override void OnEntityRegistered(Entity entity)
    {
        Events.Add("+" + entity.Name);
        TakenAtHooks.Add(AffectedEntities.Count);
        PerEntity[entity] = new Probe().AddToEntityDisposable(this, entity);
        if (SwitchOffAtHook?.Invoke(entity) is { } other)
            other.GameObject.SetActive(false);
    }

    protected override void OnEntityUnregistered(Entity entity) => Events.Add("-" + entity.Name);
}

[OnEntitiesWithComponents(typeof(CA), typeof(CB))]
public sealed class ESAB : RecordingSystem
{
}

[OnEntitiesWithComponents(typeof(CA))]
[OnEntitiesWithoutComponents(typeof(CC))]
public sealed class ESANotC : RecordingSystem
{
}

public sealed class ESAll : RecordingSystem
{
}

[SystemTags("hud", "ui")]
[SystemTags("hud")]
public sealed class ESHud : RecordingSystem
{
}

[SystemTags("world")]
public sealed class ESWorld : RecordingSystem
{
}

public sealed class ESMissing : RecordingSystem
{
}

[RequireAnotherSystems(typeof(ESAB), typeof(ESMissing))]
[RequireAnotherSystems(typeof(ESMissing))]
public sealed class ESNeeds : RecordingSystem
{
}

/// <summary>Breaks the rule: declares the engine's fixed step itself.</summary>
public sealed class ESTicking : RecordingSystem
{
    private new void FixedUpdate()
    {
    }
}

public sealed class CSA : OnComponentSystem<CA>
{
    public List<string> Events { get; } = [];

    public IReadOnlySet<CA> Components => AffectedComponents;

    protected override void OnComponentRegistered(CA component) => Events.Add("+" + component.Name);

    protected override void OnComponentUnregistered(CA component) => Events.Add("-" + component.Name);
}

internal static class EcsScene
{
    /// <summary>Adds a system on its own object; <paramref name="setup"/> runs before the system is enabled.</summary>
    public static T AddSystem<T>(Action<T>? setup = null, string? name = null)
        where T : OnEntitySystem, new()
    {
        var go = new GameObject(name ?? typeof(T).Name);
        go.SetActive(false);
        var system = go.AddComponent<T>();
        setup?.Invoke(system);
        go.SetActive(true);
        return system;
    }

    /// <summary>Instantiates an object composed by <paramref name="compose"/>, created and enabled as a whole.</summary>
    public static GameObject Spawn(string name, Action<GameObject> compose) =>
        EngineObject.Instantiate(new Template(name, compose));

    /// <summary>An entity with the given components (each a bool: CA, CB, CC).</summary>
    public static Entity SpawnEntity(string name, bool a = true, bool b = true, bool c = false)
    {
        var go = Spawn(name, g =>
        {
            g.AddComponent<Entity>();
            if (a)
                g.AddComponent<CA>();
            if (b)
                g.AddComponent<CB>();
            if (c)
                g.AddComponent<CC>();
        });
        return go.GetComponent<Entity>()!;
    }
}
