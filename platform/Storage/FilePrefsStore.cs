using System.Globalization;

namespace net.Tallowfen.Platform.Storage;

/// <summary>
/// The desktop preferences store: the entries live in memory and <see cref="Save"/> writes them
/// to one file (<see cref="FileName"/>) in a data folder, in <see cref="PrefsFileFormat"/>.
/// A save never overwrites the file in place: it writes a temporary file beside it, syncs it,
/// moves the current file to the backup and the temporary one into its place, then syncs the
/// folder. Whenever the process dies, one of the main file and the backup holds the last
/// completed save (or the one before it), and loading falls back from one to the other.
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore
{
    public const string FileName = "prefs.dat";

    private readonly object saveGate = new();
    private bool folderSyncWarned;

    /// <summary>Opens the store in <paramref name="folder"/> (created when missing) and loads it.</summary>
    public FilePrefsStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, FileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp";
        Load();
    }

    public string Folder { get; }

    public string MainPath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>True when the last save reached the disk (false before the first one).</summary>
    public bool LastSaveSucceeded { get; private set; }

    /// <summary>Writes every entry to the file. On failure the previous file stays as it was and the entries stay in memory.</summary>
    public override void Save()
    {
        base.Save();
        lock (saveGate)
        {
            LastSaveSucceeded = TryWrite(PrefsFileFormat.Encode(Snapshot()));
        }
    }

    private bool TryWrite(byte[] data)
    {
        var tempCreated = false;
        var mainMoved = false;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(MainPath))
            {
                File.Move(MainPath, BackupPath, overwrite: true);
                mainMoved = true;
            }

            File.Move(TempPath, MainPath, overwrite: false);
            tempCreated = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] Could not save {MainPath}: {e.Message}. The preferences are kept in memory for the next save.");
            if (tempCreated)
            {
                TryDelete(TempPath);
            }

            if (mainMoved && !File.Exists(MainPath))
            {
                // The backup is the file that was current a moment ago; put it back.
                TryMove(BackupPath, MainPath);
            }

            return false;
        }

        var syncProblem = DirectorySync.Flush(Folder);
        if (syncProblem is not null && !folderSyncWarned)
        {
            folderSyncWarned = true;
            Log.Warning($"[Prefs] Could not flush the folder {Folder}: {syncProblem}.");
        }

        return true;
    }

    private void Load()
    {
        lock (saveGate)
        {
            var main = Read(MainPath);
            if (main.Entries is not null)
            {
                Fill(main.Entries);
                TryDelete(TempPath);
                return;
            }

            var backup = Read(BackupPath);
            if (backup.Entries is not null)
            {
                Fill(backup.Entries);
                if (main.Problem is not null)
                {
                    // Keep the damaged file for inspection, and out of the way of the next save,
                    // which would otherwise rotate it over the good backup.
                    var aside = MoveAside(MainPath) ?? "it was (could not move it)";
                    Log.Warning($"[Prefs] {MainPath} is unreadable ({main.Problem}); loaded the backup instead. Kept the damaged file as {aside}.");
                }

                TryDelete(TempPath);
                return;
            }

            if (main.Problem is null && backup.Problem is null)
            {
                // A first start: nothing saved yet.
                return;
            }

            var kept = new List<string>();
            foreach (var (path, problem) in new[] { (MainPath, main.Problem), (BackupPath, backup.Problem) })
            {
                if (problem is not null)
                {
                    kept.Add($"{Path.GetFileName(path)} ({problem}) as {MoveAside(path) ?? "it was (could not move it)"}");
                }
            }

            Log.Warning($"[Prefs] The preferences in {Folder} are unreadable; starting with empty preferences. Kept {string.Join(" and ", kept)}.");
        }
    }

    private void Fill(Dictionary<string, PrefsValue> entries)
    {
        lock (Gate)
        {
            Values.Clear();
            foreach (var (key, value) in entries)
            {
                Values[key] = value;
            }
        }
    }

    /// <summary>The entries of a file; a missing file has neither entries nor a problem.</summary>
    private static (Dictionary<string, PrefsValue>? Entries, string? Problem) Read(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path))
            {
                return (null, null);
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }

        return PrefsFileFormat.TryDecode(data, out var entries, out var problem) ? (entries, null) : (null, problem);
    }

    /// <summary>Renames a damaged file to "&lt;name&gt;.corrupt-&lt;UTC time&gt;"; returns the new name, or null.</summary>
    private static string? MoveAside(string path)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        return TryMove(path, target) ? Path.GetFileName(target) : null;
    }

    private static bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] Could not move {from} to {to}: {e.Message}");
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] Could not remove {path}: {e.Message}");
        }
    }
}
