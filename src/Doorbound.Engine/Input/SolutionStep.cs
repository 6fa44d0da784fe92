using System.Globalization;
using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Input;

/// <summary>One step of a solution; Where names its place in the file for errors ("level1.json: steps[2]").</summary>
public abstract record SolutionStep(string Where)
{
    /// <summary>The step in words, as a failure or a trace shows it: "press /Wall", "drag to x = 6.5 over 0.5 s".</summary>
    public abstract string Describe();

    /// <summary>A number as the file would write it.</summary>
    protected static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Lets game time pass with the pointer as it is (held or not).</summary>
public sealed record WaitStep(string Where, double Seconds) : SolutionStep(Where)
{
    public override string Describe() => $"wait {Num(Seconds)} s";
}

/// <summary>
/// Puts the pointer down on an object (its world position, by path from the scene root) or on a world point;
/// with Tap it comes up again in the next frame.
/// </summary>
public sealed record PressStep(string Where, string? Path, Vec3 Point, bool Tap) : SolutionStep(Where)
{
    public override string Describe() => (Tap ? "tap " : "press ") + (Path ?? $"({Num(Point.X)}, {Num(Point.Y)}, {Num(Point.Z)})");
}

/// <summary>
/// Moves the held pointer so that the world point under it goes, evenly over Seconds of game time, to the given
/// coordinates; an axis left null keeps its value.
/// </summary>
public sealed record DragStep(string Where, float? X, float? Y, float? Z, double Seconds) : SolutionStep(Where)
{
    /// <summary>The point the drag ends at, from the point it starts at.</summary>
    public Vec3 Target(Vec3 from) => new(X ?? from.X, Y ?? from.Y, Z ?? from.Z);

    public override string Describe()
    {
        var axes = new List<string>();
        if (X is { } x) axes.Add($"x = {Num(x)}");
        if (Y is { } y) axes.Add($"y = {Num(y)}");
        if (Z is { } z) axes.Add($"z = {Num(z)}");
        return $"drag to {string.Join(", ", axes)} over {Num(Seconds)} s";
    }
}

/// <summary>Lifts the pointer where it is.</summary>
public sealed record ReleaseStep(string Where) : SolutionStep(Where)
{
    public override string Describe() => "release";
}
