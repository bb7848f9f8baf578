/*
 * Pins down what a component's log lines look like: a bracketed short class name, the message and
 * the owning game object as context, and how that short name is cut from a type.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;

namespace Nomlings.Tests.Framework.Spine;

public sealed class LogPrefixTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Nested;

    [Fact]
    public void Lines_carry_the_short_class_name_and_the_object_as_context()
    {
        var go = new GameObject("talker");
        go.AddComponent<Chatty>().Say();

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "[Chatty]: info", go),
                new LogEntry(LogLevel.Warning, "[Chatty]: warning", go),
                new LogEntry(LogLevel.Error, "[Chatty]: error", go),
            ],
            _t.Log.Entries);
    }

    /// <summary>
    /// Cutting the full name at its last dot is not enough for List&lt;int&gt;, whose full name
    /// goes on after List`1 with dotted type arguments, so those must go first. A nested type keeps
    /// its outer class, because the two are joined by a plus sign and not a dot.
    /// </summary>
    [Theory]
    [InlineData(typeof(ManagersContainer), "ManagersContainer")]
    [InlineData(typeof(List<int>), "List`1")]
    [InlineData(typeof(Nested), "LogPrefixTests+Nested")]
    public void Short_name_is_the_text_after_the_last_dot(Type type, string expected) =>
        Assert.Equal(expected, MBWithLog.ShortName(type));
}

internal sealed class Chatty : MBWithLog
{
    public void Say()
    {
        Log("info");
        LogWarning("warning");
        LogError("error");
    }
}
