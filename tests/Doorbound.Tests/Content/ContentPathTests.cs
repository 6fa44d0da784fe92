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
    public void TheRootIsTheOverrideWhenGivenElseTheFirstFolderAboveWithABuildFile()
    {
        _content.Write("build.json", "{}");
        var deep = Path.Combine(Path.GetDirectoryName(_content.Root)!, "bin", "Debug");
        Directory.CreateDirectory(deep);
        Assert.Equal(_content.Root, ContentRoot.Find(null, deep));
        Assert.Equal(deep, ContentRoot.Find(deep, "/"));
        Assert.Throws<DirectoryNotFoundException>(() => ContentRoot.Find(null, Path.GetTempPath()));
        Assert.Throws<DirectoryNotFoundException>(() => ContentRoot.Find(Path.Combine(deep, "none"), "/"));
    }
}
