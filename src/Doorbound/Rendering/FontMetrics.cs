using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>
/// The advances of a font's glyphs, read from its file at the size the window loads it, so that text can be laid
/// out and measured without a window (tests, layout before the first drawing). A string measures exactly as
/// raylib measures and draws it with the font loaded at <see cref="BaseSize"/>.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The pixel height the game's font is loaded at; drawn sizes scale from it.</summary>
    public const int BaseSize = 96;

    /// <summary>The first and last character the font is loaded with (printable ASCII, as raylib loads by default).</summary>
    public const int FirstChar = 32, LastChar = 126;

    private readonly float[] _advance = new float[LastChar - FirstChar + 1];
    private readonly int _fallback;

    /// <summary>Reads the glyph advances of a TrueType or OpenType file. Throws IOException when it holds no font raylib can read.</summary>
    public unsafe FontMetrics(string fontFile)
    {
        byte[] data = File.ReadAllBytes(fontFile);
        GlyphInfo* glyphs;
        fixed (byte* p = data) glyphs = Raylib.LoadFontData(p, data.Length, BaseSize, null, 0, FontType.Default);
        if (glyphs is null) throw new IOException($"{fontFile}: not a font raylib can read");
        try
        {
            for (int i = 0; i < _advance.Length; i++)
            {
                var g = glyphs[i];
                // A glyph without an advance of its own takes up its drawn width, as raylib counts it.
                _advance[i] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, _advance.Length);
        }
        _fallback = '?' - FirstChar;
    }

    // Every glyph as wide as a typical letter: a stand-in when the game's font cannot be read.
    private FontMetrics(float advance)
    {
        Array.Fill(_advance, advance);
        _fallback = '?' - FirstChar;
    }

    /// <summary>Measures for when the game's font is missing: each letter a little over half as wide as it is high.</summary>
    public static FontMetrics Fallback { get; } = new(BaseSize * 0.6f);

    /// <summary>The gap raylib is given between two letters at a drawn size: the game draws every text with this one.</summary>
    public static float Spacing(float size) => size / 24f;

    /// <summary>Width and height in pixels of one line of text drawn at size pixels high, with the game's spacing.</summary>
    public (float Width, float Height) Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        float sum = 0;
        int n = 0;
        foreach (char c in text)
        {
            if (c == '\n') continue;
            int i = c - FirstChar;
            sum += _advance[i >= 0 && i < _advance.Length ? i : _fallback];
            n++;
        }
        return (sum * size / BaseSize + (n - 1) * Spacing(size), size);
    }

    /// <summary>The size at which text is at most width pixels wide: size itself when it fits, smaller when not.</summary>
    public float FitSize(string text, float size, float width)
    {
        var (w, _) = Measure(text, size);
        // Width is linear in the size (advances and spacing both scale), so one division finds it.
        return w <= width || w <= 0 ? size : size * width / w;
    }
}
