using System.Collections;
using Nomlings.Desktop;

namespace Nomlings.Tests.Window;

/// <summary>
/// Drives a window run from a script: the routine advances by one step after every drawn frame
/// (so whatever it does lands in the next frame), and the window closes when it ends. A failure
/// inside the script closes the window too and is rethrown by <see cref="Run"/>.
/// </summary>
internal sealed class FrameScript(DesktopHost host)
{
    private IEnumerator? _steps;
    private Exception? _failure;

    /// <summary>Runs the host with <paramref name="boot"/> until the script ends; returns the host's exit code.</summary>
    public int Run(Action<Nomlings.Engine.GameEngine> boot, IEnumerable script)
    {
        _steps = script.GetEnumerator();
        host.FrameDrawn += Step;
        try
        {
            var code = host.Run(boot);
            if (_failure is not null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(_failure).Throw();
            Assert.True(_steps is null, "the window closed before the script ended");
            return code;
        }
        finally
        {
            host.FrameDrawn -= Step;
        }
    }

    private void Step(long frame)
    {
        if (_steps is null)
            return;
        try
        {
            if (_steps.MoveNext())
                return;
        }
        catch (Exception e)
        {
            _failure = e;
        }

        _steps = null;
        host.Stop();
    }

    /// <summary>
    /// Steps frames, running <paramref name="between"/> before each look, until the condition
    /// holds; fails after <paramref name="seconds"/> of the engine's real time, naming what was
    /// awaited and the <paramref name="context"/> at that moment.
    /// </summary>
    public static IEnumerable Until(Nomlings.Engine.GameEngine engine, Action between, Func<bool> condition, double seconds, string what, Func<string> context)
    {
        var end = engine.Clock.RealtimeSinceStartup + seconds;
        while (true)
        {
            between();
            if (condition())
                yield break;
            if (engine.Clock.RealtimeSinceStartup > end)
                throw new TimeoutException($"no {what} within {seconds} s ({context()})");
            yield return null;
        }
    }

    /// <summary>Steps <paramref name="count"/> frames, running <paramref name="between"/> before each.</summary>
    public static IEnumerable Frames(int count, Action between)
    {
        for (var i = 0; i < count; i++)
        {
            between();
            yield return null;
        }
    }
}
