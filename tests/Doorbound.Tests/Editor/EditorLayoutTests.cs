/*
 * Checks, for many window sizes, that the boxes EditorLayout computes hold their words, stay in
 * their own area and do not cover one another. The theory builds one layout for each snap setting,
 * walks the tool bar, palette, settings and status in turn, and gathers failures in one list that
 * is asserted only at the end, so a failing size reports all its faults together. The fact then
 * pins what one wide and one narrow window must give. Nothing is drawn: text is only measured,
 * with the font UiLayoutTests supplies.
 */
using Doorbound.Editor.Session;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Editor;

/// <summary>The editor's panels at every window shape the game is laid out for, measured with the game's own font as the window draws it.</summary>
public sealed class EditorLayoutTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case; one fixture then
    /// serves all sizes. The tests only read its Palette, so no case changes what another sees.
    /// </summary>
    private static readonly EditorFixture Fixture = new();

    /// <summary>
    /// The sizes come from UiLayoutTests, so a shape added there is tested here too. MemberData
    /// needs this member public and static.
    /// </summary>
    public static TheoryData<int, int> Windows()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in UiLayoutTests.Windows) data.Add(w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_panels_words_fit_their_boxes_inside_the_window_and_no_box_covers_another(int width, int height)
    {
        var font = UiLayoutTests.Font;
        var problems = new List<string>();
        foreach (bool snap in new[] { true, false })
        {
            var layout = EditorLayout.For(width, height, font, snap);
            var tools = layout.ToolBoxes;
            foreach (var t in tools)
            {
                if (t.X < EditorLayout.PaletteWidth || t.Right > width || t.Bottom > layout.TopHeight) problems.Add($"the tool {t.Label} {t} leaves the tool bar");
                float size = layout.ToolText(t);
                // The words must leave 8 px of the box free: in a box 100 px wide they may take at
                // most 92.
                if (size < 12 || font.Measure(t.Label, size).Width > t.Width - 8) problems.Add($"the tool's words {t.Label} do not fit {t} at {size}");
            }
            // Starting j after i compares each pair once and never a box with itself: three tools
            // give 0-1, 0-2 and 1-2.
            for (int i = 0; i < tools.Count; i++)
                for (int j = i + 1; j < tools.Count; j++)
                    if (Overlap(tools[i], tools[j])) problems.Add($"the tools {tools[i].Label} and {tools[j].Label} overlap");

            var palette = layout.PaletteBoxes(Fixture.Palette);
            foreach (var p in palette)
            {
                if (p.Y < layout.TopHeight || p.Bottom > height - layout.StatusHeight) problems.Add($"the palette's {p.Label} {p} is under the tools or the status");
                // A box with no Id is a header, so its text size is asked for as one.
                float size = layout.PaletteText(p, header: p.Id is null);
                if (size < 9 || font.Measure(p.Label, size).Width > p.Width) problems.Add($"the palette's {p.Label} does not fit {p} at {size}");
            }

            // The kind with the most settings, its longest value typed: the panel stays in the window, under the tools.
            var kind = Fixture.Palette.Kinds.MaxBy(k => k.Settings.Count)!;
            var settings = layout.SettingBoxes(kind, "Patroller 12");
            foreach (var s in settings)
            {
                if (s.X < EditorLayout.PaletteWidth || s.Right > width || s.Y < layout.TopHeight || s.Bottom > height - layout.StatusHeight)
                    problems.Add($"the setting {s.Label} {s} leaves the room between the panels");
                // The text size is chosen for the whole line, so label and value are joined before
                // either call.
                string line = s.Label + ": 0.45_";
                if (font.Measure(line, layout.SettingText(line, s)).Width > s.Width - 8) problems.Add($"the setting {line} does not fit {s}");
            }
            if (width - EditorLayout.PaletteWidth - layout.SettingsWidth < 100) problems.Add($"the level shows in {width - EditorLayout.PaletteWidth - layout.SettingsWidth} px between the panels");

            // The longest status the editor says: whole where the window is wide enough, else broken into lines that end in "..." when cut.
            const string proof = "Saved first, proven    (not saved)    Proven: won in 2 moves; 14 of 24 random lines got stuck (12.6 s) (of the level before its last edits)";
            var lines = layout.StatusLines(proof);
            // Each line is counted as 24 px high, so three lines need a StatusHeight of at least
            // 72.
            if (lines.Count * 24 > layout.StatusHeight) problems.Add($"{lines.Count} status lines in {layout.StatusHeight} px");
            foreach (var line in lines)
                if (font.Measure(line, EditorLayout.StatusTextSize).Width > width - EditorLayout.StatusLeft) problems.Add($"the status line {line} runs off the window");
            // A break may swallow spaces, so the lines are joined with one space and double spaces
            // are halved on both sides before comparing. Text that still differs passes only if it
            // ends in the mark of a cut.
            string shown = string.Join(" ", lines);
            if (!(shown.Replace("  ", " ") == proof.Replace("  ", " ") || shown.EndsWith("...", StringComparison.Ordinal))) problems.Add($"the status was cut without a mark: {shown}");

            // A point between the panels is on the level; a tool's middle is not.
            float midX = (EditorLayout.PaletteWidth + width - layout.SettingsWidth) / 2, midY = (layout.TopHeight + height - layout.StatusHeight) / 2;
            // The middle is worked out with the settings panel's width taken off, so the panel
            // counts as shown. The tools below are tried without it, so that only the tool bar can
            // keep a press from the level.
            if (!layout.OnLevel(midX, midY, settingsShown: true)) problems.Add("the middle of the level is not on it");
            foreach (var t in tools)
                if (layout.OnLevel(t.X + t.Width / 2, t.Y + t.Height / 2, settingsShown: false)) problems.Add($"a press on {t.Label} would reach the level");
        }
        // Both snap settings can give the same message, so repeats are dropped.
        Assert.True(problems.Count == 0, $"{width}x{height}: " + string.Join("; ", problems.Distinct()));
    }

    [Fact]
    public void A_wide_window_has_one_row_of_tools_with_their_keys_and_a_narrow_one_their_words_in_rows()
    {
        var wide = EditorLayout.For(1280, 720, UiLayoutTests.Font);
        // Precision 0 compares whole pixels, so a fraction lost to rounding does not fail it.
        Assert.Equal(EditorLayout.RowHeight, wide.TopHeight, 0);
        Assert.Contains(wide.ToolBoxes, t => t.Label == "Save  Ctrl+S");
        Assert.Single(wide.StatusLines("Saved first, proven    Proven: won in 1 move; 4 of 24 random lines got stuck (1.6 s)"));

        var narrow = EditorLayout.For(500, 700, UiLayoutTests.Font);
        Assert.Contains(narrow.ToolBoxes, t => t.Label == "Save");
        Assert.True(narrow.TopHeight > EditorLayout.RowHeight * 2, $"{narrow.TopHeight}");
        // The same status that takes one line at 1280 px must take two here.
        Assert.Equal(2, narrow.StatusLines("Saved first, proven    Proven: won in 1 move; 4 of 24 random lines got stuck (1.6 s)").Count);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one from 0 to
    /// 10 and one from 10 to 20 are apart.
    /// </summary>
    private static bool Overlap(PanelBox a, PanelBox b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
