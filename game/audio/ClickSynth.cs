using Nomlings.Engine;

namespace Tandelo.Audio;

/// <summary>A soft, bright tick: two sine partials with a quick decay.</summary>
internal static class ClickSynth
{
    private const int SAMPLE_RATE = 44100;
    private const double SECONDS = 0.06;

    public static AudioClip Make()
    {
        var count = (int)(SECONDS * SAMPLE_RATE);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SAMPLE_RATE;
            var attack = Math.Min(1.0, t / 0.001);
            var body = Math.Sin(2 * Math.PI * 1320 * t) * Math.Exp(-t / 0.012);
            var sparkle = 0.35 * Math.Sin(2 * Math.PI * 2640 * t) * Math.Exp(-t / 0.005);

            // Fades the last samples to zero so the tail never clicks itself.
            var release = Math.Min(1.0, (count - 1 - i) / (SAMPLE_RATE * 0.005));
            samples[i] = (float)(0.6 * attack * release * (body + sparkle));
        }

        return new AudioClip(GameClips.CLICK, samples, SAMPLE_RATE);
    }
}
