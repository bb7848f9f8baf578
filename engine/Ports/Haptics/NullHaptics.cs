namespace Nomlings.Engine;

/// <summary>No haptic hardware: pulses go nowhere.</summary>
public sealed class NullHaptics : IHaptics
{
    public bool IsSupported => false;

    public void Vibrate(long milliseconds, int amplitude)
    {
    }
}
