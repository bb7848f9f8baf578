using Pallakit.Core.OperationsCore;

namespace Tandelo.AppOperations;

/// <summary>Where content would be preloaded before the managers are awaited at start-up; there is nothing to preload yet.</summary>
public sealed class PreloadOperation : OperationBase
{
    public override Task Run() => Task.CompletedTask;
}
