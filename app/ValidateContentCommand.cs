using Nomlings.Engine;
using Tandelo;
using System.CommandLine;
using Tandelo.Configs;

namespace Nomlings.Commands;

/// <summary>
/// <c>nomlings validate-content [--content DIR] [--fix]</c>: the desktop's stand-in for the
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
        var root = new RootCommand("Nomlings") { Create(output ?? Console.Out) };
        var invocation = new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error };
        return root.Parse(args).Invoke(invocation);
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
        var palette = new Option<bool>("--palette") { Description = "Also print the palette report: the colour differences of the Nomling colours, normal and under simulated colour blindness." };
        var command = new Command(NAME, "Check every content file and apply the editor's normalisation.") { content, fix, palette };
        command.SetAction(parse => Execute(parse.GetValue(content)!.FullName, parse.GetValue(fix), parse.GetValue(palette), output));
        return command;
    }

    /// <summary>The names of every template the game registers, so references in the content are checked.</summary>
    private static List<string> GameTemplateNames()
    {
        using var host = new HeadlessHost();
        NomlingsGame.RegisterTemplates(host.Engine);
        return host.Engine.Templates.Names.ToList();
    }

    private static int Execute(string root, bool fix, bool palette, TextWriter output)
    {
        var paletteLines = palette ? new List<string>() : null;
        var report = ContentValidator.Validate(root, fix, GameTemplateNames(), paletteLines);
        foreach (var line in report.Lines)
            output.WriteLine(line.ToString());
        foreach (var line in paletteLines ?? [])
            output.WriteLine("palette: " + line);

        var errors = report.Lines.Count(static l => l.Finding == ContentFinding.Error);
        var pending = report.Lines.Count(static l => l.Finding == ContentFinding.Changed);
        output.WriteLine(errors == 0 ? $"Content in {root} is valid." : $"{errors} error(s) in the content in {root}.");
        if (pending > 0)
            output.WriteLine(fix ? $"{pending} normalisation(s) written." : $"{pending} normalisation(s) not written: run with --fix to write them.");
        return errors == 0 ? 0 : 1;
    }
}
