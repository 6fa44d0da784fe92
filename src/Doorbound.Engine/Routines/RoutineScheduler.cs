using System.Collections;
using System.Reflection;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Routines;

/// <summary>Runs the routines and delayed calls of one world, once per frame, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private static readonly Predicate<Routine> NotRunning = r => !r.IsRunning;

    private readonly record struct DelayedCall(Component Target, MethodInfo Method, double Due);

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>How many routines are running.</summary>
    public int Count => _routines.Count(r => r.IsRunning);

    /// <summary>Starts a routine on owner and runs its first step at once.</summary>
    public Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps, NameOf(steps));
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            _world.Log.Error($"Cannot start routine {routine.Name} on {owner}: its object is inactive or destroyed");
            routine.IsRunning = false;
            return routine;
        }
        routine.FirstResumeFrame = _world.Clock.Frame + 1;
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Stops a routine; it never resumes.</summary>
    public void Stop(Routine routine) => routine.IsRunning = false;

    /// <summary>Stops the routine of owner that runs the given iterator.</summary>
    public void Stop(Component owner, IEnumerator steps)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && ReferenceEquals(r.Steps, steps)) r.IsRunning = false;
    }

    /// <summary>Stops every routine started on owner.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Stops the routines of every component on obj and its descendants.</summary>
    /// <summary>Schedules a parameterless method of target, by name, after delay seconds of game time.</summary>
    public void CallLater(Component target, string methodName, float delaySeconds)
    {
        var method = target.GetType().GetMethod(methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            _world.Log.Error($"{target} has no parameterless method named '{methodName}' to call later");
            return;
        }
        _calls.Add(new DelayedCall(target, method, _world.Clock.TimeExact + delaySeconds));
    }

    /// <summary>Cancels every pending delayed call of target.</summary>
    public void CancelCalls(Component target) => _calls.RemoveAll(c => c.Target == target);

    // Game time adds up single-precision frame times, which are a little off (0.02f is 0.0199999996): after a few
    // dozen frames a wait of whole frames would end one frame late without this allowance.
    private const double DueTolerance = 1e-6;

    internal void RunDelayedCalls()
    {
        if (_calls.Count == 0) return;
        double now = _world.Clock.TimeExact;
        for (int i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Due > now + DueTolerance) continue;
            _calls.RemoveAt(i--);
            if (call.Target.IsDestroyed || call.Target.Owner.IsDestroyed) continue;
            _world.Invoke(call.Target, call.Method.Name, call, static (_, c) => c.Method.Invoke(c.Target, null));
        }
    }

    internal void RunFrame()
    {
        double now = _world.Clock.TimeExact;
        long frame = _world.Clock.Frame;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.InStep) continue;
            if (r.Owner.IsDestroyed || !r.Owner.Owner.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (r.WaitingFor is { IsRunning: true }) continue;
            if (r.ResumeAt > now + DueTolerance || r.FirstResumeFrame > frame) continue;
            Advance(r);
        }
        _routines.RemoveAll(NotRunning);
    }

    private void Advance(Routine r)
    {
        r.WaitingFor = null;
        r.ResumeAt = double.NegativeInfinity;
        bool more;
        r.InStep = true;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            _world.Log.Error($"Exception in routine {r.Name} of {r.Owner.Owner.Name}/{r.Owner.GetType().Name}: {inner.GetType().Name}: {inner.Message}");
            r.IsRunning = false;
            return;
        }
        finally
        {
            r.InStep = false;
        }
        if (!more) { r.IsRunning = false; return; }
        switch (r.Steps.Current)
        {
            case WaitSeconds w:
                r.ResumeAt = _world.Clock.TimeExact + w.Seconds;
                break;
            case Routine other:
                r.WaitingFor = other;
                break;
            case IEnumerator nested:
                r.WaitingFor = Start(r.Owner, nested);
                break;
        }
    }

    // Kept per iterator type: a routine started again and again (a patrol's turn) names itself without allocating.
    private readonly Dictionary<Type, string> _names = new();

    private string NameOf(IEnumerator steps)
    {
        var type = steps.GetType();
        if (_names.TryGetValue(type, out var name)) return name;
        // Compiler-made iterators are called "<MethodName>d__N".
        string n = type.Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        name = open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : n;
        _names[type] = name;
        return name;
    }
}
