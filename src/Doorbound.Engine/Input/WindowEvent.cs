using System.Text.Json;
using System.Text.RegularExpressions;

namespace Doorbound.Engine.Input;

/// <summary>
/// A scripted event that the window answers rather than the game's pointer: a key pressed (with Ctrl or Shift),
/// text typed, a picture of the window taken. Frame counts as the pointer's events do.
/// </summary>
public abstract record WindowEvent(long Frame);

/// <summary>A key pressed at a frame, by its name in <see cref="WindowEvents.KeyNames"/>, with the modifiers held.</summary>
public sealed record KeyEvent(long Frame, string Key, bool Ctrl, bool Shift) : WindowEvent(Frame);

/// <summary>Characters typed at a frame (a name or a number being typed).</summary>
public sealed record TextEvent(long Frame, string Text) : WindowEvent(Frame);

/// <summary>A picture of the window as that frame draws it, written as NAME.png beside the run's screenshot.</summary>
public sealed record ShotEvent(long Frame, string Name) : WindowEvent(Frame);

/// <summary>Reads the window's events of a by-frame script: "key", "text" and "screenshot" entries.</summary>
public static partial class WindowEvents
{
    /// <summary>The keys a script can press: the ones the window answers to.</summary>
    public static readonly IReadOnlyList<string> KeyNames =
    [
        "Escape", "Enter", "Space", "Backspace", "Delete", "Up", "Down", "Left", "Right", "F5", "F11",
        "A", "C", "G", "H", "L", "M", "N", "O", "P", "R", "S", "V", "Y", "Z",
    ];

    /// <summary>The entry kinds read here.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["key", "text", "screenshot"];

    /// <summary>The longest text one entry types.</summary>
    public const int MaxText = 60;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,40}$")]
    private static partial Regex ShotName();

    /// <summary>One entry of the given kind at a frame; where names its place in the file for errors (FormatException).</summary>
    public static WindowEvent Read(JsonElement item, string kind, long frame, string where)
    {
        string field = kind switch { "key" => "key", "text" => "text", _ => "name" };
        foreach (var p in item.EnumerateObject())
            if (p.Name is not ("frame" or "kind") && p.Name != field)
                throw new FormatException($"{where}.{p.Name}: unknown key (a \"{kind}\" entry has \"frame\", \"kind\" and \"{field}\")");
        string value = item.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!
            : throw new FormatException($"{where}.{field}: expected a string");
        return kind switch
        {
            "key" => Key(value, frame, $"{where}.key"),
            "text" => value.Length is > 0 and <= MaxText && !value.Any(char.IsControl) ? new TextEvent(frame, value)
                : throw new FormatException($"{where}.text: expected 1 to {MaxText} printable characters"),
            _ => ShotName().IsMatch(value) ? new ShotEvent(frame, value)
                : throw new FormatException($"{where}.name: expected a picture's name of letters, digits, '-' and '_' (up to 40), found \"{Logging.Printable.Clip(value)}\""),
        };
    }

    // "S", "Ctrl+S", "Ctrl+Shift+Z": the modifiers first, then one of the keys.
    private static KeyEvent Key(string chord, long frame, string where)
    {
        var parts = chord.Split('+');
        bool ctrl = false, shift = false;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (parts[i] == "Ctrl" && !ctrl) ctrl = true;
            else if (parts[i] == "Shift" && !shift) shift = true;
            else throw new FormatException($"{where}: \"{Logging.Printable.Clip(parts[i])}\" is not a modifier (Ctrl or Shift, each once, before the key)");
        }
        string key = parts[^1];
        if (!KeyNames.Contains(key))
            throw new FormatException($"{where}: no key \"{Logging.Printable.Clip(key)}\" (one of {string.Join(", ", KeyNames)})");
        return new KeyEvent(frame, key, ctrl, shift);
    }
}
