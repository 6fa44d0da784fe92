using System.Globalization;
using System.Runtime.CompilerServices;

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

/// <summary>
/// The engine's log: plain messages with a level, handed to every sink that takes that level. Each sink has its
/// own lowest level (the console and the log file take info and above unless asked for more, a test's capture
/// and the trace take everything), and a line no sink takes is never built.
/// </summary>
public sealed class Log
{
    private readonly List<(ILogSink Sink, LogLevel Minimum)> _sinks = new();
    // The lowest level any sink takes; above Error when there is no sink.
    private LogLevel _lowest = LogLevel.Error + 1;

    /// <summary>Reads the current frame number for each line; set by the world.</summary>
    public Func<long>? FrameSource { get; set; }

    /// <summary>Adds a sink that takes lines of minimum and above (every line by default).</summary>
    public void AddSink(ILogSink sink, LogLevel minimum = LogLevel.Debug)
    {
        _sinks.Add((sink, minimum));
        Recount();
    }

    public void RemoveSink(ILogSink sink)
    {
        _sinks.RemoveAll(s => s.Sink == sink);
        Recount();
    }

    private void Recount()
    {
        _lowest = LogLevel.Error + 1;
        foreach (var (_, minimum) in _sinks)
            if (minimum < _lowest) _lowest = minimum;
    }

    /// <summary>Whether a line of this level reaches any sink: callers skip building diagnostic text nobody reads.</summary>
    public bool Writes(LogLevel level) => level >= _lowest;

    /// <summary>A debug line; its text is built only when some sink takes debug lines.</summary>
    public void Debug([InterpolatedStringHandlerArgument("")] ref DebugText text)
    {
        if (text.Wanted) Write(LogLevel.Debug, text.ToStringAndClear());
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < _lowest) return;
        var line = new LogLine(level, message, FrameSource?.Invoke() ?? 0);
        foreach (var (sink, minimum) in _sinks)
        {
            if (level < minimum) continue;
            try { sink.Write(line); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}

/// <summary>
/// The text of a debug line written as an interpolated string: when no sink takes debug lines nothing of it is
/// formatted, so a diagnostic line in a per-frame path costs nothing. Numbers are written in the invariant culture.
/// </summary>
[InterpolatedStringHandler]
public ref struct DebugText
{
    private DefaultInterpolatedStringHandler _text;

    public DebugText(int literalLength, int formattedCount, Log log, out bool wanted)
    {
        Wanted = wanted = log.Writes(LogLevel.Debug);
        _text = wanted ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    internal bool Wanted { get; }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
    public void AppendFormatted(string? value) => _text.AppendFormatted(value);
    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);

    internal string ToStringAndClear() => _text.ToStringAndClear();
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

/// <summary>
/// Appends lines to a file with a time stamp; a failing disk costs one line on standard error. The file is capped:
/// once it passes MaxBytes it becomes NAME.1 (the one before that NAME.2, and so on up to Keep old files; the
/// oldest goes) and a new file begins, so a long session never fills the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file is rotated: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>How many old files are kept beside the current one.</summary>
    public const int DefaultKeep = 2;

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private StreamWriter? _writer;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keep = keep;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            Open();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    private void Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream) { AutoFlush = true };
        // A file left full by an earlier run is rotated before the first line of this one.
        if (stream.Length >= _maxBytes) Rotate();
    }

    public void Write(in LogLine line)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine($"{DateTime.UtcNow:O} {line.Level.ToString().ToLowerInvariant()} [{line.Frame}] {line.Message}");
            // The stream's position is kept by the stream itself: no look at the disk per line.
            if (_writer.BaseStream.Position >= _maxBytes) Rotate();
        }
        catch (Exception e)
        {
            _writer = null;
            Console.Error.WriteLine($"warning: the log file stopped accepting lines: {e.Message}");
        }
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        string Old(int n) => $"{_path}.{n}";
        if (_keep > 0)
        {
            File.Delete(Old(_keep));
            for (int n = _keep - 1; n >= 1; n--)
                if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1));
            File.Move(_path, Old(1));
        }
        else File.Delete(_path);
        _writer = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
    }

    public void Dispose() => _writer?.Dispose();
}
