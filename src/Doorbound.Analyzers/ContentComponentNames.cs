using System.Collections.Generic;
using Microsoft.CodeAnalysis.Text;

namespace Doorbound.Analyzers;

/// <summary>
/// Finds the component type names in a scene or prefab file: the "type" of every object in a "components" or
/// "addComponents" list, with the span of its string. The files are JSON with comments and trailing commas; the
/// compiler host offers no JSON reader to analyzers, so this small reader walks just enough of the grammar. A
/// file it cannot read yields the names found before the problem (the content check reports the problem itself).
/// </summary>
internal sealed class ContentComponentNames
{
    private const int MaxDepth = 64;
    private readonly string _s;
    private readonly List<(string Name, TextSpan Span)> _found = new List<(string, TextSpan)>();
    private int _i;

    private ContentComponentNames(string text) => _s = text;

    /// <summary>Every component type name in the file, in file order.</summary>
    public static List<(string Name, TextSpan Span)> Find(string text)
    {
        var reader = new ContentComponentNames(text);
        try
        {
            reader.Value(listKey: null, inComponents: false, depth: 0);
        }
        catch (FormatError)
        {
            // Malformed: keep what was found.
        }
        return reader._found;
    }

    private sealed class FormatError : System.Exception { }

    private static bool IsComponentList(string? key) => key == "components" || key == "addComponents";

    /// <summary>Reads one value; an object read inside a component list reports its "type".</summary>
    private void Value(string? listKey, bool inComponents, int depth)
    {
        if (depth > MaxDepth) throw new FormatError();
        Skip();
        if (_i >= _s.Length) throw new FormatError();
        char c = _s[_i];
        if (c == '{') Object(inComponents, depth);
        else if (c == '[') Array(listKey, depth);
        else if (c == '"') String(out _, out _);
        else Literal();
    }

    private void Object(bool isComponent, int depth)
    {
        _i++; // {
        while (true)
        {
            Skip();
            if (Peek() == '}') { _i++; return; }
            String(out string key, out _);
            Skip();
            Expect(':');
            Skip();
            if (isComponent && key == "type" && Peek() == '"')
            {
                String(out string name, out var span);
                _found.Add((name, span));
            }
            else
            {
                Value(key, inComponents: false, depth + 1);
            }
            Skip();
            if (Peek() == ',') { _i++; continue; }
            Expect('}');
            return;
        }
    }

    private void Array(string? key, int depth)
    {
        _i++; // [
        bool components = IsComponentList(key);
        while (true)
        {
            Skip();
            if (Peek() == ']') { _i++; return; }
            Value(null, components, depth + 1);
            Skip();
            if (Peek() == ',') { _i++; continue; }
            Expect(']');
            return;
        }
    }

    private void String(out string value, out TextSpan span)
    {
        int start = _i;
        Expect('"');
        var sb = new System.Text.StringBuilder();
        while (true)
        {
            if (_i >= _s.Length) throw new FormatError();
            char c = _s[_i++];
            if (c == '"') break;
            if (c == '\\')
            {
                if (_i >= _s.Length) throw new FormatError();
                char e = _s[_i++];
                switch (e)
                {
                    case 'n': sb.Append('\n'); break;
                    case 't': sb.Append('\t'); break;
                    case 'r': sb.Append('\r'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'u':
                        if (_i + 4 > _s.Length || !int.TryParse(_s.Substring(_i, 4), System.Globalization.NumberStyles.HexNumber, null, out int code)) throw new FormatError();
                        sb.Append((char)code);
                        _i += 4;
                        break;
                    default: sb.Append(e); break;
                }
            }
            else sb.Append(c);
        }
        value = sb.ToString();
        span = TextSpan.FromBounds(start, _i);
    }

    private void Literal()
    {
        int start = _i;
        while (_i < _s.Length && (char.IsLetterOrDigit(_s[_i]) || _s[_i] is '-' or '+' or '.')) _i++;
        if (_i == start) throw new FormatError();
    }

    private char Peek() => _i < _s.Length ? _s[_i] : '\0';

    private void Expect(char c)
    {
        if (Peek() != c) throw new FormatError();
        _i++;
    }

    /// <summary>Skips white space and // and /* */ comments.</summary>
    private void Skip()
    {
        while (_i < _s.Length)
        {
            char c = _s[_i];
            if (char.IsWhiteSpace(c)) { _i++; continue; }
            if (c == '/' && _i + 1 < _s.Length && _s[_i + 1] == '/')
            {
                while (_i < _s.Length && _s[_i] != '\n') _i++;
                continue;
            }
            if (c == '/' && _i + 1 < _s.Length && _s[_i + 1] == '*')
            {
                int end = _s.IndexOf("*/", _i + 2, System.StringComparison.Ordinal);
                _i = end < 0 ? _s.Length : end + 2;
                continue;
            }
            return;
        }
    }
}
