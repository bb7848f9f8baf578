using Pallakit.Core.ManagersCore;

namespace Pallakit.Core.OperationsCore;

/// <summary>
/// An application-level action that several screens may start and no single manager owns.
/// It sits on the <see cref="Operations"/> object and is run by its type.
/// </summary>
public abstract class OperationBase : MBWithLog
{
    /// <summary>The action of an operation without arguments.</summary>
    public virtual Task Run() => Task.CompletedTask;

    public virtual Task Run(object? args) => Task.CompletedTask;
}

/// <summary>An operation that takes an argument of type <typeparamref name="T"/>.</summary>
public abstract class OperationBase<T> : OperationBase
{
    /// <summary>A typed operation run without its argument reports incorrect arguments and runs nothing.</summary>
    public override Task Run() => Run((object?)null);

    public override Task Run(object? args)
    {
        if (args is not T typed)
        {
            Engine.Log.Error($"[Operations]: operation {GetType().FullName} called with incorrect arguments", GameObject);
            return Task.CompletedTask;
        }

        return Run(typed);
    }

    /// <summary>The action of a typed operation.</summary>
    public virtual Task Run(T args) => Task.CompletedTask;
}
