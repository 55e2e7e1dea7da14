using net.Tallowfen.Copperpan.Utils;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>
/// Owns the live saved game. It is loaded (or created and stored) when this component is
/// created, and written back when the app goes to the background and when it quits; nothing
/// else writes it.
/// </summary>
public class DataManager : Singleton<DataManager>
{
    private DatabaseStore? store;
    private Database? database;

    /// <summary>The live record; every component keeps references into it and changes it in place.</summary>
    public Database Database
    {
        get
        {
            // A component created before this one may ask first; it gets the same record.
            if (database is null)
            {
                LoadDatabase();
            }

            return database!;
        }
    }

    /// <summary>How the saved game was obtained at start-up.</summary>
    public SaveLoadOutcome LoadOutcome => store?.Outcome ?? SaveLoadOutcome.Created;

    /// <summary>
    /// True when the stored game could not be read in full; the game may tell the player. The
    /// stored text is then kept under <see cref="KeptAsideKey"/>.
    /// </summary>
    public bool SaveWasDamaged => LoadOutcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Unreadable;

    /// <summary>The preferences key under which an unreadable saved game was kept; null when none was.</summary>
    public string? KeptAsideKey => store?.KeptAsideKey;

    /// <summary>What was wrong with the stored game, one line per value.</summary>
    public IReadOnlyList<string> LoadProblems => store?.Problems ?? [];

    /// <summary>Loads the stored game, or creates a new one and stores it at once.</summary>
    public void LoadDatabase()
    {
        store = new DatabaseStore(GameProcess.Instance.Configuration);
        database = store.Load();
    }

    /// <summary>Stamps the current restaurant's <c>dateTime</c> with the local time and writes the whole record.</summary>
    public void SaveDatabase()
    {
        if (database is null || store is null)
        {
            return;
        }

        store.Save(database);
    }

    protected override void Awake()
    {
        base.Awake();
        if (database is null)
        {
            LoadDatabase();
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            SaveDatabase();
        }
    }

    protected override void OnApplicationQuit() => SaveDatabase();
}
