/*
 * Wraps a headless game for a test: the constructor connects an in-memory sink to the engine's
 * log, the test advances frames, then reads the captured messages by level.
 */
using Nomlings.Engine;

namespace Nomlings.Tests.Support;

/// <summary>A headless game with its log captured, for one test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(double frameSeconds = 0.02, int seed = 1)
    {
        Host = new HeadlessHost(seed, frameSeconds);
        Engine.Log.AddSink(Log);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>
    /// Property initialisers run before the constructor body, so the sink exists when it is added
    /// there.
    /// </summary>
    public MemoryLogSink Log { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    public IEnumerable<string> Infos => Log.Messages(LogLevel.Info);

    public void AssertNoErrors() => Assert.Empty(Errors);

    public void Dispose() => Host.Dispose();
}
