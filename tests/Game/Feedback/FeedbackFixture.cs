using Nomlings.Engine;
using Nomlings.Tests.Game.World;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;

namespace Nomlings.Tests.Game.Feedback;

/// <summary>
/// The world fixture plus the round manager, with the round signals fired by hand the way the
/// round flow will fire them.
/// </summary>
internal sealed class FeedbackFixture : IDisposable
{
    public FeedbackFixture(int levelCount = 3) => W = new WorldFixture(levelCount);

    public WorldFixture W { get; }

    public TestHost T => W.T;

    public MData Data => W.Data;

    public MWorld World => W.World;

    public MGame Game { get; private set; } = null!;

    /// <summary>Starts MData, MConfig, MWorld and MGame, all registered.</summary>
    public FeedbackFixture Start()
    {
        W.T.Engine.MakeCurrent();
        W.Start();
        RoundManagers.Ensure();
        Game = W.Add<MGame>();
        W.T.Step();
        Assert.Same(Game, Managers.Resolve<MGame>());
        return this;
    }

    public TManager Add<TManager>(Action<TManager>? setup = null)
        where TManager : Component, new()
    {
        var manager = W.Add(setup);
        W.T.Step();
        return manager;
    }

    public void RoundStarted() => Game.OnRoundStarted.OnNext(Unit.Default);

    public void RoundFinished(bool won) => Game.OnRoundFinished.OnNext(won);

    public void LevelReloading() => World.LevelReloading.OnNext(Unit.Default);

    public void Dispose() => W.Dispose();
}
