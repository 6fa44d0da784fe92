using System.Text;
using Doorbound.Editor.Model;
using Doorbound.Engine.Maths;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Editor;

/// <summary>
/// A level is checked by the rules every scene of the game passes, and by what a level to be shared must be, before it
/// is written and before a file from someone else is opened: a refusal writes nothing, names the piece it is about,
/// and a hostile file is one line of refusal, never a crash and never a read outside the file and content/.
/// </summary>
public sealed class LevelFileTests : IDisposable
{
    private readonly EditorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private LevelEditor Editor => _f.Editor;

    [Fact]
    public void A_save_the_checks_refuse_writes_nothing_and_shows_each_problem_at_its_piece()
    {
        Editor.Place("character", new Vec3(-6, 0, 0));
        int portal = Editor.Place("portal-floor", new Vec3(-3, 0, 0))!.Value;
        Assert.False(Editor.Save("unfinished"));
        Assert.False(File.Exists(Path.Combine(_f.Folder, "unfinished.json")));
        Assert.StartsWith("Not saved: ", Editor.Status);
        // The portal waits for its other end: the problem is the portal's, where the window shows it.
        var alone = Assert.Single(Editor.Problems);
        Assert.Equal(("Portal waits for its other end: place another portal end to make the pair", (int?)portal), (alone.Problem.Message, alone.Piece));
        Editor.Place("portal-ceiling", new Vec3(2, 5, 0));
        Assert.False(Editor.Save("unfinished"));
        // Only the whole level's problem is left: it has no door.
        var door = Assert.Single(Editor.Problems);
        Assert.Equal(("unfinished.json: the level has no door", (int?)null), (door.Problem.Message, door.Piece));

        Editor.Place("door", new Vec3(4, 0, 0));
        Assert.True(Editor.Save("unfinished"), Editor.Status);
        Assert.Empty(Editor.Problems);
    }

    [Theory]
    [InlineData("", "A level needs a name")]
    [InlineData("../outside", "A level's name holds only letters, digits, spaces, '-' and '_'")]
    [InlineData("/etc/x", "A level's name holds only letters, digits, spaces, '-' and '_'")]
    [InlineData(" tower", "A level's name does not start or end with a space")]
    public void A_name_that_would_be_a_path_or_nothing_is_refused_before_anything_is_written(string name, string reason)
    {
        _f.Basic();
        Assert.False(Editor.Save(name));
        Assert.Equal(reason, Editor.Status);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_f.Folder));
    }

    [Fact]
    public void A_plain_save_removes_the_solution_of_an_older_save_and_a_proven_save_keeps_its_own()
    {
        _f.Basic();
        Assert.True(Editor.SaveProven("tower", "{ \"format\": 1, \"steps\": [] }"));
        var proof = Path.Combine(_f.Folder, "tower" + LevelFiles.SolutionSuffix);
        Assert.True(File.Exists(proof));
        Editor.Place("crate", new Vec3(0, 0, 0));
        Assert.True(Editor.Save("tower"));
        Assert.False(File.Exists(proof));
        Assert.Equal(new[] { Path.Combine(_f.Folder, "tower.json") }, LevelFiles.In(_f.Folder));
    }

    /// <summary>A sound level's text with one more object, put in first.</summary>
    private string With(string hostile)
    {
        _f.Basic();
        var text = Editor.Text;
        return text.Replace("\"objects\": [\n", "\"objects\": [\n" + hostile + ",\n");
    }

    /// <summary>Files from someone else that must be refused, each with a part of the one line that says why.</summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "wrong type", """{ "prefab": "prefabs/crate.json", "name": "Crate", "transform": { "position": "far away" } }""" },
        { "wrong type of a setting", """{ "prefab": "prefabs/turret.json", "name": "T", "components": [ { "type": "Turret", "_radius": "all" } ] }""" },
        { "missing prefab", """{ "prefab": "prefabs/nothing.json", "name": "Ghost" }""" },
        { "path outside content", """{ "prefab": "../../../../../../etc/passwd", "name": "Out" }""" },
        { "rooted path", """{ "prefab": "/etc/passwd", "name": "Out" }""" },
        { "material outside content", """{ "prefab": "prefabs/crate.json", "name": "C", "overrides": [ { "target": "Graphics/Mesh", "components": [ { "type": "MeshRenderer", "sharedMaterials": ["../levels/x.json"] } ] } ] }""" },
        { "a part beyond the level", """{ "name": "Wipe", "components": [ { "type": "LevelManager", "_level": -1 } ] }""" },
        { "a part hidden in a child", """{ "prefab": "prefabs/crate.json", "name": "C", "children": [ { "name": "K", "components": [ { "type": "FlurryStart" } ] } ] }""" },
        { "unknown part", """{ "name": "X", "components": [ { "type": "System.IO.File" } ] }""" },
        { "a second door", """{ "prefab": "prefabs/door.json", "name": "Door 2" }""" },
    };

    /// <summary>The line each hostile file is refused with must contain this.</summary>
    private static readonly Dictionary<string, string> Why = new()
    {
        ["wrong type"] = "objects[0].transform.position:",
        ["wrong type of a setting"] = "objects[0].components[0]._radius:",
        ["missing prefab"] = "prefab 'prefabs/nothing.json' does not exist under content/",
        ["path outside content"] = "leaves content/",
        ["rooted path"] = "is a rooted path",
        ["material outside content"] = "leaves content/",
        ["a part beyond the level"] = "'LevelManager' is no part of a level",
        ["a part hidden in a child"] = "'FlurryStart' is no part of a level",
        ["unknown part"] = "'System.IO.File' is no part of a level",
        ["a second door"] = "the level has 2 doors; it needs exactly one",
    };

    [Theory, MemberData(nameof(Hostile))]
    public void A_hostile_level_file_is_refused_with_one_line_that_says_why(string name, string hostile)
    {
        var path = _f.Write("shared.json", With(hostile));
        var file = LevelFiles.Read(path, _f.Content);
        Assert.False(file.Sound);
        Assert.DoesNotContain('\n', file.Refusal!);
        Assert.StartsWith("shared.json: ", file.Refusal);
        Assert.Contains(Why[name], file.Refusal);

        var other = new LevelEditor(_f.Content, _f.Folder);
        string untouched = other.Text;
        Assert.False(other.Open(path));
        Assert.Equal("Not opened: " + file.Refusal, other.Status);
        Assert.Equal(untouched, other.Text);
    }

    [Fact]
    public void A_file_that_is_no_level_file_is_refused_without_reading_it_whole()
    {
        var notJson = _f.Write("notes.json", "these are my notes");
        Assert.Contains("malformed JSON", LevelFiles.Read(notJson, _f.Content).Refusal);
        var huge = _f.Write("huge.json", new string(' ', 5 << 20));
        Assert.Contains("larger than 4 MiB", LevelFiles.Read(huge, _f.Content).Refusal);
        Assert.Contains("is a folder", LevelFiles.Read(_f.Folder, _f.Content).Refusal);
        Assert.Contains("does not exist", LevelFiles.Read(Path.Combine(_f.Folder, "none.json"), _f.Content).Refusal);
        if (File.Exists("/dev/zero")) Assert.Contains("not a regular file", LevelFiles.Read("/dev/zero", _f.Content).Refusal);
    }

    [Fact]
    public void The_levels_folder_lists_level_files_and_nothing_a_link_brings_in_from_outside()
    {
        _f.Basic();
        Assert.True(Editor.Save("b tower"));
        Assert.True(Editor.SaveProven("a cliff", "{}"));
        File.WriteAllText(Path.Combine(_f.Folder, ".hidden.json"), "{}");
        var outside = Path.Combine(Path.GetTempPath(), "doorbound-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, Editor.Text);
        try
        {
            File.CreateSymbolicLink(Path.Combine(_f.Folder, "linked.json"), outside);
            Assert.Equal(new[] { "a cliff", "b tower" }, LevelFiles.In(_f.Folder).Select(LevelFiles.NameOf));
        }
        finally { File.Delete(outside); }
    }

    /// <summary>Every level of the game opened in the editor and saved again: still a level the checks pass, and a second round gives the same file.</summary>
    [Theory, MemberData(nameof(LevelSet.Numbers), MemberType = typeof(LevelSet))]
    public void Every_level_of_the_game_opens_in_the_editor_and_saves_to_a_file_that_reads_back_the_same(int level)
    {
        var scene = LevelSet.LevelScenes[level - 1];
        var text = File.ReadAllText(Path.Combine(_f.Content.Root, scene));
        var read = LevelReader.Read(text, _f.Palette.RootName, out var problem) ?? throw new Xunit.Sdk.XunitException(problem);
        var written = LevelWriter.Write(read, "header");
        Assert.Empty(LevelCheck.Check(_f.Content, "copy.json", Encoding.UTF8.GetBytes(written)));
        var again = LevelReader.Read(written, _f.Palette.RootName, out problem)!;
        Assert.Equal(written, LevelWriter.Write(again, "header"));
        Assert.Equal(read.Pieces.Select(p => p.Name), again.Pieces.Select(p => p.Name));
    }
}
