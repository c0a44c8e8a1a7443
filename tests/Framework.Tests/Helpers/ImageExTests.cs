using Engine.Graphics;
using Nimbra.Helpers;

namespace Framework.Tests.Helpers;

public class ImageExTests
{
    /// <summary>A one-row texture of the given RGBA pixels.</summary>
    static Texture Row(params (byte R, byte G, byte B, byte A)[] pixels) =>
        new(pixels.Length, 1, pixels.SelectMany(p => new[] { p.R, p.G, p.B, p.A }).ToArray());

    static readonly (byte, byte, byte, byte) Red = (255, 0, 0, 255);
    static readonly (byte, byte, byte, byte) Blue = (0, 0, 255, 255);
    static readonly (byte, byte, byte, byte) ClearBlue = (0, 0, 255, 0);

    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    public static TheoryData<string, Texture, Color> Cases => new()
    {
        { "opaque", Row(Red, Red), new Color(1, 0, 0, 1) },
        { "mixed", Row(Red, Blue), new Color(0.5f, 0, 0.5f, 1) },
        { "transparent margin left out", Row(Red, ClearBlue, ClearBlue), new Color(1, 0, 0, 1) },
        // Alpha 25/255 is below 0.1 and left out; 26/255 is above and counts, its alpha in the mean.
        { "at the alpha limit", Row(Red, (0, 0, 255, 25)), new Color(1, 0, 0, 1) },
        { "just above the limit", Row(Red, (0, 0, 255, 26)), new Color(0.5f, 0, 0.5f, (255 + 26) / 510f) },
        // Nothing visible has no mean: white, as for a missing sprite, rather than a NaN colour.
        { "all transparent", Row(ClearBlue, (0, 255, 0, 20)), Color.White },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_average_is_over_the_visible_pixels(string name, Texture texture, Color expected)
    {
        _ = name;
        AssertColor(expected, ImageEx.GetAverageColor(new Sprite(texture)));
    }

    [Fact]
    public void Only_the_sprite_s_region_of_its_texture_counts()
    {
        // A 2 × 2 atlas: red top row, blue bottom row; the sprite is the bottom-right pixel.
        var atlas = new Texture(2, 2, [255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255]);
        AssertColor(new Color(0, 0, 1, 1), ImageEx.GetAverageColor(new Sprite(atlas, new RectF(1, 1, 1, 1))));
        AssertColor(new Color(1, 0, 0, 1), ImageEx.GetAverageColor(new Sprite(atlas, new RectF(0, 0, 2, 1))));
        // A region rounded outward past the texture reads only what is there.
        AssertColor(new Color(0, 0, 1, 1), ImageEx.GetAverageColor(new Sprite(atlas, new RectF(0.6f, 1.4f, 3, 3))));
    }

    [Fact]
    public void Without_a_sprite_or_its_pixels_the_colour_is_white()
    {
        Assert.Equal(Color.White, ImageEx.GetAverageColor(null));
        Assert.Equal(Color.White, ImageEx.GetAverageColor(new Sprite(new Texture(4, 4))));
    }
}
