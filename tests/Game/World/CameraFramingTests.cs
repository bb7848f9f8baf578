using System.Numerics;
using Tandelo.AppManagers;

namespace Nomlings.Tests.Game.World;

public sealed class CameraFramingTests
{
    private static readonly ViewportArea Band = new(0f, 0.1f, 1f, 0.9f);

    public static TheoryData<float, float, float, float, float, float, float, float> Cases => new()
    {
        // aspect, path min x/y, max x/y -> size, slide x/y
        { 9f / 16f, -4f, -6f, 4f, 6f, 10f, 0f, 0f }, // fits the reference view as it is
        { 9f / 16f, -4f, -6f, 4f, 9.5f, 10f, 0f, 1.5f }, // reaches under the top band: slides up, same size
        { 9f / 16f, -4f, -9.5f, 4f, 6f, 10f, 0f, -1.5f }, // under the bottom band: slides down
        { 9f / 16f, -4f, -9f, 4f, 9f, 11.25f, 0f, 0f }, // taller than the clear band: shows more
        { 16f / 9f, -4f, -6f, 4f, 6f, 10f, 0f, 0f }, // landscape: the whole reference height, nothing moves
        { 9f / 21f, -5.5f, -6f, 5.5f, 6f, 13.125f, 0f, 0f }, // very tall: as wide as the reference
        { 9f / 16f, -7f, -6f, 7f, 6f, 12.444445f, 0f, 0f }, // wider than the reference view: shows more
        { 9f / 16f, 0f, -6f, 6f, 6f, 10f, 0.375f, 0f }, // off to one side: slides across
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Path_is_held_inside_the_clear_band_without_showing_less_than_the_reference(
        float aspect, float minX, float minY, float maxX, float maxY, float size, float slideX, float slideY)
    {
        var (s, slide) = CameraFraming.Fit(10f, aspect, new Vector2(minX, minY), new Vector2(maxX, maxY), Band);

        Assert.Equal(size, s, 3);
        Assert.Equal(slideX, slide.X, 3);
        Assert.Equal(slideY, slide.Y, 3);

        // Whatever it chose, the path now lies inside the band.
        var half = new Vector2(s * aspect, s);
        var low = (new Vector2((Band.Left * 2) - 1, (Band.Bottom * 2) - 1) * half) + slide;
        var high = (new Vector2((Band.Right * 2) - 1, (Band.Top * 2) - 1) * half) + slide;
        Assert.True(minX >= low.X - 1e-3 && maxX <= high.X + 1e-3 && minY >= low.Y - 1e-3 && maxY <= high.Y + 1e-3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void Clear_area_leaves_out_the_ui_bands_at_the_canvas_scale(int width, int height)
    {
        var area = MCamera.ClearArea(width, height);
        var units = MathF.Min(width / 1080f, height / 1920f);

        Assert.Equal(MCamera.CLEAR_TOP * units, (1f - area.Top) * height, 2);
        Assert.Equal(MCamera.CLEAR_BOTTOM * units, area.Bottom * height, 2);
        Assert.Equal(MCamera.CLEAR_SIDES * units, area.Left * width, 2);
    }
}
