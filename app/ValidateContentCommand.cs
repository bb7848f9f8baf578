using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nomlings.Desktop.Fonts;
using Nomlings.Engine;
using Tandelo;
using Tandelo.Configs;

namespace Nomlings.Commands;

/// <summary>
/// <c>nomlings validate-content [--content DIR] [--fix] [--json]</c>: the desktop's stand-in for the
/// designers' editor. Checks every content file, applies the edit-time normalisation, reports what
/// it changed or rejected, writes back only with --fix, and exits with 1 on an error.
/// </summary>
public static class ValidateContentCommand
{
    public const string NAME = "validate-content";

    public static bool IsRequested(string[] args) => args is [NAME, ..];

    /// <summary>Parses and runs the command; <paramref name="args"/> start with its name.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        output ??= Console.Out;
        var root = new RootCommand("Nomlings") { Create(output) };
        return ExitCodes.Invoke(root, args, output, error ?? Console.Error);
    }

    /// <summary>The command, for a root command that gathers all of them.</summary>
    public static Command Create(TextWriter output)
    {
        var content = new Option<DirectoryInfo>("--content")
        {
            Description = "The content folder (holding configs/ and levels/); by default the one beside the executable.",
            DefaultValueFactory = static _ => new DirectoryInfo(ContentPaths.DefaultRoot),
        };
        var fix = new Option<bool>("--fix") { Description = "Write the normalised records back to their files." };
        var json = new Option<bool>("--json") { Description = "Print the findings as one JSON document, for tools." };
        var palette = new Option<bool>("--palette") { Description = "Also print the palette report: the colour differences of the Nomling colours, normal and under simulated colour blindness." };
        var command = new Command(NAME, "Check every content file and apply the editor's normalisation.") { content, fix, json, palette };
        command.SetAction(parse => Execute(parse.GetValue(content)!.FullName, parse.GetValue(fix), parse.GetValue(json), parse.GetValue(palette), output));
        return command;
    }

    /// <summary>The names of every template the game registers, so references in the content are checked.</summary>
    private static List<string> GameTemplateNames()
    {
        using var host = new HeadlessHost();
        NomlingsGame.RegisterTemplates(host.Engine);
        return host.Engine.Templates.Names.ToList();
    }

    /// <summary>The window draws with the bundled fonts; a damaged one is an error here, where the game only falls back.</summary>
    private static void CheckFonts(string root, ContentReport report)
    {
        if (!Directory.Exists(root))
            return;
        foreach (var (file, problem) in FontLocator.CheckBundled(root))
        {
            if (problem is null)
                report.Add(file, ContentFinding.Ok);
            else
                report.Error(file, "(file)", problem);
        }
    }

    private static int Execute(string root, bool fix, bool json, bool palette, TextWriter output)
    {
        var paletteLines = palette ? new List<string>() : null;
        var report = ContentValidator.Validate(root, fix, GameTemplateNames(), paletteLines);
        CheckFonts(root, report);
        var errors = report.Lines.Count(static l => l.Finding == ContentFinding.Error);
        var pending = report.Lines.Count(static l => l.Finding == ContentFinding.Changed);
        if (json)
        {
            var findings = report.Lines.Select(static l => new ContentFindingJson(l.File, l.Kind, l.Field.Length > 0 ? l.Field : null, l.Message)).ToList();
            output.WriteLine(JsonSerializer.Serialize(new ContentReportJson(root, errors == 0, errors, pending, findings), AppJsonContext.Default.ContentReportJson));
            return errors == 0 ? ExitCodes.OK : ExitCodes.FAILED;
        }

        foreach (var line in report.Lines)
            output.WriteLine(line.ToString());
        foreach (var line in paletteLines ?? [])
            output.WriteLine("palette: " + line);
        output.WriteLine(errors == 0 ? $"Content in {root} is valid." : $"{errors} error(s) in the content in {root}.");
        if (pending > 0 && !fix)
            output.WriteLine($"{pending} normalisation(s) not written: run with --fix to write them.");
        if (fix)
        {
            // A file that could not be written has an error of its own: its normalisations are not counted.
            var writtenFiles = report.Lines.Where(static l => l.Finding == ContentFinding.Written).Select(static l => l.File).ToHashSet();
            var written = report.Lines.Count(l => l.Finding == ContentFinding.Changed && writtenFiles.Contains(l.File));
            if (written > 0)
                output.WriteLine($"{written} normalisation(s) written.");
        }
        return errors == 0 ? ExitCodes.OK : ExitCodes.FAILED;
    }
}

/// <summary>What validate-content --json prints: the verdict and every finding in check order.</summary>
public sealed record ContentReportJson(string Content, bool Valid, int Errors, int PendingNormalisations, IReadOnlyList<ContentFindingJson> Findings);

/// <summary>One finding: its file, its kind (ok, normalised, written, warning, error, not checked), the field of an error, and the message.</summary>
public sealed record ContentFindingJson(string File, string Finding, string? Field, string Message);

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ContentReportJson))]
internal sealed partial class AppJsonContext : JsonSerializerContext;
