using Doorbound.Engine.Content;

namespace Doorbound.Tests.Content;

/// <summary>The files check-content looks at: all of them, once, in a fixed order, never through a linked folder.</summary>
public sealed class ContentWalkTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly string _outside = Directory.CreateTempSubdirectory("doorbound-outside-").FullName;

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    [Fact]
    public void Every_file_comes_once_in_ordinal_order_and_linked_folders_are_named_instead_of_walked()
    {
        foreach (var f in new[] { "scenes/b.json", "scenes/a.json", "scenes/B.json", "Zeta.json", "alpha.json", "prefabs/deep/er/x.json", "build.json" })
            _content.Write(f, "{}");
        Directory.CreateDirectory(Path.Combine(_content.Root, "empty"));
        File.WriteAllText(Path.Combine(_outside, "secret.json"), "{}");
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "linked"), _outside);
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "scenes", "elsewhere"), _outside);
        // A linked file is listed: the path check decides about it, as for any file a scene names.
        File.CreateSymbolicLink(Path.Combine(_content.Root, "scenes", "mirror.json"), Path.Combine(_content.Root, "alpha.json"));

        var skipped = new List<string>();
        var files = ContentWalk.Files(_content.Root, skipped).Select(f => ContentPaths.Relative(_content.Root, f)).ToList();

        Assert.Equal(new[]
        {
            "Zeta.json", "alpha.json", "build.json", "prefabs/deep/er/x.json",
            "scenes/B.json", "scenes/a.json", "scenes/b.json", "scenes/mirror.json",
        }, files);
        Assert.Equal(new[] { "linked/", "scenes/elsewhere/" }, skipped.Order(StringComparer.Ordinal));
    }
}
