using System.Globalization;

namespace Tandelo.Bot;

/// <summary>One round an autoplay run played, from the press on play to the round's end.</summary>
/// <param name="Round">Counted from 1 within the run.</param>
/// <param name="LevelNumber">The level's place in the level list, from 1.</param>
/// <param name="LevelLoop">The stored level counter the level was chosen from, from 0.</param>
/// <param name="GameSeconds">Game time from the round's start to its finish (the tutorial's pause does not count).</param>
/// <param name="Tutorial">The game paused for the tutorial during the round.</param>
public sealed record AutoplayRound(int Round, int LevelNumber, string LevelName, int LevelLoop, bool Won, double GameSeconds, int Merges, bool Tutorial)
{
    /// <summary>The difficulty the level was loaded at.</summary>
    public int Difficulty { get; init; }

    /// <summary>Nomlings still in the spawn queue when the round ended (a win before the queue was spent leaves some).</summary>
    public int Unspawned { get; init; }

    /// <summary>The least path, as a share of its length from 0 to 1, that lay between the front of the line and the end.</summary>
    public double ClosestToEnd { get; init; } = 1;

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "round {0}: level {1} \"{2}\" (counter {3}): {4} after {5:0.0} s, {6} merge{7}{8}",
        Round,
        LevelNumber,
        LevelName,
        LevelLoop,
        Won ? "won" : "lost",
        GameSeconds,
        Merges,
        Merges == 1 ? "" : "s",
        Tutorial ? ", tutorial shown" : "");
}

/// <summary>What an autoplay run did: the rounds it finished and, if it got stuck, where.</summary>
public sealed record AutoplayReport(IReadOnlyList<AutoplayRound> Rounds, string? Failure)
{
    /// <summary>Every round asked for was played to its end and the game came back to the menu.</summary>
    public bool Completed => Failure is null;

    public int Wins => Rounds.Count(static r => r.Won);

    public int Losses => Rounds.Count - Wins;

    public string Summary
    {
        get
        {
            var text = string.Format(
                CultureInfo.InvariantCulture,
                "{0} round{1}: {2} won, {3} lost, {4} merges, {5:0.0} s of game time",
                Rounds.Count,
                Rounds.Count == 1 ? "" : "s",
                Wins,
                Losses,
                Rounds.Sum(static r => r.Merges),
                Rounds.Sum(static r => r.GameSeconds));
            return Failure is null ? text : text + "; stopped: " + Failure;
        }
    }
}
