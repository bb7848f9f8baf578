using Nomlings.Desktop;

namespace Nomlings.Tests.Engine.Rendering.Window;

/// <summary>
/// A test that opens a real window. It runs only when asked for (NOMLINGS_WINDOW_TESTS=1) and a
/// display is there, e.g. under xvfb-run; otherwise it is skipped, so the default run stays headless.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("NOMLINGS_WINDOW_TESTS") != "1")
            Skip = "Window test: set NOMLINGS_WINDOW_TESTS=1 and run under a display (xvfb-run).";
        else if (!DesktopHost.HasDisplay)
            Skip = "Window test: no display (run under xvfb-run).";
    }
}

/// <summary>A <see cref="WindowFactAttribute"/> with cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var fact = new WindowFactAttribute();
        Skip = fact.Skip;
    }
}
