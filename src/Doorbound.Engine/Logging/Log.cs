namespace Doorbound.Engine.Logging;

/// <summary>How serious a log line is.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, long Frame);

/// <summary>Receives log lines: the console, a file, a test's capture, the trace output.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>The engine's log: plain messages with a level, handed to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Reads the current frame number for each line; set by the world.</summary>
    public Func<long>? FrameSource { get; set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>Whether a line of this level reaches any sink: callers skip building diagnostic text nobody reads.</summary>
    public bool Writes(LogLevel level) => level >= MinimumLevel && _sinks.Count > 0;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var line = new LogLine(level, message, FrameSource?.Invoke() ?? 0);
        foreach (var sink in _sinks)
        {
            try { sink.Write(line); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}

/// <summary>Keeps every line in memory, for tests and the trace.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Just the messages, in order.</summary>
    public IEnumerable<string> Messages => _lines.Select(l => l.Message);

    public void Write(in LogLine line) => _lines.Add(line);

    public void Clear() => _lines.Clear();
}

/// <summary>Writes lines to standard output (warnings and errors to standard error) with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The most characters one console line keeps.</summary>
    public const int MaxLength = 1000;

    public void Write(in LogLine line)
    {
        // One line per message, whatever text from files it quotes.
        string message = Printable.Escape(line.Message, MaxLength);
        switch (line.Level)
        {
            case LogLevel.Warning: Console.Error.WriteLine("warning: " + message); break;
            case LogLevel.Error: Console.Error.WriteLine("error: " + message); break;
            default: Console.Out.WriteLine(message); break;
        }
    }
}

/// <summary>Appends lines to a file with a time stamp; a failing disk costs one line on standard error.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(in LogLine line)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine($"{DateTime.UtcNow:O} {line.Level.ToString().ToLowerInvariant()} [{line.Frame}] {line.Message}");
        }
        catch (Exception e)
        {
            _writer = null;
            Console.Error.WriteLine($"warning: the log file stopped accepting lines: {e.Message}");
        }
    }

    public void Dispose() => _writer?.Dispose();
}
