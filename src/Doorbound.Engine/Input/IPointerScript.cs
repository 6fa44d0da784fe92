using System.Text.Json;

namespace Doorbound.Engine.Input;

/// <summary>Pointer input read from a file, made ready to play in a world.</summary>
public interface IPointerScript
{
    /// <summary>The pointer source that plays this script in the given world.</summary>
    IPointerSource Attach(World world);
}

/// <summary>Reads either form of pointer file: a list of pointer events by frame, or a solution by name.</summary>
public static class PointerScript
{
    /// <summary>
    /// A JSON list is read as pointer events (<see cref="ScriptedPointer.Parse"/>), an object as a solution
    /// (<see cref="Solution.Parse"/>). Errors are FormatExceptions that name the file and the entry.
    /// </summary>
    public static IPointerScript Parse(string json, string fileName)
    {
        var kind = JsonValueKind.Undefined;
        try
        {
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(json), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (reader.Read()) kind = reader.TokenType switch
            {
                JsonTokenType.StartArray => JsonValueKind.Array,
                JsonTokenType.StartObject => JsonValueKind.Object,
                _ => JsonValueKind.Undefined,
            };
        }
        catch (JsonException)
        {
            // The full parse below reports where the JSON is broken.
        }
        return kind == JsonValueKind.Object ? Solution.Parse(json, fileName) : ScriptedPointer.Parse(json, fileName);
    }
}
