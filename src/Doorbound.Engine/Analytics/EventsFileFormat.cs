using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Doorbound.Engine.Analytics;

/// <summary>Turns an event into one line of the events file: {"time":..,"session":..,"event":..}.</summary>
public static class EventsFileFormat
{
    /// <summary>The line for e, without the line break; the time is UTC with milliseconds.</summary>
    public static string ToLine(in AnalyticsEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("session", e.SessionId);
            json.WriteString("event", e.Name);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
