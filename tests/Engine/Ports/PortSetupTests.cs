/*
 * Checks that test fakes and desktop defaults each fill the engine's ports with the same seven
 * port types. Both tests run AssertFullSet first, then check what is particular to their setup:
 * that the fakes handed back are the registered instances, or that the files appear in the given
 * data folder.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Ports;

public sealed class PortSetupTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The bare name Ports would bind to this test namespace, so the type is written out in full. A
    /// new port type has to be added to this list, or neither test notices a setup that leaves it
    /// out.
    /// </summary>
    private static void AssertFullSet(global::Nomlings.Engine.Ports ports)
    {
        Assert.True(ports.Has<IPreferenceStore>());
        Assert.True(ports.Has<IHaptics>());
        Assert.True(ports.Has<IAnalyticsSink>());
        Assert.True(ports.Has<IBrowserOpener>());
        Assert.True(ports.Has<INetworkProbe>());
        Assert.True(ports.Has<IAudioDevice>());
        Assert.True(ports.Has<IMemoryReclaimer>());
    }

    [Fact]
    public void Test_fakes_fill_every_port_with_the_instances_handed_back()
    {
        var fakes = _t.Engine.Ports.UseTestFakes();

        AssertFullSet(_t.Engine.Ports);
        Assert.Same(fakes.Preferences, _t.Engine.Ports.Get<IPreferenceStore>());
        Assert.Same(fakes.Analytics, _t.Engine.Ports.Get<IAnalyticsSink>());
    }

    [Fact]
    public void Desktop_defaults_with_a_data_folder_keep_every_file_in_it()
    {
        using var dir = new TempFolder();
        var ports = _t.Engine.Ports.UseDesktopDefaults(_t.Engine.Log, dir.Path);

        AssertFullSet(ports);
        // Each port needs something to write before its file can be expected. Send follows Report
        // so that the check does not depend on when the sink writes by itself.
        ports.Get<IPreferenceStore>().SetInt("Level", 3);
        ports.Get<IAnalyticsSink>().Report("level_start", new Dictionary<string, object>());
        ports.Get<IAnalyticsSink>().Send();

        Assert.True(File.Exists(dir.File(JsonFilePreferenceStore.FILE_NAME)));
        Assert.True(File.Exists(dir.File(JsonLinesAnalyticsSink.FILE_NAME)));
    }
}
