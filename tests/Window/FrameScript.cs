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
}
