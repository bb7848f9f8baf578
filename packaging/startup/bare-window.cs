// The yardstick for the game's start-up: a bare Raylib window, opened as the game opens its own
// (same size and flags, multisampling by the game's rule), that draws one frame and prints the
// seconds since the process started.
// Published the way the game is: dotnet publish packaging/startup/bare-window.cs -r linux-x64
#:package Raylib-cs
#:property PublishAot=true
#:property InvariantGlobalization=true
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

var started = Process.GetCurrentProcess().StartTime;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
// The game asks for no multisampling where OpenGL surely draws on the CPU: it is forced, or Linux has no GPU device.
var software = OperatingSystem.IsLinux()
    && (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)
        || (!Has("/dev/dri", "renderD*") && !Has("/dev", "nvidia*")));
if (!software)
    flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.EndDrawing();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window: first frame after {(DateTime.Now - started).TotalSeconds:F3} s"));
Raylib.CloseWindow();

static bool Has(string folder, string pattern) => Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, pattern).Any();
