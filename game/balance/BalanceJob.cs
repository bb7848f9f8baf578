namespace Tandelo.Balance;

/// <summary>One round the balance simulator plays: a level, a player, a difficulty and a seed.</summary>
/// <param name="LevelNumber">The level's place in the level list, from 1.</param>
/// <param name="Difficulty">The stored difficulty the level is loaded at.</param>
/// <param name="SeedIndex">Which of the run's seeds, from 0.</param>
public sealed record BalanceJob(int LevelNumber, SkillProfile Profile, int Difficulty, int SeedIndex)
{
    /// <summary>
    /// The round's seed, from what the round is and never from where it runs, so a run gives the
    /// same rounds however its jobs are spread over workers. A fixed mix (FNV-1a), stable across
    /// processes, unlike <see cref="HashCode"/>.
    /// </summary>
    public int Seed
    {
        get
        {
            var hash = 2166136261u;
            void Mix(int value)
            {
                for (var i = 0; i < 4; i++)
                {
                    hash ^= (byte)(value >> (i * 8));
                    hash *= 16777619u;
                }
            }

            Mix(LevelNumber);
            foreach (var c in Profile.Name)
                Mix(c);
            Mix(Difficulty);
            Mix(SeedIndex);
            return (int)(hash & 0x7FFFFFFF);
        }
    }
}

/// <summary>How one balance round went.</summary>
/// <param name="GameSeconds">Game time from the round's start to its finish.</param>
/// <param name="ClosestToEnd">The least path left before the front of the line, as a share of the path (0: it reached the end).</param>
/// <param name="EarlyWin">Won while Nomlings were still waiting in the spawn queue.</param>
/// <param name="Failure">Why the round could not be played to its end; the other figures are then meaningless.</param>
public sealed record BalanceOutcome(
    BalanceJob Job,
    string LevelName,
    bool Won,
    double GameSeconds,
    int Merges,
    double ClosestToEnd,
    bool EarlyWin,
    string? Failure = null);
