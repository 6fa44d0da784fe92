/*
 * Builds a small content folder with one good texture and several bad ones, then asks the path
 * checks for them. ResolveFile is tried with a limit of 2000 bytes passed in, and
 * UiTexturePath.Find with the image limit of its own. Both return null and give the reason through
 * an out parameter when they refuse a file.
 */
using Doorbound.Engine.Content;

namespace Doorbound.Tests.Hardening;

/// <summary>A file named in content that something else reads (a texture raylib loads) passes the same path and file checks first.</summary>
public sealed class ContentFileGateTests : IDisposable
{
    /// <summary>
    /// The root is a subfolder of the temporary directory, so that a file can sit just outside it
    /// and still be removed with the rest.
    /// </summary>
    private readonly string _root = Path.Combine(Directory.CreateTempSubdirectory("doorbound-gate-").FullName, "content");

    public ContentFileGateTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "textures"));
        File.WriteAllBytes(Path.Combine(_root, "textures", "hand.png"), new byte[100]);
        // SetLength gives the size without writing data: 2001 bytes is one more than the limit the
        // test passes.
        using (var f = File.Create(Path.Combine(_root, "textures", "huge.png"))) f.SetLength(2001);
        // This file really exists, so refusing "../outside.png" must come from the path and not
        // from a missing file.
        File.WriteAllText(Path.Combine(_root, "..", "outside.png"), "x");
        if (!OperatingSystem.IsLinux()) return;
        File.CreateSymbolicLink(Path.Combine(_root, "textures", "zero.png"), "/dev/zero");
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_root, "textures", "pipe.png"));
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// Deletes the parent of the root, which takes outside.png too. A recursive delete removes the
    /// link to /dev/zero without following it.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);

    [Theory]
    [InlineData("textures/hand.png", null)]
    [InlineData("../outside.png", "leaves content/")]
    [InlineData("/etc/passwd", "is a rooted path")]
    [InlineData("textures/none.png", "does not exist under content/")]
    [InlineData("textures/huge.png", "is larger than")]
    [InlineData("textures/zero.png", "goes through a link that leaves content/")]
    [InlineData("textures/pipe.png", "is not a regular file")]
    public void Only_a_regular_file_inside_content_of_its_size_is_handed_on(string relative, string? refusal)
    {
        // The | binds tighter than &&, so both names are skipped off Linux, where the constructor
        // did not create them.
        if (!OperatingSystem.IsLinux() && relative.Contains("zero") | relative.Contains("pipe")) return;

        string? full = ContentPaths.ResolveFile(_root, relative, limit: 2000, out var error);

        if (refusal is null) Assert.Equal(Path.Combine(_root, "textures", "hand.png"), full);
        else
        {
            Assert.Null(full);
            Assert.Contains(refusal, error);
        }
    }

    [Fact]
    public void A_ui_texture_that_is_a_pipe_or_too_large_never_reaches_raylib()
    {
        if (!OperatingSystem.IsLinux()) return;
        // One byte over the limit, which the message below gives as 16 MiB.
        using (var f = File.Create(Path.Combine(_root, "textures", "poster.png"))) f.SetLength(Doorbound.Engine.Storage.RegularFile.ImageLimit + 1);

        Assert.Null(Doorbound.Rendering.UiTexturePath.Find(_root, "textures/pipe.png", out var pipe));
        Assert.Null(Doorbound.Rendering.UiTexturePath.Find(_root, "textures/poster.png", out var poster));

        Assert.Equal("texture 'textures/pipe.png' is not a regular file", pipe);
        Assert.Equal("texture 'textures/poster.png' is larger than 16 MiB", poster);
    }
}
