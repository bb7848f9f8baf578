using System.Globalization;
using Nomlings.Desktop;
using Nomlings.Engine;

namespace Nomlings.Commands;

/// <summary>
/// Tapes a window session from its boot, so that any part of it can be played back from the start:
/// with --record the whole session goes to that file at the end; F10 starts a recording into the
/// data folder's replays/ (one line on the output names the file) and F10 again writes it. A replay always
/// holds the session from its boot, with a mark where F10 was pressed.
/// </summary>
/// <param name="clockSeed">The seed of the game's clock-seeded draws; by default a fresh one (written in the replay).</param>
/// <param name="error">Where a file that could not be written is reported; by default <paramref name="output"/>.</param>
public sealed class WindowRecording(string? recordPath, string dataFolder, TextWriter output, int? clockSeed = null, TextWriter? error = null)
{
    private SessionRecorder? _recorder;
    private string? _f10Path;

    /// <summary>A window host for <paramref name="engine"/> whose F10 starts and stops this recording.</summary>
    public DesktopHost Host(GameEngine engine, DesktopOptions options) => new(engine, options) { RecordKey = () => Toggle(engine) };

    /// <summary>The boot of the window's run: taping starts, then the game boots.</summary>
    public Action<GameEngine> Booting(GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        return engine =>
        {
            Start(engine, launch);
            launch.Boot(engine);
        };
    }

    public void Start(GameEngine engine, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(launch);
        _recorder = SessionFiles.StartRecording(engine, engine.Random.Seed, launch.ContentRoot, launch.Scene, clockSeed);
    }

    /// <summary>F10: starts a recording, or writes the one that runs.</summary>
    public void Toggle(GameEngine engine)
    {
        if (_recorder is null)
            return;
        if (_f10Path is null)
        {
            _recorder.Mark();
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            _f10Path = Path.Combine(dataFolder, "replays", $"session-{stamp}{TapeFile.EXTENSION}");
            // The game's log is quiet in release runs; this line is for the player, so it goes out directly.
            output.WriteLine($"nomlings: recording the session to {_f10Path} (F10 stops)");
            output.Flush();
            return;
        }

        Write(_f10Path);
        _f10Path = null;
    }

    /// <summary>At the end of the session: writes what is still being recorded; false when a file could not be written.</summary>
    public bool Finish(GameEngine engine)
    {
        if (_recorder is null)
            return true;
        var written = true;
        if (_f10Path is not null)
            written &= Write(_f10Path);
        if (recordPath is not null)
            written &= Write(recordPath);
        _recorder.Dispose();
        _recorder = null;
        return written;
    }

    private bool Write(string path)
    {
        if (SessionFiles.Write(path, _recorder!.ToBytes()) is not { } problem)
            return true;
        (error ?? output).WriteLine($"nomlings: the session could not be written to {path}: {problem}");
        return false;
    }
}
