using Nomlings.Engine;

namespace Tandelo.Audio;

/// <summary>
/// A gentle four-bar loop (C, G, Am, F at 100 beats per minute): a plucked arpeggio over a soft
/// bass. Note tails that run past the end are wrapped to the start, so the loop has no seam.
/// </summary>
internal static class MusicSynth
{
    private const int SAMPLE_RATE = 22050;
    private const double BEAT = 0.6;
    private const int BEATS_PER_BAR = 4;
    private const double PEAK = 0.45;

    // MIDI notes of each bar's chord: root, third, fifth.
    private static readonly int[][] Chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];

    // Eighth-note arpeggio over a chord: indices into root, third, fifth, octave.
    private static readonly int[] Pattern = [0, 1, 2, 3, 2, 1, 2, 1];

    public static AudioClip Make()
    {
        var length = (int)Math.Round(Chords.Length * BEATS_PER_BAR * BEAT * SAMPLE_RATE);
        var mix = new double[length];
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var chord = Chords[bar];
            var barStart = bar * BEATS_PER_BAR * BEAT;
            for (var step = 0; step < Pattern.Length; step++)
            {
                var index = Pattern[step];
                var note = index == 3 ? chord[0] + 12 : chord[index];
                Pluck(mix, barStart + step * BEAT / 2, Frequency(note), 0.22, decay: 0.28, seconds: 1.2);
            }

            // Bass on the first and third beat, an octave below the root.
            for (var beat = 0; beat < BEATS_PER_BAR; beat += 2)
                Bass(mix, barStart + beat * BEAT, Frequency(chord[0] - 12), 0.30, seconds: 2 * BEAT);
        }

        var peak = mix.Max(Math.Abs);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
            samples[i] = (float)(mix[i] / peak * PEAK);
        return new AudioClip(GameClips.MUSIC, samples, SAMPLE_RATE);
    }

    private static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Pluck(double[] mix, double start, double frequency, double amplitude, double decay, double seconds)
    {
        var first = (int)Math.Round(start * SAMPLE_RATE);
        var count = (int)(seconds * SAMPLE_RATE);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SAMPLE_RATE;
            var envelope = Math.Min(1.0, t / 0.004) * Math.Exp(-t / decay) * Math.Min(1.0, (count - 1 - i) / (SAMPLE_RATE * 0.01));
            var tone = Math.Sin(2 * Math.PI * frequency * t) + 0.25 * Math.Sin(4 * Math.PI * frequency * t) * Math.Exp(-t / (decay / 3));
            mix[(first + i) % mix.Length] += amplitude * envelope * tone;
        }
    }

    private static void Bass(double[] mix, double start, double frequency, double amplitude, double seconds)
    {
        var first = (int)Math.Round(start * SAMPLE_RATE);
        var count = (int)(seconds * SAMPLE_RATE);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SAMPLE_RATE;

            // Swells in and fades out over the note, so consecutive notes join smoothly.
            var envelope = Math.Min(1.0, t / 0.02) * Math.Min(1.0, (count - 1 - i) / (SAMPLE_RATE * 0.08)) * Math.Exp(-t / 1.5);
            mix[(first + i) % mix.Length] += amplitude * envelope * Math.Sin(2 * Math.PI * frequency * t);
        }
    }
}
