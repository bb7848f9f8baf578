using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nomlings.Engine;
using Tandelo.Templates;

namespace Nomlings.Bench.Micro;

/// <summary>
/// One frame while a Nomling is held: the game's shared ragdoll shown and its anchor swept along
/// by the finger, among the walking Nomlings' drop triggers, as in a round.
/// </summary>
[MemoryDiagnoser]
public class RagdollBenchmarks
{
    private HeadlessHost _host = null!;
    private Transform _anchor = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.MakeCurrent();
        for (var i = 0; i < 6; i++)
            EngineObject.Instantiate(NomlingTemplate.Create()).Transform.Position = new Vector3(i - 3f, 0f, -3f);
        var ragdoll = EngineObject.Instantiate(NomlingRagdollTemplate.Create());
        _anchor = NomlingRagdollTemplate.Anchor(ragdoll);
        _anchor.Position = new Vector3(0f, 2f, -3f);
        ragdoll.SetActive(true);
        _host.Step(120); // first frames and list growth out of the way
    }

    /// <summary>The finger circles over the line, so the legs swing and sometimes touch.</summary>
    [Benchmark]
    public void DraggingFrame()
    {
        var angle = _frame++ * 0.05f;
        _anchor.Position = new Vector3(MathF.Cos(angle) * 2f, 2f + (MathF.Sin(angle * 3f) * 0.3f), -3f + MathF.Sin(angle));
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
