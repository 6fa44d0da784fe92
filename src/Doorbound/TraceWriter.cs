using System.Text;
using System.Text.Json;
using Doorbound.Engine.Logging;

namespace Doorbound;

/// <summary>
/// Writes the run as JSON lines on a text writer: every log line with its frame, and named events
/// (analytics and the like) through the same writer, so one stream tells the whole run in order.
/// </summary>
public sealed class TraceWriter : ILogSink
{
    private readonly TextWriter _out;
    private readonly MemoryStream _buffer = new();

    /// <summary>A trace onto the writer (standard output for --trace).</summary>
    public TraceWriter(TextWriter output) => _out = output;

    /// <summary>One log line: {"frame":N,"level":"info","message":"..."}.</summary>
    public void Write(in LogLine line)
    {
        var w = Begin(line.Frame);
        w.WriteString("level", line.Level.ToString().ToLowerInvariant());
        w.WriteString("message", line.Message);
        End(w);
    }

    /// <summary>One event: {"frame":N,"event":"name"} with optional string fields.</summary>
    public void WriteEvent(long frame, string name, IReadOnlyDictionary<string, string>? fields = null)
    {
        var w = Begin(frame);
        w.WriteString("event", name);
        if (fields is not null)
            foreach (var (k, v) in fields) w.WriteString(k, v);
        End(w);
    }

    private Utf8JsonWriter Begin(long frame)
    {
        _buffer.SetLength(0);
        var w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber("frame", frame);
        return w;
    }

    private void End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        w.Dispose();
        _out.WriteLine(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
        _out.Flush();
    }
}
