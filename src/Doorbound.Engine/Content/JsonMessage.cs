using System.Text.Json;
using System.Text.RegularExpressions;
using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Content;

/// <summary>
/// Turns the JSON parser's messages into one short line: without its path and position trailer (we give our own),
/// and without the rest of the file that it quotes after a broken literal.
/// </summary>
public static partial class JsonMessage
{
    [GeneratedRegex("^'(?<quoted>.*)' is an invalid JSON literal", RegexOptions.Singleline)]
    private static partial Regex InvalidLiteral();

    /// <summary>The parser's message of e, short and on one line.</summary>
    public static string Short(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        var literal = InvalidLiteral().Match(message);
        if (literal.Success)
        {
            var quoted = literal.Groups["quoted"];
            // The parser quotes from the literal to the end of the file; the word itself is enough.
            string word = new(quoted.Value.TakeWhile(c => char.IsLetterOrDigit(c) || c is '_' or '-' or '+' or '.').Take(20).ToArray());
            message = $"'{word}{(word.Length < quoted.Value.Length ? "..." : "")}'" + message[(quoted.Index + quoted.Length + 1)..];
        }
        return Printable.Line(message.TrimEnd('.', ' '));
    }
}
