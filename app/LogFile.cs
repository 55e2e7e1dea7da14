using System.Globalization;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.App;

/// <summary>
/// The engine log, written also to a file in the data folder. Each start keeps the previous
/// run's file beside it, so a bug report can carry both.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "copperpan.log";
    public const string PreviousFileName = "copperpan.previous.log";

    private readonly object gate = new();
    private readonly StreamWriter writer;
    private bool broken;

    /// <summary>A log written to <paramref name="stream"/> (a file that may fail, in tests).</summary>
    public LogFile(string path, Stream stream)
        : this(path, new StreamWriter(stream) { AutoFlush = true })
    {
    }

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
        Log.AddSink(Write);
    }

    public string Path { get; }

    /// <summary>Starts a fresh log in the folder, keeping the last one as the previous log.</summary>
    public static LogFile Open(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
        }

        return new LogFile(path, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    private void Write(LogEntry e)
    {
        var level = e.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        var context = e.Context is null ? string.Empty : $" ({e.Context})";
        WriteLine($"{e.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {e.Message}{context}");
    }

    /// <summary>Writes a failure with its whole stack: the player sees only its message.</summary>
    public void WriteException(Exception e) =>
        WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [error] {e}");

    private void WriteLine(string line)
    {
        lock (gate)
        {
            if (broken)
            {
                return;
            }

            try
            {
                writer.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the log.
                broken = true;
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(Write);
        lock (gate)
        {
            broken = true;
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
                // The last lines could not be flushed (a full disk); closing the file is all that is left to do.
            }
        }
    }
}
