namespace Tandelo.Configs;

/// <summary>Designer-editable map from vibration type to how it plays; a missing type is reported when asked for.</summary>
public sealed class VibrationsDictionary : Dictionary<VibrationsTypes, VibrationParameters>
{
}

/// <summary>The vibration of each type.</summary>
public sealed class VibrationsConfig
{
    public VibrationsDictionary Vibrations = new();
}
