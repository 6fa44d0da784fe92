using System.Text.Json;
using System.Text.RegularExpressions;
using Doorbound.Engine.Content;
using Doorbound.Engine.Objects;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;

namespace Doorbound.Editor.Model;

/// <summary>One thing wrong with a level: what, and the index of the object in the file it is about (null: the level as a whole).</summary>
public sealed record LevelProblem(string Message, int? Object)
{
    /// <inheritdoc/>
    public override string ToString() => Message;
}

/// <summary>
/// Checks a player's level before it is saved, opened or played: the content checks every scene of the game passes
/// (built through the game's content library, so a prefab or material it names resolves inside content/ only), then
/// what makes it a level that can be played and shared: one character, one door, a camera, and only the parts a
/// level is made of. A file from someone else can name no part that reaches beyond the level (the loader's choice of
/// levels, which can wipe the saves; the analytics set-up).
/// </summary>
public static partial class LevelCheck
{
    /// <summary>
    /// The component types a player's level may name itself (its prefabs are the game's own and may hold others): the
    /// parts the game's levels are made of.
    /// </summary>
    public static readonly IReadOnlySet<string> Parts = new HashSet<string>(StringComparer.Ordinal)
    {
        "BoxCollider", "SphereCollider", "CapsuleCollider", "PhysicsBody", "MeshRenderer", "NavArea", "NavAgent", "Animator",
        "DirectionalLight", "ParticleEmitter", "Canvas", "UIText", "UIImage", "Camera",
        "Exit", "UIManager", "ResultSkip", "LevelNumber", "DistanceCamera", "MainCamera", "TutorialPointer",
        "Player", "RagdollController", "PortalTraveller", "Portal", "StopPortal", "MoveAxis",
        "Force", "Laser", "Obstacle", "SingleTrap", "Bullet",
        "Turret", "Spawner", "EnemyPatrol", "SimpleEnemy", "StrongEnemy", "RotateToTurret", "EnemyAnimations",
    };

    /// <summary>Every problem of the level's text, reported under label (its file name); empty when it can be played.</summary>
    public static IReadOnlyList<LevelProblem> Check(ContentLibrary content, string label, byte[] text)
    {
        var problems = new List<LevelProblem>();
        // The parts are checked first: a part that is refused is never built, not even to be checked.
        using (var doc = Parse(text))
            if (doc is not null) ForeignParts(doc.RootElement, "$", problems, label);
        if (problems.Count > 0) return problems;
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = content.BuildScene(label, text);
        }
        catch (ContentException e)
        {
            return e.Errors.Select(p => new LevelProblem(p.ToString(), p.File == label ? ObjectOf(p.JsonPath) : null)).ToList();
        }
        Count<Player>(roots, "character", problems, label);
        Count<Exit>(roots, "door", problems, label);
        if (!roots.Any(r => Has<Engine.Rendering.Camera>(r))) problems.Add(new LevelProblem($"{label}: the level has no camera (its stage is missing)", null));
        return problems;
    }

    /// <summary>The index of the object a JSON path is about ("objects[3].components[0]._radius" is 3), or null.</summary>
    public static int? ObjectOf(string jsonPath)
    {
        var m = ObjectIndex().Match(jsonPath);
        return m.Success && int.TryParse(m.Groups[1].Value, out int i) ? i : null;
    }

    [GeneratedRegex(@"^objects\[(\d+)\]")]
    private static partial Regex ObjectIndex();

    private static JsonDocument? Parse(byte[] text)
    {
        try
        {
            bool bom = text.Length >= 3 && text[0] == 0xEF && text[1] == 0xBB && text[2] == 0xBF;
            return JsonDocument.Parse(bom ? text.AsMemory(3) : text, JsonText.Reading);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // Broken JSON: the content check that follows says where, with the line and column.
            return null;
        }
    }

    // Every component a file names itself, wherever it sits (an object, a child, an override), must be one of the parts.
    private static void ForeignParts(JsonElement e, string path, List<LevelProblem> problems, string label)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var m in e.EnumerateObject())
                {
                    string at = path == "$" ? m.Name : $"{path}.{m.Name}";
                    if (m.Name is "components" or "addComponents" && m.Value.ValueKind == JsonValueKind.Array)
                    {
                        int i = 0;
                        foreach (var c in m.Value.EnumerateArray())
                        {
                            string cp = $"{at}[{i++}]";
                            if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
                                && !Parts.Contains(type.GetString()!))
                                problems.Add(new LevelProblem(
                                    $"{label}: {cp}.type: '{Engine.Logging.Printable.Clip(type.GetString()!)}' is no part of a level: a player's level may not hold it",
                                    ObjectOf(cp)));
                        }
                    }
                    ForeignParts(m.Value, at, problems, label);
                }
                break;
            case JsonValueKind.Array:
                int n = 0;
                foreach (var item in e.EnumerateArray()) ForeignParts(item, $"{path}[{n++}]", problems, label);
                break;
        }
    }

    private static void Count<T>(IReadOnlyList<SceneObject> roots, string what, List<LevelProblem> problems, string label) where T : Component
    {
        var holders = new List<int>();
        for (int i = 0; i < roots.Count; i++)
            for (int k = 0; k < Holding<T>(roots[i]); k++) holders.Add(i);
        if (holders.Count == 0) problems.Add(new LevelProblem($"{label}: the level has no {what}", null));
        else if (holders.Count > 1) problems.Add(new LevelProblem($"{label}: objects[{holders[1]}]: the level has {holders.Count} {what}s; it needs exactly one", holders[1]));
    }

    private static int Holding<T>(SceneObject o) where T : Component
    {
        int n = o.Components.Count(c => c is T);
        foreach (var child in o.Children) n += Holding<T>(child);
        return n;
    }

    private static bool Has<T>(SceneObject o) where T : Component => Holding<T>(o) > 0;
}
