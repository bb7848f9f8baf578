/*
 * Checks how entities and their components enter, change in and leave the shared container, and
 * when systems hear of it. The tests spawn objects through EcsScene, step frames with TestHost and
 * read the container, the entity and the recording systems. Component changes are gathered and
 * applied at the late tick, so most results are compared before and after a step. Switching a
 * known entity's whole object off or on takes effect at once, judged by the component set last
 * collected.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using static Nomlings.Tests.Framework.Ecs.EcsScene;

namespace Nomlings.Tests.Framework.Ecs;

public sealed class EntityRegistrationTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Looked up on each use and not kept in a field, because each test builds a host of its own.
    /// </summary>
    private static EntitiesContainer Container => EntitiesContainer.Instance!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the first component adds the entity before its first frame
    public void New_entity_is_taken_at_the_late_tick_of_its_first_frame_and_not_before(bool entityInTemplate)
    {
        var ab = AddSystem<ESAB>();
        var all = AddSystem<ESAll>();
        // Lets both systems finish starting, so what follows shows the taking of a new entity and
        // not a system's first sweep.
        _t.Step();

        var go = Spawn("n1", g =>
        {
            if (entityInTemplate)
                g.AddComponent<Entity>();
            g.AddComponent<CA>();
            g.AddComponent<CB>();
        });
        var ca = go.GetComponent<CA>()!;
        Assert.Null(ca.Entity);
        if (entityInTemplate)
        {
            var early = go.GetComponent<Entity>()!;
            Assert.Contains(early, Container.RegisteredEntities);
            // Registered but with no components collected yet, so a filter that requires some
            // cannot match it.
            Assert.Empty(early.EnabledComponents);
            Assert.Equal(["+n1"], all.EntityEvents); // an empty filter takes it on registration
        }

        Assert.Empty(ab.Taken);

        _t.Step();
        var entity = go.GetComponent<Entity>()!;
        Assert.Same(entity, ca.Entity);
        Assert.Equal(0, ab.UpdatesSaw[^1]); // the frame's tick ran before its late tick
        Assert.Equal([typeof(CA), typeof(CB)], entity.EnabledComponents.OrderBy(t => t.Name));
        Assert.Equal(["+n1"], ab.EntityEvents);
        Assert.Equal(["+n1"], all.EntityEvents);

        // Further frames without changes must not announce the entity again.
        _t.Step(3);
        Assert.Equal(["+n1"], ab.EntityEvents);
        _t.AssertNoErrors();
    }

    [Fact]
    public void Component_changes_are_collected_into_one_update_at_the_next_late_tick()
    {
        // The components are collected in the step below, before the subscription, so that first
        // collection is not counted.
        var entity = SpawnEntity("n1", c: true);
        _t.Step();
        var updates = 0;
        using var sub = Container.EntityRegistrationUpdated.Subscribe(_ => updates++);

        entity.DisableComponent<CB>();
        entity.DisableComponent<CC>();
        // Off and on again within one frame cancels out, so CA stays in the set.
        entity.EComponent<CA>()!.Disable();
        entity.EComponent<CA>()!.Enable();
        // Nothing is applied before the late tick: the entity's set and the per-type lookup both
        // still show the old state.
        Assert.Equal(3, entity.EnabledComponents.Count);
        Assert.Equal([entity], CB.GetAllEntities());

        _t.Step();
        Assert.Equal([typeof(CA)], entity.EnabledComponents);
        Assert.Equal(1, updates);
        Assert.Empty(CB.GetAllEntities());
        Assert.Equal([entity], Container.GetAllEntitiesWithComponent(typeof(CA)));

        _t.Step();
        Assert.Equal(1, updates);

        entity.GameObject.SetActive(false);
        // The lookup drops an entity that is switched off at once, without a step.
        Assert.Empty(CA.GetAllEntities());
        Assert.Equal([typeof(CA)], entity.EnabledComponents); // kept for the systems to judge the release
    }

    [Fact]
    public void Change_made_while_the_object_is_off_is_picked_up_after_it_is_on_again()
    {
        var ab = AddSystem<ESAB>();
        var entity = SpawnEntity("n1");
        _t.Step();

        entity.GameObject.SetActive(false);
        entity.DisableComponent<CA>();
        // Frames that pass while the object is off do not collect the change, so CA still counts
        // as enabled.
        _t.Step(2);
        Assert.Equal(2, entity.EnabledComponents.Count);

        entity.GameObject.SetActive(true);
        Assert.Equal(["+n1", "-n1", "+n1"], ab.EntityEvents); // taken again at once, by the old set
        _t.Step();
        Assert.Equal([typeof(CB)], entity.EnabledComponents);
        // The late tick finds only CB, which no longer satisfies the system, so the early take is
        // undone.
        Assert.Equal(["+n1", "-n1", "+n1", "-n1"], ab.EntityEvents);
    }

    [Fact]
    public void Pooled_entity_switched_off_and_on_is_taken_again_at_once_and_only_once()
    {
        var ab = AddSystem<ESAB>();
        var entity = SpawnEntity("n1");
        _t.Step();

        entity.GameObject.SetActive(false);
        entity.GameObject.SetActive(true);
        // Release and take both happen inside the SetActive calls; the frames that follow must add
        // nothing.
        Assert.Equal(["+n1", "-n1", "+n1"], ab.EntityEvents);
        _t.Step(2);
        Assert.Equal(["+n1", "-n1", "+n1"], ab.EntityEvents);
        Assert.Contains(entity, ab.Taken);
    }

    [Fact]
    public void Container_announcements_are_idempotent()
    {
        var entity = SpawnEntity("n1");
        _t.Step();
        var fired = new List<string>();
        using var a = Container.EntityRegistered.Subscribe(_ => fired.Add("reg"));
        using var b = Container.EntityUnregistered.Subscribe(_ => fired.Add("unreg"));
        using var c = Container.EntityRegistrationUpdated.Subscribe(_ => fired.Add("upd"));

        // Already registered, so this is silent. Of the six calls only the first unregister and
        // the first register after it change anything; an update for an unregistered entity is
        // ignored too.
        Container.RegisterEntity(entity);
        Container.UnregisterEntity(entity);
        Container.UnregisterEntity(entity);
        Container.UpdateEntityRegistration(entity);
        Container.RegisterEntity(entity);
        Container.RegisterEntity(entity);

        Assert.Equal(["unreg", "reg"], fired);
    }

    [Fact]
    public void Components_are_found_by_exact_type_and_added_on_demand()
    {
        var go = Spawn("n1", g => g.AddComponent<CDerived>());
        _t.Step();
        var entity = go.GetComponent<Entity>()!;

        // CDerived inherits from CBase, but the lookup does not accept a subclass in place of the
        // type asked for.
        Assert.Null(entity.EComponent<CBase>());
        Assert.Same(go.GetComponent<CDerived>(), entity.EComponent<CDerived>());
        // Adding a component that is already there returns the existing one.
        Assert.Same(entity.EComponent<CDerived>(), entity.AddEComponent<CDerived>());

        entity.DisableComponent<CA>(); // absent: nothing happens
        // CA is absent here as well, but enabling creates it, and exactly once, as the count at
        // the end shows.
        entity.EnableComponent<CA>();
        var lateB = go.AddComponent<CB>(); // added behind the entity's back
        _t.Step();
        Assert.Same(go.GetComponent<CA>(), entity.EComponent<CA>());
        Assert.Same(lateB, entity.EComponent<CB>());
        Assert.Equal([typeof(CA), typeof(CB), typeof(CDerived)], entity.EnabledComponents.OrderBy(t => t.Name));
        Assert.Single(go.GetComponents<CA>());
    }

    [Fact]
    public void Destroyed_component_leaves_the_entity_and_its_component_system()
    {
        var csa = AddSystem<CSA>();
        var entity = SpawnEntity("n1");
        _t.Step();
        var ca = entity.EComponent<CA>()!;
        Assert.Equal([ca], csa.Components);

        EngineObject.Destroy(ca);
        // Destruction waits for the end of the first frame, so a second one runs before the
        // results are read.
        _t.Step(2);
        Assert.Null(entity.EComponent<CA>());
        Assert.Equal([typeof(CB)], entity.EnabledComponents);
        Assert.Empty(csa.Components);
        Assert.Equal(["+n1", "-n1"], csa.Events);
    }

    [Fact]
    public void Component_hooks_run_in_order_and_disabling_ends_its_lifetime_subscriptions()
    {
        var go = Spawn("n1", g => g.AddComponent<CHooks>());
        var hooks = go.GetComponent<CHooks>()!;
        var firstHeld = hooks.Held!;

        hooks.Disable();
        hooks.Enable();
        Assert.True(firstHeld.Disposed);
        Assert.False(hooks.Held!.Disposed);
        // The probe already reads as disposed inside the disable hook, so the lifetime group ends
        // before that hook runs. Enabling again fills the group with a new probe.
        Assert.Equal(["create", "enable", "disable(held disposed=True)", "enable"], hooks.Calls);
    }

    [Fact]
    public void Component_declaring_an_engine_callback_is_reported_per_instance_and_still_works()
    {
        Spawn("t1", g => g.AddComponent<CTicking>());
        Spawn("t2", g => g.AddComponent<CTicking>());
        _t.Step();

        // The text is matched in full, once for each of the two instances and not once for the
        // class.
        const string LINE = "[EntityComponent]: Prohibited method declared! EntityComponent = Nomlings.Tests.Framework.Ecs.CTicking; methodName = Update";
        Assert.Equal([LINE, LINE], _t.Errors);
        Assert.Equal(2, CTicking.GetAllEntities().Count);
    }

    [Fact]
    public void Classes_looked_up_ahead_on_another_thread_are_reported_the_same()
    {
        var ahead = new Thread(() => TypeLookups.Prepare(typeof(CTicking).Assembly));
        ahead.Start();
        // The join makes sure the lookup is complete before the first instance is created on this
        // thread.
        ahead.Join();
        Spawn("t1", g => g.AddComponent<CTicking>());
        Spawn("t2", g => g.AddComponent<CTicking>());
        _t.Step();

        const string LINE = "[EntityComponent]: Prohibited method declared! EntityComponent = Nomlings.Tests.Framework.Ecs.CTicking; methodName = Update";
        Assert.Equal([LINE, LINE], _t.Errors);
        Assert.Equal(2, CTicking.GetAllEntities().Count);
    }
}
