namespace Nomlings.Engine;

/// <summary>
/// A sound held in memory: mono 32-bit float samples in -1..1 at a sample rate. Clips are compared
/// by identity, so "does this source already hold that clip" means the same clip object.
/// </summary>
public sealed class AudioClip
{
    public const int DEFAULT_SAMPLE_RATE = 44100;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    public double LengthSeconds => (double)_samples.Length / SampleRate;

    /// <summary>A sine tone with short linear fades at both ends, so it starts and stops without a click.</summary>
    public static AudioClip Tone(string name, float frequency, double seconds, float amplitude = 0.5f, int sampleRate = DEFAULT_SAMPLE_RATE)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var count = (int)Math.Round(seconds * sampleRate);
        var fade = Math.Max(1, Math.Min(count / 2, sampleRate / 200)); // 5 ms
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var envelope = Math.Min(1.0, Math.Min(i, count - 1 - i) / (double)fade);
            samples[i] = (float)(amplitude * envelope * Math.Sin(2 * Math.PI * frequency * i / sampleRate));
        }

        return new AudioClip(name, samples, sampleRate);
    }

    public static AudioClip Silence(string name, double seconds, int sampleRate = DEFAULT_SAMPLE_RATE) =>
        new(name, new float[(int)Math.Round(Math.Max(0, seconds) * sampleRate)], sampleRate);

    public override string ToString() => Name;
}
