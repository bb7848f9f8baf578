using Nomlings.Engine;
using Tandelo;
using Tandelo.Bot;
using Tandelo.Scenes;

namespace Nomlings.Bench;

/// <summary>The shipped game booted headless with fixed randomness, as every round bench plays it.</summary>
internal static class BenchGame
{
    public static GameEngine Boot(HeadlessHost host, string dataFolder, INetworkProbe probe, bool tutorialDone, int seed = 7)
    {
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Ports.UseDesktopDefaults(engine.Log, dataFolder);
        engine.Ports.Set(probe);
        engine.Ports.Set<IBrowserOpener>(new RecordingBrowserOpener());
        if (tutorialDone)
            engine.Ports.Get<IPreferenceStore>().SetInt("TutorCompleted", 1);
        AutoplayRunner.FixRandomness(engine, seed);
        NomlingsGame.Boot(engine, Path.Combine(AppContext.BaseDirectory, "content"), new MainSceneOptions());
        return engine;
    }

    /// <summary>A network that always answers, and keeps no log of its calls (a recording fake would grow the heap the benches watch).</summary>
    internal sealed class AlwaysOnline : INetworkProbe
    {
        public Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken) => Task.FromResult(ProbeResult.Success);
    }
}
