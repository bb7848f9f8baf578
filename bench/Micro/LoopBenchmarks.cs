/*
 * Measures the time and allocation of one engine step as the number of updating objects grows.
 * Setup fills a host with spinners and steps it, Frame keeps stepping that same host, so its state
 * carries over between calls, and Cleanup ends the subscriptions before disposing the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nomlings.Engine;
using R3;

namespace Nomlings.Bench.Micro;

/// <summary>One frame of the loop with many ticking behaviours, with and without a tick stream each.</summary>
[MemoryDiagnoser]
public class LoopBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<IDisposable> _subscriptions = [];

    /// <summary>
    /// At 0 nothing is spawned, so both TickStreams cases give the bare loop's cost, a baseline for
    /// the others.
    /// </summary>
    [Params(0, 1000, 10000)]
    public int Behaviours { get; set; }

    [Params(false, true)]
    public bool TickStreams { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameSeconds: 1.0 / 60.0);
        _host.Engine.MakeCurrent();
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("spinner" + i);
            go.AddComponent<Spinner>();
            // The object is passed as the subscription's state, so the static lambda captures
            // nothing.
            if (TickStreams)
                _subscriptions.Add(Observable.EveryUpdate().Subscribe(go, static (_, g) => g.Transform.LocalScale = Vector3.One));
        }

        _host.Step(120); // first frames and list growth out of the way
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var s in _subscriptions)
            s.Dispose();
        _subscriptions.Clear();
        _host.Dispose();
    }

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(_angle, 0, 0);
        }

        protected override void FixedUpdate() => _angle *= 0.999f;
    }
}
