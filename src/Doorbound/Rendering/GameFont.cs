using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>
/// The game's typeface, shipped in content/ with its licence (Quicksand Bold, from Debian's fonts-quicksand, under
/// the SIL Open Font License): every text of the game is drawn and measured with it, whatever fonts the machine has.
/// </summary>
public static class GameFont
{
    /// <summary>The font file, relative to the content folder.</summary>
    public const string File = "fonts/Quicksand-Bold.ttf";

    /// <summary>The font file in a content folder.</summary>
    public static string PathIn(string contentRoot) => Path.Combine(contentRoot, File);

    /// <summary>
    /// Loads the font for drawing (needs an open window) at the size its metrics are read at, so what is drawn is what
    /// was measured; raylib's own font when the file is missing or broken, with one report line.
    /// </summary>
    public static (Font Font, bool Own) Load(string contentRoot, Action<string> report)
    {
        string path = PathIn(contentRoot);
        if (System.IO.File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, FontMetrics.BaseSize, null!, 0);
            if (font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        report($"the game's font {File} could not be loaded; drawing with raylib's built-in font");
        return (Raylib.GetFontDefault(), false);
    }
}
