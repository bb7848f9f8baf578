using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Tandelo.Components;
using Tandelo.Systems;
using Tandelo.Templates;

namespace Nomlings.Bench.Micro;

/// <summary>
/// The pieces of a walking line that run for every Nomling at every step: keeping the line in
/// order, and reading a deep transform's world position after its root moved.
/// </summary>
[MemoryDiagnoser]
public class MovementBenchmarks
{
    private HeadlessHost _host = null!;
    private NomlingLine _line = null!;
    private readonly List<Transform> _roots = [];
    private readonly List<Transform> _bodies = [];

    [Params(100, 1000)]
    public int Nomlings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.MakeCurrent();
        _line = new NomlingLine();
        var template = NomlingTemplate.Create();
        for (var i = 0; i < Nomlings; i++)
        {
            var go = EngineObject.Instantiate(template);
            go.GetComponent<CSplineFollower>()!.OrderNumber = i;
            _roots.Add(go.Transform);
            _bodies.Add(go.GetComponent<CDraggableCharacter>()!.CharacterCenter);
        }

        _host.Step(2);
        foreach (var root in _roots)
        {
            var entity = root.GameObject.GetComponent<Entity>()!;
            _line.Add(entity, entity.EComponent<CSplineFollower>()!, entity.EComponent<CDraggableCharacter>()!);
        }
    }

    /// <summary>The per-step check that the line is still in order (it nearly always is).</summary>
    [Benchmark]
    public void SortLineInOrder() => _line.Sort();

    /// <summary>Every root moves a little, then every body's centre is read, as the drop search and the renderer do.</summary>
    [Benchmark]
    public float MoveRootsReadCentres()
    {
        var sum = 0f;
        for (var i = 0; i < _roots.Count; i++)
            _roots[i].Position += new Vector3(0.01f, 0, 0);
        for (var i = 0; i < _bodies.Count; i++)
            sum += _bodies[i].Position.X;
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
