using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Content;

/// <summary>One problem in a content file: the file (relative to content/), where in its JSON, and what is wrong.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    /// <summary>The line check-content prints: "file: json.path: message", always one line (control characters escaped, cut).</summary>
    public override string ToString() => Printable.Line($"{File}: {JsonPath}: {Message}");
}
