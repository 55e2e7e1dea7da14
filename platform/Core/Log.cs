namespace net.Tallowfen.Platform;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, DateTime Time);

/// <summary>
/// The engine log: three levels with an optional context object. Lines go to the registered sinks;
/// tests capture them with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>Lowest level written to standard error. Tests and the headless host may raise it.</summary>
    public static LogLevel ConsoleLevel
    {
        get => S.ConsoleLevel;
        set => S.ConsoleLevel = value;
    }

    /// <summary>When false, nothing is written to standard error (sinks still receive every line).</summary>
    public static bool WriteToConsole
    {
        get => S.WriteToConsole;
        set => S.WriteToConsole = value;
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Logs an exception as an error line with its type, message and stack.</summary>
    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.ToString(), context);

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context, DateTime.Now);
        Action<LogEntry>[] targets;
        lock (S.gate)
        {
            targets = S.sinks.Count == 0 ? [] : [.. S.sinks];
        }

        if (WriteToConsole && level >= ConsoleLevel)
        {
            var tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
            Console.Error.WriteLine($"[{tag}] {message}");
        }

        foreach (var sink in targets)
        {
            sink(entry);
        }
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (S.gate)
        {
            S.sinks.Add(sink);
        }
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (S.gate)
        {
            S.sinks.Remove(sink);
        }
    }

    /// <summary>Collects every line logged until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly object gate = new();

        public readonly List<Action<LogEntry>> sinks = [];

        public LogLevel ConsoleLevel = LogLevel.Info;

        public bool WriteToConsole = true;
    }
}

/// <summary>A list of log lines collected while it is alive; dispose to stop collecting.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly Action<LogEntry> sink;

    internal LogCapture()
    {
        sink = e =>
        {
            lock (entries)
            {
                entries.Add(e);
            }
        };
        Log.AddSink(sink);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return [.. entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    public void Dispose() => Log.RemoveSink(sink);
}
