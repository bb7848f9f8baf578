using Nomlings.Engine;
using Pallakit.Core.ManagersCore;

namespace Nomlings.Tests.Framework.Spine;

/// <summary>Small managers that show one behaviour each.</summary>
internal sealed class MQuick : Manager<MQuick>
{
}

/// <summary>Initialises over a number of game seconds.</summary>
internal sealed class MSlow : Manager<MSlow>
{
    public double Seconds { get; set; } = 1;

    public int Disables { get; private set; }

    protected override async Task ManagerInitialization() => await Wait.Seconds(Seconds);

    protected override void OnManagerDisable() => Disables++;
}

internal sealed class MNeverCreated : Manager<MNeverCreated>
{
}

internal sealed class MAborting : Manager<MAborting>
{
    protected override Task ManagerInitialization()
    {
        AbortRegistration();
        return Task.CompletedTask;
    }
}

/// <summary>Registers at once, then keeps initialising.</summary>
internal sealed class MForced : Manager<MForced>
{
    protected override async Task ManagerInitialization()
    {
        ForceRegistration();
        await Wait.Seconds(1);
    }
}

internal sealed class MRuleBreaker : Manager<MRuleBreaker>
{
#pragma warning disable IDE0051 // only here to be found by the check
    private new void Start()
    {
    }

    private new void OnDestroy()
    {
    }
#pragma warning restore IDE0051
}

internal static class Spawn
{
    /// <summary>Puts a manager on a new object, configured before its creation and enabling.</summary>
    public static T Manager<T>(string name, Action<T>? setup = null)
        where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var manager = go.AddComponent<T>();
        setup?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }
}

internal static class Completed
{
    /// <summary>The result of a task that must have completed by now.</summary>
    public static T Result<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the task has not completed");
        return task.Result;
    }
}
