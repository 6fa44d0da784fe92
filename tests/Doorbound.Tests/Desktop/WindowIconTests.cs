using Doorbound.Desktop;
using Raylib_cs;

namespace Doorbound.Tests.Desktop;

/// <summary>The window's icon as drawn in code: a lit doorway on a sky tile, its leaf swung open, clear corners.</summary>
public sealed class WindowIconTests
{
    [Theory]
    [InlineData(1, 1, "clear")]   // outside the tile
    [InlineData(8, 8, "sky")]
    [InlineData(40, 20, "light")] // the doorway
    [InlineData(16, 40, "leaf")]  // the open leaf
    [InlineData(33, 38, "figure")]
    public void The_icon_shows_a_lit_doorway(int x, int y, string what)
    {
        var image = WindowIcon.Make();
        try
        {
            Assert.Equal((64, 64), (image.Width, image.Height));
            var c = Raylib.GetImageColor(image, x, y);
            bool ok = what switch
            {
                "clear" => c.A == 0,
                "sky" => c.A == 255 && c.B > c.R + 60,
                "light" => c.R > 240 && c.G > 200 && c.B < 160,
                "leaf" => c.R > 220 && c.G is > 110 and < 170 && c.B < 80,
                _ => c.B > c.R + 80 && c.R < 80,
            };
            Assert.True(ok, $"({x}, {y}) should be {what}, is {c.R},{c.G},{c.B},{c.A}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
