using System.Globalization;

namespace net.Tallowfen.Platform.Storage;

/// <summary>
/// The desktop preferences store: the entries live in memory and <see cref="Save"/> writes them
/// to one file (<see cref="FileName"/>) in a data folder, in <see cref="PrefsFileFormat"/>.
/// A save never overwrites the file in place: it writes a temporary file beside it, syncs it,
/// moves the current file to the backup and the temporary one into its place, then syncs the
/// folder. Whenever the process dies, one of the main file and the backup holds the last
/// completed save (or the one before it), and loading falls back from one to the other.
/// Only regular files are read, and no more than <see cref="MaxFileBytes"/> of them: anything
/// else found at the store's paths (a folder, a pipe, a device, a link to one) is moved aside at
/// load, since every save would fail behind it; when it cannot be moved the store refuses to open
/// (<see cref="PrefsStoreException"/>).
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore, IPrefsStore
{
    public const string FileName = "prefs.dat";

    /// <summary>The largest file the store reads; a real one holds a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly object saveGate = new();
    private readonly object pendingGate = new();
    private readonly List<string> keptAside = [];
    private Dictionary<string, PrefsValue>? pending;
    private long pendingGeneration;
    private long snapshotGeneration;
    private long writtenGeneration;
    private bool writerRunning;
    private bool folderSyncWarned;

    /// <summary>Opens the store in <paramref name="folder"/> (created when missing) and loads it.</summary>
    public FilePrefsStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, FileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp";
        Generations = new SaveGenerations(Folder);
        Load();
    }

    /// <summary>The copies of the file kept at spaced moments (the last hour's, day's and week's).</summary>
    public SaveGenerations Generations { get; }

    /// <summary>
    /// When set, spaced copies are taken only of a store that holds this key (the saved game), so
    /// the writes made before a game exists (the boot counter at a first start) keep no copy
    /// that holds nothing to go back to.
    /// </summary>
    public string? BackupsNeedKey { get; set; }

    public string Folder { get; }

    public string MainPath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>True when the last save reached the disk (false before the first one).</summary>
    public bool LastSaveSucceeded { get; private set; }

    /// <summary>Why the last save failed; null when it succeeded or none was made.</summary>
    public string? LastSaveProblem { get; private set; }

    /// <summary>Which file the entries came from when the store was opened.</summary>
    public PrefsLoadOutcome LoadOutcome { get; private set; }

    /// <summary>The names of the files (or other things) the load moved aside, in the store's folder.</summary>
    public IReadOnlyList<string> KeptAside => keptAside;

    /// <summary>Writes every entry to the file. On failure the previous file stays as it was and the entries stay in memory.</summary>
    public override void Save()
    {
        base.Save();
        var (entries, generation) = TakeSnapshot();
        lock (saveGate)
        {
            WriteIfNewer(entries, generation);
        }
    }

    /// <summary>
    /// Copies the entries now and writes them on a worker thread, so the caller does not wait for
    /// the disk. Writes queued faster than the disk takes them collapse into the newest; a later
    /// <see cref="Save"/> never loses to an older queued one.
    /// </summary>
    public override void SaveInBackground()
    {
        base.Save();
        var (entries, generation) = TakeSnapshot();
        lock (pendingGate)
        {
            pending = entries;
            pendingGeneration = generation;
            if (writerRunning)
            {
                return;
            }

            writerRunning = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_ => WritePending(), null);
    }

    /// <summary>Waits until no queued background write is left (for quitting and for tests).</summary>
    public void WaitForBackgroundSaves()
    {
        lock (pendingGate)
        {
            while (writerRunning)
            {
                Monitor.Wait(pendingGate);
            }
        }
    }

    private (Dictionary<string, PrefsValue> Entries, long Generation) TakeSnapshot()
    {
        lock (Gate)
        {
            return (new Dictionary<string, PrefsValue>(Values, StringComparer.Ordinal), ++snapshotGeneration);
        }
    }

    private void WritePending()
    {
        while (true)
        {
            Dictionary<string, PrefsValue> entries;
            long generation;
            lock (pendingGate)
            {
                if (pending is null)
                {
                    writerRunning = false;
                    Monitor.PulseAll(pendingGate);
                    return;
                }

                (entries, generation) = (pending, pendingGeneration);
                pending = null;
            }

            lock (saveGate)
            {
                WriteIfNewer(entries, generation);
            }
        }
    }

    // Called under saveGate.
    private void WriteIfNewer(Dictionary<string, PrefsValue> entries, long generation)
    {
        if (generation <= writtenGeneration)
        {
            return;
        }

        LastSaveSucceeded = TryWrite(PrefsFileFormat.Encode(entries));
        if (LastSaveSucceeded)
        {
            writtenGeneration = generation;

            // The copies are stamped with the machine's time, whatever clock the game runs on.
            if (BackupsNeedKey is not { } key || entries.ContainsKey(key))
            {
                Generations.Record(MainPath, DateTime.UtcNow);
            }
        }
    }

    /// <summary>
    /// Replaces every entry with those of a kept copy and saves them; the file being replaced is
    /// kept as a copy first, so a restore can itself be undone. Throws
    /// <see cref="InvalidDataException"/> when the copy cannot be read, changing nothing.
    /// </summary>
    public void Restore(SaveGeneration generation)
    {
        ArgumentNullException.ThrowIfNull(generation);
        var entries = ReadCopy(generation.Path, out var problem)
            ?? throw new InvalidDataException($"The backup {Path.GetFileName(generation.Path)} cannot be read: {problem}.");
        Replace(entries);
        Log.Info($"[Prefs] Restored the backup of {generation.TakenUtc:u}.");
    }

    /// <summary>Replaces every entry (an imported or restored save) and saves; the file being replaced is kept as a copy first.</summary>
    public override void Replace(IReadOnlyDictionary<string, PrefsValue> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        WaitForBackgroundSaves();
        lock (saveGate)
        {
            if (File.Exists(MainPath))
            {
                Generations.Record(MainPath, DateTime.UtcNow, force: true);
            }

            Fill(entries);
        }

        Save();
    }

    private (SaveGeneration Copy, Dictionary<string, PrefsValue> Entries)? NewestReadableCopy()
    {
        foreach (var copy in Generations.List())
        {
            if (Read(copy.Path).Entries is { } entries)
            {
                return (copy, entries);
            }
        }

        return null;
    }

    /// <summary>The entries of a kept copy, or null with the reason when it cannot be read.</summary>
    public static Dictionary<string, PrefsValue>? ReadCopy(string path, out string? problem)
    {
        var (entries, why) = Read(path);
        problem = entries is null ? why?.Text ?? "the file is missing" : null;
        return entries;
    }

    private bool TryWrite(byte[] data)
    {
        var tempCreated = false;
        var mainMoved = false;
        try
        {
            Directory.CreateDirectory(Folder);

            // A fresh file, never one that is there already: a link left at this path would
            // otherwise send the save into whatever it points to.
            if (File.Exists(TempPath) || new FileInfo(TempPath).LinkTarget is not null)
            {
                File.Delete(TempPath);
            }

            using (var stream = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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
            LastSaveProblem = e.Message;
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

        LastSaveProblem = null;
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
            ClearTheWay(TempPath);
            var main = Read(MainPath);
            var backup = Read(BackupPath);
            ClearTheWay(main.Problem, MainPath);
            ClearTheWay(backup.Problem, BackupPath);
            if (main.Entries is not null)
            {
                Fill(main.Entries);
                LoadOutcome = PrefsLoadOutcome.Loaded;
                TryDelete(TempPath);
                return;
            }

            // A save stopped between its two renames: the temporary file is complete (its checksum
            // says so) and newer than the backup.
            if (main.Problem is null && Read(TempPath).Entries is { } interrupted && TryMove(TempPath, MainPath))
            {
                Fill(interrupted);
                LoadOutcome = PrefsLoadOutcome.Loaded;
                Log.Info($"[Prefs] Finished the interrupted save of {MainPath}.");
                return;
            }

            if (backup.Entries is not null)
            {
                Fill(backup.Entries);
                LoadOutcome = PrefsLoadOutcome.FromBackup;
                if (main.Problem is not null)
                {
                    // Keep the damaged file for inspection, and out of the way of the next save,
                    // which would otherwise rotate it over the good backup.
                    var aside = MoveAsideOrKeep(MainPath, main.Problem);
                    Log.Warning($"[Prefs] {MainPath} is unreadable ({main.Problem.Text}); loaded the backup instead. Kept the damaged file as {aside}.");
                }
                else
                {
                    Log.Info($"[Prefs] {MainPath} is missing; loaded the backup.");
                }

                TryDelete(TempPath);
                return;
            }

            if ((main.Problem is not null || backup.Problem is not null) && NewestReadableCopy() is var (copy, entries))
            {
                // Both files are damaged; the spaced copies are the last line before an empty store.
                Fill(entries);
                LoadOutcome = PrefsLoadOutcome.FromBackup;
                Log.Warning($"[Prefs] The preferences in {Folder} are unreadable; loaded the backup copy of {copy.TakenUtc:u} instead. Kept {MoveDamagedAside(main.Problem, backup.Problem)}.");
                TryDelete(TempPath);
                return;
            }

            if (main.Problem is null && backup.Problem is null)
            {
                // A first start: nothing saved yet.
                LoadOutcome = PrefsLoadOutcome.Created;
                return;
            }

            LoadOutcome = PrefsLoadOutcome.Emptied;
            Log.Warning($"[Prefs] The preferences in {Folder} are unreadable; starting with empty preferences. Kept {MoveDamagedAside(main.Problem, backup.Problem)}.");
        }
    }

    /// <summary>Moves the damaged main file and backup aside; says which, why and under what names.</summary>
    private string MoveDamagedAside(ReadProblem? mainProblem, ReadProblem? backupProblem)
    {
        var kept = new List<string>();
        foreach (var (path, problem) in new[] { (MainPath, mainProblem), (BackupPath, backupProblem) })
        {
            if (problem is not null)
            {
                kept.Add($"{Path.GetFileName(path)} ({problem.Text}) as {MoveAsideOrKeep(path, problem)}");
            }
        }

        return string.Join(" and ", kept);
    }

    /// <summary>Moves what is at a path aside (a damaged file); returns its new name, or says it stayed.</summary>
    private string MoveAsideOrKeep(string path, ReadProblem problem)
    {
        if (problem.MovedAs is { } moved)
        {
            return moved;
        }

        var aside = MoveAside(path);
        if (aside is not null)
        {
            keptAside.Add(aside);
        }

        return aside ?? "it was (could not move it)";
    }

    /// <summary>Moves a stale temporary file's stand-in out of the way when it is not a regular file.</summary>
    private void ClearTheWay(string path) => ClearTheWay(StandIn(path), path);

    /// <summary>
    /// Something that is not a regular file (a folder, a pipe, a device, a link to one or to
    /// nothing) blocks every save at its path: it goes aside now, or the store cannot be used.
    /// </summary>
    private void ClearTheWay(ReadProblem? problem, string path)
    {
        if (problem is not { NotRegular: true })
        {
            return;
        }

        var aside = MoveAside(path)
            ?? throw new PrefsStoreException($"The save file {path} {problem.Text}, and it cannot be moved out of the way. Move or remove it, then start again.");
        keptAside.Add(aside);
        problem.MovedAs = aside;
        Log.Warning($"[Prefs] {path} {problem.Text}; moved it aside as {aside}.");
    }

    /// <summary>The entries of a file; a missing file has neither entries nor a problem.</summary>
    private static (Dictionary<string, PrefsValue>? Entries, ReadProblem? Problem) Read(string path)
    {
        if (StandIn(path) is { } what)
        {
            return (null, what);
        }

        byte[] data;
        try
        {
            if (!File.Exists(path))
            {
                return (null, null);
            }

            data = ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, new ReadProblem(e.Message));
        }

        if (data.Length > MaxFileBytes)
        {
            return (null, new ReadProblem(string.Create(CultureInfo.InvariantCulture, $"is larger than {MaxFileBytes / (1024 * 1024)} MB, far beyond any save")));
        }

        return PrefsFileFormat.TryDecode(data, out var entries, out var problem) ? (entries, null) : (null, new ReadProblem(problem));
    }

    /// <summary>
    /// What stands at <paramref name="path"/> when it is neither missing nor a regular file with
    /// something in it; null otherwise. Nothing is opened: opening a pipe would wait for a writer.
    /// A folder, or a link to one or to nothing, blocks every save (<see cref="ReadProblem.NotRegular"/>);
    /// an empty file reads the same as a pipe or a device, which have no length either, and the
    /// next save simply replaces it.
    /// </summary>
    private static ReadProblem? StandIn(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is { } link)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || (!target.Exists && !Directory.Exists(target.FullName)))
                {
                    return new ReadProblem($"is a link to {link}, which does not exist", NotRegular: true);
                }

                return Directory.Exists(target.FullName) ? new ReadProblem($"is a link to the folder {target.FullName}", NotRegular: true)
                    : new FileInfo(target.FullName).Length == 0 ? new ReadProblem($"is a link to {target.FullName}, which is empty or not a regular file")
                    : null;
            }

            if (Directory.Exists(path))
            {
                return new ReadProblem("is a folder", NotRegular: true);
            }

            return info.Exists && info.Length == 0 ? new ReadProblem("is empty or not a regular file (a pipe or a device)") : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links, or one that cannot be followed.
            return new ReadProblem($"cannot be followed ({e.Message})", NotRegular: true);
        }
    }

    /// <summary>Reads up to <paramref name="limit"/> + 1 bytes, so a file that grows or lies about its length stays bounded.</summary>
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[(int)Math.Min(limit + 1L, Math.Max(stream.Length, 0) + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > limit)
                {
                    return buffer;
                }

                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                return buffer[..total];
            }

            total += n;
        }
    }

    /// <summary>Why a file was not loaded; <see cref="NotRegular"/> when nothing can be saved behind it.</summary>
    private sealed record ReadProblem(string Text, bool NotRegular = false)
    {
        /// <summary>Its name once it was moved aside.</summary>
        public string? MovedAs { get; set; }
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
            // Either call renames the entry itself; a link moves as a link, never what it points to.
            if (Directory.Exists(from))
            {
                Directory.Move(from, to);
            }
            else
            {
                File.Move(from, to, overwrite: false);
            }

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
            if (File.Exists(path) && !Directory.Exists(path))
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

/// <summary>Which file a <see cref="FilePrefsStore"/> took its entries from when it was opened.</summary>
public enum PrefsLoadOutcome
{
    /// <summary>Nothing was saved yet: a first start.</summary>
    Created = 0,

    /// <summary>The main file, as the last save left it.</summary>
    Loaded = 1,

    /// <summary>The main file was missing or damaged; the backup (one save older) was loaded.</summary>
    FromBackup = 2,

    /// <summary>Neither file could be read; the store started empty.</summary>
    Emptied = 3,
}

/// <summary>The store's file cannot be used and nothing could be done about it; the message tells the player what to do.</summary>
public sealed class PrefsStoreException(string message) : IOException(message);
