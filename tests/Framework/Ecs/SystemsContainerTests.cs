/*
 * Exercises the catalogue that keeps one entry per system type and offers tasks to wait on until
 * systems have initialised, plus enabling and disabling by tag. Each test gets its own headless
 * host, adds systems through the EcsScene helpers and steps frames by hand, since most of the
 * outcomes checked need a frame to appear. To hold a system back, a test gives it a Gate, an
 * unfinished TaskCompletionSource, and later completes it and steps again. The host must be alive
 * whenever the static catalogue instance is used.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ECS;
using static Nomlings.Tests.Framework.Ecs.EcsScene;

namespace Nomlings.Tests.Framework.Ecs;

public sealed class SystemsContainerTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Read afresh at each use, so it follows the current static instance; the null-forgiving mark
    /// only quiets the compiler and checks nothing at run time.
    /// </summary>
    private static SystemsContainer Catalog => SystemsContainer.Instance!;

    [Fact]
    public void Second_system_of_a_type_is_refused_yet_runs_and_its_destruction_keeps_the_first_catalogued()
    {
        // The object names matter: the expected error quotes "second", which shows that the
        // newcomer is refused and the first entry stands.
        var first = AddSystem<ESAB>(name: "first");
        var second = AddSystem<ESAB>(name: "second");
        SpawnEntity("n1");
        _t.Step();

        Assert.Equal(
            ["[SystemsContainer]: Couldn't add system to catalog Nomlings.Tests.Framework.Ecs.ESAB -> second! Another instance of this system is already added."],
            _t.Errors);
        // Being refused by the catalogue does not stop the duplicate from receiving entities.
        Assert.Equal(["+n1"], second.EntityEvents);

        // Both systems share one type key, so removing the duplicate must leave the entry that
        // belongs to the first. Each Destroy is followed by a step because destruction takes
        // effect at the end of the frame.
        EngineObject.Destroy(second.GameObject);
        _t.Step();
        Assert.True(Catalog.CheckIfSystemCataloged(typeof(ESAB)));
        EngineObject.Destroy(first.GameObject);
        _t.Step();
        Assert.False(Catalog.CheckIfSystemCataloged(typeof(ESAB)));
    }

    [Fact]
    public void Catalog_takes_any_object_but_requires_one()
    {
        Assert.Equal("system", Assert.Throws<ArgumentNullException>(() => Catalog.AddSystemToCatalog(null!, typeof(ESAB))).ParamName);

        // The entry is filed under the type passed in, not under the object's own type, so a plain
        // object can stand under ESMissing.
        Catalog.AddSystemToCatalog(new object(), typeof(ESMissing));
        Assert.True(Catalog.CheckIfSystemCataloged(typeof(ESMissing)));
        var all = Catalog.AllSystemsInitializationAwaiter();
        Assert.True(all.IsCompletedSuccessfully); // an entry that is no system has nothing to wait for
        Catalog.RemoveSystemFromCatalog(typeof(ESMissing));
        Assert.False(Catalog.CheckIfSystemCataloged(typeof(ESMissing)));
    }

    [Fact]
    public void Missing_required_system_is_reported_once_before_the_first_frame_and_the_system_runs()
    {
        AddSystem<ESAB>();
        var needs = AddSystem<ESNeeds>();
        // Adding the system reports nothing yet; the requirement is checked once frames run, which
        // leaves time for systems added later in the same frame.
        Assert.Empty(_t.Errors);

        // Three frames rather than one, so that a message repeated every frame would show up as
        // extra errors.
        _t.Step(3);
        Assert.Equal(
            ["[EntitySystem]: Messing required system! EntitySystem = Nomlings.Tests.Framework.Ecs.ESNeeds; requiredSystem = Nomlings.Tests.Framework.Ecs.ESMissing"],
            _t.Errors);
        Assert.True(needs.Initialized.CurrentValue);
    }

    [Fact]
    public void Awaiting_a_type_never_catalogued_logs_after_one_frame_and_completes()
    {
        var awaiter = Catalog.SystemInitializationAwaiter<ESMissing>();
        Assert.False(awaiter.IsCompleted);
        // An unknown type gets one frame to turn up. After that the task ends successfully with a
        // logged error, so a caller is neither left hanging nor handed an exception.
        _t.Step();

        Assert.True(awaiter.IsCompletedSuccessfully);
        Assert.Equal(["System Nomlings.Tests.Framework.Ecs.ESMissing is not cataloged."], _t.Errors);
    }

    [Fact]
    public void Awaiting_a_type_catalogued_later_in_the_same_frame_waits_for_it()
    {
        var awaiter = Catalog.SystemInitializationAwaiter<ESAB>();
        var gate = new TaskCompletionSource();
        AddSystem<ESAB>(s => s.Gate = gate);
        // Two frames outlast the one-frame grace for unknown types, so a task that is still
        // pending must have found the system and be waiting for its gate.
        _t.Step(2);
        Assert.False(awaiter.IsCompleted);

        gate.SetResult();
        _t.Step();
        Assert.True(awaiter.IsCompletedSuccessfully);
        _t.AssertNoErrors();
    }

    [Theory]
    [InlineData("start-up")]
    [InlineData("tag")]
    public void Awaiting_nothing_completes_after_one_frame(string which)
    {
        Task awaiter;
        if (which == "tag")
        {
            // With a system catalogued, it is the tag lookup that comes up empty, not the
            // catalogue.
            AddSystem<ESWorld>();
            awaiter = Catalog.SystemsWithTagInitializationAwaiter("nobody");
        }
        else
        {
            awaiter = ESystems.AllSystemsInitialization(); // empty catalogue
        }

        Assert.False(awaiter.IsCompleted);
        _t.Step();
        Assert.True(awaiter.IsCompletedSuccessfully);
    }

    [Fact]
    public void Awaiters_complete_as_their_systems_initialise()
    {
        var hudGate = new TaskCompletionSource();
        var worldGate = new TaskCompletionSource();
        AddSystem<ESHud>(s => s.Gate = hudGate);
        AddSystem<ESWorld>(s => s.Gate = worldGate);
        // This one has no gate, so it never holds up the wait for all systems.
        AddSystem<ESAB>();
        var hud = Catalog.SystemsWithTagInitializationAwaiter("hud");
        var world = Catalog.SystemInitializationAwaiter<ESWorld>();
        var all = ESystems.AllSystemsInitialization();
        _t.Step(2);
        Assert.False(hud.IsCompleted || world.IsCompleted || all.IsCompleted);

        // Opening one gate must finish the tag wait alone; the wait for all still depends on
        // ESWorld.
        hudGate.SetResult();
        _t.Step();
        Assert.True(hud.IsCompletedSuccessfully);
        Assert.False(world.IsCompleted || all.IsCompleted);

        worldGate.SetResult();
        _t.Step();
        Assert.True(world.IsCompletedSuccessfully && all.IsCompletedSuccessfully);
    }

    [Fact]
    public void System_destroyed_before_it_initialises_stops_holding_up_the_awaiters()
    {
        // Nothing keeps a reference to this gate, so the system cannot initialise and its
        // destruction is what has to end the wait.
        var stuck = AddSystem<ESWorld>(s => s.Gate = new TaskCompletionSource());
        var all = ESystems.AllSystemsInitialization();
        _t.Step(2);
        Assert.False(all.IsCompleted);

        EngineObject.Destroy(stuck.GameObject); // at the end of this frame
        _t.Step(2);
        Assert.True(all.IsCompletedSuccessfully);
    }

    [Fact]
    public void Tag_switching_touches_only_the_tagged_systems_and_restarts_them()
    {
        var hud = AddSystem<ESHud>();
        var world = AddSystem<ESWorld>();
        var plain = AddSystem<ESAB>();
        Assert.Equal(["hud", "ui"], hud.Tags);

        Catalog.DisableSystemsWithTag("nobody");
        Assert.True(hud.Enabled && world.Enabled && plain.Enabled);

        // ESHud is disabled through one of its tags and enabled through the other, so either tag
        // has to reach it.
        Catalog.DisableSystemsWithTag("ui");
        Assert.False(hud.Enabled);
        Assert.True(world.Enabled && plain.Enabled);

        Catalog.EnableSystemsWithTag("hud");
        Assert.True(hud.Enabled);
        // The first "enable" comes from the system's creation; the tag switches add the other two.
        Assert.Equal(["enable", "disable", "enable"], hud.Events);

        Catalog.DisableAllRegisteredSystems();
        Assert.False(hud.Enabled || world.Enabled || plain.Enabled);
        Catalog.EnableAllRegisteredSystems();
        Assert.True(hud.Enabled && world.Enabled && plain.Enabled);
        Assert.True(world.Initialized.CurrentValue);
    }
}
