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
    /// <param name="warmUps">
    /// Warm-up rounds played one after another on another thread the whole time: the hash must
    /// not change, as nothing a game can change is shared with them.
    /// </param>
    public static void Run(int rounds, bool warmUps = false)
    {
        using var beside = warmUps ? new WarmUpsBeside() : null;
        var data = Directory.CreateTempSubdirectory("nomlings-hash-").FullName;
        using var host = new HeadlessHost(7);
        var engine = BenchGame.Boot(host, data, new BenchGame.AlwaysOnline(), tutorialDone: false);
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

        beside?.Dispose();
        if (beside is not null)
            Console.WriteLine($"warm-up rounds beside: {beside.Played} played, {beside.Failed} failed or logged errors");
    }

    private sealed class WarmUpsBeside : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _thread;

        public WarmUpsBeside()
        {
            _thread = new Thread(() =>
            {
                var content = Path.Combine(AppContext.BaseDirectory, "content");
                while (!_stop.IsCancellationRequested)
                {
                    var round = WarmUpRound.Start(content);
                    using var stopping = _stop.Token.Register(round.Stop);
                    round.Join(Timeout.InfiniteTimeSpan);
                    if (round.State == WarmUpState.Played)
                        Played++;
                    if (round.State == WarmUpState.Failed || round.Errors.Count > 0)
                        Failed++;
                }
            });
            _thread.Start();
        }

        public int Played { get; private set; }

        public int Failed { get; private set; }

        public void Dispose()
        {
            _stop.Cancel();
            _thread.Join();
        }
    }
}
