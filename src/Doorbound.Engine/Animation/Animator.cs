using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;

namespace Doorbound.Engine.Animation;

/// <summary>
/// Plays the states of a controller on this object and its children. Game code drives it by name:
/// plays a state, sets triggers and bools. Each frame, after the routines, the animator advances
/// its state, takes the first transition that can fire and poses its targets. A disabled animator
/// writes nothing, so the last pose stays where it was.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The state machine this animator plays.</summary>
    public AnimatorController? controller;

    /// <summary>Playback speed factor (1 is the clips' own pace).</summary>
    public float speed = 1f;

    private AnimatorController? _bound;
    private int _state = -1;
    private float _time;
    private bool _justEntered;
    private bool[] _values = System.Array.Empty<bool>();
    private Binding[][] _bindings = System.Array.Empty<Binding[]>();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private struct Binding
    {
        public bool Resolved;
        public SceneObject? Target;
        public UIImage? Image;
        public UIText? Text;
    }

    /// <summary>Playback speed factor (1 is the clips' own pace).</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>Name of the state being played, or empty without a controller.</summary>
    public string CurrentState => Bind() ? _bound!.States[_state].Name : "";

    /// <summary>Seconds the current state has played (not wrapped by looping).</summary>
    public float StateTime => Bind() ? _time : 0f;

    /// <summary>Plays the named state from its start, this frame; playing the state already playing changes nothing.</summary>
    public void Play(string state)
    {
        int i = FindState(state);
        if (i < 0 || i == _state) return;
        Enter(i);
    }

    /// <summary>Plays the named state from a fraction of its clip (0 = start), even if it is already playing.</summary>
    public void Play(string state, float normalizedTime)
    {
        int i = FindState(state);
        if (i < 0) return;
        Enter(i);
        _time = normalizedTime * _bound!.States[i].Clip.Length;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetParameter(name, true, AnimatorParameterKind.Trigger);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => SetParameter(name, false, AnimatorParameterKind.Trigger);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetParameter(name, value, AnimatorParameterKind.Bool);

    /// <summary>The value of a bool parameter (false for an unknown name, with a warning).</summary>
    public bool GetBool(string name)
    {
        int p = FindParameter(name, AnimatorParameterKind.Bool);
        return p >= 0 && _values[p];
    }

    /// <summary>Whether a trigger is set and waiting for its transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int p = FindParameter(name, AnimatorParameterKind.Trigger);
        return p >= 0 && _values[p];
    }

    /// <inheritdoc/>
    protected internal override void OnCreate() => AnimatorSystem.For(World).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => World.GetSystem<AnimatorSystem>()?.Remove(this);

    /// <summary>One frame of play: advance, take a transition, pose. Called by the animator system.</summary>
    internal void Advance(float dt)
    {
        if (!Bind()) return;
        var states = _bound!.States;
        if (!_justEntered) _time += dt * speed * states[_state].Speed;
        TakeTransition();
        _justEntered = false;
        Pose();
    }

    private void TakeTransition()
    {
        var transitions = _bound!.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From == AnimatorTransition.AnyState ? t.To == _state : t.From != _state) continue;
            if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
            // Indexed loops: a foreach over the read-only list would box its enumerator on every frame.
            var conditions = t.Conditions;
            bool holds = true;
            for (int j = 0; j < conditions.Count; j++)
                if (_values[conditions[j].Parameter] != conditions[j].Value) { holds = false; break; }
            if (!holds) continue;
            for (int j = 0; j < conditions.Count; j++)
                if (_bound.Parameters[conditions[j].Parameter].Kind == AnimatorParameterKind.Trigger) _values[conditions[j].Parameter] = false;
            Enter(t.To);
            return;
        }
    }

    /// <summary>How far the current state has played, in lengths of its clip (past 1 for a looping state that came round); 1 for a pose without motion.</summary>
    public float NormalizedTime
    {
        get
        {
            if (!Bind()) return 0f;
            float length = _bound!.States[_state].Clip.Length;
            return length > 0f ? _time / length : 1f;
        }
    }

    private void Enter(int state)
    {
        _state = state;
        _time = 0f;
        _justEntered = true;
    }

    private void Pose()
    {
        var state = _bound!.States[_state];
        var curves = state.Clip.Curves;
        var bindings = _bindings[_state];
        float t = state.Clip.LocalTime(_time);
        for (int i = 0; i < curves.Count; i++)
        {
            ref var b = ref bindings[i];
            if (!b.Resolved || (b.Target is not null && b.Target.IsDestroyed)) Resolve(ref b, curves[i], state);
            var target = b.Target;
            if (target is null) continue;
            var curve = curves[i];
            switch (curve.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = curve.SampleVector(t); break;
                case AnimatedProperty.Rotation: target.LocalRotation = curve.SampleRotation(t); break;
                case AnimatedProperty.Scale: target.LocalScale = curve.SampleVector(t); break;
                case AnimatedProperty.Color:
                    Rgba c = curve.SampleColor(t);
                    if (b.Image.IsAlive()) b.Image.color = c;
                    if (b.Text.IsAlive()) b.Text.color = c;
                    break;
            }
        }
    }

    private void Resolve(ref Binding b, AnimationCurve curve, AnimatorState state)
    {
        b.Resolved = true;
        b.Image = null;
        b.Text = null;
        if (TargetProblem(Owner, curve, state, out b.Target) is { } problem)
        {
            WarnOnce((b.Target is null ? "target:" : "color:") + curve.Target, $"{Describe()}: {problem}");
            b.Target = null;
            return;
        }
        if (curve.Property != AnimatedProperty.Color) return;
        b.Image = b.Target!.Get<UIImage>();
        b.Text = b.Target.Get<UIText>();
    }

    /// <summary>
    /// What the controller's curves ask of this object's tree that it does not have, one line each: a target that is
    /// not below it, a colour on an object without a UI image or text. Content is checked with this before it plays.
    /// </summary>
    internal IEnumerable<string> TargetProblems()
    {
        if (controller is null) yield break;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in controller.States)
            foreach (var curve in state.Clip.Curves)
                if (TargetProblem(Owner, curve, state, out _) is { } problem && seen.Add(problem))
                    yield return $"{controller.Name}: {problem}";
    }

    private static string? TargetProblem(SceneObject owner, AnimationCurve curve, AnimatorState state, out SceneObject? target)
    {
        target = curve.Target.Length == 0 ? owner : owner.Find(curve.Target);
        if (target is null)
            return $"state \"{state.Name}\" animates \"{Logging.Printable.Clip(curve.Target)}\", which is not below '{owner.Name}'";
        if (curve.Property == AnimatedProperty.Color && target.Get<UIImage>() is null && target.Get<UIText>() is null)
            return $"state \"{state.Name}\" animates the colour of '{target.Name}', which has no UI image or text";
        return null;
    }

    // Brings the run-time state in line with the controller: a new controller starts afresh.
    private bool Bind()
    {
        if (ReferenceEquals(controller, _bound)) return _bound is not null;
        _bound = controller;
        if (_bound is null)
        {
            _state = -1;
            return false;
        }
        _values = new bool[_bound.Parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = _bound.Parameters[i].DefaultValue;
        _bindings = new Binding[_bound.States.Count][];
        for (int i = 0; i < _bindings.Length; i++) _bindings[i] = new Binding[_bound.States[i].Clip.Curves.Count];
        Enter(_bound.DefaultState);
        return true;
    }

    private int FindState(string name)
    {
        if (!Bind()) { WarnOnce("controller", $"{Describe()} has no controller; cannot play \"{name}\""); return -1; }
        int i = _bound!.FindState(name);
        if (i < 0) WarnOnce("state:" + name, $"{Describe()} has no state \"{name}\"");
        return i;
    }

    private int FindParameter(string name, AnimatorParameterKind kind)
    {
        if (!Bind()) { WarnOnce("controller", $"{Describe()} has no controller; cannot use \"{name}\""); return -1; }
        int p = _bound!.FindParameter(name);
        if (p < 0)
        {
            WarnOnce("parameter:" + name, $"{Describe()} has no parameter \"{name}\"");
            return -1;
        }
        if (_bound.Parameters[p].Kind != kind)
        {
            string actual = _bound.Parameters[p].Kind == AnimatorParameterKind.Bool ? "a bool" : "a trigger";
            WarnOnce("kind:" + name, $"{Describe()}: parameter \"{name}\" is {actual}, not {(kind == AnimatorParameterKind.Bool ? "a bool" : "a trigger")}");
            return -1;
        }
        return p;
    }

    private void SetParameter(string name, bool value, AnimatorParameterKind kind)
    {
        int p = FindParameter(name, kind);
        if (p >= 0) _values[p] = value;
    }

    private string Describe() => $"Animator on '{Owner.Path}' ({_bound?.Name ?? controller?.Name ?? "no controller"})";

    // One line per name and animator: game code that repeats a bad call every frame must not flood the log.
    private void WarnOnce(string key, string message)
    {
        if (Owner.World is null || !_warned.Add(key)) return;
        Log.Warning(message);
    }
}
