/*
 * Turns round.json into a RoundConfig by way of RoundRecord, whose initialisers supply the value
 * of any field left out. Read passes Validate to the reader as a callback, then copies the record
 * field by field. Validate reports problems through the ContentCheck and carries on, so one pass
 * can list several.
 */
using System.Globalization;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>round.json as written; every field may be left out for its default.</summary>
public sealed record RoundRecord
{
    /// <summary>
    /// Defaults come from a fresh RoundConfig, so a default is changed there and not here.
    /// </summary>
    private static readonly RoundConfig Defaults = new();

    public float DangerShare { get; init; } = Defaults.DangerShare;

    public float ThreeStarsUpTo { get; init; } = Defaults.ThreeStarsUpTo;

    public float TwoStarsUpTo { get; init; } = Defaults.TwoStarsUpTo;

    public float BannerSeconds { get; init; } = Defaults.BannerSeconds;

    public Color GoalHoleColor { get; init; } = Defaults.GoalHoleColor;

    public Color GoalRimColor { get; init; } = Defaults.GoalRimColor;
}

/// <summary>Reads round.json: the danger share, the star thresholds, the banner time and the goal's colours.</summary>
public static class RoundFile
{
    public const string FILE = "round.json";

    /// <summary>A banner shorter than this flickers past unread; longer, it hangs over the round.</summary>
    public const float MIN_BANNER_SECONDS = 0.5f;
    public const float MAX_BANNER_SECONDS = 5f;

    public static RoundConfig Read(ContentReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var v = r.Read<RoundRecord>(Validate);
        // A setting added to the record must be copied here too, or the file's value is dropped
        // and RoundConfig's default stays.
        return new RoundConfig
        {
            DangerShare = v.DangerShare,
            ThreeStarsUpTo = v.ThreeStarsUpTo,
            TwoStarsUpTo = v.TwoStarsUpTo,
            BannerSeconds = v.BannerSeconds,
            GoalHoleColor = v.GoalHoleColor,
            GoalRimColor = v.GoalRimColor,
        };
    }

    private static void Validate(RoundRecord v, ContentCheck check)
    {
        var three = Share(check, nameof(v.ThreeStarsUpTo), v.ThreeStarsUpTo);
        var two = Share(check, nameof(v.TwoStarsUpTo), v.TwoStarsUpTo);
        Share(check, nameof(v.DangerShare), v.DangerShare);
        // Compared only when both shares are valid, to avoid a second, misleading error. Equal
        // thresholds pass; three stars up to 0.5 with two up to 0.4 fails.
        if (three && two && v.TwoStarsUpTo < v.ThreeStarsUpTo)
        {
            check.Error(nameof(v.TwoStarsUpTo), string.Create(
                CultureInfo.InvariantCulture, $"must not be below {nameof(v.ThreeStarsUpTo)} ({v.ThreeStarsUpTo}): the thresholds are out of order"));
        }

        // Finite must come first: NaN is neither below the minimum nor above the maximum, so the
        // range pattern alone would let it through. Both bounds are allowed.
        if (check.Finite(nameof(v.BannerSeconds), v.BannerSeconds) && v.BannerSeconds is < MIN_BANNER_SECONDS or > MAX_BANNER_SECONDS)
        {
            check.Error(nameof(v.BannerSeconds), string.Create(
                CultureInfo.InvariantCulture, $"must lie between {MIN_BANNER_SECONDS} and {MAX_BANNER_SECONDS} seconds, not {v.BannerSeconds}"));
        }

        if (v.GoalHoleColor.A < 1f)
            check.Error(nameof(v.GoalHoleColor), "must be opaque (alpha FF)");
        if (v.GoalRimColor.A < 1f)
            check.Error(nameof(v.GoalRimColor), "must be opaque (alpha FF)");
    }

    /// <summary>
    /// Both ends count as valid, and a non-finite value stops at Finite, so it gets no range error
    /// as well.
    /// </summary>
    private static bool Share(ContentCheck check, string field, float value) =>
        check.Finite(field, value) && (value is >= 0f and <= 1f
            || check.Error(field, string.Create(CultureInfo.InvariantCulture, $"must lie between 0 and 1 (a share of the path), not {value}")));
}
