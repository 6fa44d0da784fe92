/*
 * Paths grow one step at a time as a reader descends from Root, each call appending an index or
 * member to its parent's path.
 */
namespace Doorbound.Engine.Content;

/// <summary>Builds the JSON paths that errors point at, such as objects[3].components[1]._runSpeed.</summary>
internal static class JsonPaths
{
    public const string Root = "$";

    public static string Index(string path, int index) => $"{path}[{index}]";

    public static string Member(string path, string name)
    {
        bool plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_') && name.All(c => char.IsLetterOrDigit(c) || c == '_');
        // Other names, even empty ones, go in quoted brackets: under Root, a-b gives $["a-b"], but
        // format gives just format.
        var member = plain ? name : "[\"" + name.Replace("\"", "\\\"") + "\"]";
        if (path == Root) return plain ? member : Root + member;
        return plain ? path + "." + member : path + member;
    }
}
