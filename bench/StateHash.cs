using System.Numerics;
using Nomlings.Engine;
using Tandelo.Bot;

namespace Nomlings.Bench;

/// <summary>
/// The bot's rounds with a running hash of every active transform's world pose after each
/// frame, printed per round: two builds that print the same lines moved everything, the
/// dangling ragdoll included, bit for bit alike.
/// </summary>
internal static class StateHash
{
    public static void Run(int rounds)
    {
        var data = Directory.CreateTempSubdirectory("nomlings-hash-").FullName;
        using var host = new HeadlessHost(7);
        var engine = BenchGame.Boot(host, data, new Online(), tutorialDone: false);
        var bot = new NomlingBot(engine, BotMode.Idle);
        ulong h = 1469598103934665603UL;
        long frames = 0;
        void Mix(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211UL; }
        void Walk(Transform t)
        {
            if (t.GameObject.ActiveInHierarchy)
            {
                var p = t.Position; var r = t.Rotation;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(r.X); Mix(r.Y); Mix(r.Z); Mix(r.W);
            }
            foreach (var c in t.Children) Walk(c);
        }
        FrameMeter.Install(engine, (_, _) =>
        {
            frames++;
            foreach (var root in engine.Scenes.AllRoots()) Walk(root.Transform);
        });
        using var runner = new AutoplayRunner(host, bot, new AutoplaySettings { Mode = BotMode.Merge });
        for (var i = 1; i <= rounds; i++)
        {
            runner.PlayRound();
            Console.WriteLine($"hash after round {i}: {h:x16} ({frames} frames)");
        }
    }

    private sealed class Online : INetworkProbe
    {
        public Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken) => Task.FromResult(ProbeResult.Success);
    }
}
