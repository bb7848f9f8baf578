namespace Nomlings.Engine;

/// <summary>Counts reclaim requests instead of collecting (tests).</summary>
public sealed class RecordingMemoryReclaimer : IMemoryReclaimer
{
    public int Count { get; private set; }

    public void Reclaim() => Count++;
}
