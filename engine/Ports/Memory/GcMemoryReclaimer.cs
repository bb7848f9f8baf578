using System.Runtime;

namespace Nomlings.Engine;

/// <summary>A full, blocking collection that also compacts the large-object heap once.</summary>
public sealed class GcMemoryReclaimer : IMemoryReclaimer
{
    public void Reclaim()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
    }
}
