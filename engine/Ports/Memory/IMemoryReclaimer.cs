namespace Nomlings.Engine;

/// <summary>Asks the runtime to give unused memory back.</summary>
public interface IMemoryReclaimer
{
    void Reclaim();
}
