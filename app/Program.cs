using Nomlings.Commands;
using Nomlings.Engine;

if (ValidateContentCommand.IsRequested(args))
{
    Environment.ExitCode = ValidateContentCommand.Run(args);
    return;
}

// The window lands later; until then the game runs on the headless host and says so.
Console.WriteLine("nomlings: no window host yet, running the headless host for 60 frames.");
using var host = new HeadlessHost();
host.Step(60);
Console.WriteLine($"nomlings: ran {host.Frame} frames headless.");
