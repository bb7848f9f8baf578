/*
 * Inspects the texels that the face painter produces, painted once into a static array that the
 * tests only read. At finds the byte for a position, a detail and a blink state. Halves counts the
 * clearly painted texels on each side of the front column, Count adds the two sides up, and
 * MeanRow gives a detail's average height. The tests compare these numbers and not exact pictures,
 * so the face can change a little as long as its layout holds.
 */
using Nomlings.Desktop.Rendering;

namespace Nomlings.Tests.Engine.Rendering;

/// <summary>The face painted over the body's texture: what shows where, open and blinking.</summary>
public sealed class NomlingFaceTests
{
    private const int W = NomlingFace.WIDTH;
    private const int H = NomlingFace.HEIGHT;

    // The front of the body, where the face looks out: a quarter of the way round.
    private const int FRONT = W / 4;

    private static readonly byte[] Pixels = NomlingFace.Paint(MathF.PI / 4f);

    [Fact]
    public void Open_eyes_sit_either_side_of_the_front_each_with_its_shine_and_the_back_stays_bare()
    {
        var (left, right) = Halves(blinking: false, NomlingFace.Detail.Eye);
        Assert.True(left > 200, $"left eye {left} texels");
        // The front column itself counts as right, so the two halves need not match exactly; 5
        // percent either way is allowed.
        Assert.InRange(right, left * 0.95, left * 1.05);
        var (shineLeft, shineRight) = Halves(blinking: false, NomlingFace.Detail.Shine);
        Assert.True(shineLeft > 20 && shineRight > 20, $"shines {shineLeft}, {shineRight}");
        Assert.True(shineLeft < left / 2, "a shine is a highlight inside its eye");

        for (var y = 0; y < H; y++)
        {
            // A shine lies on its eye: every shine texel is also eye.
            for (var x = 0; x < W / 2; x++)
            {
                // Only strongly painted shine texels, above 200, are checked, and any trace of eye
                // beneath them is enough, so soft edges do not fail the test.
                if (At(false, x, y, NomlingFace.Detail.Shine) > 200)
                    Assert.True(At(false, x, y, NomlingFace.Detail.Eye) > 0, $"shine off the eye at ({x}, {y})");
            }

            for (var x = W / 2 + 1; x < W; x++)
                Assert.Equal(0, At(false, x, y, NomlingFace.Detail.Eye) + At(false, x, y, NomlingFace.Detail.Cheek) + At(false, x, y, NomlingFace.Detail.Smile));
        }
    }

    [Fact]
    public void A_blink_squashes_the_eyes_hides_the_shines_and_leaves_cheeks_and_smile_alone()
    {
        var open = Count(false, NomlingFace.Detail.Eye);
        var closed = Count(true, NomlingFace.Detail.Eye);
        // A closed eye still leaves a line: if the open eyes cover 1000 texels, the closed ones
        // must cover 50 to 300.
        Assert.InRange(closed, open * 0.05, open * 0.3);
        Assert.Equal(0, Count(true, NomlingFace.Detail.Shine));
        foreach (var detail in new[] { NomlingFace.Detail.Cheek, NomlingFace.Detail.Smile })
        {
            Assert.True(Count(false, detail) > 30, $"{detail} painted");
            Assert.Equal(Count(false, detail), Count(true, detail));
        }

        // Eyes above the cheeks and the smile: rows run from the body's bottom up.
        Assert.True(MeanRow(false, NomlingFace.Detail.Eye) > MeanRow(false, NomlingFace.Detail.Cheek));
        Assert.True(MeanRow(false, NomlingFace.Detail.Eye) > MeanRow(false, NomlingFace.Detail.Smile));
    }

    /// <summary>
    /// The blinking face follows the open one, H rows further on, and each texel has four bytes,
    /// with the detail's numeric value choosing one of them. Blinking at x 3, y 2 reads byte ((H +
    /// 2) * W + 3) * 4 + detail. Keep x below W: a larger one would silently read from the next
    /// row.
    /// </summary>
    private static byte At(bool blinking, int x, int y, NomlingFace.Detail detail) =>
        Pixels[((((blinking ? H : 0) + y) * W) + x) * 4 + (int)detail];

    private static (int Left, int Right) Halves(bool blinking, NomlingFace.Detail detail)
    {
        int left = 0, right = 0;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // A texel counts from 128 up, so faint edges are left out. MeanRow uses the same
                // limit, so both judge the same texels.
                if (At(blinking, x, y, detail) > 127)
                {
                    if (x < FRONT)
                        left++;
                    else
                        right++;
                }
            }
        }

        return (left, right);
    }

    private static int Count(bool blinking, NomlingFace.Detail detail)
    {
        var (left, right) = Halves(blinking, detail);
        return left + right;
    }

    private static double MeanRow(bool blinking, NomlingFace.Detail detail)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                if (At(blinking, x, y, detail) > 127)
                {
                    sum += y;
                    n++;
                }
            }
        }

        // If no texel passes the limit this is 0.0 / 0, which is NaN. Comparisons with NaN are
        // false, so a missing detail fails the row checks and cannot pass them by accident.
        return sum / n;
    }
}
