using System.CommandLine;
using Nomlings.Commands;
using Nomlings.Desktop;
using Nomlings.Desktop.Demo;
using Nomlings.Engine;

if (AutoplayCommand.IsRequested(args)) return AutoplayCommand.Run(args, Console.Out);

var headless = new Option<bool>("--headless") { Description = "Run without a window on the headless host." };
var frames = new Option<long>("--frames") { Description = "Quit after this many frames (headless: 60 unless given; window: run until closed).", DefaultValueFactory = _ => -1 };
var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save a PNG of the window after --after-frames frames, then quit." };
var afterFrames = new Option<int>("--after-frames") { Description = "Frames to draw before the screenshot.", DefaultValueFactory = _ => 30 };
var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => DesktopOptions.DEFAULT_WIDTH };
var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => DesktopOptions.DEFAULT_HEIGHT };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles it)." };

var root = new RootCommand("Nomlings: merge the walking Nomlings before they reach the end of the path.")
{
    headless, frames, screenshot, afterFrames, width, height, fullscreen,
};
root.Subcommands.Add(ValidateContentCommand.Create(Console.Out));

root.SetAction(parse =>
{
    var frameLimit = parse.GetValue(frames);
    if (parse.GetValue(headless))
        return RunHeadless(frameLimit < 0 ? 60 : frameLimit);

    using var engine = new GameEngine();
    engine.Log.AddSink(new TextWriterLogSink(Console.Out));
    engine.Ports.UseDesktopDefaults(engine.Log);
    var host = new DesktopHost(engine, new DesktopOptions
    {
        Width = parse.GetValue(width),
        Height = parse.GetValue(height),
        Fullscreen = parse.GetValue(fullscreen),
        ScreenshotPath = parse.GetValue(screenshot)?.FullName,
        ScreenshotAfterFrames = parse.GetValue(afterFrames),
        MaxFrames = Math.Max(0, frameLimit),
    });

    // The demo scene stands in until the game's own scenes exist.
    return host.Run(Boot);
});

return root.Parse(args).Invoke();

static void Boot(GameEngine engine)
{
    DemoScene.Register(engine);
    engine.Scenes.LoadSceneNow(DemoScene.NAME);
}

static int RunHeadless(long frameCount)
{
    using var host = new HeadlessHost();
    host.Engine.Log.AddSink(new TextWriterLogSink(Console.Out));
    host.Engine.Ports.UseDesktopDefaults(host.Engine.Log);
    Boot(host.Engine);
    for (long i = 0; i < frameCount && !host.Engine.HasQuit; i++)
        host.Step();
    Console.WriteLine($"nomlings: ran {host.Frame} frames headless.");
    return 0;
}
