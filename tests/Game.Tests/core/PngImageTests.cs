/*
 * Decodes small PNG files built in memory and compares the RGBA bytes, which come out with the
 * bottom row first. The cases cover the five row filters, samples narrower than a byte, and input
 * that must give null and a reason instead of a picture.
 */
namespace Game.Tests.Core;

public class PngImageTests
{
    /// <summary>
    /// The cast keeps the low 8 bits: blue at (2, 2) is 2 * 2 * 33 + 200 = 332, stored as 76.
    /// </summary>
    private static (byte, byte, byte, byte) Pixel(int x, int y) => ((byte)(x * 70 + 5), (byte)(y * 90 + 7), (byte)(x * y * 33 + 200), (byte)(255 - x * 40));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_gives_back_the_pixels_bottom_row_first(int filter)
    {
        var (w, h, rgba) = PngImage.DecodeRgba(TestPngFiltered.Rgba(3, 3, Pixel, filter), 64, 64);
        Assert.Equal((3, 3), (w, h));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                // Row 0 of the source is the last row of the output: pixel (1, 0) starts at (2 * 3
                // + 1) * 4 = 28.
                int i = ((2 - y) * 3 + x) * 4;
                Assert.Equal(Pixel(x, y), (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
    }

    [Fact]
    public void A_four_bit_palette_and_a_one_bit_grey_picture_unpack_their_samples()
    {
        var palette = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255 };
        // After the filter byte 0, the half bytes 1, 2 and 0 pick green, blue and red; the last
        // half byte is padding.
        var (_, _, pal) = PngImage.DecodeRgba(TestPngRaw.Wrap(3, 1, 3, 4, new byte[] { 0, 0x12, 0x00 }, palette), 8, 8);
        Assert.Equal(new byte[] { 0, 255, 0, 255, 0, 0, 255, 255, 255, 0, 0, 255 }, pal);
        // The top three bits 1, 0, 1 give white, black, white.
        var (_, _, grey) = PngImage.DecodeRgba(TestPngRaw.Wrap(3, 1, 0, 1, new byte[] { 0, 0b1010_0000 }, null), 8, 8);
        Assert.Equal(new byte[] { 255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255 }, grey);
    }

    /// <summary>
    /// The width 5000 exceeds the limit of 2048, and the palette row uses index 7 with a palette of
    /// one colour.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "not a PNG", System.Text.Encoding.ASCII.GetBytes("<html>not found</html>") },
        { "above", TestPng.Claiming(5000, 10) },
        { "truncated", TestPng.Solid(4, 4, 1, 2, 3)[..40] },
        { "palette", TestPngRaw.Wrap(1, 1, 3, 8, new byte[] { 0, 7 }, new byte[] { 1, 2, 3 }) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Damaged_foreign_and_oversized_data_is_refused_with_a_reason(string reason, byte[] data)
    {
        Assert.Null(PngImage.Decode(data, 2048, 2048, out var error));
        Assert.Contains(reason, error);
    }
}
