namespace net.Tallowfen.Platform.Storage;

/// <summary>
/// Says "a game is using this data folder": a file held open for as long as the game runs, locked
/// by the operating system, so a second game or a save command on the same folder can tell and
/// refuse instead of writing over the running game's save. The lock goes with the process, so a
/// game that crashed or was killed leaves nothing to clean up.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "copperpan.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the folder's lock, or returns null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock of the whole file on every system .NET runs on.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(stream, path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        stream.Dispose();
    }
}
