using Nomlings.Engine;

namespace Tandelo.Audio;

/// <summary>
/// The sounds of play, made like the click: a few sine partials under short envelopes. All are
/// soft and short, so they sit under the music and never pile up into noise.
/// </summary>
internal static class PlaySynth
{
    private const int SAMPLE_RATE = 44100;

    /// <summary>A quick upward blip: the Nomling leaves the ground.</summary>
    public static AudioClip PickUp() => Render(GameClips.PICK_UP, 0.09, t =>
    {
        var f = 520 + (t / 0.09 * 420);
        return Glide(t, f, 520) * Decay(t, 0.05) * 0.5;
    });

    /// <summary>A round "pop": a bright bubble that falls in pitch, with a little sparkle on top.</summary>
    public static AudioClip MergePop() => Render(GameClips.MERGE_POP, 0.16, t =>
    {
        var body = Glide(t, 900 - (t / 0.16 * 520), 900) * Decay(t, 0.045);
        var sparkle = 0.3 * Math.Sin(2 * Math.PI * 1800 * t) * Decay(t, 0.015);
        return 0.55 * (body + sparkle);
    });

    /// <summary>A soft, low thud: the drop found nothing to merge with.</summary>
    public static AudioClip Bump() => Render(GameClips.BUMP, 0.14, t =>
    {
        var thud = Math.Sin(2 * Math.PI * (150 - (t * 300)) * t) * Decay(t, 0.04);
        var knock = 0.25 * Math.Sin(2 * Math.PI * 310 * t) * Decay(t, 0.012);
        return 0.55 * (thud + knock);
    });

    /// <summary>A gentle two-note fall, like a "whoa": someone is nearly through.</summary>
    public static AudioClip Warning() => Render(GameClips.WARNING, 0.5, t =>
    {
        var (f, start) = t < 0.2 ? (740.0, 0.0) : (587.0, 0.2);
        var local = t - start;
        var note = Math.Sin(2 * Math.PI * f * local) + (0.2 * Math.Sin(2 * Math.PI * 2 * f * local));
        var swell = Math.Min(1.0, local / 0.02) * Math.Exp(-local / (t < 0.2 ? 0.12 : 0.16));
        return 0.32 * note * swell;
    });

    // Phase-continuous enough for these short glides: the mean of start and current frequency.
    private static double Glide(double t, double f, double f0) => Math.Sin(2 * Math.PI * ((f + f0) * 0.5) * t);

    private static double Decay(double t, double tau) => Math.Min(1.0, t / 0.002) * Math.Exp(-t / tau);

    private static AudioClip Render(string name, double seconds, Func<double, double> wave)
    {
        var count = (int)(seconds * SAMPLE_RATE);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SAMPLE_RATE;

            // Fades the last samples to zero so the tail never clicks itself.
            var release = Math.Min(1.0, (count - 1 - i) / (SAMPLE_RATE * 0.005));
            samples[i] = (float)Math.Clamp(wave(t) * release, -1.0, 1.0);
        }

        return new AudioClip(name, samples, SAMPLE_RATE);
    }
}
