using System.CommandLine;

namespace Nomlings;

/// <summary>What the <c>nomlings</c> executable's exit code says, the same for every command.</summary>
public static class ExitCodes
{
    public const int OK = 0;

    /// <summary>The job failed: invalid content, an autoplay or layout check that got stuck, problems found.</summary>
    public const int FAILED = 1;

    /// <summary>The command line was wrong: an unknown option, a missing or bad value.</summary>
    public const int USAGE = 2;

    /// <summary>The window or the display could not be opened.</summary>
    public const int DISPLAY = 3;

    /// <summary>The codes as --help and the README list them.</summary>
    public const string HELP = """
        Exit codes:
          0  ok
          1  the job failed (invalid content, an autoplay that got stuck, problems found)
          2  usage error (an unknown option, a missing or bad value)
          3  the window or display could not be opened
        """;

    /// <summary>
    /// Parses and runs <paramref name="args"/>. A bad command line never runs anything: each
    /// error goes to <paramref name="error"/> and the exit code is <see cref="USAGE"/>.
    /// </summary>
    public static int Invoke(RootCommand root, string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(error);
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors)
                error.WriteLine($"nomlings: {Plain(e.Message)}");
            error.WriteLine($"Try 'nomlings {string.Join(' ', CommandPath(parse.CommandResult.Command, root))}--help' for the options.");
            return USAGE;
        }

        // Unhandled exceptions are the caller's to report (one line naming the log file), not the parser's.
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>A whole-number option that takes only values from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<T> Within<T>(this Option<T> option, long min, long max, string unit = "")
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(result =>
        {
            if (result.Implicit)
                return;
            long value;
            try
            {
                value = Convert.ToInt64(result.GetValueOrDefault<T>(), System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (InvalidOperationException)
            {
                return; // not a number at all: the parser says so itself
            }

            if (value < min || value > max)
            {
                var range = max == long.MaxValue ? $"at least {min}" : $"from {min} to {max}";
                result.AddError($"{option.Name} must be {range}{unit}, not {value}.");
            }
        });
        return option;
    }

    /// <summary>A folder option that refuses a path naming a file: what the folder should hold would fail to be written there, one error line at a time.</summary>
    public static Option<DirectoryInfo?> Folder(this Option<DirectoryInfo?> option)
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<DirectoryInfo?>() is { } folder && File.Exists(folder.FullName))
                result.AddError($"{option.Name} must be a folder, not the file {folder.FullName}.");
        });
        return option;
    }

    // "Cannot parse argument '1e9' for option '--rounds' as expected type 'System.Int32'." in a player's words.
    private static string Plain(string message)
    {
        var m = System.Text.RegularExpressions.Regex.Match(message, "^Cannot parse argument '(.*)' for option '(.*)' as expected type '(.*)'\\.$");
        if (!m.Success)
            return message;
        var type = m.Groups[3].Value;
        var kind = type.Contains("Int", StringComparison.Ordinal) ? "a whole number" : type.Contains("Boolean", StringComparison.Ordinal) ? "true or false" : "a value of another kind";
        return $"{m.Groups[2].Value} takes {kind}, not '{m.Groups[1].Value}'.";
    }

    private static IEnumerable<string> CommandPath(Command command, RootCommand root)
    {
        if (command == root)
            return [];
        return [command.Name, ""];
    }
}
