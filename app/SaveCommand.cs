/*
 * Builds the save command and runs its four subcommands. Each action goes through Locked, which
 * finds the data folder, holds its lock, passes folder and output writer to Export, Import, List
 * or Restore, and turns the expected exceptions into one line on the error stream and a failure
 * code. The workers therefore throw to refuse and return only success. Import and Restore check
 * the incoming save before they touch the stored one, and that order must stay. List and Restore
 * share the numbering of the backups.
 */
using System.CommandLine;
using System.Globalization;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Copperpan.App;

/// <summary>
/// <c>Copperpan save export|import|list|restore</c>: the player's save from outside the game, on
/// the data folder of --data-dir (else the system's own). Each refuses while a game runs on the
/// same folder, since that game would write over whatever was changed under it.
/// </summary>
public static class SaveCommand
{
    public static Command Create(Option<string> dataDir)
    {
        var save = new Command("save", "the save outside the game: export, import, list and restore backups (not while the game runs on the same folder)");

        var exportFile = new Argument<string>("FILE") { Description = "where to write the save as one line of text (- for the terminal)" };
        var export = new Command("export", "write the save as one line of text, which import or the game's Saves screen takes back");
        export.Arguments.Add(exportFile);
        // The parser refuses a call without FILE before this action runs, hence the null-forgiving
        // mark on the value.
        export.SetAction(r => Locked(r.GetValue(dataDir), (folder, output) => Export(folder, r.GetValue(exportFile)!, output), r));

        var importFile = new Argument<string>("FILE") { Description = "a file holding an exported save (- for the terminal)" };
        var import = new Command("import", "replace the save with an exported one, once it is checked; the replaced save is kept as a backup");
        import.Arguments.Add(importFile);
        import.SetAction(r => Locked(r.GetValue(dataDir), (folder, output) => Import(folder, r.GetValue(importFile)!, output), r));

        var list = new Command("list", "list the save and its backups, newest first, with their time, cash and floors");
        list.SetAction(r => Locked(r.GetValue(dataDir), List, r));

        var number = new Argument<int>("N") { Description = "the backup's number in the list" };
        var restore = new Command("restore", "bring back backup N of the list; the replaced save becomes a backup itself");
        restore.Arguments.Add(number);
        restore.SetAction(r => Locked(r.GetValue(dataDir), (folder, output) => Restore(folder, r.GetValue(number), output), r));

        save.Subcommands.Add(export);
        save.Subcommands.Add(import);
        save.Subcommands.Add(list);
        save.Subcommands.Add(restore);
        return save;
    }

    /// <summary>
    /// Runs work under the folder's lock and returns its exit code. The writers come from the
    /// invocation's configuration, so a caller that redirects them receives the messages too.
    /// </summary>
    private static int Locked(string? requested, Func<string, TextWriter, int> work, ParseResult r)
    {
        var output = r.InvocationConfiguration.Output;
        var error = r.InvocationConfiguration.Error;
        // Made absolute so that the messages name the real folder even when --data-dir was
        // relative.
        var folder = Path.GetFullPath(requested ?? Application.DefaultDataPath());
        try
        {
            // A missing folder gets its own message before the lock is tried, so that a mistyped
            // path is not reported as a running game.
            if (!Directory.Exists(folder))
            {
                error.WriteLine($"Copperpan: there is no data folder at {folder}: no game has been saved there.");
                return Program.Failure;
            }

            // Held until work has returned or thrown, so the whole read, check and write happens
            // under one lock; it is released before a catch block below prints.
            using var held = DataFolderLock.TryAcquire(folder);
            if (held is null)
            {
                error.WriteLine($"Copperpan: a game is running on {folder}; close it first, so that it does not write over the change.");
                return Program.Failure;
            }

            return work(folder, output);
        }
        catch (SaveImportException e)
        {
            error.WriteLine($"Copperpan: {e.Message}");
            return Program.Failure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ConfigurationException)
        {
            // Only the kinds named in the filter end as a plain message; any other exception
            // passes on to the caller.
            error.WriteLine($"Copperpan: {e.Message}");
            return Program.Failure;
        }
    }

    private static int Export(string folder, string file, TextWriter output)
    {
        var store = new FilePrefsStore(folder);
        var entries = store.Snapshot();
        // A null summary means the entries hold no game, and it is refused here so that no empty
        // export is written.
        if (SaveSummary.Of(entries, ConfigurationLoader.Shared) is not { } summary)
        {
            throw new InvalidDataException($"{folder} holds no saved game to export.");
        }

        var text = SaveTransfer.Export(entries);
        // With - the text goes out alone, without the confirmation line, so that piped output can
        // be imported as it is.
        if (file == "-")
        {
            output.WriteLine(text);
            return Program.Success;
        }

        // Replaces a file already at that path.
        File.WriteAllText(file, text + "\n");
        output.WriteLine($"Exported the save ({summary.Contents}) to {Path.GetFullPath(file)}.");
        return Program.Success;
    }

    private static int Import(string folder, string file, TextWriter output)
    {
        // The size limit of ReadSmall covers files only; terminal input is read to its end.
        var text = file == "-" ? Console.In.ReadToEnd() : ReadSmall(file);
        // Must come before Replace: a text that fails here throws while the stored save is still
        // untouched.
        var (entries, summary) = SaveTransfer.Import(text, ConfigurationLoader.Shared);
        var store = new FilePrefsStore(folder);
        store.Replace(entries);
        output.WriteLine($"Imported the save: {summary.Describe()}. The save it replaced is kept as a backup (save list).");
        return Program.Success;
    }

    private static int List(string folder, TextWriter output)
    {
        var configuration = ConfigurationLoader.Shared;
        var store = new FilePrefsStore(folder);
        var current = SaveSummary.Of(store.Snapshot(), configuration);
        output.WriteLine($"   now  {current?.Describe() ?? "no saved game"}");
        // The order of this list gives the backups their numbers, and Restore indexes the same
        // list.
        var generations = store.Generations.List();
        if (generations.Count == 0)
        {
            output.WriteLine($"No backups yet in {store.Generations.Folder}: the game keeps one every 10 minutes of play.");
            return Program.Success;
        }

        for (var i = 0; i < generations.Count; i++)
        {
            var g = generations[i];
            // A backup that cannot be summed up still gets its line, with the problem in place of
            // its contents, so the numbers after it do not shift.
            var summary = SaveSummary.OfCopy(g.Path, configuration, out var problem);
            var what = summary?.Contents ?? $"unreadable ({problem})";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1,4}  backup of {g.TakenUtc.ToLocalTime():d MMM yyyy HH:mm}{(g.Replaced ? " (the game a restore or import replaced)" : string.Empty)}: {what}"));
        }

        return Program.Success;
    }

    private static int Restore(string folder, int number, TextWriter output)
    {
        var store = new FilePrefsStore(folder);
        var generations = store.Generations.List();
        // Numbers start at 1: with 3 backups, 0 and 4 are refused and 3 picks index 2. The list is
        // read afresh, so a number noted before the backups changed may now mean another one.
        if (number < 1 || number > generations.Count)
        {
            throw new InvalidDataException(generations.Count == 0
                ? "There are no backups to restore."
                : $"There is no backup {number}: save list numbers them 1 to {generations.Count}.");
        }

        var chosen = generations[number - 1];
        // Reading the copy and summing it up both come before store.Restore, which is what makes
        // "nothing was changed" true in the two messages.
        var entries = FilePrefsStore.ReadCopy(chosen.Path, out var problem)
            ?? throw new InvalidDataException($"Backup {number} cannot be read ({problem}); nothing was changed.");
        var summary = SaveSummary.Of(entries, ConfigurationLoader.Shared)
            ?? throw new InvalidDataException($"Backup {number} holds no saved game; nothing was changed.");
        store.Restore(chosen);
        output.WriteLine($"Restored backup {number}: {summary.Describe()}. The save it replaced is kept as a backup (save list).");
        return Program.Success;
    }

    private static string ReadSmall(string file)
    {
        var info = new FileInfo(file);
        if (!info.Exists)
        {
            throw new IOException($"There is no file {info.FullName}.");
        }

        // An exported save is a few kilobytes; anything far larger is not one.
        if (info.Length > 16 * 1024 * 1024)
        {
            // Reached above 16,777,216 bytes and before any content is read, so a wrongly chosen
            // huge file never fills memory; a file of exactly that size passes.
            throw new SaveImportException($"{info.FullName} is far larger than any exported save.");
        }

        return File.ReadAllText(file);
    }
}
