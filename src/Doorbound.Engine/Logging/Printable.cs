using System.Text;

namespace Doorbound.Engine.Logging;

/// <summary>
/// Makes text from files and users safe to print on one line: control characters (newlines, NUL, escapes) are
/// written as escapes, and long text is cut, so one problem is always one readable line.
/// </summary>
public static class Printable
{
    /// <summary>The most characters a whole problem line keeps.</summary>
    public const int LineLength = 300;

    /// <summary>The most characters a quoted piece of a file (a name, a string value) keeps.</summary>
    public const int PieceLength = 60;

    /// <summary>text with control characters escaped and cut to LineLength characters.</summary>
    public static string Line(string text) => Escape(text, LineLength);

    /// <summary>text with control characters escaped and cut to PieceLength characters.</summary>
    public static string Clip(string text) => Escape(text, PieceLength);

    /// <summary>text with control characters escaped and cut to max characters ("..." marks a cut).</summary>
    public static string Escape(string text, int max)
    {
        bool clean = text.Length <= max;
        if (clean)
            foreach (char c in text)
                if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029') { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        int i = 0;
        for (; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\0': sb.Append("\\0"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[++i]);
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4"));
                    }
                    else sb.Append(c);
                    break;
            }
        }
        if (sb.Length > max) sb.Length = max;
        if (i < text.Length) sb.Append("...");
        return sb.ToString();
    }
}
