/*
 * Checks the trace's exact text: a log line and an event written to one writer come out in call
 * order, with the event's own fields placed beside its name.
 */
using Doorbound.Engine.Logging;

namespace Doorbound.Tests.Desktop;

/// <summary>The trace writes log lines and events as one JSON object per line.</summary>
public class TraceWriterTests
{
    [Fact]
    public void Log_lines_and_events_share_one_stream_in_order()
    {
        var sw = new StringWriter();
        var t = new TraceWriter(sw);
        t.Write(new LogLine(LogLevel.Warning, "say \"hi\"", 3));
        t.WriteEvent(4, "Level 1 started", new Dictionary<string, string> { ["level"] = "1" });
        // Line ends are normalised first, so the platform's newline does not matter.
        Assert.Equal(
            "{\"frame\":3,\"level\":\"warning\",\"message\":\"say \\\"hi\\\"\"}\n{\"frame\":4,\"event\":\"Level 1 started\",\"level\":\"1\"}\n",
            sw.ToString().Replace("\r\n", "\n"));
    }
}
