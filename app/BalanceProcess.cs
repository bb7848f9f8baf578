using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;

namespace Nomlings.Commands;

/// <summary>
/// Plays the balance rounds in a child process with runtime settings made for one engine per core.
/// They are read only at process start, so the command runs itself again with them; the game and
/// its other commands keep the defaults and the workstation collector.
/// <list type="bullet">
/// <item>A heap per core (the server collector) whose young generation grows to 64 MB before it is
/// collected, with the heap count fixed: a round's engine lives a few dozen milliseconds and leaves
/// almost nothing behind, but with small adaptive budgets a collection came every tenth of a second
/// and stopped every worker.</item>
/// <item>Large objects from 256 KB: each round's physics world allocates a 128 KB pair table and
/// drops it at once, and as a large object each one counted toward the budget that starts a full
/// collection, so nearly every collection was a full one.</item>
/// <item>Hot methods are recompiled optimised as soon as they are hot: by default the recompiling
/// waits until no new method has started for a tenth of a second, which with every core starting
/// rounds takes seconds, all of them spent in the first, slow code.</item>
/// </list>
/// </summary>
internal static class BalanceProcess
{
    /// <summary>Set in the child, and by hand to play the rounds in this process as it is.</summary>
    public const string GEN0_VARIABLE = "DOTNET_GCgen0size";

    /// <summary>
    /// What the child runs with, as the runtime reads it: sizes in hexadecimal digits without a "0x",
    /// which the ahead-of-time runtime does not accept (it then quietly keeps its defaults).
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> Settings =
    [
        new(GEN0_VARIABLE, "4000000"),
        new("DOTNET_gcServer", "1"),
        new("DOTNET_GCDynamicAdaptationMode", "0"),
        new("DOTNET_GCLOHThreshold", "40000"),
        new("DOTNET_TC_CallCountingDelayMs", "0"),
    ];

    /// <summary>
    /// The exit code of this command played again in a tuned process, or null where this process
    /// plays the rounds itself: it already is one (or the budget was set by hand), or it is not the
    /// nomlings executable (tests and tools call the command in their own process).
    /// </summary>
    public static int? RunTuned()
    {
        if (Environment.GetEnvironmentVariable(GEN0_VARIABLE) is not null
            || Assembly.GetEntryAssembly() != typeof(BalanceProcess).Assembly
            || Environment.ProcessPath is not { } executable)
            return null;

        var args = Environment.GetCommandLineArgs();
        var start = new ProcessStartInfo(executable) { UseShellExecute = false };
        // Started as 'dotnet nomlings.dll', the first argument is the game's assembly.
        if (string.Equals(Path.GetFileNameWithoutExtension(executable), "dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(args[0]);
        foreach (var arg in args.Skip(1))
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in Settings)
            start.Environment[name] = value;
        try
        {
            using var child = Process.Start(start);
            if (child is null)
                return null;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
