/*
 * Tests two things against real folders on disk: ContentPaths.Resolve, which turns a path written
 * in a content file into a full path, and ContentRoot.Find, which locates the content folder.
 * Resolve reports refusal through a null result and an error text, and success through an empty
 * error. xUnit creates a new instance of the class for each case, so the links and files one case
 * makes are gone before the next.
 */
using Doorbound.Engine.Content;

namespace Doorbound.Tests.Content;

public sealed class ContentPathTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("../../etc/passwd", "leaves content/")]
    [InlineData("scenes/../../x.json", "leaves content/")]
    [InlineData("scenes/..", "leaves content/")]
    [InlineData("/etc/passwd", "rooted path")]
    [InlineData("C:/Windows/win.ini", "rooted path")]
    [InlineData("scenes\\a.json", "write paths with '/'")]
    [InlineData("scenes//a.json", "empty or \".\" segment")]
    [InlineData("./scenes/a.json", "empty or \".\" segment")]
    [InlineData("", "empty")]
    [InlineData("scenes/a\0.json", "characters a path cannot hold")]
    public void PathsThatLeaveOrBendTheFolderAreRefused(string path, string reason)
    {
        // The reason is matched as a fragment, so the wording around it may change. Note that
        // "scenes/.." lands on the content folder itself and still counts as leaving it.
        Assert.Null(ContentPaths.Resolve(_content.Root, path, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void APathInsideResolvesUnderTheFolder()
    {
        var full = ContentPaths.Resolve(_content.Root, "scenes/a.json", out var error);
        Assert.Equal(Path.Combine(_content.Root, "scenes", "a.json"), full);
        Assert.Equal("", error);
    }

    [Fact]
    public void ALinkThatPointsOutOfTheFolderIsRefusedAndOneInsideIsNot()
    {
        // A sibling of the content folder, still inside this test's own temporary directory, so
        // Dispose removes it too.
        var outside = Path.Combine(Path.GetDirectoryName(_content.Root)!, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.json"), "{}");
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "escape"), outside);
        _content.Write("real/inner.json", "{}");
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "alias"), Path.Combine(_content.Root, "real"));

        Assert.Null(ContentPaths.Resolve(_content.Root, "escape/secret.json", out var error));
        Assert.Contains("link that leaves content/", error);
        Assert.NotNull(ContentPaths.Resolve(_content.Root, "alias/inner.json", out _));
    }

    [Fact]
    public void A_path_past_the_length_cap_is_refused_with_its_length_and_one_at_the_cap_resolves()
    {
        // With a cap of 1024 this joins 512 letters with 511 slashes, 1023 characters, and the "b"
        // fills the last place. One more "b" gives the 1025 in the message below.
        string atCap = string.Join("/", Enumerable.Repeat("a", ContentPaths.MaxLength / 2)) + "b";
        string huge = string.Join("/", Enumerable.Repeat("a", 50_000));
        Assert.Equal(ContentPaths.MaxLength, atCap.Length);

        Assert.NotNull(ContentPaths.Resolve(_content.Root, atCap, out _));
        Assert.Null(ContentPaths.Resolve(_content.Root, atCap + "b", out var error));
        Assert.EndsWith("' is 1025 characters long; a path in content holds at most 1024", error);
        Assert.Null(ContentPaths.Resolve(_content.Root, huge, out error));
        Assert.Equal($"'{huge[..60]}...' is 99999 characters long; a path in content holds at most 1024", error);

        // In a scene the problem has its file and place, from check-content and when the scene is built.
        _content.Write("scenes/long.json", $$"""{ "format": 1, "objects": [ { "prefab": "{{huge}}" } ] }""");
        var problem = Assert.Single(_content.Library().Check("scenes/long.json"));
        Assert.Equal(("scenes/long.json", "objects[0].prefab"), (problem.File, problem.JsonPath));
        Assert.Equal(error, problem.Message);
        // Building goes through a second library and must throw the very problem that Check
        // returned.
        Assert.Equal(problem, Assert.Single(Assert.Throws<ContentException>(() => _content.Library().BuildScene("scenes/long.json")).Errors));
    }

    [Fact]
    public void TheRootIsTheOverrideWhenGivenElseTheFirstFolderAboveWithABuildFile()
    {
        _content.Write("build.json", "{}");
        // The search starts in bin/Debug beside content/, so it has to climb two folders and then
        // look into content/ for build.json.
        var deep = Path.Combine(Path.GetDirectoryName(_content.Root)!, "bin", "Debug");
        Directory.CreateDirectory(deep);
        Assert.Equal(_content.Root, ContentRoot.Find(null, deep));
        // An override is taken as it is, without a build.json, but it must exist, as the last
        // assertion shows.
        Assert.Equal(deep, ContentRoot.Find(deep, "/"));
        Assert.Throws<DirectoryNotFoundException>(() => ContentRoot.Find(null, Path.GetTempPath()));
        Assert.Throws<DirectoryNotFoundException>(() => ContentRoot.Find(Path.Combine(deep, "none"), "/"));
    }
}
