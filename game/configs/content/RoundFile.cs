using System.Globalization;

namespace Tandelo.Configs;

/// <summary>Reads round.json: the danger share, the star thresholds, the banner time and the goal's colours.</summary>
public static class RoundFile
{
    public const string FILE = "round.json";

    /// <summary>A banner shorter than this flickers past unread; longer, it hangs over the round.</summary>
    public const float MIN_BANNER_SECONDS = 0.5f;
    public const float MAX_BANNER_SECONDS = 5f;

    private const string GOAL_HOLE = "GoalHoleColor";
    private const string GOAL_RIM = "GoalRimColor";

    public static RoundConfig Read(ContentReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var c = new RoundConfig();
        ContentFields.RejectUnknown(r, r.Root, "",
            nameof(c.DangerShare), nameof(c.ThreeStarsUpTo), nameof(c.TwoStarsUpTo), nameof(c.BannerSeconds), GOAL_HOLE, GOAL_RIM);
        c.DangerShare = Share(r, nameof(c.DangerShare), c.DangerShare);
        c.ThreeStarsUpTo = Share(r, nameof(c.ThreeStarsUpTo), c.ThreeStarsUpTo);
        c.TwoStarsUpTo = Share(r, nameof(c.TwoStarsUpTo), c.TwoStarsUpTo);
        if (c.TwoStarsUpTo < c.ThreeStarsUpTo)
        {
            throw r.Error(nameof(c.TwoStarsUpTo), string.Create(
                CultureInfo.InvariantCulture, $"must not be below {nameof(c.ThreeStarsUpTo)} ({c.ThreeStarsUpTo}): the thresholds are out of order"));
        }

        c.BannerSeconds = r.Float(nameof(c.BannerSeconds), c.BannerSeconds);
        if (c.BannerSeconds is < MIN_BANNER_SECONDS or > MAX_BANNER_SECONDS)
        {
            throw r.Error(nameof(c.BannerSeconds), string.Create(
                CultureInfo.InvariantCulture, $"must lie between {MIN_BANNER_SECONDS} and {MAX_BANNER_SECONDS} seconds, not {c.BannerSeconds}"));
        }

        if (r.Has(GOAL_HOLE))
            c.GoalHoleColor = Opaque(r, GOAL_HOLE);
        if (r.Has(GOAL_RIM))
            c.GoalRimColor = Opaque(r, GOAL_RIM);
        return c;
    }

    private static float Share(ContentReader r, string field, float fallback)
    {
        var v = r.Float(field, fallback);
        return v is >= 0f and <= 1f
            ? v
            : throw r.Error(field, string.Create(CultureInfo.InvariantCulture, $"must lie between 0 and 1 (a share of the path), not {v}"));
    }

    private static Nomlings.Engine.Color Opaque(ContentReader r, string field)
    {
        var color = r.Color(r.Root, field, field);
        return color.A >= 1f ? color : throw r.Error(field, "must be opaque (alpha FF)");
    }
}
