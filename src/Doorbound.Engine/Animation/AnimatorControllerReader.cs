/*
 * Turns the text of one animator JSON file into an AnimatorController, stopping at the first
 * problem found with an AnimatorFormatException. Read parses the text and hands the root to
 * ReadRoot, which reads parameters, then states, then transitions. That order is needed because
 * transitions name parameters and states but are stored with their list indices, so both lists
 * must be complete first. Reader methods receive the JSON path of their element and extend it for
 * its children, so Error can point at the exact place.
 */
using System.Text.Json;

namespace Doorbound.Engine.Animation;

/// <summary>
/// Reads the animator file format. Strict: an unknown key, a wrong type, a name that points
/// nowhere or keys out of order is an error naming the file and the JSON path.
/// </summary>
internal sealed class AnimatorControllerReader
{
    /// <summary>
    /// Comments and trailing commas are accepted, so [1, 2,] parses. Strictness about keys and
    /// types comes from the readers below, not from the parser.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string _file;

    private AnimatorControllerReader(string file) => _file = file;

    public static AnimatorController Read(string json, string fileName)
    {
        // Declared outside the try so the catch covers parsing alone; errors thrown by ReadRoot
        // keep their own path, while a syntax error is reported at the root.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new AnimatorFormatException(fileName, "$", $"not valid JSON ({Content.JsonMessage.Short(e)})"); }
        // Elements are views into the document, so everything must be copied out into lists and
        // arrays before the using disposes it.
        using (doc) return new AnimatorControllerReader(fileName).ReadRoot(doc.RootElement);
    }

    private AnimatorController ReadRoot(JsonElement root)
    {
        Expect(root, JsonValueKind.Object, "$");
        // Rejecting unknown keys first means a failed lookup further down really is an absent key,
        // not a misspelt one.
        OnlyKeys(root, "$", "parameters", "states", "transitions", "defaultState");

        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var ps))
        {
            int i = 0;
            foreach (var p in Array(ps, "$.parameters"))
            {
                string path = $"$.parameters[{i++}]";
                parameters.Add(ReadParameter(p, path));
                // FindIndex gives the first match, so an index other than the last means an
                // earlier twin. With "open", "shut", "open" it returns 0 while the last index is
                // 2, and the error lands on $.parameters[2].name.
                if (parameters.FindIndex(x => x.Name == parameters[^1].Name) != parameters.Count - 1)
                    throw Error(path + ".name", $"a second parameter named \"{parameters[^1].Name}\"");
            }
        }

        if (!root.TryGetProperty("states", out var ss)) throw Error("$", "missing \"states\"");
        var states = new List<AnimatorState>();
        {
            int i = 0;
            foreach (var s in Array(ss, "$.states"))
            {
                string path = $"$.states[{i++}]";
                states.Add(ReadState(s, path));
                // State names must be unique because StateIndex resolves a name to its first
                // match.
                if (states.FindIndex(x => x.Name == states[^1].Name) != states.Count - 1)
                    throw Error(path + ".name", $"a second state named \"{states[^1].Name}\"");
            }
        }
        if (states.Count == 0) throw Error("$.states", "a controller needs at least one state");

        // Resolves a state name to its index in the list, reporting a failure at the place that
        // used the name. ReadTransition receives it as a delegate.
        int StateIndex(string name, string path)
        {
            int k = states.FindIndex(x => x.Name == name);
            return k >= 0 ? k : throw Error(path, $"no state named \"{name}\"");
        }

        // Without "defaultState" the first state is used; index 0 is valid because an empty list
        // was refused above.
        int defaultState = 0;
        if (root.TryGetProperty("defaultState", out var ds)) defaultState = StateIndex(String(ds, "$.defaultState"), "$.defaultState");

        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var ts))
        {
            int i = 0;
            foreach (var t in Array(ts, "$.transitions"))
                transitions.Add(ReadTransition(t, $"$.transitions[{i++}]", parameters, StateIndex));
        }
        return new AnimatorController(_file, states, parameters, transitions, defaultState);
    }

    private AnimatorParameter ReadParameter(JsonElement p, string path)
    {
        Expect(p, JsonValueKind.Object, path);
        OnlyKeys(p, path, "name", "type", "default");
        string name = Name(p, path);
        string type = String(Required(p, "type", path), path + ".type");
        // Matching is case-sensitive, so "Bool" is refused.
        var kind = type switch
        {
            "bool" => AnimatorParameterKind.Bool,
            "trigger" => AnimatorParameterKind.Trigger,
            _ => throw Error(path + ".type", $"unknown parameter type \"{type}\" (bool or trigger)"),
        };
        bool value = false;
        if (p.TryGetProperty("default", out var d))
        {
            // Refused whatever the value is, even false.
            if (kind == AnimatorParameterKind.Trigger) throw Error(path + ".default", "a trigger has no default");
            value = Bool(d, path + ".default");
        }
        return new AnimatorParameter(name, kind, value);
    }

    private AnimatorState ReadState(JsonElement s, string path)
    {
        Expect(s, JsonValueKind.Object, path);
        OnlyKeys(s, path, "name", "loop", "speed", "length", "curves");
        string name = Name(s, path);
        bool loop = s.TryGetProperty("loop", out var l) && Bool(l, path + ".loop");
        // An absent speed means 1. Any finite number is accepted, zero and negatives included.
        float speed = s.TryGetProperty("speed", out var sp) ? Number(sp, path + ".speed") : 1f;
        // An absent length and an explicit 0 both reach the clip as 0.
        float length = 0f;
        if (s.TryGetProperty("length", out var len))
        {
            length = Number(len, path + ".length");
            if (length < 0f) throw Error(path + ".length", "a length cannot be negative");
        }
        var curves = new List<AnimationCurve>();
        if (s.TryGetProperty("curves", out var cs))
        {
            int i = 0;
            foreach (var c in Array(cs, path + ".curves")) curves.Add(ReadCurve(c, $"{path}.curves[{i++}]"));
        }
        return new AnimatorState(name, new AnimationClip(curves, loop, length), speed);
    }

    private AnimationCurve ReadCurve(JsonElement c, string path)
    {
        Expect(c, JsonValueKind.Object, path);
        OnlyKeys(c, path, "target", "property", "keys");
        string target = c.TryGetProperty("target", out var t) ? String(t, path + ".target") : "";
        string prop = String(Required(c, "property", path), path + ".property");
        var property = prop switch
        {
            "position" => AnimatedProperty.Position,
            "rotation" => AnimatedProperty.Rotation,
            "scale" => AnimatedProperty.Scale,
            "color" => AnimatedProperty.Color,
            _ => throw Error(path + ".property", $"unknown property \"{prop}\" (position, rotation, scale or color)"),
        };
        // Numbers each key of this curve must hold: 4 for color, 3 for the others, rotation
        // included.
        int width = property == AnimatedProperty.Color ? 4 : 3;
        var keys = Required(c, "keys", path);
        // Arrays sized from the file, not lists: a list of floats is code compiled at the first scene of a fresh process.
        var times = new float[keys.ValueKind == JsonValueKind.Array ? keys.GetArrayLength() : 0];
        var values = new float[times.Length][];
        int i = 0;
        foreach (var k in Array(keys, path + ".keys"))
        {
            // From here on i is already one past this key: its slot is i - 1 and the previous
            // key's is i - 2.
            string kp = $"{path}.keys[{i++}]";
            Expect(k, JsonValueKind.Object, kp);
            OnlyKeys(k, kp, "time", "value");
            float time = Number(Required(k, "time", kp), kp + ".time");
            if (time < 0f) throw Error(kp + ".time", "a key time cannot be negative");
            // The first key has no predecessor and is skipped. Equal times are refused too: with
            // 0, 0.5, 0.5 the third key has i = 3, compares with times[1] = 0.5 and fails.
            if (i > 1 && time <= times[i - 2]) throw Error(kp + ".time", "key times must increase");
            var v = Required(k, "value", kp);
            // Must come before GetArrayLength, so that a value that is not a list is reported with
            // its path.
            var list = Array(v, kp + ".value");
            var numbers = new float[v.GetArrayLength()];
            int j = 0;
            foreach (var n in list) { numbers[j] = Number(n, $"{kp}.value[{j}]"); j++; }
            // Checked after the elements are read, so a wrong type inside the list is reported
            // before a wrong count. A color key with three numbers fails here.
            if (numbers.Length != width)
                throw Error(kp + ".value", $"a {prop} key has {width} numbers, not {numbers.Length}");
            times[i - 1] = time;
            values[i - 1] = numbers;
        }
        if (times.Length == 0) throw Error(path + ".keys", "a curve needs at least one key");
        return new AnimationCurve(target, property, times, values);
    }

    private AnimatorTransition ReadTransition(JsonElement t, string path, List<AnimatorParameter> parameters,
        Func<string, string, int> stateIndex)
    {
        Expect(t, JsonValueKind.Object, path);
        OnlyKeys(t, path, "from", "to", "conditions", "exitTime");
        string fromName = String(Required(t, "from", path), path + ".from");
        // "*" is tested before the name lookup and becomes -1, which no list index can equal. "to"
        // has no such form; there "*" is looked up as a state name.
        int from = fromName == "*" ? AnimatorTransition.AnyState : stateIndex(fromName, path + ".from");
        int to = stateIndex(String(Required(t, "to", path), path + ".to"), path + ".to");
        // Null keeps "not given" apart from an explicit 0, which counts as an exit time in the
        // check below.
        float? exitTime = null;
        if (t.TryGetProperty("exitTime", out var et))
        {
            exitTime = Number(et, path + ".exitTime");
            if (exitTime < 0f) throw Error(path + ".exitTime", "an exit time cannot be negative");
        }
        var conditions = new List<AnimatorCondition>();
        if (t.TryGetProperty("conditions", out var cs))
        {
            int i = 0;
            foreach (var c in Array(cs, path + ".conditions"))
            {
                string cp = $"{path}.conditions[{i++}]";
                Expect(c, JsonValueKind.Object, cp);
                OnlyKeys(c, cp, "parameter", "value");
                string name = String(Required(c, "parameter", cp), cp + ".parameter");
                // The condition stores this index, not the name, so the parameter list must keep
                // its order when handed to the controller.
                int p = parameters.FindIndex(x => x.Name == name);
                if (p < 0) throw Error(cp + ".parameter", $"no parameter named \"{name}\"");
                bool hasValue = c.TryGetProperty("value", out var v);
                if (parameters[p].Kind == AnimatorParameterKind.Trigger)
                {
                    if (hasValue) throw Error(cp + ".value", $"\"{name}\" is a trigger: it takes no value");
                    // A trigger condition can only ask for the trigger to be set, hence the fixed
                    // true.
                    conditions.Add(new AnimatorCondition(p, true));
                }
                else
                {
                    if (!hasValue) throw Error(cp, $"\"{name}\" is a bool: say which \"value\" it must have");
                    conditions.Add(new AnimatorCondition(p, Bool(v, cp + ".value")));
                }
            }
        }
        if (conditions.Count == 0 && exitTime is null)
            throw Error(path, "a transition needs conditions, an exit time or both");
        // Stricter than the check above: with "from": "*", an exit time alone does not suffice.
        if (from == AnimatorTransition.AnyState && conditions.Count == 0)
            throw Error(path, "a transition from any state needs a condition, or it would fire every frame");
        return new AnimatorTransition(from, to, conditions, exitTime);
    }

    // ---- small readers ----

    private string Name(JsonElement o, string path)
    {
        string name = String(Required(o, "name", path), path + ".name");
        if (name.Length == 0) throw Error(path + ".name", "a name cannot be empty");
        return name;
    }

    /// <summary>
    /// Tests presence only. An explicit null passes here and is refused by the kind check of the
    /// reader that takes the value.
    /// </summary>
    private JsonElement Required(JsonElement o, string key, string path) =>
        o.TryGetProperty(key, out var v) ? v : throw Error(path, $"missing \"{key}\"");

    /// <summary>
    /// The caller must have checked that the element is an object. Repeated keys are refused
    /// because JsonDocument keeps them and TryGetProperty would silently pick the last.
    /// </summary>
    private void OnlyKeys(JsonElement o, string path, params string[] allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject())
        {
            // Written in full because the plain name Array means this class's own method.
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw Error($"{path}.{p.Name}", $"unknown key (expected one of: {string.Join(", ", allowed)})");
            if (!seen.Add(p.Name)) throw Error($"{path}.{p.Name}", "the key is given twice");
        }
    }

    private JsonElement.ArrayEnumerator Array(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Array, path);
        return e.EnumerateArray();
    }

    private string String(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.String, path);
        return e.GetString()!;
    }

    private float Number(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Number, path);
        float f = e.GetSingle();
        // GetSingle can return infinity for a number too large for a float, such as 1e39, so the
        // range is tested afterwards.
        return float.IsFinite(f) ? f : throw Error(path, "a number out of range");
    }

    /// <summary>
    /// JSON true and false are two separate value kinds, so Expect, which compares with one kind,
    /// does not fit.
    /// </summary>
    private bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, $"expected true or false, found {Describe(e.ValueKind)}"),
    };

    private void Expect(JsonElement e, JsonValueKind kind, string path)
    {
        if (e.ValueKind != kind) throw Error(path, $"expected {Describe(kind)}, found {Describe(e.ValueKind)}");
    }

    private static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside switch arms
    /// and conditional expressions.
    /// </summary>
    private AnimatorFormatException Error(string path, string problem) => new(_file, path, problem);
}
