/*
 * Drives EditSession's open list without a window: StartOpening fills Opening, ChooseOpen takes an
 * index into its Choices, and a true result means the level was opened. The tests follow what a
 * choice does to the editor's level, its name and its unsaved state, when a choice asks first, and
 * how EditorLayout fits a long list into a short window. Editor, session and world are joined by
 * StartSession, so a level opened through the session is read back from the fixture's editor.
 */
using Doorbound.Editor.Session;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Editor;

/// <summary>The editor's open list, headless: the player's levels and the game's, chosen by index as the keys and the mouse choose them.</summary>
public sealed class OpenListTests : IDisposable
{
    private readonly EditorFixture _f = new();
    private readonly World _world;
    private readonly EditSession _session;

    /// <summary>
    /// xUnit runs this before each test, so none starts with another's list or edits.
    /// </summary>
    public OpenListTests() => (_world, _session) = _f.StartSession();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives an index into Choices, not Rows, which also hold headings. The list must be open, and
    /// an unknown label gives -1.
    /// </summary>
    private int Choice(string label) => _session.Opening!.Choices.ToList().FindIndex(c => c.Label == label);

    [Fact]
    public void The_players_levels_open_as_they_are_and_the_games_open_as_a_copy_saved_only_in_the_levels_folder()
    {
        _f.Basic();
        Assert.True(_f.Editor.Save("mine"));
        string mine = File.ReadAllText(_f.Editor.PathFor("mine"));
        // Saving and then starting anew leaves no unsaved edits, so the choice below opens at once
        // instead of asking.
        _session.NewLevel();

        _session.StartOpening();
        var list = _session.Opening!;
        // A row pairs its text with a choice index, and a heading has -1. Row 1 is therefore
        // choice 0.
        Assert.Equal(("Your levels", -1), list.Rows[0]);
        Assert.Equal(("mine", 0), list.Rows[1]);
        Assert.Equal(0, list.Highlighted);
        Assert.Contains(list.Choices, c => c is { Label: "Level 1: level1", BuiltIn: true });
        Assert.True(_session.ChooseOpen(list.Highlighted));
        Assert.Null(_session.Opening);
        Assert.Equal(("mine", mine, false), (_f.Editor.Name, _f.Editor.Text, _f.Editor.Unsaved));
        Assert.NotNull(_world.FindObject("/Wall"));

        // One of the game's: a copy with no name, not saved, that a save puts in the levels folder and nowhere else.
        string original = File.ReadAllText(Path.Combine(ContentRoot.Find(), "scenes", "level2.json"));
        _session.StartOpening();
        Assert.True(_session.ChooseOpen(Choice("Level 2: level2")));
        Assert.Equal(("", true), (_f.Editor.Name, _f.Editor.Unsaved));
        Assert.StartsWith("A copy of level2.json", _f.Editor.Status);
        // Saved under the game's own file name on purpose: the scene in content/ must still read
        // the same afterwards.
        Assert.True(_f.Editor.Save("level2"));
        Assert.True(File.Exists(_f.Editor.PathFor("level2")));
        Assert.Equal(original, File.ReadAllText(Path.Combine(ContentRoot.Find(), "scenes", "level2.json")));
    }

    [Fact]
    public void A_choice_that_would_drop_unsaved_edits_asks_first_and_a_hostile_file_is_refused_in_the_list_with_the_level_kept()
    {
        _f.Write("bad.json", """{ "format": 1, "objects": [ { "name": "Character", "prefab": "../../etc/passwd" } ] }""");
        // Leaves edits not saved, which is what makes the first choice ask.
        _f.Basic();
        string text = _f.Editor.Text;

        _session.StartOpening();
        int bad = Choice("bad");
        Assert.False(_session.ChooseOpen(bad));
        Assert.StartsWith("Your level has edits not saved", _session.Opening!.Message);
        // Another choice asks again; Esc (closing) keeps the level.
        Assert.False(_session.ChooseOpen(Choice("Level 1: level1")));
        Assert.False(_session.ChooseOpen(bad));
        // Only the same choice twice running goes ahead. The one before it asked again because
        // Level 1 was chosen in between, so this is the first call that reads the file, and its
        // false means refused.
        Assert.False(_session.ChooseOpen(bad));
        Assert.StartsWith("Not opened: bad.json: ", _session.Opening!.Message);
        Assert.Equal(text, _f.Editor.Text);
        _session.CloseOpening();
        Assert.Null(_session.Opening);
        Assert.Equal(text, _f.Editor.Text);
    }

    [Fact]
    public void In_a_short_window_the_list_shows_the_rows_that_fit_and_keeps_the_highlighted_one_in_sight()
    {
        // The contents do not matter here, since the files are listed but never opened.
        for (int i = 0; i < 20; i++) _f.Write($"level {i:00}.json", "{}");
        _session.StartOpening();
        var list = _session.Opening!;
        var layout = EditorLayout.For(700, 500, UiLayoutTests.Font);
        // The ends of the list and the seam between its groups: 0 to 19 are the files written
        // above, and 20 is the first choice after them.
        foreach (int to in new[] { 0, 19, 20, list.Choices.Count - 1 })
        {
            // Move takes a step, not a target: going from 19 to 20 is a move of 1.
            list.Move(to - list.Highlighted);
            var (panel, rows) = layout.OpenBoxes(list);
            // Proves the window really is too short for the list; otherwise the checks below would
            // show nothing about scrolling.
            Assert.True(rows.Count < list.Rows.Count);
            Assert.Contains(rows, r => r.Id == "open:" + to);
            Assert.All(rows, r => Assert.True(r.Y >= panel.Y && r.Bottom <= panel.Bottom && panel.Bottom <= 500 - layout.StatusHeight, $"{r} leaves {panel}"));
        }
        // A step far past the start stops at the first choice and does not wrap round.
        list.Move(-1000);
        Assert.Equal(0, list.Highlighted);
    }
}
