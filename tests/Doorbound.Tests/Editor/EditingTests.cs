/*
 * Drives a LevelEditor directly, with no world or session, and judges it by what it reports and
 * what it writes. A test usually starts from the fixture's Basic level, makes edits through Place,
 * Move, Turn, Set and the like, then compares Editor.Text, the level as file text, with a copy
 * taken earlier. Refusals are read from the false or null result and from Editor.Status, which has
 * to be checked before another edit is tried. Pieces are held by the ids that Place returns and
 * looked up again through Editor.Level when their state is needed.
 */
using System.Text;
using Doorbound.Editor.Model;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;

namespace Doorbound.Tests.Editor;

/// <summary>
/// The editor's model without a window: every edit a designer makes, undone and redone to the very same file, and the
/// level it saves, which the game builds as it builds its own levels and which opens again to the same file.
/// </summary>
public sealed class EditingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// has its own editor, history and temp folder, and Dispose removes that folder afterwards.
    /// </summary>
    private readonly EditorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private LevelEditor Editor => _f.Editor;

    [Fact]
    public void A_level_made_from_scratch_is_saved_as_the_game_builds_it_and_opens_again_to_the_same_file()
    {
        var (character, wall, door) = _f.Basic();
        Assert.True(Editor.Save("first"), Editor.Status);
        var path = Path.Combine(_f.Folder, "first.json");
        var text = File.ReadAllText(path);
        // The expected text ends in a bare \n, so a header written with the platform's own line
        // ending would fail on Windows.
        Assert.StartsWith("// first: a level made in Doorbound's level editor.\n", text);

        // What stands where, as the game builds it: each piece stands on the floor, the character faces the door.
        var roots = _f.Content.BuildScene("first.json", Encoding.UTF8.GetBytes(text));
        // Assert.Single fails on two matches as well as on none, so a piece built twice is caught
        // here too.
        SceneObject Root(string name) => Assert.Single(roots, r => r.Name == name);
        // Basic puts the character at y = 0, the point on the floor; the stored position is higher
        // by the kind's own offset: 1 for the character, 1.5 for the wall, 0.9 for the door.
        Assert.Equal(new Vec3(-6, 1, 0), Root("Character").LocalPosition);
        Assert.NotNull(Root("Character").Get<Player>());
        Assert.Equal(90f, Root("Character").LocalEulerAngles.Y, 3);
        Assert.Equal(new Vec3(-2, 1.5f, 0), Root("Wall").LocalPosition);
        Assert.Equal(new Vec3(3, 0.9f, 0), Root("Door").LocalPosition);
        Assert.NotNull(Root("Door").Get<Exit>());
        // Basic never places the confetti: it comes with the door, here 3.6 above it and 1 nearer
        // along z, (3, 0.9, 0) giving (3, 4.5, -1).
        Assert.Equal(new Vec3(3, 4.5f, -1), Root("Confetti").LocalPosition);

        // A second editor shares only the content and the folder with the first, so whatever it
        // knows of the level must have come from the file.
        var again = new LevelEditor(_f.Content, _f.Folder);
        Assert.True(again.Open(path), again.Status);
        Assert.Equal("first", again.Name);
        Assert.False(again.Unsaved);
        Assert.Equal(text, again.Text);
        // Saving again under the same name must replace the file with identical text, so opening
        // and saving a level unchanged leaves no difference in it.
        Assert.True(again.Save("first"), again.Status);
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Equal(Editor.Level.Pieces.Select(p => p.Name), again.Level.Pieces.Select(p => p.Name));
    }

    /// <summary>Each kind of edit, made on a level that has a piece of every kind it needs.</summary>
    public static TheoryData<string> Kinds => new() { "place", "move", "turn", "delete", "setting", "rail axis", "colour", "close-up", "portal end" };

    [Theory, MemberData(nameof(Kinds))]
    public void Every_kind_of_edit_is_undone_and_redone_to_the_very_same_file(string edit)
    {
        // These pieces are placed before the text is copied, so one Undo has to take back the edit
        // under test and nothing else. For "portal end" that covers two pieces, as the new end
        // also links to the portal already waiting.
        var (character, wall, door) = _f.Basic();
        int turret = Editor.Place("turret", new Vec3(0, 0, 0))!.Value;
        int portal = Editor.Place("portal-floor", new Vec3(-4, 0, 0))!.Value;
        string before = Editor.Text;
        bool done = edit switch
        {
            "place" => Editor.Place("crate", new Vec3(1, 0, 0)) is not null,
            "move" => Editor.Move(wall, new Vec3(0.5f, 0, 0)),
            "turn" => Editor.Turn(character),
            "delete" => Editor.Delete(door),
            "setting" => Editor.Set(turret, Setting("turret", "Range"), "4.5"),
            "rail axis" => Editor.SetRailAxis(wall, 'y'),
            "colour" => Editor.SetColour(portal, "green"),
            "close-up" => Editor.SetCloseUp(new Vec3(-5, 2, -10), new Vec3(4, 8, 0), 2.5f),
            "portal end" => Editor.Place("portal-ceiling", new Vec3(2, 5, 0)) is not null,
            _ => throw new ArgumentException(edit),
        };
        Assert.True(done, Editor.Status);
        string after = Editor.Text;
        // Without this check an edit that reported success but changed nothing would pass the undo
        // and redo comparisons.
        Assert.NotEqual(before, after);
        Assert.True(Editor.Undo());
        Assert.Equal(before, Editor.Text);
        Assert.True(Editor.Redo());
        Assert.Equal(after, Editor.Text);
    }

    [Fact]
    public void The_history_holds_the_whole_session_and_an_edit_after_an_undo_drops_what_was_undone()
    {
        string empty = Editor.Text;
        // Ends up with 22 texts: the empty level, the level after Basic, and one after each of the
        // 20 moves.
        var texts = new List<string> { empty };
        var (character, wall, door) = _f.Basic();
        texts.Add(Editor.Text);
        for (int i = 0; i < 20; i++)
        {
            // The first move, i = 0, puts the wall at x = -2 where it already stands, and must
            // still return true. The last, i = 19, leaves it at x = 2.75.
            Assert.True(Editor.Move(wall, new Vec3(-2 + i * 0.25f, 0, 0)));
            texts.Add(Editor.Text);
        }
        // Undo returns false once the history is used up, which ends the loop; that last failing
        // call is the one that sets the status checked below.
        while (Editor.Undo()) { }
        Assert.Equal(empty, Editor.Text);
        Assert.Equal("Nothing to undo", Editor.Status);
        while (Editor.Redo()) { }
        Assert.Equal(texts[^1], Editor.Text);

        // Takes back the last move, leaving a redo available. The turn that follows must discard
        // it, so Redo fails, and undoing the turn leads to the text after the move with i = 18,
        // not to the dropped one.
        Assert.True(Editor.Undo());
        Assert.True(Editor.Turn(character));
        Assert.False(Editor.Redo());
        Assert.Equal("Nothing to redo", Editor.Status);
        Assert.True(Editor.Undo());
        Assert.Equal(texts[^2], Editor.Text);
    }

    [Fact]
    public void A_piece_stands_on_the_point_it_is_put_on_and_the_door_takes_its_confetti_along()
    {
        var (_, wall, door) = _f.Basic();
        Assert.Equal(new Vec3(-2, 1.5f, 0), Editor.Level.Find(wall)!.Position);
        int lift = Editor.Place("lift", new Vec3(1, 2, 0))!.Value;
        Assert.Equal(new Vec3(1, 2.25f, 0), Editor.Level.Find(lift)!.Position);
        // A ceiling piece hangs from its point instead of standing on it, so its offset goes down:
        // 5 becomes 4.9, while the lift above rises from 2 to 2.25.
        int ceiling = Editor.Place("portal-ceiling", new Vec3(1, 5, 0))!.Value;
        Assert.Equal(new Vec3(1, 4.9f, 0), Editor.Level.Find(ceiling)!.Position);

        Assert.True(Editor.Move(door, new Vec3(6, 3, 0)));
        Assert.Equal(new Vec3(6, 3.9f, 0), Editor.Level.Find(door)!.Position);
        Assert.Equal(new Vec3(6, 3.9f, 0) + Palette.ConfettiAboveDoor, Editor.Level.Named("Confetti")!.Position);
    }

    [Fact]
    public void A_turn_steps_through_the_ways_a_piece_can_face_and_back_to_the_first()
    {
        var (character, wall, _) = _f.Basic();
        int portal = Editor.Place("portal-wall", new Vec3(0, 0, 0))!.Value;
        var kind = _f.Palette["portal-wall"];
        var seen = new List<int>();
        for (int i = 0; i < kind.Turns.Count; i++)
        {
            // Read before each turn, so the list starts with the orientation the piece was placed
            // in, 0, and the last turn must wrap back to it.
            seen.Add(Edits.Orientation(Editor.Level.Find(portal)!, kind));
            Assert.True(Editor.Turn(portal));
        }
        Assert.Equal(Enumerable.Range(0, kind.Turns.Count), seen);
        Assert.Equal(0, Edits.Orientation(Editor.Level.Find(portal)!, kind));

        Assert.True(Editor.Turn(character));
        // The character is placed facing 90 degrees, so a single turn swings it by 180.
        Assert.Equal(new Vec3(0, 270, 0), Editor.Level.Find(character)!.Rotation);
        Assert.False(Editor.Turn(wall));
        Assert.Equal("A wall does not turn", Editor.Status);
    }

    [Fact]
    public void Portal_ends_placed_in_turn_make_a_pair_of_one_colour_and_a_deleted_end_leaves_its_partner_waiting()
    {
        int a = Editor.Place("portal-floor", new Vec3(-4, 0, 0))!.Value;
        Assert.Null(Edits.Partner(Editor.Level, Editor.Level.Find(a)!));
        int b = Editor.Place("portal-ceiling", new Vec3(3, 5, 0))!.Value;
        // Looks the piece up on each call, so the checks below see the level as the latest edit
        // left it.
        Piece A() => Editor.Level.Find(a)!;
        Piece B() => Editor.Level.Find(b)!;
        Assert.Equal(B().Name, Edits.Partner(Editor.Level, A())!.Name);
        Assert.Equal(A().Name, Edits.Partner(Editor.Level, B())!.Name);
        Assert.Equal("violet", Edits.ColourOf(B(), _f.Palette));

        // The first two ends are already linked to each other, so a third finds no one waiting and
        // starts a new pair in another colour.
        int c = Editor.Place("portal-wall", new Vec3(0, 0, 0))!.Value;
        Assert.Null(Edits.Partner(Editor.Level, Editor.Level.Find(c)!));
        Assert.Equal("blue", Edits.ColourOf(Editor.Level.Find(c)!, _f.Palette));

        Assert.True(Editor.SetColour(a, "pink"));
        Assert.Equal("pink", Edits.ColourOf(B(), _f.Palette));
        // Colour and the on/off state belong to the pair: each is set on one end here and read
        // from the other.
        Assert.True(Editor.Set(b, Setting("portal-ceiling", "Starts on"), "no"));
        Assert.Equal("false", A().Setting("Portal", "Enabled"));

        Assert.True(Editor.Delete(b));
        Assert.Null(A().Setting("Portal", "linkedPortal"));
        // The first end waiting is the one the next end pairs with.
        int d = Editor.Place("portal-floor", new Vec3(6, 0, 0))!.Value;
        // Two ends are waiting now, and c has been without a partner for longer, yet the new end
        // must take a, which was placed first.
        Assert.Equal(A().Name, Edits.Partner(Editor.Level, Editor.Level.Find(d)!)!.Name);
    }

    /// <summary>A panel setting: the kind, its label, a value it takes and how it is written, and a value its bounds refuse.</summary>
    public static TheoryData<string, string, string, string, string, string> Settings => new()
    {
        { "turret", "Range", "4.5", "\"_radius\": 4.5", "150", "Range must be from 0 to 100" },
        { "hatch", "Interval", "3", "\"_spawnTime\": 3", "0.2", "Interval must be from 1 to 86400" },
        { "patroller", "Speed", "1.25", "\"_speed\": 1.25", "-1", "Speed must be from 0 to 100" },
        { "wall", "Rail margin", "0.2", "\"_scaleScreen\": 0.2", "0.5", "Rail margin must be from 0 to 0.45" },
        { "block", "Width", "6", "\"scale\": [6, 1, 2]", "0", "Width must be from 0.25 to 40" },
        { "turret", "Range", "2", "\"_radius\": 2", "three", "Range must be a number" },
        { "portal-floor", "Starts on", "no", "\"Enabled\": false", "maybe", "Starts on is yes or no" },
    };

    [Theory, MemberData(nameof(Settings))]
    public void A_setting_takes_what_its_bounds_allow_and_refuses_the_rest_as_it_is_typed(string kind, string label, string good, string written,
                                                                                           string bad, string refusal)
    {
        int id = Editor.Place(kind, new Vec3(0, 0, 0))!.Value;
        var setting = Setting(kind, label);
        string before = Editor.Text;
        // The bad value goes first, while the level is still as placed, so the text comparison
        // shows that a refusal writes nothing.
        Assert.False(Editor.Set(id, setting, bad));
        Assert.Equal(refusal, Editor.Status);
        Assert.Equal(before, Editor.Text);
        Assert.True(Editor.Set(id, setting, good), Editor.Status);
        Assert.Contains(written, Editor.Text);
        // Show returns the designer's form of the value, "no" where the file holds false. The
        // callback supplies the prefab's value for a setting the piece does not carry itself.
        Assert.Equal(good, setting.Show(Editor.Level.Find(id)!, (t, f) => _f.Palette.PrefabValue(_f.Palette[kind].Prefab, t, f)));
    }

    [Fact]
    public void A_block_grows_from_where_it_stands_and_a_setting_left_alone_shows_the_prefabs_own_value()
    {
        int block = Editor.Place("block", new Vec3(2, 0, 0))!.Value;
        Assert.Equal(new Vec3(2, 0.5f, 0), Editor.Level.Find(block)!.Position);
        Assert.True(Editor.Set(block, Setting("block", "Height"), "3"));
        // The base stays at y = 0 while the centre follows half the height: 0.5 for height 1, 1.5
        // for height 3.
        Assert.Equal(new Vec3(2, 1.5f, 0), Editor.Level.Find(block)!.Position);

        int turret = Editor.Place("turret", new Vec3(0, 0, 0))!.Value;
        Assert.Equal("3.2", Setting("turret", "Range").Show(Editor.Level.Find(turret)!, (t, f) => _f.Palette.PrefabValue("prefabs/turret.json", t, f)));
    }

    /// <summary>Edits the model refuses, each with its reason, leaving the level as it was.</summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "second door", "The level has its door already: move it instead" },
        { "move the stage", "The stage comes with every level and stays where it is" },
        { "delete the interface", "The level interface comes with every level and stays where it is" },
        { "move the walkway", "Walkway is kept as the file has it: the editor does not change it" },
        { "rail on a door", "A door has no rail" },
        { "rail along z", "A rail runs along x or y" },
        { "colour a wall", "A wall has no colour" },
        { "close-up of nothing", "A close-up needs a view of some size" },
        { "setting of another kind", "Door has no setting Range" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void An_edit_that_makes_no_sense_is_refused_with_its_reason_and_changes_nothing(string edit, string reason)
    {
        var (_, wall, door) = _f.Basic();
        string before = Editor.Text;
        // Counted besides the text because a refused edit that still entered the history would
        // leave the text equal but give the designer an undo step that does nothing.
        int edits = Editor.History.Edits;
        // Finds by name the pieces that the level has without Basic placing them, and for which
        // there is therefore no id at hand.
        int Id(string name) => Editor.Level.Named(name)!.Id;
        bool done = edit switch
        {
            "second door" => Editor.Place("door", new Vec3(5, 0, 0)) is not null,
            "move the stage" => Editor.Move(Id("Stage"), new Vec3(1, 0, 0)),
            "delete the interface" => Editor.Delete(Id("LevelUI")),
            "move the walkway" => Editor.Move(Id("Walkway"), new Vec3(1, 0, 0)),
            "rail on a door" => Editor.SetRailAxis(door, 'y'),
            "rail along z" => Editor.SetRailAxis(wall, 'z'),
            "colour a wall" => Editor.SetColour(wall, "blue"),
            "close-up of nothing" => Editor.SetCloseUp(Vec3.Zero, Vec3.Zero, 0),
            "setting of another kind" => Editor.Set(door, Setting("turret", "Range"), "2"),
            _ => throw new ArgumentException(edit),
        };
        Assert.False(done);
        Assert.Equal(reason, Editor.Status);
        Assert.Equal(before, Editor.Text);
        Assert.Equal(edits, Editor.History.Edits);
    }

    [Fact]
    public void Two_pieces_of_one_kind_never_share_a_name_so_a_solution_or_a_link_finds_each_by_it()
    {
        _f.Basic();
        for (int i = 0; i < 3; i++) Editor.Place("wall", new Vec3(i, 0, 0));
        // Basic's wall keeps the plain name and the three added here count on from 2. The level's
        // Walkway is not caught by the filter, since it begins with "Walk" and not "Wall".
        Assert.Equal(new[] { "Wall", "Wall 2", "Wall 3", "Wall 4" }, Editor.Level.Pieces.Select(p => p.Name).Where(n => n.StartsWith("Wall")));
    }

    /// <summary>
    /// Fails the test if the kind has no setting with that label, or more than one, so a renamed
    /// label shows up here and not as a puzzling refusal later.
    /// </summary>
    private DesignerSetting Setting(string kind, string label) => Assert.Single(_f.Palette[kind].Settings, s => s.Label == label);
}
