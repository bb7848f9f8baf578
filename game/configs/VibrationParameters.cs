namespace Tandelo.Configs;

/// <summary>The haptics plug-in's preset patterns; kept with each entry for the designers, not read when playing.</summary>
public enum HapticPattern
{
    None,
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>How one vibration type plays: the standard pulse, or a custom duration and strength.</summary>
public readonly record struct VibrationParameters(HapticPattern HapticType, bool UseCustom, int Duration, int Strength);
