using System.Globalization;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>One line of the saves screen: when the backup was taken, what it holds, its restore button.</summary>
public sealed class SavesRow
{
    public SceneObject? root;
    public Label? when;
    public Label? contents;
    public Button? restore;
}

/// <summary>
/// The saves screen, opened from the settings: the game as it is now, the backups kept at spaced
/// moments with their time, cash and floors, and a restore for each; the save exported as one
/// line of text (to the clipboard and a file in the data folder) and imported from the clipboard.
/// Whatever replaces the game asks first, keeps the game being replaced as a backup, and then
/// starts the restaurant again from the loading screen.
/// </summary>
public sealed class SavesPopup : ScreenPopup<SavesPopup>
{
    public const string Position = "SavesPopup";

    protected override string Where => Position;
    public const string ExportFolder = "exports";

    public Label? currentText;
    public Label? emptyText;
    public Label? statusText;
    public SavesRow[] rows = [];

    private IReadOnlyList<SaveGeneration> shown = [];

    /// <summary>The backups the rows show, newest first.</summary>
    public IReadOnlyList<SaveGeneration> Shown => shown;

    public void Show()
    {
        if (statusText is not null)
        {
            statusText.Text = string.Empty;
        }

        Refresh();
        Open();
    }

    /// <summary>Reads the backups again and fills the rows.</summary>
    public void Refresh()
    {
        if (currentText is not null)
        {
            currentText.Text = string.Concat("Your game now\n", SaveSummary.Of(DataManager.Instance.Database).Contents);
        }

        var store = Prefs.Store as FilePrefsStore;
        shown = store is null ? [] : [.. store.Generations.List().Take(rows.Length)];
        if (emptyText is not null)
        {
            emptyText.Text = store is null
                ? "Backups are kept for a game saved on this computer."
                : shown.Count == 0
                    ? "No backups yet: the game keeps one every 10 minutes of play."
                    : "A backup every 10 minutes of play, thinned to the latest, the last hour's, the last day's and the last week's.";
        }

        var configuration = GameProcess.Instance.Configuration;
        var now = Clock.UtcNow;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var has = i < shown.Count;
            row.root?.SetActive(has);
            if (!has)
            {
                continue;
            }

            var g = shown[i];
            var summary = SaveSummary.OfCopy(g.Path, configuration, out var problem);
            row.when?.Text = g.Replaced ? string.Concat(When(g.TakenUtc, now), " · replaced") : When(g.TakenUtc, now);
            row.contents?.Text = summary?.Contents ?? string.Concat("Unreadable: ", problem);
            row.restore?.Interactable = summary is not null;
        }
    }

    /// <summary>"Today 19:50 · 12m ago", "Yesterday 08:10 · 1d ago", "21 Dec 14:02 · 3d ago" in the machine's time.</summary>
    public static string When(DateTime takenUtc, DateTime nowUtc)
    {
        var taken = takenUtc.ToLocalTime();
        var today = nowUtc.ToLocalTime().Date;
        var day = taken.Date == today ? "Today" : taken.Date == today.AddDays(-1) ? "Yesterday" : taken.ToString("d MMM", CultureInfo.InvariantCulture);
        var ago = Math.Max(0, (int)(nowUtc - takenUtc).TotalSeconds);
        return string.Create(CultureInfo.InvariantCulture, $"{day} {taken:HH:mm} · {GameUtilities.DateTime.Convert(ago)} ago");
    }

    /// <summary>The restore button of row <paramref name="index"/>: asks, then goes back to that backup.</summary>
    public void AskRestore(int index)
    {
        if (index < 0 || index >= shown.Count || Prefs.Store is not FilePrefsStore store)
        {
            return;
        }

        var g = shown[index];
        if (SaveSummary.OfCopy(g.Path, GameProcess.Instance.Configuration, out _) is not { } summary)
        {
            Warn("This backup cannot be read any more.");
            Refresh();
            return;
        }

        Notification.Instance.Confirm(
            () => Replace(() => store.Restore(g), "Restored"),
            string.Concat("Go back to the game of ", When(g.TakenUtc, Clock.UtcNow), "?\n", summary.Contents, "\nYour game now is kept as a backup."));
    }

    /// <summary>The save as one line of text, on the clipboard and in a file of the data folder; returns the text.</summary>
    public string Export()
    {
        DataManager.Instance.SaveDatabase();
        var text = SaveTransfer.Export(Prefs.Store is MemoryPrefsStore memory ? memory.Snapshot() : []);
        Clipboard.Current.SetText(text);
        var where = "copied to the clipboard";
        if (Prefs.Store is FilePrefsStore store)
        {
            try
            {
                var folder = Path.Combine(store.Folder, ExportFolder);
                Directory.CreateDirectory(folder);
                var file = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"copperpan-save-{Clock.UtcNow:yyyyMMdd'T'HHmmss'Z'}.txt"));
                File.WriteAllText(file, text + "\n");
                where = string.Concat("copied to the clipboard and saved as ", ExportFolder, "/", Path.GetFileName(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(string.Concat("[Saves] The exported save could not be written to a file: ", e.Message));
                where = "copied to the clipboard (the file could not be written)";
            }
        }

        SoundManager.Instance.Play("Purchased");
        statusText?.Text = string.Concat("Your save is ", where, ".");
        return text;
    }

    /// <summary>Takes an exported save from the clipboard: checks it, asks, then replaces the game with it.</summary>
    public void AskImport()
    {
        var text = Clipboard.Current.GetText();
        Dictionary<string, PrefsValue> entries;
        SaveSummary summary;
        try
        {
            (entries, summary) = SaveTransfer.Import(text, GameProcess.Instance.Configuration);
        }
        catch (SaveImportException e)
        {
            Warn(string.Concat("Nothing was imported. ", e.Message));
            return;
        }

        Notification.Instance.Confirm(
            () => Replace(() => ReplaceStore(entries), "Imported"),
            string.Concat("Replace your game with the pasted one?\n", summary.Describe(), "\nYour game now is kept as a backup."));
    }

    private static void ReplaceStore(Dictionary<string, PrefsValue> entries)
    {
        if (Prefs.Store is MemoryPrefsStore store)
        {
            store.Replace(entries);
        }
    }

    /// <summary>
    /// Saves the game as it is (so it becomes the newest backup), swaps the store's contents, and
    /// builds the game scene again with the game in memory forgotten, so that nothing of it is
    /// written over what came back.
    /// </summary>
    private void Replace(Action swap, string what)
    {
        var data = DataManager.Instance;
        data.SaveDatabase();
        try
        {
            swap();
        }
        catch (InvalidDataException e)
        {
            Warn(e.Message);
            return;
        }

        data.Forget();
        Log.Info(string.Concat("[Saves] ", what, " a saved game; starting again from it."));
        popup?.SetActive(false);
        Engine.LoadSceneAsync(GameScenes.Game);
    }

    private static void Warn(string text)
    {
        Notification.Instance.Warning(text);
        SoundManager.Instance.Play("Notification");
    }
}
