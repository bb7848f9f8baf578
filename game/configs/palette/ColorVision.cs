using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>The three dichromacies the palette is checked under.</summary>
public enum ColorVisionDeficiency
{
    Deuteranopia,
    Protanopia,
    Tritanopia,
}

/// <summary>
/// How a colour looks to a viewer with a dichromacy: the matrices of Machado, Oliveira and
/// Fernandes (2009) at severity 1.0, applied to linear-light sRGB.
/// </summary>
public static class ColorVision
{
    private static readonly double[] Deuteranopia =
    [
        0.367322, 0.860646, -0.227968,
        0.280085, 0.672501, 0.047413,
        -0.011820, 0.042940, 0.968881,
    ];

    private static readonly double[] Protanopia =
    [
        0.152286, 1.052583, -0.204868,
        0.114503, 0.786281, 0.099216,
        -0.003882, -0.048116, 1.051998,
    ];

    private static readonly double[] Tritanopia =
    [
        1.255528, -0.076749, -0.178779,
        -0.078411, 0.930809, 0.147602,
        0.004733, 0.691367, 0.303900,
    ];

    /// <summary>The colour as the viewer sees it, in sRGB.</summary>
    public static Color Simulate(Color c, ColorVisionDeficiency deficiency)
    {
        var m = deficiency switch
        {
            ColorVisionDeficiency.Deuteranopia => Deuteranopia,
            ColorVisionDeficiency.Protanopia => Protanopia,
            _ => Tritanopia,
        };
        var r = ColorDifference.ToLinear(c.R);
        var g = ColorDifference.ToLinear(c.G);
        var b = ColorDifference.ToLinear(c.B);
        return new Color(
            (float)ColorDifference.FromLinear((m[0] * r) + (m[1] * g) + (m[2] * b)),
            (float)ColorDifference.FromLinear((m[3] * r) + (m[4] * g) + (m[5] * b)),
            (float)ColorDifference.FromLinear((m[6] * r) + (m[7] * g) + (m[8] * b)),
            c.A);
    }
}
