using System.Diagnostics;
using Nomlings.Desktop;
using Nomlings.Engine;
using Nomlings.Tests.Engine.Rendering.Window;

namespace Nomlings.Tests.Window;

/// <summary>
/// Ctrl+C in the terminal or SIGTERM (a logout, a process manager) closes the window as its close
/// button does: before, the process died on the spot and the window's place, the analytics and a
/// recording asked for with --record were lost.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class CloseSignalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nomlings-close-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void Send(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [WindowFact]
    public void A_close_signal_ends_the_frame_then_closes_the_window_and_saves_its_place()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var signal in (string[])["INT", "TERM"])
        {
            var settings = Path.Combine(_folder, $"{signal}-{WindowSettings.FILE_NAME}");
            using var engine = new GameEngine();
            var host = new DesktopHost(engine, new DesktopOptions { Width = 320, Height = 200, MaxFrames = 600, WindowSettingsPath = settings });
            host.FrameDrawn += frames =>
            {
                if (frames != 3)
                    return;
                Send(signal);
                // The signal is handled on another thread; this frame waits for it, so the count is exact.
                Assert.True(SpinWait.SpinUntil(() => host.StopRequested, TimeSpan.FromSeconds(10)), $"signal {signal} asked the window to close");
            };

            Assert.Equal(0, host.Run());
            Assert.Equal(3, host.FramesDrawn);
            Assert.True(File.Exists(settings), $"after signal {signal} the window's place is saved");
        }
    }
}
