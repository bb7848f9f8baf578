namespace Nomlings.Engine;

/// <summary>Haptic output: one pulse of a duration at an amplitude (1..255, or -1 for the device default).</summary>
public interface IHaptics
{
    bool IsSupported { get; }

    void Vibrate(long milliseconds, int amplitude);
}
