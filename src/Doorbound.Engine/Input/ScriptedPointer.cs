using System.Text.Json;
using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Input;

/// <summary>One scripted pointer event.</summary>
public enum PointerAction { Press, Move, Release }

/// <summary>A pointer event at a frame, in screen pixels with the origin at the lower left.</summary>
public readonly record struct PointerEvent(long Frame, PointerAction Action, float X, float Y);

/// <summary>A pointer driven by a list of events: press at, move to, release at, by frame.</summary>
public sealed class ScriptedPointer : IPointerSource, IPointerScript
{
    private readonly List<PointerEvent> _events = new();
    private int _next;
    private bool _held;
    private Vec2 _position;
    private long _lastFrame;

    /// <summary>A pointer playing the given events (in frame order; events of one frame in the order given), and the window's events beside them.</summary>
    public ScriptedPointer(IEnumerable<PointerEvent>? events = null, IEnumerable<WindowEvent>? windowEvents = null)
    {
        if (events is not null) _events.AddRange(events.OrderBy(e => e.Frame));
        if (windowEvents is not null) WindowEvents = windowEvents.OrderBy(e => e.Frame).ToList();
    }

    /// <summary>The pointer's events in frame order.</summary>
    public IReadOnlyList<PointerEvent> Events => _events;

    /// <summary>The keys, typed text and pictures the script asks of the window, in frame order; a run without a window has none of them.</summary>
    public IReadOnlyList<WindowEvent> WindowEvents { get; } = [];

    public ScriptedPointer PressAt(long frame, float x, float y) => Add(new(frame, PointerAction.Press, x, y));
    public ScriptedPointer MoveTo(long frame, float x, float y) => Add(new(frame, PointerAction.Move, x, y));
    public ScriptedPointer ReleaseAt(long frame, float x, float y) => Add(new(frame, PointerAction.Release, x, y));

    private ScriptedPointer Add(PointerEvent e)
    {
        if (e.Frame <= _lastFrame) throw new InvalidOperationException($"frame {e.Frame} has already been read");
        int i = _events.FindLastIndex(x => x.Frame <= e.Frame) + 1;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>A list of events by frame needs no world to play: it is its own source.</summary>
    public IPointerSource Attach(World world) => this;

    public PointerReading Read(long frame)
    {
        _lastFrame = frame;
        bool pressed = false, released = false;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            _position = new Vec2(e.X, e.Y);
            switch (e.Action)
            {
                case PointerAction.Press when !_held: _held = true; pressed = true; break;
                case PointerAction.Release when _held: _held = false; released = true; break;
            }
        }
        return new PointerReading(_held, pressed, released, _position);
    }

    /// <summary>
    /// Reads a script: a JSON list of {"frame": N, "kind": "press"|"move"|"release", "x": X, "y": Y}, and for the
    /// window {"frame": N, "kind": "key", "key": "Ctrl+S"}, {"frame": N, "kind": "text", "text": "abc"} and
    /// {"frame": N, "kind": "screenshot", "name": "placed"}. Errors name the file and the entry.
    /// </summary>
    public static ScriptedPointer Parse(string json, string fileName)
    {
        var events = new List<PointerEvent>();
        var windowEvents = new List<WindowEvent>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{fileName}: not valid JSON: {Content.JsonMessage.Short(e)}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{fileName}: expected a list of events");
            int i = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                string where = $"{fileName}: [{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected an object");
                long frame = item.TryGetProperty("frame", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt64(out long fv) && fv >= 1 ? fv
                    : throw new FormatException($"{where}.frame: expected a whole number of at least 1");
                string kind = item.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
                if (Input.WindowEvents.Kinds.Contains(kind))
                {
                    windowEvents.Add(Input.WindowEvents.Read(item, kind, frame, where));
                    i++;
                    continue;
                }
                var action = kind switch
                {
                    "press" => PointerAction.Press,
                    "move" => PointerAction.Move,
                    "release" => PointerAction.Release,
                    _ => throw new FormatException($"{where}.kind: expected \"press\", \"move\", \"release\", \"key\", \"text\" or \"screenshot\", found \"{Logging.Printable.Clip(kind)}\""),
                };
                float x = Coordinate(item, "x", where), y = Coordinate(item, "y", where);
                events.Add(new PointerEvent(frame, action, x, y));
                i++;
            }
        }
        return new ScriptedPointer(events, windowEvents);
    }

    private static float Coordinate(JsonElement item, string name, string where) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle()
            : throw new FormatException($"{where}.{name}: expected a number");
}
