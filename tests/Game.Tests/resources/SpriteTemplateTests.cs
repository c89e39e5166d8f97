/*
 * Checks the pixels of the UI sprites, so that a missing picture or a plain filled square fails.
 * One test measures shape and edges for each listed path, the other samples the loading ring at
 * fixed points given as fractions of its size.
 */
using Engine;

namespace Game.Tests.Sprites;

public class SpriteTemplateTests : Road.RoadGameTest
{
    [Theory]
    [InlineData("Textures/UI/loading")]
    [InlineData("Textures/UI/coins")]
    [InlineData("Textures/UI/food")]
    [InlineData("Textures/UI/water")]
    public void Every_named_sprite_is_a_painted_picture_with_a_shape_not_a_square(string path)
    {
        var pic = Engine.Resources.FindAsset<SpriteImage>(path);
        Assert.NotNull(pic);
        Assert.NotNull(FFunc.__LoadSprite(path));
        // clear corners, an inked shape and soft edges
        foreach (var (x, y) in new[] { (0, 0), (pic!.Width - 1, 0), (0, pic.Height - 1), (pic.Width - 1, pic.Height - 1) })
            Assert.Equal(0f, pic.GetPixel(x, y).A);
        int ink = 0, edge = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                float a = pic.GetPixel(x, y).A;
                if (a > 0.15f) ink++;
                if (a > 0.01f && a < 0.99f) edge++;
            }
        // For 64 by 64 pixels that is 409 to 3072 inked ones: neither almost empty nor a filled
        // block.
        Assert.InRange(ink, pic.Width * pic.Height / 10, pic.Width * pic.Height * 3 / 4);
        // Only partly transparent pixels count as edge, so a hard cut-out scores 0.
        Assert.True(edge > pic.Width, $"{path}: hard edges only");
    }

    [Fact]
    public void The_loading_mark_is_white_spokes_that_fade_round_the_ring()
    {
        var pic = Engine.Resources.FindAsset<SpriteImage>("Textures/UI/loading")!;
        int c = pic.Width / 2;
        // nothing in the hub, the leading spoke at the top solid, the one before it faint
        Assert.Equal(0f, pic.GetPixel(c, c).A);
        var top = pic.GetPixel(c, pic.Height * 17 / 100);
        Assert.Equal((1f, 1f, 1f, 1f), (top.R, top.G, top.B, top.A));
        // In a 100-pixel picture these samples lie at x 34 and 66, y 22, on either side of the top
        // spoke.
        float leftOfTop = pic.GetPixel(c - (int)(pic.Width * 0.165f), pic.Height * 22 / 100).A;
        float rightOfTop = pic.GetPixel(c + (int)(pic.Width * 0.165f), pic.Height * 22 / 100).A;
        Assert.True(leftOfTop > rightOfTop + 0.3f, $"{leftOfTop} {rightOfTop}");
    }
}
