using System.Globalization;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>A Nomling colour as the palette check sees it.</summary>
public readonly record struct PaletteColor(string Name, Color Body, NomlingMark? Mark);

/// <summary>Something a Nomling walks on or past: a colour scheme's ground or track, or the goal.</summary>
public readonly record struct PaletteSurface(string Name, Color Color);

/// <summary>One finding of the palette check; <see cref="File"/> is the content file to change.</summary>
public readonly record struct PaletteFinding(string File, ContentFinding Finding, string Message);

/// <summary>
/// The colour check of the Nomling palette, by CIEDE2000 difference (<see cref="ColorDifference"/>):
/// colours a level can draw together must be far enough apart with normal vision, every Nomling
/// colour far enough from the ground and track of every colour scheme and from the goal, and pairs
/// that a dichromat would confuse must carry different marks.
/// </summary>
public static class PaletteCheck
{
    /// <summary>
    /// Two Nomling colours of one level. About 10 is "clearly different" for patches side by side;
    /// ours are small, lit from one side (a body's light and dark sides differ by 15 L* or so) and
    /// seen moving, at a glance, so we ask for half as much again.
    /// </summary>
    public const double MIN_PAIR = 15.0;

    /// <summary>
    /// A Nomling against a ground or track colour: the dark contour helps, but the body itself must
    /// stand out from what it walks on, with the same margin as between two Nomlings.
    /// </summary>
    public const double MIN_SURFACE = 15.0;

    /// <summary>The goal must never read as a Nomling (nor a Nomling as the goal).</summary>
    public const double MIN_GOAL = 15.0;

    /// <summary>
    /// Under a simulated dichromacy, below this two colours are easily mixed up at a glance (the
    /// dichromat loses one axis of hue, so a pair that differs only there collapses); above it the
    /// lightness or the other hue axis still tells them apart. Such a pair needs different marks.
    /// </summary>
    public const double MIN_SIMULATED = 12.0;

    private static readonly ColorVisionDeficiency[] Deficiencies = Enum.GetValues<ColorVisionDeficiency>();

    /// <param name="colors">The Nomling colours in colour-ID order.</param>
    /// <param name="drawn">How many of them, from ID 0, some level draws; a level draws IDs 0 to its count − 1.</param>
    /// <param name="colorsFile">Where the Nomling colours live, for the findings.</param>
    /// <param name="surfaces">Grounds and tracks of the colour schemes, with the file they come from.</param>
    /// <param name="goal">The goal's colours, with the file they come from.</param>
    /// <param name="report">Lines of the palette report (figures and the closest pairs), or none.</param>
    public static List<PaletteFinding> Check(
        IReadOnlyList<PaletteColor> colors,
        int drawn,
        string colorsFile,
        IReadOnlyList<(string File, PaletteSurface Surface)> surfaces,
        IReadOnlyList<(string File, PaletteSurface Surface)> goal,
        List<string>? report = null)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(surfaces);
        ArgumentNullException.ThrowIfNull(goal);
        var findings = new List<PaletteFinding>();
        drawn = Math.Clamp(drawn, 0, colors.Count);
        var labs = colors.Select(c => ColorDifference.ToLab(c.Body)).ToArray();

        report?.Add("colours a level can draw: " + string.Join(", ", colors.Take(drawn).Select(c => $"{c.Name} ({c.Mark?.ToString() ?? "no mark"})")));

        // Normal vision: every pair some level can draw together.
        (double D, int I, int J) closest = (double.MaxValue, -1, -1);
        for (var i = 0; i < drawn; i++)
        {
            for (var j = i + 1; j < drawn; j++)
            {
                var d = ColorDifference.DeltaE(labs[i], labs[j]);
                if (d < closest.D)
                    closest = (d, i, j);
                if (d < MIN_PAIR)
                {
                    findings.Add(new(colorsFile, ContentFinding.Error, Text(
                        $"Colors[{i}] {colors[i].Name} and Colors[{j}] {colors[j].Name}: colour difference {d:0.0} (CIEDE2000) with normal vision, below {MIN_PAIR}; a level draws both, and they are too close to tell apart at a glance")));
                }
            }
        }

        if (closest.I >= 0)
            report?.Add(Text($"closest pair, normal vision: {colors[closest.I].Name} / {colors[closest.J].Name} {closest.D:0.0} (fails below {MIN_PAIR})"));

        Against(colors, labs, drawn, surfaces, MIN_SURFACE, "walks on it", findings, report, "a ground or track");
        Against(colors, labs, colors.Count, goal, MIN_GOAL, "would read as the goal", findings, report, "the goal");

        // Simulated dichromacies: confusable pairs must differ by their marks.
        foreach (var deficiency in Deficiencies)
        {
            var seen = colors.Select(c => ColorDifference.ToLab(ColorVision.Simulate(c.Body, deficiency))).ToArray();
            (double D, int I, int J) nearest = (double.MaxValue, -1, -1);
            var confusable = new List<string>();
            for (var i = 0; i < drawn; i++)
            {
                for (var j = i + 1; j < drawn; j++)
                {
                    var d = ColorDifference.DeltaE(seen[i], seen[j]);
                    if (d < nearest.D)
                        nearest = (d, i, j);
                    if (d >= MIN_SIMULATED)
                        continue;
                    var (a, b) = (colors[i], colors[j]);
                    confusable.Add(Text($"{a.Name} / {b.Name} {d:0.0} ({a.Mark?.ToString() ?? "no mark"} / {b.Mark?.ToString() ?? "no mark"})"));
                    var why = a.Mark is null || b.Mark is null
                        ? $"{(a.Mark is null && b.Mark is null ? "neither has" : (a.Mark is null ? a.Name : b.Name) + " has")} a mark"
                        : a.Mark == b.Mark ? $"both carry the mark {a.Mark}" : null;
                    if (why is not null)
                    {
                        findings.Add(new(colorsFile, ContentFinding.Warning, Text(
                            $"Colors[{i}] {a.Name} and Colors[{j}] {b.Name}: colour difference {d:0.0} under simulated {deficiency.ToString().ToLowerInvariant()}, below {MIN_SIMULATED}, and {why}; give them different marks")));
                    }
                }
            }

            if (nearest.I >= 0)
            {
                report?.Add(Text($"{deficiency.ToString().ToLowerInvariant()}: closest pair {colors[nearest.I].Name} / {colors[nearest.J].Name} {nearest.D:0.0}; ")
                    + (confusable.Count == 0 ? $"none below {MIN_SIMULATED.ToString(CultureInfo.InvariantCulture)}" : $"below {MIN_SIMULATED.ToString(CultureInfo.InvariantCulture)}, told apart by their marks: " + string.Join(", ", confusable)));
            }
        }

        return findings;
    }

    private static void Against(
        IReadOnlyList<PaletteColor> colors, LabColor[] labs, int count, IReadOnlyList<(string File, PaletteSurface Surface)> others, double min, string why, List<PaletteFinding> findings, List<string>? report, string what)
    {
        (double D, int I, string Other) closest = (double.MaxValue, -1, "");
        foreach (var (file, surface) in others)
        {
            var lab = ColorDifference.ToLab(surface.Color);
            for (var i = 0; i < count; i++)
            {
                var d = ColorDifference.DeltaE(labs[i], lab);
                if (d < closest.D)
                    closest = (d, i, surface.Name);
                if (d < min)
                {
                    findings.Add(new(file, ContentFinding.Error, Text(
                        $"{surface.Name} {surface.Color.ToHex()} and the Nomling colour {colors[i].Name} {colors[i].Body.ToHex()}: colour difference {d:0.0} (CIEDE2000), below {min}; the Nomling {why}")));
                }
            }
        }

        if (closest.I >= 0)
            report?.Add(Text($"closest to {what}: {colors[closest.I].Name} / {closest.Other} {closest.D:0.0} (fails below {min})"));
    }

    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
