using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>A colour in CIE L*a*b* (D65 white).</summary>
public readonly record struct LabColor(double L, double A, double B);

/// <summary>
/// Perceptual colour difference: sRGB to CIE L*a*b* and the CIEDE2000 formula (Sharma, Wu and
/// Dalal's statement of it, with their test data), where a difference of about 1 is just noticeable
/// side by side and above 10 or so two colours read as different colours.
/// </summary>
public static class ColorDifference
{
    // D65 reference white of sRGB, in XYZ scaled to 100.
    private const double XN = 95.047, YN = 100.0, ZN = 108.883;

    /// <summary>CIEDE2000 between two sRGB colours (alpha ignored).</summary>
    public static double DeltaE(Color a, Color b) => DeltaE(ToLab(a), ToLab(b));

    /// <summary>The sRGB channel (0..1, gamma encoded) as linear light.</summary>
    public static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Linear light back to the gamma-encoded sRGB channel, clamped into 0..1.</summary>
    public static double FromLinear(double c)
    {
        c = Math.Clamp(c, 0.0, 1.0);
        return c <= 0.0031308 ? c * 12.92 : (1.055 * Math.Pow(c, 1 / 2.4)) - 0.055;
    }

    public static LabColor ToLab(Color c) => LinearToLab(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    /// <summary>Linear-light sRGB to L*a*b*.</summary>
    public static LabColor LinearToLab(double r, double g, double b)
    {
        var x = ((0.4124564 * r) + (0.3575761 * g) + (0.1804375 * b)) * 100.0;
        var y = ((0.2126729 * r) + (0.7151522 * g) + (0.0721750 * b)) * 100.0;
        var z = ((0.0193339 * r) + (0.1191920 * g) + (0.9503041 * b)) * 100.0;
        double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : ((24389.0 / 27.0 * t) + 16.0) / 116.0;
        var fx = F(x / XN);
        var fy = F(y / YN);
        var fz = F(z / ZN);
        return new LabColor((116.0 * fy) - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    /// <summary>CIEDE2000 with the reference weights kL = kC = kH = 1.</summary>
    public static double DeltaE(LabColor x, LabColor y)
    {
        var c1 = Math.Sqrt((x.A * x.A) + (x.B * x.B));
        var c2 = Math.Sqrt((y.A * y.A) + (y.B * y.B));
        var cMean = (c1 + c2) / 2.0;
        var c7 = Math.Pow(cMean, 7);
        var g = 0.5 * (1.0 - Math.Sqrt(c7 / (c7 + Math.Pow(25.0, 7))));
        var a1 = (1.0 + g) * x.A;
        var a2 = (1.0 + g) * y.A;
        var cp1 = Math.Sqrt((a1 * a1) + (x.B * x.B));
        var cp2 = Math.Sqrt((a2 * a2) + (y.B * y.B));
        var hp1 = Hue(x.B, a1);
        var hp2 = Hue(y.B, a2);

        var dL = y.L - x.L;
        var dC = cp2 - cp1;
        double dh;
        if (cp1 * cp2 == 0.0)
            dh = 0.0;
        else if (Math.Abs(hp2 - hp1) <= 180.0)
            dh = hp2 - hp1;
        else
            dh = hp2 - hp1 > 180.0 ? hp2 - hp1 - 360.0 : hp2 - hp1 + 360.0;
        var dH = 2.0 * Math.Sqrt(cp1 * cp2) * Math.Sin(Rad(dh / 2.0));

        var lMean = (x.L + y.L) / 2.0;
        var cpMean = (cp1 + cp2) / 2.0;
        double hMean;
        if (cp1 * cp2 == 0.0)
            hMean = hp1 + hp2;
        else if (Math.Abs(hp1 - hp2) <= 180.0)
            hMean = (hp1 + hp2) / 2.0;
        else
            hMean = hp1 + hp2 < 360.0 ? (hp1 + hp2 + 360.0) / 2.0 : (hp1 + hp2 - 360.0) / 2.0;

        var t = 1.0 - (0.17 * Math.Cos(Rad(hMean - 30.0))) + (0.24 * Math.Cos(Rad(2.0 * hMean)))
            + (0.32 * Math.Cos(Rad((3.0 * hMean) + 6.0))) - (0.20 * Math.Cos(Rad((4.0 * hMean) - 63.0)));
        var dTheta = 30.0 * Math.Exp(-Math.Pow((hMean - 275.0) / 25.0, 2));
        var cp7 = Math.Pow(cpMean, 7);
        var rc = 2.0 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25.0, 7)));
        var l50 = (lMean - 50.0) * (lMean - 50.0);
        var sl = 1.0 + (0.015 * l50 / Math.Sqrt(20.0 + l50));
        var sc = 1.0 + (0.045 * cpMean);
        var sh = 1.0 + (0.015 * cpMean * t);
        var rt = -Math.Sin(Rad(2.0 * dTheta)) * rc;

        var l = dL / sl;
        var c = dC / sc;
        var h = dH / sh;
        return Math.Sqrt((l * l) + (c * c) + (h * h) + (rt * c * h));
    }

    private static double Hue(double b, double a)
    {
        if (b == 0.0 && a == 0.0)
            return 0.0;
        var h = Math.Atan2(b, a) * 180.0 / Math.PI;
        return h < 0.0 ? h + 360.0 : h;
    }

    private static double Rad(double degrees) => degrees * Math.PI / 180.0;
}
