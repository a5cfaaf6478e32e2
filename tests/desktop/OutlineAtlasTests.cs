using Quillstorm.Desktop.Backend;
using Raylib_cs;

namespace Quillstorm.Tests.Desktop;

public class OutlineAtlasTests
{
    [Fact]
    public void Each_glyph_gets_the_copies_ring_in_room_of_its_own_and_nothing_of_its_neighbour()
    {
        // Two 6x6 glyphs side by side in the font's atlas, touching: a solid square and an empty one.
        const int sourceWidth = 12;
        var alpha = new byte[sourceWidth * 6];
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++) alpha[y * sourceWidth + x] = 255;
        Rectangle[] glyphs = [new(0, 0, 6, 6), new(6, 0, 6, 6)];

        var places = OutlineAtlas.Layout(glyphs, 64, out int width, out int height);
        var rgba = OutlineAtlas.Rings(alpha, sourceWidth, glyphs, places, width, height);
        int pad = OutlineAtlas.Padding, reach = (int)OutlineAtlas.Thickness;
        byte Red(Rectangle at, int x, int y) => rgba[(((int)at.Y + y) * width + (int)at.X + x) * 4];
        byte Green(Rectangle at, int x, int y) => rgba[(((int)at.Y + y) * width + (int)at.X + x) * 4 + 1];

        // The boxes with their room do not overlap.
        Assert.True(places[1].X - pad >= places[0].X + places[0].Width + pad || places[1].Y - pad >= places[0].Y + places[0].Height + pad);

        // The glyph itself, and round it the ring as far as the copies reached, then nothing.
        Assert.Equal(255, Red(places[0], 2, 3));
        Assert.True(Green(places[0], -reach + 1, 3) > 200, "the ring just outside the glyph's left side");
        Assert.True(Green(places[0], 6 + reach - 1, 3) > 200, "the ring just outside its right side");
        Assert.True(Green(places[0], 3, -reach + 1) > 200, "the ring just above it");
        Assert.Equal(0, Green(places[0], -reach - 2, 3));
        Assert.Equal(0, Green(places[0], 6 + reach + 2, 3));

        // The empty glyph has neither letter nor ring, though its neighbour touches it in the font's atlas.
        for (int y = -pad; y < 6 + pad; y++)
            for (int x = -pad; x < 6 + pad; x++)
            {
                Assert.Equal(0, Green(places[1], x, y));
                Assert.Equal(0, Red(places[1], x, y));
            }
    }
}
