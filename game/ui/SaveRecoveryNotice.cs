using System.Globalization;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// Tells the player, once, as the game starts, when their save was not loaded as it was written:
/// the file restored from its backup, the store started empty, or values of the saved game set
/// right; and what was kept aside, and where. The next start finds nothing to tell: the damaged
/// files were moved aside and the repaired game is what gets saved. A player's build that plays on
/// with a screen built incomplete says so here too.
/// </summary>
public sealed class SaveRecoveryNotice : Behaviour
{
    /// <summary>What the player is told, or null when the save loaded as it was written.</summary>
    public static string? Compose(IPrefsStore store, DataManager data, string folder)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(data);
        var lines = new List<string>();
        switch (store.LoadOutcome)
        {
            case PrefsLoadOutcome.FromBackup:
                lines.Add("Your save file was damaged or missing, so the game went back to its backup, one save older.");
                break;
            case PrefsLoadOutcome.Emptied:
                lines.Add("Your save files could not be read, so a new game was started.");
                break;
        }

        if (store.KeptAside.Count > 0 && store.LoadOutcome is PrefsLoadOutcome.FromBackup or PrefsLoadOutcome.Emptied)
        {
            lines.Add(store.KeptAside.Count == 1
                ? $"The damaged file is kept as {store.KeptAside[0]}."
                : $"The damaged files are kept as {string.Join(" and ", store.KeptAside)}.");
        }

        var key = data.KeptAsideKey is { } k ? $"under \"{k}\" in {FilePrefsStore.FileName}" : null;
        switch (data.LoadOutcome)
        {
            case SaveLoadOutcome.Unreadable:
                lines.Add("Your saved game could not be read, so a new game was started."
                    + (key is null ? string.Empty : $" The old one is kept {key}."));
                break;
            case SaveLoadOutcome.Repaired:
                var count = data.LoadProblems.Count;
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{(count == 1 ? "One value" : $"{count} values")} of your saved game {(count == 1 ? "was" : "were")} out of range or unreadable and {(count == 1 ? "was" : "were")} set right; the log lists {(count == 1 ? "it" : "them")}.")
                    + (key is null ? string.Empty : $" The original is kept {key}."));
                break;
        }

        if (lines.Count == 0)
        {
            return null;
        }

        lines.Add($"Everything kept aside is in the data folder {folder}.");
        return string.Join("\n\n", lines);
    }

    /// <summary>Told when a screen was built incomplete (a player's build plays on; the log names what is missing).</summary>
    public const string DamagedBuildText =
        "A screen of this version of the game was built incomplete, so some of its buttons or figures may not work. Your game is saved as usual; the log file in the data folder names what is missing.";

    protected override void Start()
    {
        var told = Compose(Prefs.Store, DataManager.Instance, Application.DataPath);
        if (Engine.WiringFaults.Count > 0)
        {
            told = told is null ? DamagedBuildText : told + "\n\n" + DamagedBuildText;
        }

        if (told is { } text)
        {
            Log.Info("[DataManager] Told the player: " + text.Replace("\n\n", " ", StringComparison.Ordinal));
            Notification.Instance.Report(text);
        }
    }
}
