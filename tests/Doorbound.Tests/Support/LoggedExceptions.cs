using System.Text.RegularExpressions;
using Doorbound.Engine.Logging;

namespace Doorbound.Tests.Support;

/// <summary>
/// The log lines in which the engine reports an exception it caught so that play could go on: a callback or a routine
/// ("Exception in ..."), a system's turn ("AnimatorSystem failed: NullReferenceException: ...") or the drawing. A game
/// test that plays on through one of these would pass while the player sees a broken level, so harnesses fail on them.
/// </summary>
internal static partial class LoggedExceptions
{
    [GeneratedRegex(@"^(Exception in |\S+ failed: \w*Exception: )")]
    private static partial Regex Shape();

    /// <summary>Whether an error line with this message reports a caught exception.</summary>
    public static bool Is(string level, string message) =>
        level is "error" or nameof(LogLevel.Error) && Shape().IsMatch(message);

    /// <summary>The messages of lines that report caught exceptions, in order.</summary>
    public static IReadOnlyList<string> In(IEnumerable<LogLine> lines) =>
        lines.Where(l => Is(l.Level.ToString(), l.Message)).Select(l => l.Message).ToList();

    /// <summary>A failure message listing the first few such lines.</summary>
    public static string Describe(IReadOnlyList<string> messages) =>
        $"the game logged {messages.Count} exception{(messages.Count == 1 ? "" : "s")} while playing: " + string.Join(" | ", messages.Take(5));
}
