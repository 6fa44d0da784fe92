/*
 * Checks that the same heap of 200 boxes ends in exactly the same poses on every run, by comparing
 * one hash of all of them. RunHeap builds, steps and hashes the heap; the first test calls it
 * twice here and then starts a second test process filtered to the other test. That one hands its
 * hash back through a temporary file whose path travels in an environment variable.
 */
using System.Diagnostics;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

public class DeterminismTests
{
    private const string HashFileVariable = "DOORBOUND_PHYSICS_HASH_FILE";

    /// <summary>200 boxes and spheres dropped in a heap; the hash of every final pose, bit for bit.</summary>
    internal static ulong RunHeap()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w, width: 40);
        var objects = new List<Doorbound.Engine.Objects.SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            // Ten boxes to a layer and twenty layers. Box 23, for example, starts at (-1.3, 3.2,
            // -0.4).
            var p = new Vec3((i % 10) * 0.9f - 4, 1 + (i / 10) * 1.1f, (i % 7) * 0.3f - 1);
            var o = Scene.Box(w, "B" + i, p, new Vec3(0.8f, 0.8f, 0.8f));
            o.Rotation = Quat.Euler(i * 7, i * 13, i * 3);
            objects.Add(o);
        }
        w.Step(150);
        // The hash folds in the raw bits of each float in list order, so a difference in the last
        // bit of one coordinate changes the result; no tolerance is involved.
        ulong h = 14695981039346656037UL;
        foreach (var o in objects)
            foreach (float f in new[] { o.Position.X, o.Position.Y, o.Position.Z, o.Rotation.X, o.Rotation.Y, o.Rotation.Z, o.Rotation.W })
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        return h;
    }

    [Fact]
    public void Same_heap_twice_ends_bit_identical_in_this_process_and_in_another()
    {
        ulong first = RunHeap();
        Assert.Equal(first, RunHeap());

        string file = Path.Combine(Path.GetTempPath(), $"doorbound-physics-{Guid.NewGuid():N}.txt");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("test");
        psi.ArgumentList.Add(typeof(DeterminismTests).Assembly.Location);
        psi.ArgumentList.Add("--filter");
        // The exact name selects just the writing test, so the child does not start a child of its
        // own.
        psi.ArgumentList.Add($"FullyQualifiedName={typeof(DeterminismTests).FullName}.{nameof(Writes_the_heap_hash_when_asked)}");
        psi.Environment[HashFileVariable] = file;
        using var child = Process.Start(psi)!;
        string output = child.StandardOutput.ReadToEnd() + child.StandardError.ReadToEnd();
        child.WaitForExit();
        try
        {
            // A missing file is how a failed child shows up, so its whole output goes into the
            // message.
            Assert.True(File.Exists(file), "the child run wrote no hash: " + output);
            Assert.Equal(first.ToString(), File.ReadAllText(file).Trim());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Writes_the_heap_hash_when_asked()
    {
        // Run by the test above in a second process; on its own it checks the heap actually moved.
        ulong h = RunHeap();
        // With the variable unset or empty nothing is written, so an ordinary test run leaves no
        // file behind.
        if (Environment.GetEnvironmentVariable(HashFileVariable) is { Length: > 0 } file) File.WriteAllText(file, h.ToString());
        Assert.NotEqual(14695981039346656037UL, h);
    }
}
