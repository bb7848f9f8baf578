using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;

namespace Nomlings.Commands;

/// <summary>
/// Plays the balance rounds in a child process whose collector lets each heap's young generation
/// grow to 64 MB before collecting. A round's engine lives a few dozen milliseconds and leaves
/// almost nothing behind, but with the game's small adaptive budgets a collection came every
/// tenth of a second and stopped every worker; with the larger budget there are about a fifth as
/// many. The child also collects with a heap per core (the server collector). Both settings are
/// read only at process start, so the command runs itself again with them; the game and its other
/// commands keep the default budgets and the workstation collector.
/// </summary>
internal static class BalanceProcess
{
    public const string GEN0_VARIABLE = "DOTNET_GCgen0size";

    /// <summary>A heap per core, so the workers do not all stop for every collection.</summary>
    public const string SERVER_GC_VARIABLE = "DOTNET_gcServer";

    /// <summary>64 MB, as the runtime reads it (hexadecimal).</summary>
    public const string GEN0_SIZE = "0x4000000";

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
        start.Environment[GEN0_VARIABLE] = GEN0_SIZE;
        start.Environment[SERVER_GC_VARIABLE] = "1";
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
