using System.Text.Json;
using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Input;

/// <summary>
/// A level's solution written by object name and world position ("press /Wall, drag it to x = 6.5 over 0.5 s,
/// release"). It is turned into pointer events through the scene's main camera while it plays, so it survives a
/// camera change and can be written by hand.
/// </summary>
public sealed class Solution : IPointerScript
{
    private static readonly string[] Actions = ["wait", "press", "tap", "drag", "release"];

    /// <summary>A solution of the given steps; with a scene name, the steps wait for that scene to be loaded.</summary>
    public Solution(IEnumerable<SolutionStep> steps, string? scene = null, string fileName = "solution")
    {
        Steps = steps.ToList();
        Scene = scene;
        FileName = fileName;
    }

    /// <summary>The scene whose first frame starts the steps, or null to start at once.</summary>
    public string? Scene { get; }

    /// <summary>The steps in order.</summary>
    public IReadOnlyList<SolutionStep> Steps { get; }

    /// <summary>The file the solution was read from, for messages.</summary>
    public string FileName { get; }

    /// <summary>Plays the solution in the world as its pointer source.</summary>
    public IPointerSource Attach(World world) => new SolutionPointer(world, this);

    /// <summary>
    /// Reads a solution: {"format": 1, "scene": "level1", "steps": [{"wait": s}, {"press": "/Path"},
    /// {"tap": "/Path"}, {"drag": {"x": X}, "over": s}, {"release": true}]}. Errors are FormatExceptions that
    /// name the file and the JSON path.
    /// </summary>
    public static Solution Parse(string json, string fileName)
    {
        using var doc = Read(json, fileName);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{fileName}: expected an object with \"format\" and \"steps\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("format" or "scene" or "steps"))
                throw new FormatException($"{fileName}: {p.Name}: unknown key (a solution has \"format\", \"scene\" and \"steps\")");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != 1)
            throw new FormatException($"{fileName}: format: expected 1");
        string? scene = null;
        if (root.TryGetProperty("scene", out var s))
            scene = s.ValueKind == JsonValueKind.String && s.GetString() is { Length: > 0 } name ? name
                : throw new FormatException($"{fileName}: scene: expected a scene name such as \"level1\"");
        if (!root.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{fileName}: steps: expected a list of steps");
        return new Solution(ReadSteps(steps, $"{fileName}: steps", held: false), scene, fileName);
    }

    /// <summary>
    /// Reads a bare list of steps (the "steps" of a solution) that go on from a pointer that is down or not,
    /// for steps added to a solution as it plays. Errors are FormatExceptions as for a file.
    /// </summary>
    public static IReadOnlyList<SolutionStep> ParseSteps(string json, string name, bool held)
    {
        using var doc = Read(json, name);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{name}: expected a list of steps");
        return ReadSteps(doc.RootElement, name, held);
    }

    private static JsonDocument Read(string json, string fileName)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{fileName}: not valid JSON: {Content.JsonMessage.Short(e)}");
        }
    }

    private static List<SolutionStep> ReadSteps(JsonElement steps, string where, bool held)
    {
        var list = new List<SolutionStep>();
        int i = 0;
        foreach (var item in steps.EnumerateArray())
        {
            var step = ReadStep(item, $"{where}[{i}]");
            held = CheckOrder(step, held);
            list.Add(step);
            i++;
        }
        return list;
    }

    private static SolutionStep ReadStep(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected an object such as {{\"press\": \"/Wall\"}}");
        string? action = null;
        foreach (var p in item.EnumerateObject())
        {
            if (Actions.Contains(p.Name))
            {
                if (action is not null) throw new FormatException($"{where}: one step does one thing, found both \"{action}\" and \"{p.Name}\"");
                action = p.Name;
            }
            else if (p.Name != "over")
            {
                throw new FormatException($"{where}: {p.Name}: unknown key (a step is one of {string.Join(", ", Actions)})");
            }
        }
        if (action is null) throw new FormatException($"{where}: expected one of {string.Join(", ", Actions)}");
        if (action != "drag" && item.TryGetProperty("over", out _)) throw new FormatException($"{where}.over: only a drag takes a time");
        var value = item.GetProperty(action);
        where += "." + action;
        switch (action)
        {
            case "wait":
                return new WaitStep(where, Seconds(value, where));
            case "press" or "tap":
                if (value.ValueKind == JsonValueKind.String)
                {
                    string path = value.GetString()!;
                    if (!path.StartsWith('/') || path.Length < 2 || path.Contains("//"))
                        throw new FormatException($"{where}: expected a path from the scene root such as \"/Wall\", found \"{Logging.Printable.Clip(path)}\"");
                    return new PressStep(where, path, default, action == "tap");
                }
                if (value.ValueKind == JsonValueKind.Array)
                    return new PressStep(where, null, Point(value, where), action == "tap");
                throw new FormatException($"{where}: expected an object's path (\"/Wall\") or a world point [x, y, z]");
            case "drag":
            {
                if (!item.TryGetProperty("over", out var over)) throw new FormatException($"{where}: a drag needs \"over\": the seconds it takes");
                double seconds = Seconds(over, where.Replace(".drag", ".over"));
                if (value.ValueKind == JsonValueKind.Array)
                {
                    var p = Point(value, where);
                    return new DragStep(where, p.X, p.Y, p.Z, seconds);
                }
                if (value.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected the coordinates to reach, such as {{\"x\": 5.2}}, or a world point [x, y, z]");
                float? x = null, y = null, z = null;
                foreach (var a in value.EnumerateObject())
                {
                    float v = Number(a.Value, $"{where}.{a.Name}");
                    switch (a.Name)
                    {
                        case "x": x = v; break;
                        case "y": y = v; break;
                        case "z": z = v; break;
                        default: throw new FormatException($"{where}.{a.Name}: unknown axis (expected x, y or z)");
                    }
                }
                if (x is null && y is null && z is null) throw new FormatException($"{where}: name at least one of x, y, z");
                return new DragStep(where, x, y, z, seconds);
            }
            default:
                if (value.ValueKind != JsonValueKind.True) throw new FormatException($"{where}: expected true");
                return new ReleaseStep(where);
        }
    }

    /// <summary>Presses and releases must alternate, and a drag needs the pointer down; returns whether it is down after the step.</summary>
    private static bool CheckOrder(SolutionStep step, bool held) => step switch
    {
        PressStep { Tap: false } when held => throw new FormatException($"{step.Where}: the pointer is already down; release it first"),
        PressStep { Tap: true } when held => throw new FormatException($"{step.Where}: the pointer is down; release it before a tap"),
        PressStep p => !p.Tap,
        DragStep when !held => throw new FormatException($"{step.Where}: the pointer is not down; press something first"),
        ReleaseStep when !held => throw new FormatException($"{step.Where}: the pointer is not down"),
        ReleaseStep => false,
        _ => held,
    };

    private static double Seconds(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.GetDouble() is var s && double.IsFinite(s) && s >= 0 && s <= 3600
            ? s
            : throw new FormatException($"{where}: expected seconds of game time, 0 to 3600");

    private static float Number(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle()
            : throw new FormatException($"{where}: expected a number");

    private static Vec3 Point(JsonElement v, string where)
    {
        if (v.GetArrayLength() != 3) throw new FormatException($"{where}: expected a world point [x, y, z]");
        return new Vec3(Number(v[0], where + "[0]"), Number(v[1], where + "[1]"), Number(v[2], where + "[2]"));
    }
}
