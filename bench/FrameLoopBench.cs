/*
 * Steps a headless host through many frames and divides the elapsed time and allocated bytes by
 * the frame count. Run goes from an empty loop to 1000 and 10000 spinners, then repeats 1000 with
 * a per-frame subscription on each object, so comparing the two 1000 lines shows what the streams
 * cost. Each case builds its own host and warms it up before measuring.
 */
using System.Diagnostics;
using Nomlings.Engine;
using R3;

namespace Nomlings.Bench;

/// <summary>Cost of the frame loop per ticking behaviour, and bytes allocated per frame in steady state.</summary>
internal static class FrameLoopBench
{
    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += Time.DeltaTime;
            Transform.LocalPosition = new System.Numerics.Vector3(_angle, 0, 0);
        }

        protected override void FixedUpdate() => _angle *= 0.999f;
    }

    public static void Run()
    {
        foreach (var count in new[] { 0, 1000, 10000 })
            Measure(count, withStreams: false);
        Measure(1000, withStreams: true);
    }

    private static void Measure(int count, bool withStreams)
    {
        using var host = new HeadlessHost(frameSeconds: 1.0 / 60.0);
        var subscriptions = new List<IDisposable>();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("spinner" + i);
            go.AddComponent<Spinner>();
            if (withStreams)
                subscriptions.Add(Observable.EveryUpdate().Subscribe(go, static (_, g) => g.Transform.LocalScale = System.Numerics.Vector3.One));
        }

        host.Step(120); // warm-up: JIT, first frames, list growth
        const int frames = 2000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var perFrameUs = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        // The loop's fixed cost is shared out here too: 100 ms over 2000 frames is 50 us a frame,
        // or 50 ns each for 1000 behaviours. The empty case reports 0 to avoid dividing by zero.
        var perBehaviourNs = count == 0 ? 0 : perFrameUs * 1000.0 / count;
        Console.WriteLine($"loop: {count,6} behaviours{(withStreams ? " + tick streams" : "")}: {perFrameUs,8:F1} us/frame, {perBehaviourNs,6:F1} ns/behaviour, {(double)bytes / frames,6:F1} B/frame allocated");
        foreach (var s in subscriptions)
            s.Dispose();
    }
}
