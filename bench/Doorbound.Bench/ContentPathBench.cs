using BenchmarkDotNet.Attributes;
using Doorbound.Engine.Content;

namespace Doorbound.Bench;

/// <summary>
/// Resolving a path written in content that names nothing on disk ("a/a/.../a"), by how many parts it has: the
/// work must grow with the path's length, not its square, up to the length cap where a path is refused at once.
/// </summary>
public class ContentPathBench
{
    private string _root = null!;
    private string _path = null!;

    /// <summary>Parts of the path; 512 is the most the length cap lets through, 50,000 is far past it.</summary>
    [Params(64, 512, 50_000)]
    public int Parts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("doorbound-paths-").FullName;
        _path = string.Join("/", Enumerable.Repeat("a", Parts));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public string? Resolve() => ContentPaths.Resolve(_root, _path, out _);
}
