/*
 * Records vibration requests in a list that tests read and can empty between steps.
 */
namespace Nomlings.Engine;

/// <summary>One requested vibration.</summary>
public readonly record struct HapticPulse(long Milliseconds, int Amplitude);

/// <summary>Keeps every pulse, in order, for tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticPulse> _pulses = [];

    public IReadOnlyList<HapticPulse> Pulses => _pulses;

    public bool IsSupported { get; set; } = true;

    /// <summary>
    /// Records even while IsSupported is false and keeps the amplitude as passed, without a range
    /// check.
    /// </summary>
    public void Vibrate(long milliseconds, int amplitude) => _pulses.Add(new HapticPulse(milliseconds, amplitude));

    public void Clear() => _pulses.Clear();
}
