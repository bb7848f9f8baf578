namespace Tandelo.Analytics;

/// <summary>How a round ended, as reported in "level_finish".</summary>
public enum RoundResults
{
    Win = 0,
    Lose = 1,
    Leave = 2,
}
