using System.Globalization;

namespace net.Tallowfen.Platform.Storage;

/// <summary>
/// One kept copy of the store's file and the moment it was taken (UTC); <paramref name="Replaced"/>
/// marks the copy of a game that a restore or an import replaced.
/// </summary>
public sealed record SaveGeneration(string Path, DateTime TakenUtc, bool Replaced = false);

/// <summary>
/// Copies of the store's file taken at spaced moments, in a "backups" folder beside it, so that a
/// player can go back an hour, a day or a week. After each save the newest copy is replaced by
/// a new one when it is older than <see cref="Spacing"/>; then the copies are thinned: of the
/// copies whose age falls in one of the windows of <see cref="WindowEnds"/> only the oldest stays,
/// so each window keeps one copy that ages through it into the next. The newest copy is never
/// removed, however old it is, and there are never more than a dozen; the copy of a game that a
/// restore or an import replaced is kept for a day whatever the windows say.
/// </summary>
public sealed class SaveGenerations
{
    public const string FolderName = "backups";
    private const string Prefix = "prefs-";
    private const string Suffix = ".dat";
    private const string ReplacedSuffix = "-replaced.dat";
    private const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";

    /// <summary>The least time between two copies: saves in between only update prefs.dat and its .bak.</summary>
    public static readonly TimeSpan Spacing = TimeSpan.FromMinutes(10);

    /// <summary>The upper ends of the age windows; copies older than the last are removed, except the newest.</summary>
    public static readonly TimeSpan[] WindowEnds =
    [
        TimeSpan.FromMinutes(30), TimeSpan.FromHours(1), TimeSpan.FromHours(3), TimeSpan.FromHours(8),
        TimeSpan.FromHours(16), TimeSpan.FromDays(1), TimeSpan.FromDays(2), TimeSpan.FromDays(4), TimeSpan.FromDays(8),
    ];

    public SaveGenerations(string dataFolder)
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FolderName);
    }

    /// <summary>The folder holding the copies.</summary>
    public string Folder { get; }

    /// <summary>The copies, newest first.</summary>
    public IReadOnlyList<SaveGeneration> List()
    {
        var found = new List<SaveGeneration>();
        try
        {
            if (!Directory.Exists(Folder))
            {
                return found;
            }

            foreach (var path in Directory.EnumerateFiles(Folder, Prefix + "*" + Suffix))
            {
                var name = System.IO.Path.GetFileName(path);
                var replaced = name.EndsWith(ReplacedSuffix, StringComparison.Ordinal);
                var stamp = name[Prefix.Length..^(replaced ? ReplacedSuffix.Length : Suffix.Length)];
                if (DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var taken))
                {
                    found.Add(new SaveGeneration(path, taken, replaced));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] Could not list the backups in {Folder}: {e.Message}");
        }

        found.Sort((a, b) => b.TakenUtc.CompareTo(a.TakenUtc));
        return found;
    }

    /// <summary>
    /// After a save: copies <paramref name="savedFile"/> as a new generation when the newest one is
    /// older than <see cref="Spacing"/> (or from well in the future: the clock was set back), then
    /// thins the copies. <paramref name="force"/> copies in any case, as the game being replaced.
    /// Returns the new copy, or null when none was taken. Failures are logged, never thrown: a
    /// missing copy must not fail the save it follows.
    /// </summary>
    public SaveGeneration? Record(string savedFile, DateTime utcNow, bool force = false)
    {
        try
        {
            var newest = List().FirstOrDefault();
            SaveGeneration? taken = null;
            if (force || newest is null || utcNow - newest.TakenUtc >= Spacing || newest.TakenUtc > utcNow + Spacing)
            {
                taken = Copy(savedFile, utcNow, replaced: force);
            }

            Thin(utcNow);
            return taken;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] Could not keep a backup of {savedFile} in {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Removes the copies the windows do not keep; returns how many were removed.</summary>
    public int Thin(DateTime utcNow)
    {
        var all = List();
        if (all.Count <= 1)
        {
            return 0;
        }

        var keep = new HashSet<string>(StringComparer.Ordinal) { all[0].Path };
        var oldestInWindow = new Dictionary<int, SaveGeneration>();
        foreach (var g in all)
        {
            var window = WindowOf(utcNow - g.TakenUtc);
            if (window < 0)
            {
                continue;
            }

            // The list runs newest first, so the last one seen in a window is its oldest.
            oldestInWindow[window] = g;
        }

        foreach (var g in oldestInWindow.Values)
        {
            keep.Add(g.Path);
        }

        foreach (var g in all)
        {
            if (g.Replaced && utcNow - g.TakenUtc < TimeSpan.FromDays(1))
            {
                keep.Add(g.Path);
            }
        }

        var removed = 0;
        foreach (var g in all)
        {
            if (!keep.Contains(g.Path) && TryDelete(g.Path))
            {
                removed++;
            }
        }

        return removed;
    }

    /// <summary>The window an age falls in (a copy from the future counts as new), or -1 beyond the last.</summary>
    private static int WindowOf(TimeSpan age)
    {
        for (var i = 0; i < WindowEnds.Length; i++)
        {
            if (age < WindowEnds[i])
            {
                return i;
            }
        }

        return -1;
    }

    private SaveGeneration Copy(string savedFile, DateTime utcNow, bool replaced)
    {
        Directory.CreateDirectory(Folder);

        // Two copies within one second (a restore right after a save) take the next free second.
        // Stamps keep whole seconds, so the copy's time is the moment without its fraction.
        var moment = utcNow.ToUniversalTime();
        moment = new DateTime(moment.Ticks - (moment.Ticks % TimeSpan.TicksPerSecond), DateTimeKind.Utc);
        string stamp;
        string target;
        while (true)
        {
            stamp = moment.ToString(StampFormat, CultureInfo.InvariantCulture);
            target = System.IO.Path.Combine(Folder, Prefix + stamp + (replaced ? ReplacedSuffix : Suffix));
            var other = System.IO.Path.Combine(Folder, Prefix + stamp + (replaced ? Suffix : ReplacedSuffix));
            if (!File.Exists(target) && !File.Exists(other))
            {
                break;
            }

            moment = moment.AddSeconds(1);
        }

        var temp = target + ".tmp";
        var data = File.ReadAllBytes(savedFile);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, target, overwrite: true);
        return new SaveGeneration(target, moment, replaced);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] Could not remove the old backup {path}: {e.Message}");
            return false;
        }
    }
}
