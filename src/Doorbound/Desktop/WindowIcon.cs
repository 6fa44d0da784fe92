using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>The window's icon, drawn here: an open doorway of warm light in a dark frame, on a sky-blue tile.</summary>
public static class WindowIcon
{
    /// <summary>Sets the icon of the open window.</summary>
    public static void Apply()
    {
        var image = Make();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon as a 64x64 RGBA image (no window needed); the caller unloads it.</summary>
    public static Image Make()
    {
        var image = Raylib.GenImageColor(64, 64, new Color(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(ref image, 4, 4, 56, 56, new Color(92, 132, 196, 255));
        Raylib.ImageDrawRectangle(ref image, 4, 46, 56, 14, new Color(122, 150, 104, 255));
        Raylib.ImageDrawRectangle(ref image, 18, 10, 28, 42, new Color(70, 52, 36, 255));
        Raylib.ImageDrawRectangle(ref image, 22, 14, 20, 38, new Color(255, 226, 140, 255));
        // The leaf swung open toward the viewer, and a figure stepping in.
        Raylib.ImageDrawTriangle(ref image, new(22, 14), new(14, 18), new(22, 52), new Color(242, 140, 40, 255));
        Raylib.ImageDrawTriangle(ref image, new(14, 18), new(14, 56), new(22, 52), new Color(242, 140, 40, 255));
        Raylib.ImageDrawCircle(ref image, 33, 27, 4, new Color(40, 80, 160, 255));
        Raylib.ImageDrawRectangle(ref image, 30, 31, 7, 14, new Color(40, 80, 160, 255));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}
