/*
 * Exercises the manager registry through the Managers facade: registration on enabling, waiting
 * for a manager, duplicates, disabling, aborting, forced registration and the life of the registry
 * object itself. Each test spawns small fixture managers in a fresh TestHost, steps the game by
 * hand, and then reads the facade and the captured log. Nothing advances between steps, so a
 * result seen without a step was produced within the call itself. Log lines are compared as whole
 * texts, so a change of wording in the registry breaks these tests.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;

namespace Nomlings.Tests.Framework.Spine;

public sealed class ManagersTests : IDisposable
{
    /// <summary>
    /// A frame is 0.1 game seconds, so the one-second initialisation of MSlow and MForced takes
    /// about ten steps. The tests stop a frame short of a limit or go a frame past it, which keeps
    /// rounding out of the result.
    /// </summary>
    private readonly TestHost _t = new(frameSeconds: 0.1);

    public void Dispose() => _t.Dispose();

    private static string TimedOut<T>() => $"[ManagersContainer]: Awaiting for {typeof(T).FullName} Manager timed out!";

    [Fact]
    public void Synchronously_initialised_manager_is_resolvable_right_after_its_enabling()
    {
        Assert.Null(Managers.Resolve<MQuick>());

        var manager = Spawn.Manager<MQuick>("quick");

        Assert.Same(manager, Managers.Resolve<MQuick>());
        Assert.Equal([typeof(MQuick)], ManagersContainer.Instance!.CatalogedManagersTypes);
        Assert.Empty(_t.Log.Entries);
    }

    [Fact]
    public void Waiter_completes_when_the_manager_registers_after_its_initialisation()
    {
        var manager = Spawn.Manager<MSlow>("slow");
        var waiter = Managers.ResolveAsync<MSlow>();
        Assert.Null(Managers.Resolve<MSlow>());

        // Nine frames are 0.9 s, just short of the initialisation's one second; two more make 1.1
        // s.
        _t.Step(9);
        Assert.False(waiter.IsCompleted);
        _t.Step(2);

        Assert.Same(manager, Completed.Result(waiter));
        Assert.Same(manager, Managers.Resolve<MSlow>());
        _t.AssertNoErrors();
    }

    [Fact]
    public void Wait_for_a_manager_that_never_registers_ends_with_none_after_30_real_seconds()
    {
        Spawn.Manager<MQuick>("quick");
        Time.TimeScale = 0; // the time-out counts real time
        var waiter = Managers.ResolveAsync<MNeverCreated>();

        // 29.9 s and then 0.2 s straddle the 30 s limit. With the time scale at zero, a limit
        // counted in game time would not be reached at all.
        _t.StepSeconds(29.9);
        Assert.False(waiter.IsCompleted);
        _t.StepSeconds(0.2);

        Assert.Null(Completed.Result(waiter));
        Assert.Equal([TimedOut<MNeverCreated>()], _t.Errors);
    }

    [Fact]
    public void Second_instance_of_a_type_is_refused_by_catalogue_and_registry_and_leaves_the_first_registered()
    {
        var first = Spawn.Manager<MQuick>("first");
        var second = Spawn.Manager<MQuick>("second");

        var type = typeof(MQuick).FullName;
        // Two errors are expected in this order because cataloguing and registering are separate
        // steps, and the duplicate fails both.
        Assert.Equal(
            [
                $"[ManagersContainer]: Couldn't add {type} manager to catalog Another instance of this manager is already added.",
                $"[ManagersContainer]: Couldn't register manager {type} -> second! Another instance of this manager is already registered.",
            ],
            _t.Errors);
        Assert.Same(first, Managers.Resolve<MQuick>());

        // The duplicate going away must not take the first one's registration with it.
        second.Enabled = false;
        Assert.Same(first, Managers.Resolve<MQuick>());
        // Disabling the registered instance empties the slot, which shows that the check above
        // passed because of who was disabled and not because disabling has no effect.
        first.Enabled = false;
        Assert.Null(Managers.Resolve<MQuick>());
    }

    [Fact]
    public void Manager_disabled_before_its_initialisation_completes_is_not_registered_by_it_and_registers_anew_when_enabled()
    {
        var manager = Spawn.Manager<MSlow>("slow");
        // Half of the one-second initialisation has run when the manager is disabled.
        _t.Step(5);
        manager.Enabled = false;
        Assert.Equal(1, manager.Disables);

        // Twenty frames are 2 s, well past the moment the interrupted initialisation would have
        // ended, so a late registration would show up here.
        _t.Step(20);
        Assert.Null(Managers.Resolve<MSlow>());

        manager.Enabled = true;
        // Enabling starts the initialisation again; 1.1 s covers its full second.
        _t.Step(11);
        Assert.Same(manager, Managers.Resolve<MSlow>());
        _t.AssertNoErrors();
    }

    [Fact]
    public void Waiter_ignores_a_manager_that_has_unregistered_and_wakes_when_the_same_instance_returns()
    {
        var manager = Spawn.Manager<MQuick>("quick");
        manager.Enabled = false;

        var waiter = Managers.ResolveAsync<MQuick>();
        // The type was registered once before, so a waiter that trusted an old registration would
        // complete within these frames.
        _t.Step(3);
        Assert.False(waiter.IsCompleted);

        manager.Enabled = true;
        _t.Step();
        Assert.Same(manager, Completed.Result(waiter));
    }

    [Fact]
    public void Aborting_manager_stays_catalogued_so_the_registration_wait_spends_30_seconds_on_it()
    {
        var quick = Spawn.Manager<MQuick>("quick");
        Spawn.Manager<MAborting>("aborting");
        Spawn.Manager<MSlow>("slow");
        Assert.Null(Managers.Resolve<MAborting>());

        // MSlow registers after a second and MQuick already has, so what holds the wait up to its
        // limit is MAborting, which is catalogued but does not register. The wait then still
        // completes successfully and reports the missing manager as an error.
        var all = Managers.AllManagersRegistration();
        _t.StepSeconds(29.9);
        Assert.False(all.IsCompleted);
        Assert.Empty(_t.Errors);

        _t.StepSeconds(0.2);
        Assert.True(all.IsCompletedSuccessfully);
        Assert.Equal([TimedOut<MAborting>()], _t.Errors);
        Assert.Same(quick, Managers.Resolve<MQuick>());
    }

    [Fact]
    public void Registration_wait_with_everyone_registered_completes_without_waiting()
    {
        Spawn.Manager<MQuick>("quick");
        Spawn.Manager<MForced>("forced");

        // MForced is still inside its one-second wait here. It counts as registered because it
        // forced its registration before the first await, so there is nothing left to wait for.
        Assert.True(Managers.AllManagersRegistration().IsCompletedSuccessfully);
    }

    [Fact]
    public void Forced_registration_registers_at_once_and_the_later_completion_does_not_register_again()
    {
        var forced = Spawn.Manager<MForced>("forced");
        // No step is needed: enabling runs the initialisation synchronously up to its first await,
        // and the forced registration comes before that.
        Assert.Same(forced, Managers.Resolve<MForced>());

        _t.Step(15);
        _t.AssertNoErrors();

        // A second one finds the first registered: one info line, nothing else.
        var second = Spawn.Manager<MForced>("second");
        // 1.5 s lets the second instance finish its one-second initialisation too, so the log
        // holds what both of its phases wrote.
        _t.Step(15);
        Assert.Equal([$"[Manager]: Manager {typeof(MForced).FullName} is already registered."], _t.Infos);
        Assert.Same(forced, Managers.Resolve<MForced>());
        Assert.Single(_t.Errors); // the catalogue's duplicate error only
        Assert.NotSame(second, Managers.Resolve<MForced>());
    }

    [Fact]
    public void Manager_declaring_engine_callbacks_is_reported_once_per_method()
    {
        Spawn.Manager<MRuleBreaker>("rules");

        var type = typeof(MRuleBreaker).FullName;
        // The errors are sorted before the comparison, so the test does not depend on the order in
        // which the methods are found.
        Assert.Equal(
            [
                $"[Manager]: Prohibited method declared! Manager = {type}; methodName = OnDestroy",
                $"[Manager]: Prohibited method declared! Manager = {type}; methodName = Start",
            ],
            _t.Errors.Order(StringComparer.Ordinal));
        // The rule violation is reported but does not keep the manager from registering.
        Assert.NotNull(Managers.Resolve<MRuleBreaker>());
    }

    [Fact]
    public void Registry_is_created_on_first_use_as_a_persistent_object_and_a_scene_instance_is_taken_unchanged()
    {
        var created = ManagersContainer.Instance!;
        Assert.Equal("ManagersContainer", created.GameObject.Name);
        Assert.Same(_t.Engine.Scenes.PersistentScene, created.GameObject.Scene);
        Assert.Same(created, ManagersContainer.Instance);

        // A second host becomes the current game with no registry in it yet, so a placed one can
        // be found there before first use would create one.
        var other = new TestHost();
        try
        {
            var placed = new GameObject("Registry").AddComponent<ManagersContainer>();
            Assert.Same(placed, ManagersContainer.Instance);
            Assert.Equal("Registry", placed.GameObject.Name);
            Assert.NotSame(other.Engine.Scenes.PersistentScene, placed.GameObject.Scene);
        }
        finally
        {
            other.Dispose();
            // The inner host replaced the current game, so the outer one must be made current
            // again before the test's own clean-up runs.
            _t.Engine.MakeCurrent();
        }
    }

    [Fact]
    public void After_quit_the_facade_answers_none_with_one_singleton_warning_per_call()
    {
        Spawn.Manager<MQuick>("quick");
        _t.Engine.Quit();
        // Clearing the log after quitting leaves just the warnings of the two calls below to be
        // counted.
        _t.Log.Clear();

        Assert.Null(Managers.Resolve<MQuick>());
        var waiter = Managers.ResolveAsync<MQuick>();
        // The waiter has completed without a step: with the registry gone it answers null at once
        // instead of running into the 30 s limit.
        Assert.Null(Completed.Result(waiter));

        var warning = $"[Singleton] Instance '{typeof(ManagersContainer).FullName}' already destroyed. Returning null.";
        Assert.Equal([warning, warning], _t.Warnings);
    }

    [Fact]
    public void Destroyed_registry_is_never_recreated()
    {
        Spawn.Manager<MQuick>("quick");
        EngineObject.Destroy(ManagersContainer.Instance!.GameObject);
        _t.Step();

        // Instance creates a registry on first use, but not after one was destroyed. It is read
        // twice to show that each read gives null and adds a warning of its own.
        Assert.Null(ManagersContainer.Instance);
        Assert.Null(ManagersContainer.Instance);
        Assert.Equal(2, _t.Warnings.Count());
    }

    [Fact]
    public void Authoring_reset_names_the_object_after_the_manager()
    {
        var manager = Spawn.Manager<MQuick>("GameObject");
        manager.Reset();
        Assert.Equal("MQuick", manager.GameObject.Name);
    }
}
