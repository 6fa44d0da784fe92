/*
 * Checks that a UI texture's relative path is resolved to a file inside content/, or refused with
 * null and a reason. Each test gets its own temporary tree, with one texture inside content/ and
 * one file beside it, and Dispose removes it.
 */
using Doorbound.Rendering;

namespace Doorbound.Tests.Desktop;

/// <summary>A UI image reads its texture from content/ only.</summary>
public sealed class UiTexturePathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("doorbound-ui-").FullName;

    public UiTexturePathTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "textures"));
        // Plain text is enough here, because Find answers with a path and the tests never load an
        // image.
        File.WriteAllText(Path.Combine(_root, "content", "textures", "hand.png"), "png");
        File.WriteAllText(Path.Combine(_root, "outside.png"), "png");
    }

    private string Content => Path.Combine(_root, "content");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_texture_under_content_is_found()
    {
        Assert.Equal(Path.Combine(Content, "textures", "hand.png"), UiTexturePath.Find(Content, "textures/hand.png", out _));
    }

    [Theory]
    [InlineData("../outside.png", "leaves content/")]
    [InlineData("/etc/hostname", "rooted path")]
    [InlineData("textures/missing.png", "not found")]
    public void A_texture_outside_content_or_missing_is_refused_with_the_reason(string relative, string reason)
    {
        Assert.Null(UiTexturePath.Find(Content, relative, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_link_out_of_content_is_not_followed()
    {
        // The link sits in textures/ and its target exists, so neither a "../" nor a missing file
        // can explain the refusal.
        File.CreateSymbolicLink(Path.Combine(Content, "textures", "link.png"), Path.Combine(_root, "outside.png"));
        Assert.Null(UiTexturePath.Find(Content, "textures/link.png", out var problem));
        Assert.Contains("link", problem);
    }
}
