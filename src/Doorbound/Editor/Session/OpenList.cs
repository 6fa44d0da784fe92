using Doorbound.Editor.Model;
using Doorbound.Engine.Content;

namespace Doorbound.Editor.Session;

/// <summary>One level the open list offers: the words it shows, its file, and whether it is one of the game's own (opened as a copy).</summary>
public sealed record LevelChoice(string Label, string Path, bool BuiltIn);

/// <summary>
/// The editor's open list: the player's levels in the levels folder, then the game's own levels, which open as a copy
/// to start from. A level is chosen from the list with the keys or the mouse; no path is ever typed, so nothing outside
/// the two folders can be opened from it. Rows are the list as drawn: a section's header, then its levels.
/// </summary>
public sealed class OpenList
{
    /// <summary>The header over the player's levels.</summary>
    public const string OwnHeader = "Your levels";

    /// <summary>The header over the game's levels.</summary>
    public const string BuiltInHeader = "The game's levels (opened as a copy)";

    /// <summary>A list of the given choices, the first one highlighted.</summary>
    public OpenList(IReadOnlyList<LevelChoice> choices)
    {
        Choices = choices;
        var rows = new List<(string, int)>();
        foreach (bool builtIn in new[] { false, true })
        {
            rows.Add((builtIn ? BuiltInHeader : OwnHeader, -1));
            int before = rows.Count;
            for (int i = 0; i < choices.Count; i++)
                if (choices[i].BuiltIn == builtIn) rows.Add((choices[i].Label, i));
            if (rows.Count == before && !builtIn) rows.Add(("None yet: Ctrl+S saves the level you make here", -1));
        }
        Rows = rows;
        Highlighted = choices.Count > 0 ? 0 : -1;
    }

    /// <summary>The player's levels (by name), then the game's (in the campaign's order).</summary>
    public static OpenList Of(string folder, ContentLibrary library)
    {
        var choices = LevelFiles.In(folder).Select(p => new LevelChoice(LevelFiles.NameOf(p), p, false)).ToList();
        IReadOnlyList<string> scenes;
        try { scenes = BuildOrder.Read(library); }
        catch (ContentException) { scenes = []; }
        // Index 0 is the loader, not a level.
        for (int i = 1; i < scenes.Count; i++)
            if (ContentPaths.Resolve(library.Root, scenes[i], out _) is { } full)
                choices.Add(new LevelChoice($"Level {i}: {LevelFiles.NameOf(scenes[i])}", full, true));
        return new OpenList(choices);
    }

    /// <summary>The levels offered.</summary>
    public IReadOnlyList<LevelChoice> Choices { get; }

    /// <summary>The list as drawn: each row's words and the choice it is (-1 for a header or a note).</summary>
    public IReadOnlyList<(string Label, int Choice)> Rows { get; }

    /// <summary>The highlighted choice (what Enter opens), or -1 when there is nothing to choose.</summary>
    public int Highlighted { get; private set; }

    /// <summary>Why the last choice was not opened (or what a second choice of it would do), or null.</summary>
    public string? Message { get; set; }

    /// <summary>The choice a first press asked to confirm (its level would drop unsaved edits), or -1.</summary>
    public int Confirming { get; set; } = -1;

    /// <summary>Moves the highlight by steps (negative: up), stopping at the first and the last.</summary>
    public void Move(int by)
    {
        if (Choices.Count == 0) return;
        Highlighted = Math.Clamp(Highlighted + by, 0, Choices.Count - 1);
    }

    /// <summary>Highlights a choice.</summary>
    public void Highlight(int choice)
    {
        if (choice >= 0 && choice < Choices.Count) Highlighted = choice;
    }

    /// <summary>The first row shown when rows rows fit: the highlighted one stays in sight, with its header above the first choices.</summary>
    public int FirstRow(int rows)
    {
        if (rows <= 0) return 0;
        int at = Math.Max(0, Rows.ToList().FindIndex(r => r.Choice == Highlighted));
        return Math.Clamp(at - rows / 2, 0, Math.Max(0, Rows.Count - rows));
    }
}
