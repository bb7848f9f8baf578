using Nomlings.Engine;

namespace Pallakit.Core.OperationsCore;

/// <summary>Registers the operations on its own object by concrete type; anyone runs them with <see cref="Run{T}"/>.</summary>
public sealed class Operations : Behaviour
{
    // "Static" per game, so every run starts with an empty registry.
    private static readonly EngineLocal<Dictionary<Type, OperationBase>> _registeredOperations = new(static () => []);

    /// <summary>Runs the registered operation of type <typeparamref name="T"/>; completes at once (with an error line) when there is none.</summary>
    public static Task Run<T>()
        where T : OperationBase
    {
        if (!_registeredOperations.Value.TryGetValue(typeof(T), out var operation))
        {
            Debug.LogError($"[Operations]: {typeof(T).FullName} operation is not registered");
            return Task.CompletedTask;
        }

        return operation.Run();
    }

    protected override void Awake()
    {
        var registry = _registeredOperations.Value;
        foreach (var operation in GameObject.GetComponents<OperationBase>())
        {
            // A second copy is a set-up mistake; it is reported and the others still register.
            if (!registry.TryAdd(operation.GetType(), operation))
                Engine.Log.Error($"[Operations]: {operation.GetType().FullName} operation is already registered", GameObject);
        }
    }
}
