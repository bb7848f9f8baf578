using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>
/// What the designers set for reading a round: where along the path the danger warning begins,
/// how far the front Nomling may have got for each number of stars, how long the level banner
/// stays, and the goal's colours. Shares run from 0 at the start of the path to 1 at its end.
/// </summary>
public sealed class RoundConfig
{
    /// <summary>Share of the path from which on the front Nomling sets off the danger warning.</summary>
    public float DangerShare = 0.75f;

    /// <summary>Three stars while no Nomling got further than this share of the path.</summary>
    public float ThreeStarsUpTo = 0.5f;

    /// <summary>Two stars while no Nomling got further than this share; beyond it, one star.</summary>
    public float TwoStarsUpTo = 0.75f;

    /// <summary>Real-time seconds the level banner shows at the round start.</summary>
    public float BannerSeconds = 1.5f;

    /// <summary>The goal's hole, the colour that reads as "the end".</summary>
    public Color GoalHoleColor = Color.TryParseHex("#2A1A0E", out var hole) ? hole : Color.Black;

    /// <summary>The goal's hazard rim and the glow of the last stretch of the track.</summary>
    public Color GoalRimColor = Color.TryParseHex("#B2004A", out var rim) ? rim : Color.Red;

    /// <summary>Stars earned by a won round whose Nomlings got at most <paramref name="farthestShare"/> along the path.</summary>
    public int Stars(float farthestShare) =>
        farthestShare <= ThreeStarsUpTo ? 3 : farthestShare <= TwoStarsUpTo ? 2 : 1;
}
