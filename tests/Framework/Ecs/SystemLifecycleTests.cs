/*
 * Checks how entity and component systems start, take and release what matches their filter, and
 * stop. The recording systems from the fixtures log their hooks and tie a probe to each taken
 * entity, so tests can compare the order of events and see when per-entity subscriptions end. A
 * system's start may wait on a gate; until it completes, the system takes nothing and does not
 * tick. AddSystem sets the gate before enabling, because the start reads it at that moment.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ECS;
using R3;
using static Nomlings.Tests.Framework.Ecs.EcsScene;

namespace Nomlings.Tests.Framework.Ecs;

public sealed class SystemLifecycleTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Entity_that_loses_a_required_component_is_released_at_the_late_tick_with_its_subscriptions_ended()
    {
        var ab = AddSystem<ESAB>();
        var entity = SpawnEntity("n1");
        _t.Step();
        // Created by the recording system's take hook and tied to this entity, so it must end with
        // the release.
        var probe = ab.PerEntity[entity];

        entity.DisableComponent<CB>();
        // The change has only been noted so far; the system holds the entity until the late tick.
        Assert.Contains(entity, ab.Taken);
        Assert.False(probe.Disposed);

        _t.Step();
        Assert.Empty(ab.Taken);
        Assert.True(probe.Disposed);
        Assert.Equal(["+n1", "-n1"], ab.EntityEvents);

        entity.EnableComponent<CB>();
        _t.Step();
        Assert.Equal(["+n1", "-n1", "+n1"], ab.EntityEvents);
        // The second take stored a new probe under the same key, so this is not the one disposed
        // above.
        Assert.False(ab.PerEntity[entity].Disposed);
    }

    [Fact]
    public void Disabled_entity_is_released_with_the_hook_but_a_disabled_system_lets_go_silently()
    {
        var ab = AddSystem<ESAB>();
        var n1 = SpawnEntity("n1");
        var n2 = SpawnEntity("n2");
        _t.Step();
        var (p1, p2) = (ab.PerEntity[n1], ab.PerEntity[n2]);

        // No step is needed: switching the object off releases the entity at once.
        n1.GameObject.SetActive(false);
        Assert.True(p1.Disposed);
        Assert.Equal(["+n1", "+n2", "-n1"], ab.EntityEvents);

        ab.Enabled = false;
        // The subscriptions end although no "-n2" is logged: a system that stops cleans up without
        // calling its release hook.
        Assert.True(p2.Disposed);
        Assert.Empty(ab.Taken);
        Assert.Equal(["enable", "+n1", "+n2", "-n1", "disable"], ab.Events);
        // Stopping does not clear the flag; only the next enabling does.
        Assert.True(ab.Initialized.CurrentValue);

        // No longer listening: a new entity is not taken.
        SpawnEntity("n3");
        _t.Step();
        Assert.Equal(["enable", "+n1", "+n2", "-n1", "disable"], ab.Events);
    }

    [Fact]
    public void Slow_start_takes_every_match_registered_meanwhile_exactly_once_and_ticks_only_afterwards()
    {
        // n1 exists before the system and n2 arrives while it is starting. Both must be found by
        // the same first sweep.
        var before = SpawnEntity("n1");
        var gate = new TaskCompletionSource();
        var ab = AddSystem<ESAB>(s => s.Gate = gate);
        SpawnEntity("n2");
        SpawnEntity("off", b: false);
        _t.Step(3);
        // Toggling a required component during the wait must not lead to a second take.
        before.DisableComponent<CA>();
        before.EnableComponent<CA>();
        _t.Step();
        Assert.False(ab.Initialized.CurrentValue);
        Assert.Empty(ab.UpdatesSaw);
        Assert.Empty(ab.EntityEvents);

        gate.SetResult();
        _t.Step(3);
        Assert.True(ab.Initialized.CurrentValue);
        Assert.Equal(["+n1", "+n2"], ab.EntityEvents);
        Assert.NotEmpty(ab.UpdatesSaw);
        // A tick before the first take would have recorded 0, so a steady 2 shows that ticking
        // began only afterwards.
        Assert.All(ab.UpdatesSaw, n => Assert.Equal(2, n));
    }

    [Fact]
    public void Disabled_during_its_start_it_stays_uninitialised_until_a_later_start_completes()
    {
        SpawnEntity("n1");
        var gate = new TaskCompletionSource();
        var ab = AddSystem<ESAB>(s => s.Gate = gate);
        var awaiter = SystemsContainer.Instance!.SystemInitializationAwaiter<ESAB>();
        _t.Step();

        ab.Enabled = false;
        // The abandoned start now runs on to its end, but the system is off, so this must neither
        // initialise it nor complete the awaiter.
        gate.SetResult();
        _t.Step(2);
        Assert.False(ab.Initialized.CurrentValue);
        Assert.Empty(ab.EntityEvents);
        Assert.False(awaiter.IsCompleted);

        var second = new TaskCompletionSource();
        // The first gate is already open, so the new start needs a closed one to be seen waiting.
        ab.Gate = second;
        ab.Enabled = true;
        _t.Step();
        Assert.False(awaiter.IsCompleted);
        second.SetResult();
        _t.Step();
        Assert.True(ab.Initialized.CurrentValue);
        Assert.Equal(["+n1"], ab.EntityEvents);
        // The awaiter taken before the failed start is completed by the later one; callers need
        // not ask again.
        Assert.True(awaiter.IsCompletedSuccessfully);

        // Each enabling starts over from "not initialised".
        ab.Gate = new TaskCompletionSource();
        ab.Enabled = false;
        ab.Enabled = true;
        // The gate is still closed, so a true here could only be left over from the previous
        // start.
        Assert.False(ab.Initialized.CurrentValue);
        _t.AssertNoErrors();
    }

    /// <summary>
    /// The columns are CA, CB, CC and the expected result. CA is required and CC excluded, while CB
    /// plays no part. The unfiltered system takes the entity in each case, even with no components
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    public void Filter_needs_every_required_and_no_excluded_component(bool a, bool b, bool c, bool taken)
    {
        var filtered = AddSystem<ESANotC>();
        var all = AddSystem<ESAll>();
        var entity = SpawnEntity("n1", a, b, c);
        _t.Step();

        Assert.Equal(taken, filtered.Taken.Contains(entity));
        Assert.Contains(entity, all.Taken);
    }

    [Fact]
    public void Entity_that_gains_an_excluded_component_is_released()
    {
        var filtered = AddSystem<ESANotC>();
        var entity = SpawnEntity("n1", c: true);
        // CC stays on the object but is disabled before the first collection. The filter looks at
        // enabled components, so the entity is taken.
        entity.DisableComponent<CC>();
        _t.Step();
        Assert.Contains(entity, filtered.Taken);

        entity.EnableComponent<CC>();
        _t.Step();
        Assert.Equal(["+n1", "-n1"], filtered.EntityEvents);
    }

    [Fact]
    public void Component_system_follows_the_components_of_its_type()
    {
        var csa = AddSystem<CSA>();
        var n1 = SpawnEntity("n1", b: false);
        var n2 = SpawnEntity("n2");
        SpawnEntity("onlyB", a: false);
        _t.Step();
        // The system holds the CA components themselves and not their entities, so onlyB adds
        // nothing.
        Assert.Equal([n1.EComponent<CA>()!, n2.EComponent<CA>()!], csa.Components.OrderBy(c => c.Name));

        n1.DisableComponent<CA>();
        _t.Step();
        Assert.Equal([n2.EComponent<CA>()!], csa.Components);
        Assert.Equal(["+n1", "+n2", "-n1"], csa.Events);

        csa.Enabled = false;
        Assert.Empty(csa.Components);
        // n2's component is let go without a "-n2", as with entity systems that are switched off.
        Assert.Equal(["+n1", "+n2", "-n1"], csa.Events);
    }

    [Theory]
    [InlineData("disposable")]
    [InlineData("system")]
    [InlineData("entity")]
    public void Per_entity_disposable_checks_its_arguments_in_order(string missing)
    {
        var ab = AddSystem<ESAB>();
        var entity = SpawnEntity("n1");
        // For "system" the entity is null too, so the error naming the system shows that it is
        // checked first. The extension call on a null disposable is legal and reaches the method's
        // own check.
        var error = Assert.Throws<ArgumentNullException>(() => (missing == "disposable" ? null : new Probe())!.AddToEntityDisposable(
            missing == "system" ? null! : ab,
            missing is "system" or "entity" ? null! : entity));
        Assert.Equal(missing, error.ParamName);
    }

    [Fact]
    public void Per_entity_disposable_for_an_entity_not_taken_is_neither_held_nor_ended()
    {
        var ab = AddSystem<ESAB>();
        var notTaken = SpawnEntity("n1", b: false);
        _t.Step();

        // The entity lacks CB and so is not taken. The probe is handed back undisposed and the
        // subscription below stays live.
        var probe = new Probe().AddToEntityDisposable(ab, notTaken);
        var fired = 0;
        var source = new Subject<int>();
        source.Subscribe(_ => fired++).AddToEntityDisposable(ab, notTaken);
        source.OnNext(1);
        Assert.False(probe.Disposed);
        Assert.Equal(1, fired);

        // Nothing holds it: neither the entity's later take and release nor the system's end touch it.
        notTaken.EnableComponent<CB>();
        _t.Step();
        notTaken.GameObject.SetActive(false);
        ab.Enabled = false;
        source.OnNext(2);
        Assert.False(probe.Disposed);
        // The second value still arrives after the entity was taken and released and the system
        // stopped; the caller alone must end such a subscription.
        Assert.Equal(2, fired);
    }

    [Fact]
    public void First_take_counts_the_whole_matching_set_as_taken_before_the_first_hook()
    {
        SpawnEntity("n1");
        SpawnEntity("n2");
        SpawnEntity("off", b: false);
        // The gate holds the start back so that n1, n2 and n3 are all waiting when the first take
        // happens.
        var gate = new TaskCompletionSource();
        var ab = AddSystem<ESAB>(s => s.Gate = gate);
        SpawnEntity("n3");
        _t.Step();

        gate.SetResult();
        _t.Step();
        // The set is filled before any hook runs, so each hook sees 3 and not a growing 1, 2, 3.
        Assert.Equal([3, 3, 3], ab.TakenAtHooks);

        // A single later take still enters the set once its hook is through.
        SpawnEntity("n4");
        _t.Step();
        // The last 3 is n4's own hook, which runs while the set still holds only the earlier
        // entities.
        Assert.Equal([3, 3, 3, 3], ab.TakenAtHooks);
        Assert.Equal(4, ab.Taken.Count);
    }

    [Fact]
    public void A_first_take_hook_that_switches_another_match_off_releases_it_and_its_hooks_stay_paired()
    {
        var switcher = SpawnEntity("switcher");
        var victim = SpawnEntity("victim");
        var gate = new TaskCompletionSource();
        var ab = AddSystem<ESAB>(s =>
        {
            s.Gate = gate;
            // The hook for the switcher turns the victim's object off in the middle of the first
            // take, while the victim already counts as taken.
            s.SwitchOffAtHook = e => e == switcher ? victim : null;
        });
        _t.Step();

        gate.SetResult();
        _t.Step();
        Assert.Equal([switcher], ab.Taken);
        // Whichever came first, the victim is released: its hook ran with a release, or neither ran.
        var victimEvents = ab.EntityEvents.Where(e => e.EndsWith("victim", StringComparison.Ordinal)).ToList();
        // The order within the first take is left open. If the victim came first it has both
        // events; if the switcher did, the victim's hook must be skipped.
        Assert.True(victimEvents is [] or ["+victim", "-victim"], string.Join(", ", ab.EntityEvents));
        // Either no probe was ever made for the victim, or it was disposed with the release.
        Assert.True(!ab.PerEntity.TryGetValue(victim, out var probe) || probe.Disposed);
    }

    [Fact]
    public void System_declaring_an_engine_callback_is_reported_and_still_works()
    {
        var ticking = AddSystem<ESTicking>();
        SpawnEntity("n1");
        _t.Step();

        // The declared FixedUpdate leads to one error line, but the system is not refused: it
        // still takes n1.
        Assert.Equal(["[EntitySystem]: Prohibited method declared! System = Nomlings.Tests.Framework.Ecs.ESTicking; methodName = FixedUpdate"], _t.Errors);
        Assert.Equal(["+n1"], ticking.EntityEvents);
    }

    [Fact]
    public void Reset_names_the_object_after_its_only_system()
    {
        var single = AddSystem<ESAB>(name: "GameObject");
        var shared = AddSystem<ESAll>(name: "Shared");
        // With a second system on the object neither class name would fit, so Reset must leave the
        // name alone.
        shared.GameObject.AddComponent<ESWorld>();

        single.Reset();
        shared.Reset();
        Assert.Equal("ESAB", single.GameObject.Name);
        Assert.Equal("Shared", shared.GameObject.Name);
    }

    [Fact]
    public void Quitting_with_systems_and_entities_alive_tears_down_without_errors()
    {
        AddSystem<ESAB>();
        AddSystem<CSA>();
        SpawnEntity("n1");
        // Left untaken by the entity system, so the teardown covers both held and unheld entities.
        SpawnEntity("n2", b: false);
        _t.Step(2);

        _t.Engine.Quit();
        _t.AssertNoErrors();
        // Asked after the quit, this must still give a finished task, so that nothing waits
        // forever on systems that have stopped.
        Assert.True(ESystems.AllSystemsInitialization().IsCompletedSuccessfully);
    }
}
