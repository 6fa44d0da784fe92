namespace Doorbound.Engine.Animation;

/// <summary>
/// A state machine shared by the animators that use it: named states with their clips, parameters,
/// and the transitions between states. Loaded from content/animators/*.json; never changed after.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    /// <summary>A controller from its parts; the default state is an index into states.</summary>
    public AnimatorController(string name, IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<AnimatorTransition> transitions, int defaultState)
    {
        if (states.Count == 0) throw new ArgumentException("a controller needs at least one state", nameof(states));
        Name = name;
        States = states;
        Parameters = parameters;
        Transitions = transitions;
        DefaultState = defaultState;
        for (int i = 0; i < states.Count; i++) _stateIndex[states[i].Name] = i;
        for (int i = 0; i < parameters.Count; i++) _parameterIndex[parameters[i].Name] = i;
    }

    /// <summary>The file name it came from (for messages).</summary>
    public string Name { get; }

    /// <summary>The states, in file order.</summary>
    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>The parameters, in file order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    /// <summary>The transitions, in file order; the first that can fire does.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>Index of the state an animator starts in.</summary>
    public int DefaultState { get; }

    /// <summary>Index of the state of that name, or -1.</summary>
    public int FindState(string name) => _stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of the parameter of that name, or -1.</summary>
    public int FindParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Reads a controller from JSON text (comments allowed); errors name fileName and the JSON path.</summary>
    public static AnimatorController Parse(string json, string fileName) => AnimatorControllerReader.Read(json, fileName);

    /// <summary>Reads a controller file; errors name the file and the JSON path.</summary>
    public static AnimatorController Load(string path) =>
        Parse(Storage.RegularFile.ReadAllText(path, Storage.RegularFile.ContentLimit), Path.GetFileName(path));

    /// <inheritdoc/>
    public override string ToString() => Name;
}
