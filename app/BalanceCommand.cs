/*
 * Defines the balance command and carries a run from its options to an exit code. Execute first
 * offers the run to a tuned child process; when it has to play the rounds itself, Plan turns the
 * options into an ordered job list, BalanceRun plays that on worker threads, and BalanceSummary
 * condenses the outcomes into the rows shared by the table, the files and the charts. The parse
 * helpers report bad values by throwing UsageException, which Execute turns into a message and the
 * usage exit code. TryWrite is called twice, before the rounds to make the folder and after them
 * to fill it.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.Balance;
using Tandelo.Configs;
using Tandelo.Scenes;

namespace Nomlings.Commands;

/// <summary>
/// <c>nomlings balance</c>: plays every chosen level at every chosen difficulty with every chosen
/// skill profile over a number of seeds, headless on all cores, and writes what the rounds add up
/// to as a table, CSV, JSON and two charts. The same arguments give the same CSV whatever the
/// number of workers: each round's seed comes from what it is, and the rows keep the jobs' order.
/// </summary>
public static class BalanceCommand
{
    public const string NAME = "balance";
    /// <summary>
    /// Has the same value as EXIT_FAILED, so the exit code alone does not tell bad content from
    /// results that could not be written.
    /// </summary>
    public const int EXIT_BAD_CONTENT = ExitCodes.FAILED;
    public const int EXIT_USAGE = ExitCodes.USAGE;
    public const int EXIT_FAILED = ExitCodes.FAILED;
    public const string CSV_FILE = "balance.csv";
    public const string JSON_FILE = "balance.json";

    public static Command Create(TextWriter output, TextWriter error)
    {
        // Has no default value, so leaving it out gives null, which Plan reads as every level; the
        // profiles option works the same way.
        var levels = new Option<string>("--levels") { Description = "Levels to play: N, A-B, or a list like 1,3,5-7 (default every level)." };
        var difficulty = new Option<string>("--difficulty") { Description = "'all' for one difficulty of each step of the range (a step of change is two difficulties), or one difficulty N.", DefaultValueFactory = static _ => "all" };
        var profiles = new Option<string?>("--profiles") { Description = "Skill profiles to play, comma-separated (default every profile in configs/profiles.json)." };
        var seeds = new Option<int>("--seeds") { Description = "Rounds per level, profile and difficulty, each with its own seed.", DefaultValueFactory = static _ => 20 }.Within(1, 100_000);
        var jobs = new Option<int>("--jobs") { Description = "Worker threads, each with an engine of its own (default the core count).", DefaultValueFactory = static _ => Environment.ProcessorCount }.Within(1, 1024);
        var outDir = new Option<DirectoryInfo>("--out") { Description = "Folder for balance.csv, balance.json and the charts.", DefaultValueFactory = static _ => new DirectoryInfo("balance") };
        var content = new Option<DirectoryInfo>("--content")
        {
            Description = "The content folder (holding configs/ and levels/); by default the one beside the executable.",
            DefaultValueFactory = static _ => new DirectoryInfo(ContentPaths.DefaultRoot),
        };
        var noCharts = new Option<bool>("--no-charts") { Description = "Skip the PNG charts." };

        var command = new Command(NAME, "Simulate rounds of every level with skill profiles and report win rates and round lengths.")
        {
            levels, difficulty, profiles, seeds, jobs, outDir, content, noCharts,
        };
        // The default factories of --out and --content are what make the null-forgiving reads
        // below hold. FullName turns a relative folder into an absolute path, and --no-charts is
        // inverted into the request's Charts.
        command.SetAction(parse => Execute(
            new BalanceRequest(
                parse.GetValue(levels),
                parse.GetValue(difficulty) ?? "all",
                parse.GetValue(profiles),
                parse.GetValue(seeds),
                parse.GetValue(jobs),
                parse.GetValue(outDir)!.FullName,
                parse.GetValue(content)!.FullName,
                !parse.GetValue(noCharts)),
            output,
            error));
        return command;
    }

    private sealed record BalanceRequest(string? Levels, string Difficulty, string? Profiles, int Seeds, int Jobs, string OutDirectory, string ContentRoot, bool Charts);

    /// <summary>
    /// Keeps mistakes in the options apart from bad content, as the two end in different messages
    /// and exit codes.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// A child's exit code is returned unchanged, and null from RunTuned means that this process
    /// carries on. From there the cheap checks come first: options and content, then the folder,
    /// then the rounds, so a typing mistake shows before any round is played.
    /// </summary>
    private static int Execute(BalanceRequest request, TextWriter output, TextWriter error)
    {
        // First thing: whatever this process would do before the rounds, the tuned one does again.
        if (BalanceProcess.RunTuned() is { } tuned)
            return tuned;

        List<BalanceJob> jobs;
        try
        {
            jobs = Plan(request);
            // CreateDirectory would fail on such a path too, but TryWrite would then report it as
            // a failed write; caught here it counts as a usage error.
            if (File.Exists(request.OutDirectory))
                throw new UsageException($"--out: {request.OutDirectory} is a file, not a folder");
        }
        catch (UsageException e)
        {
            error.WriteLine($"nomlings balance: {e.Message}");
            error.WriteLine("usage: nomlings balance [--levels 1-12] [--difficulty all|N] [--profiles novice,casual,expert] [--seeds N] [--jobs N] [--out DIR]");
            return EXIT_USAGE;
        }
        catch (Exception e) when (e is ContentException or UIConfigException)
        {
            error.WriteLine($"nomlings balance: bad content: {e.Message}");
            return EXIT_BAD_CONTENT;
        }

        // Made before the rounds, so a folder that can't be made costs no simulation.
        if (!TryWrite(request.OutDirectory, static _ => { }, error))
            return EXIT_FAILED;

        // More threads than rounds would have nothing to do: --jobs 16 with 3 rounds gives 3
        // workers.
        var workers = Math.Min(request.Jobs, jobs.Count);
        error.WriteLine(string.Format(CultureInfo.InvariantCulture, "balance: {0} rounds on {1} worker(s)", jobs.Count, workers));
        // Both counters run from the start of the process, so the values taken here are subtracted
        // after the rounds to leave only what the rounds caused.
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var clock = Stopwatch.StartNew();
        var outcomes = BalanceRun.Play(jobs, request.ContentRoot, workers, new ProgressBar(error, jobs.Count, clock));
        // Read straight after the rounds, so that summarising and drawing charts do not count as
        // playing time.
        var wall = clock.Elapsed;
        // Every collection stops every worker, so how many and how long is the first thing to
        // look at when the speed-up falls.
        error.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "balance: {0} garbage collections, {1:0.00} s paused",
            GC.CollectionCount(0) - collections,
            (GC.GetTotalPauseDuration() - paused).TotalSeconds));

        var rows = BalanceSummary.Summarise(outcomes);
        // Printed before the files are written, so the results are still seen when the disk
        // refuses them.
        output.Write(BalanceSummary.ToTable(rows));
        // The three kinds of result share one attempt: if the JSON fails, the CSV already written
        // stays and the charts are not drawn.
        var written = TryWrite(request.OutDirectory, folder =>
        {
            File.WriteAllText(Path.Combine(folder, CSV_FILE), BalanceSummary.ToCsv(rows));
            File.WriteAllText(Path.Combine(folder, JSON_FILE), BalanceSummary.ToJson(rows));
            if (request.Charts)
                BalanceCharts.Save(rows, folder);
        }, error);
        if (!written)
            return EXIT_FAILED;

        var failures = outcomes.Where(static o => o.Failure is not null).ToList();
        // Names at most five failed rounds to keep the error stream readable; the closing line
        // counts all of them.
        foreach (var failed in failures.Take(5))
            error.WriteLine($"balance: level {failed.Job.LevelNumber}, {failed.Job.Profile.Name}, difficulty {failed.Job.Difficulty}, seed {failed.Job.SeedIndex}: {failed.Failure}");
        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "balance: {0} rounds in {1:0.0} s on {2} worker(s); {3} failed; results in {4}",
            jobs.Count,
            wall.TotalSeconds,
            workers,
            failures.Count,
            request.OutDirectory));
        // One failed round is enough to fail the command, although the table and files have been
        // written by then.
        return failures.Count == 0 ? 0 : EXIT_BAD_CONTENT;
    }

    /// <summary>Makes the results folder and writes into it; false, with one line on <paramref name="error"/>, when the disk says no.</summary>
    private static bool TryWrite(string folder, Action<string> write, TextWriter error)
    {
        try
        {
            // Does nothing when the folder exists, so the second call reuses the folder made by
            // the first, or makes it again if it has gone in the meantime.
            Directory.CreateDirectory(folder);
            write(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"nomlings balance: the results could not be written to {folder}: {e.Message}");
            return false;
        }
    }

    /// <summary>Every round to play, level by level, then profile, difficulty and seed: the order of the rows.</summary>
    private static List<BalanceJob> Plan(BalanceRequest request)
    {
        var known = SkillProfiles.Load(request.ContentRoot);
        GameContent content;
        // This engine only reads the content, for the number of levels and the difficulty bounds.
        // It is disposed before any round starts, as each round has an engine of its own.
        using (var host = new HeadlessHost())
        {
            NomlingsGame.RegisterTemplates(host.Engine);
            content = GameContent.Load(host.Engine, request.ContentRoot);
        }

        var levelCount = content.Levels.Levels.Count;
        // Only a missing option means every level: an empty text goes to ParseLevels, which
        // refuses it.
        var levels = request.Levels is null ? Enumerable.Range(1, levelCount).ToList() : ParseLevels(request.Levels, levelCount);
        var profiles = request.Profiles is null ? known.ToList() : ParseProfiles(request.Profiles, known);
        var difficulties = ParseDifficulty(request.Difficulty, content.Difficulty.MinMaxDifficulties);

        // The count is the product of the four choices: 12 levels, 3 profiles, 5 difficulties and
        // 20 seeds make 3600 rounds. The seed varies fastest, running from 0 to Seeds - 1.
        var jobs = new List<BalanceJob>();
        foreach (var level in levels)
        {
            foreach (var profile in profiles)
            {
                foreach (var d in difficulties)
                {
                    for (var s = 0; s < request.Seeds; s++)
                        jobs.Add(new BalanceJob(level, profile, d, s));
                }
            }
        }

        return jobs;
    }

    /// <summary>
    /// Keeps the order typed and drops repeats: "3,1-4" gives 3, 1, 2, 4. One bad part rejects the
    /// whole list.
    /// </summary>
    internal static List<int> ParseLevels(string text, int levelCount)
    {
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // The search skips the first character so that a leading minus is read as a sign: "-3"
            // becomes the number -3 and is refused as out of bounds, not as a broken range. An
            // empty part has to start at 0, because starting beyond its end would throw.
            var dash = part.IndexOf('-', 1 < part.Length ? 1 : 0);
            var (first, last) = dash > 0 ? (Number(part[..dash]), Number(part[(dash + 1)..])) : (Number(part), Number(part));
            // The null checks must be spelled out, since comparing a null number with > gives
            // false. This also refuses a reversed range such as "7-5".
            if (first is null || last is null || first > last)
                throw new UsageException($"--levels: '{part}' is not a level or a range like 1-12");
            // With first no greater than last, testing one end against each bound covers the whole
            // range.
            if (first < 1 || last > levelCount)
                throw new UsageException($"--levels: '{part}' lies outside the levels 1-{levelCount}");
            for (var l = first.Value; l <= last.Value; l++)
            {
                if (!levels.Contains(l))
                    levels.Add(l);
            }
        }

        return levels;
    }

    /// <summary>
    /// Names match whatever their case, and the order typed becomes the order of the jobs. Empty
    /// parts are dropped, so a text of only commas chooses nothing and is refused at the end.
    /// </summary>
    private static List<SkillProfile> ParseProfiles(string text, IReadOnlyList<SkillProfile> known)
    {
        var chosen = new List<SkillProfile>();
        foreach (var name in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var profile = known.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
                ?? throw new UsageException($"--profiles: no profile named '{name}' (known: {string.Join(", ", known.Select(static p => p.Name))})");
            if (!chosen.Contains(profile))
                chosen.Add(profile);
        }

        return chosen.Count > 0 ? chosen : throw new UsageException("--profiles: name at least one profile");
    }

    /// <summary>
    /// A level changes once per two difficulties (half the difficulty, toward zero, is the number of
    /// steps), so 'all' plays the even difficulty of each step within the configured bounds.
    /// </summary>
    internal static List<int> ParseDifficulty(string text, System.Numerics.Vector2 bounds)
    {
        // The casts cut the fraction off toward zero, so a bound of -5.5 counts as -5.
        var min = (int)bounds.X;
        var max = (int)bounds.Y;
        if (string.Equals(text, "all", StringComparison.OrdinalIgnoreCase))
        {
            var steps = new List<int>();
            // Integer division also rounds toward zero: bounds of -5 and 5 run h from -2 to 2 and
            // give -4, -2, 0, 2, 4.
            for (var h = min / 2; h <= max / 2; h++)
                steps.Add(h * 2);
            return steps;
        }

        if (Number(text) is not { } d)
            throw new UsageException($"--difficulty: '{text}' is neither 'all' nor a whole number");
        // Both bounds are allowed. A single difficulty may be odd, unlike those that 'all' plays.
        if (d < min || d > max)
            throw new UsageException($"--difficulty: {d} lies outside the difficulty bounds {min} to {max}");
        return [d];
    }

    /// <summary>
    /// Takes digits with an optional sign; a decimal point, a group separator or a number too large
    /// for an int gives null, which the callers turn into their own message.
    /// </summary>
    private static int? Number(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>A bar with the rounds done and the time left, redrawn in place on the error stream.</summary>
    private sealed class ProgressBar(TextWriter error, int total, Stopwatch clock) : IProgress<int>
    {
        private const int WIDTH = 30;
        /// <summary>
        /// Null until the first drawing, so the first report is never held back.
        /// </summary>
        private TimeSpan? _drawnAt;

        public void Report(int done)
        {
            var now = clock.Elapsed;
            // BalanceRun reports about every 100 ms while it waits, so many reports are dropped
            // here; one that reaches the total is always drawn. All reports come from the thread
            // that called Play, so this field needs no lock.
            if (done < total && _drawnAt is { } drawn && now - drawn < TimeSpan.FromMilliseconds(250))
                return;
            _drawnAt = now;
            // Rounds down, so the bar is full only when every round is done: 5 of 20 fills 7 of
            // the 30 places.
            var filled = total == 0 ? WIDTH : done * WIDTH / total;
            // Assumes the remaining rounds take the average time so far: 60 of 240 done in 30 s is
            // 0.5 s each, so 180 more show as 1:30. With none done there is no average to divide
            // by.
            var eta = done == 0 ? "--:--" : Clock(TimeSpan.FromSeconds(now.TotalSeconds / done * (total - done)));
            // The carriage return goes back to the start of the line to draw over the last bar,
            // and the two trailing spaces wipe leftovers when the text gets a little shorter.
            error.Write(string.Format(
                CultureInfo.InvariantCulture,
                "\r[{0}{1}] {2}/{3} {4,3:0} %  ETA {5}  ",
                new string('#', filled),
                new string('.', WIDTH - filled),
                done,
                total,
                total == 0 ? 100 : done * 100.0 / total,
                eta));
            // Ends the redrawn line, so that the next message does not land on top of the bar.
            if (done >= total)
                error.WriteLine();
            error.Flush();
        }

        private static string Clock(TimeSpan t) => t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : t.ToString(@"m\:ss", CultureInfo.InvariantCulture);
    }
}
