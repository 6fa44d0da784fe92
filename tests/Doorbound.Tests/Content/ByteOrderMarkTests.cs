/*
 * Proves that a leading UTF-8 byte-order mark changes nothing for content files or for a
 * preferences file. The first test copies the game's whole content folder, puts the mark on each
 * JSON file, then runs the content check and loads each scene of the build order from that copy.
 * The second writes a marked preferences file and reads its values back. Both write through
 * WriteMarked and work in or beside the temporary folder.
 */
using System.Text;
using Doorbound.Engine.Content;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound.Tests.Content;

/// <summary>Files saved by an editor that starts them with a UTF-8 byte-order mark read as if it were not there.</summary>
public sealed class ByteOrderMarkTests : IDisposable
{
    private static readonly byte[] Mark = [0xEF, 0xBB, 0xBF];
    private readonly TempContent _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// Encoding.UTF8.GetBytes emits no mark of its own, so the file starts with exactly one.
    /// </summary>
    private static void WriteMarked(string path, string text) =>
        File.WriteAllBytes(path, Mark.Concat(Encoding.UTF8.GetBytes(text)).ToArray());

    [Fact]
    public void Content_whose_every_file_starts_with_a_mark_checks_clean_and_plays()
    {
        var source = ContentRoot.Find(null, AppContext.BaseDirectory);
        int marked = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // The relative path is kept because content files name each other by their path under
            // the root.
            var to = Path.Combine(_copy.Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // ReadAllText drops a mark the source may already have, so none is doubled. Files of
            // other kinds are copied byte for byte.
            if (file.EndsWith(".json", StringComparison.Ordinal)) { WriteMarked(to, File.ReadAllText(file)); marked++; }
            else File.Copy(file, to);
        }
        // Scenes, prefabs, materials, animators, the build order and the physics settings all carry one.
        foreach (var folder in new[] { "scenes", "prefabs", "materials", "animators" })
            Assert.True(File.ReadAllBytes(Directory.GetFiles(Path.Combine(_copy.Root, folder))[0]).AsSpan().StartsWith(Mark), folder);
        Assert.True(File.ReadAllBytes(Path.Combine(_copy.Root, ContentKinds.PhysicsFile)).AsSpan().StartsWith(Mark));

        var output = new StringWriter();
        Assert.True(ContentCheck.Run(_copy.Root, output, GameWiring.ContentKinds()) == 0, output.ToString());
        Assert.Contains($"content OK: ", output.ToString());

        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = _copy.Root });
        for (int i = 0; i < world.Scenes.BuildOrder.Count; i++) world.Scenes.LoadNow(i);
        world.Step(5);
        // Warnings count as failures here, not just errors.
        Assert.Empty(world.LogCapture!.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
        // Guards against a hollow pass: had the search found 20 JSON files or fewer, the checks
        // above would have proved little.
        Assert.True(marked > 20, $"{marked} files");
    }

    [Fact]
    public void A_preferences_file_that_starts_with_a_mark_keeps_its_values()
    {
        var prefs = Path.Combine(Path.GetDirectoryName(_copy.Root)!, "prefs.json");
        WriteMarked(prefs, """{"int": {"Level": 4}, "float": {"Zoom": 1.5}}""");
        var log = new Log();
        var capture = new MemoryLogSink();
        log.AddSink(capture);
        var p = new Preferences(prefs, log);
        Assert.Equal(4, p.GetInt("Level"));
        Assert.Equal(1.5f, p.GetFloat("Zoom"));
        // The right values are not enough: the file must not be set aside under a .bad name, and
        // nothing may be logged.
        Assert.False(File.Exists(prefs + ".bad"));
        Assert.Empty(capture.Messages);
    }
}
