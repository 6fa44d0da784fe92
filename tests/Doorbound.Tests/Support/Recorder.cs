using Doorbound.Engine;
using Doorbound.Engine.Objects;

namespace Doorbound.Tests.Support;

/// <summary>A shared list of what happened, in order, for tests of callback order.</summary>
public sealed class EventLog
{
    public List<string> Entries { get; } = new();
    public void Add(string e) => Entries.Add(e);
}

/// <summary>A component that writes each callback it receives into an EventLog.</summary>
public sealed class Recorder : Component
{
    public EventLog? log;
    public string label = "";

    private void Note(string what) => log?.Add(label.Length > 0 ? $"{label}.{what}" : what);

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnBeforeCull() => Note("cull");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

/// <summary>An engine system that notes its turns into an EventLog.</summary>
public sealed class RecordingSystem(EventLog log) : WorldSystem
{
    public override void FixedStep(float dt) => log.Add("simulate");
    public override void AfterRoutines(float dt) => log.Add("pose");
    public override void EndOfFrame() => log.Add("end");
}
