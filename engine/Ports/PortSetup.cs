namespace Nomlings.Engine;

/// <summary>The fakes <see cref="PortSetup.UseTestFakes"/> installed, for a test to drive and inspect.</summary>
public sealed record FakePorts(
    MemoryPreferenceStore Preferences,
    RecordingHaptics Haptics,
    RecordingAnalyticsSink Analytics,
    RecordingBrowserOpener Browser,
    ScriptedNetworkProbe Network,
    RecordingAudioDevice Audio,
    RecordingMemoryReclaimer Memory);

/// <summary>Installs a whole set of platform services in one call.</summary>
public static class PortSetup
{
    /// <summary>
    /// The desktop set: preference file, analytics lines, browser, HTTP probe, GC reclaim. Haptics and
    /// audio start silent; the window host puts its own in place.
    /// </summary>
    /// <param name="dataDirectory">One folder for all files (a command-line choice); else the user's config and data folders.</param>
    public static Ports UseDesktopDefaults(this Ports ports, Logger? log = null, string? dataDirectory = null)
    {
        ports.Set<IPreferenceStore>(new JsonFilePreferenceStore(dataDirectory ?? DataFolders.Config(), log));
        ports.Set<IHaptics>(new NullHaptics());
        ports.Set<IAnalyticsSink>(new JsonLinesAnalyticsSink(dataDirectory ?? DataFolders.Data(), log));
        ports.Set<IBrowserOpener>(new DesktopBrowserOpener(log: log));
        ports.Set<INetworkProbe>(new HttpNetworkProbe(log));
        ports.Set<IAudioDevice>(new NullAudioDevice());
        ports.Set<IMemoryReclaimer>(new GcMemoryReclaimer());
        return ports;
    }

    /// <summary>In-memory, recording fakes for every port; nothing touches the disk, the network or a process.</summary>
    public static FakePorts UseTestFakes(this Ports ports)
    {
        var fakes = new FakePorts(
            new MemoryPreferenceStore(),
            new RecordingHaptics(),
            new RecordingAnalyticsSink(),
            new RecordingBrowserOpener(),
            new ScriptedNetworkProbe(),
            new RecordingAudioDevice(),
            new RecordingMemoryReclaimer());
        ports.Set<IPreferenceStore>(fakes.Preferences);
        ports.Set<IHaptics>(fakes.Haptics);
        ports.Set<IAnalyticsSink>(fakes.Analytics);
        ports.Set<IBrowserOpener>(fakes.Browser);
        ports.Set<INetworkProbe>(fakes.Network);
        ports.Set<IAudioDevice>(fakes.Audio);
        ports.Set<IMemoryReclaimer>(fakes.Memory);
        return fakes;
    }
}
