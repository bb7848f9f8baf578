namespace Nomlings.Desktop;

/// <summary>How the window host starts.</summary>
public sealed class DesktopOptions
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int DEFAULT_FRAME_RATE = 60;

    public int Width { get; init; } = DEFAULT_WIDTH;

    public int Height { get; init; } = DEFAULT_HEIGHT;

    public string Title { get; init; } = "Nomlings";

    public bool Fullscreen { get; init; }

    /// <summary>
    /// The file the window's size, place and fullscreen are remembered in: when set, the window
    /// opens as it was left (or at the default size fitted to the monitor), not at <see cref="Width"/> × <see cref="Height"/>.
    /// </summary>
    public string? WindowSettingsPath { get; init; }

    /// <summary>Folder of sprites and fonts (defaults to "content" next to the program).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Saves the frame drawn after <see cref="ScreenshotAfterFrames"/> frames as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotAfterFrames { get; init; } = 30;

    /// <summary>Closes the window once the screenshot is saved.</summary>
    public bool QuitAfterScreenshot { get; init; } = true;

    /// <summary>Quits after this many frames (0: run until the window is closed).</summary>
    public long MaxFrames { get; init; }

    /// <summary>Wait for the display's refresh; off, so the game's target frame rate alone paces frames.</summary>
    public bool VSync { get; init; }

    /// <summary>Draw frames as fast as the machine can (benchmarks); game time still follows the clock.</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Game and real time advance by exactly this much each frame, whatever the wall clock says
    /// (0: follow the wall clock). Tests use it so a slow machine sees the same frames as a fast one.
    /// </summary>
    public double FixedFrameSeconds { get; init; }

    /// <summary>Ask the driver for multisampled edges.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>
    /// Plays a recorded session: each frame runs for the seconds this gives (null ends the run),
    /// and the mouse and the window's size are left out, since the session brings its own.
    /// </summary>
    public Func<double?>? PlaybackFrames { get; init; }

    /// <summary>Runs frames for whole microseconds of the wall clock, so a recording of them is short and exact.</summary>
    public bool MicrosecondFrames { get; init; }
}
