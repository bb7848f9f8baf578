// The yardstick for the game's start-up: a bare Raylib window, opened as the game opens its own
// (same size and flags), that draws one frame and prints the seconds since the process started.
// Published the way the game is: dotnet publish packaging/startup/bare-window.cs -r linux-x64
#:package Raylib-cs
#:property PublishAot=true
#:property InvariantGlobalization=true
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

var started = Process.GetCurrentProcess().StartTime;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.EndDrawing();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window: first frame after {(DateTime.Now - started).TotalSeconds:F3} s"));
Raylib.CloseWindow();
