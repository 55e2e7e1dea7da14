using System.Text.Json;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Platform.Sdk;

/// <summary>
/// The local event file of a stand-in analytics SDK: one JSON object per line under
/// "analytics/" in the data folder. A line is made on the caller's thread (so a value that cannot
/// be written fails the call, as before) and appended by a worker, so that the caller does not
/// wait for the disk; the lines of an engine reach their files in the order they were handed
/// over, one at a time. Each is written with one append call and flushed, so a crash loses at most
/// the lines not yet written and never mixes two lines. Whoever reads the files waits for
/// <see cref="WaitForWrites"/> first; the engine waits for them when it is disposed.
/// </summary>
internal static class EventLogFile
{
    private static readonly object gate = new();

    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>The full path of an event file in the current data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(Application.DataPath, "analytics", fileName);

    /// <summary>Appends one line: "time" (universal time of the wall clock), then what <paramref name="writeFields"/> adds.</summary>
    public static void Append(string fileName, string tag, Action<Utf8JsonWriter> writeFields)
    {
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                writeFields(writer);
                writer.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }

        var path = PathOf(fileName);
        S.Enqueue(() => Write(path, tag, line));
    }

    /// <summary>Waits until every line the current engine has handed over is in its file.</summary>
    public static void WaitForWrites() => S.Wait();

    private static void Write(string path, string tag, byte[] line)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(line);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{tag} Cannot write the event file {path}: {e.Message}");
            }
        }
    }

    /// <summary>An engine's lines still on their way to the disk, as a chain of writes.</summary>
    private sealed class State : IDisposable
    {
        private readonly object chainGate = new();
        private Task written = Task.CompletedTask;

        /// <summary>Writes after every write handed over before; the caller's context (its engine, for the log) comes along.</summary>
        public void Enqueue(Action write)
        {
            lock (chainGate)
            {
                written = written.ContinueWith(_ => write(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }

        public void Wait()
        {
            Task last;
            lock (chainGate)
            {
                last = written;
            }

            last.GetAwaiter().GetResult();
        }

        public void Dispose() => Wait();
    }

    /// <summary>Writes a parameter map as a JSON object, values by their runtime type, in the map's order.</summary>
    public static void WriteMap<TValue>(Utf8JsonWriter writer, string property, IEnumerable<KeyValuePair<string, TValue>>? map)
    {
        if (map is null)
        {
            writer.WriteNull(property);
            return;
        }

        writer.WriteStartObject(property);
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else if (value is string text)
            {
                // Most parameters are texts: written at once, as the serializer would.
                writer.WriteStringValue(text);
            }
            else
            {
                JsonSerializer.Serialize(writer, value, value.GetType(), Json.Compact);
            }
        }

        writer.WriteEndObject();
    }
}
