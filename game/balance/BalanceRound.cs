using Nomlings.Engine;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.Scenes;

namespace Tandelo.Balance;

/// <summary>
/// Plays one balance round of the real game on a fresh headless host: a player's progress is set
/// to the level and difficulty, the tutorial is behind them, and the bot plays as the profile
/// says through the real pointer path. Runs entirely on the calling thread, with an engine of its own.
/// </summary>
public static class BalanceRound
{
    public const double FRAME_SECONDS = 1.0 / 60.0;

    public static BalanceOutcome Play(BalanceJob job, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(job);
        var seed = job.Seed;
        using var host = new HeadlessHost(seed, FRAME_SECONDS);
        var engine = host.Engine;
        engine.MakeCurrent();
        var fakes = engine.Ports.UseTestFakes();
        fakes.Network.WhenEmpty = ScriptedProbeStep.Succeed;

        // Progress as the round's player would have it: the level's counter, the difficulty, the tutorial done.
        var prefs = fakes.Preferences;
        prefs.SetInt("Level", job.LevelNumber - 1);
        prefs.SetInt("CurrentDifficulty", job.Difficulty);
        prefs.SetInt("TutorCompleted", 1);
        AutoplayRunner.FixRandomness(engine, seed);
        NomlingsGame.Boot(engine, contentRoot, new MainSceneOptions { LoadLevelInMenu = true });

        var bot = new NomlingBot(engine, BotMode.Idle);
        Apply(bot, job.Profile, seed);
        using var runner = new AutoplayRunner(host, bot, new AutoplaySettings { Mode = BotMode.Merge, MergeTutorialPair = false });
        var report = runner.Run(1);
        var failure = report.Failure;
        if (report.Rounds is not [var round])
            return new BalanceOutcome(job, "", false, 0, 0, 1, false, failure ?? "no round was played");
        if (failure is null && round.LevelNumber != job.LevelNumber)
            failure = $"level {round.LevelNumber} was loaded instead of level {job.LevelNumber}";
        if (failure is null && round.Difficulty != job.Difficulty)
            failure = $"the level was loaded at difficulty {round.Difficulty}, not {job.Difficulty}";
        return new BalanceOutcome(job, round.LevelName, round.Won, round.GameSeconds, round.Merges, round.ClosestToEnd, round.Won && round.Unspawned > 0, failure);
    }

    /// <summary>Turns a profile's seconds and chances into the bot's frames and errors.</summary>
    public static void Apply(NomlingBot bot, SkillProfile profile, int seed, double frameSeconds = FRAME_SECONDS)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(profile);
        bot.PauseFrames = Frames(profile.ReactionSeconds, frameSeconds);
        bot.MinDragFrames = Frames(profile.DragSeconds, frameSeconds);
        bot.MaxDragFrames = Math.Max(bot.MaxDragFrames, bot.MinDragFrames * 3);
        bot.AimErrorPixels = (float)profile.AimErrorPixels;
        bot.WrongColourChance = profile.WrongColourChance;
        bot.LookAhead = profile.LookAhead;
        bot.Errors = new Random(seed);
    }

    private static int Frames(double seconds, double frameSeconds) => (int)Math.Round(seconds / frameSeconds);
}
