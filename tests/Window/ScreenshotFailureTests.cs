using Nomlings.Tests.Engine.Rendering.Window;

namespace Nomlings.Tests.Window;

/// <summary>
/// A --screenshot the window can't save is one error line and exit 1: a folder that couldn't be
/// made printed the exception's stack trace, and the run ended with 0 either way.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class ScreenshotFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nomlings-screenshot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_is_one_error_line_and_exit_1()
    {
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "shot.png");
        var (output, error) = (new StringWriter(), new StringWriter());

        var code = NomlingsCli.Run(["--data-dir", _folder, "--width", "320", "--height", "480", "--screenshot", path, "--after-frames", "2"], output, error);

        Assert.Equal(ExitCodes.FAILED, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), static l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.StartsWith($"ERROR [Renderer]: screenshot could not be saved to {path} (", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error.ToString() + output, StringComparison.Ordinal);
    }
}
