using net.Tallowfen.Platform;
using net.Tallowfen.Copperpan.Utils;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>
/// Owns the live saved game. It is loaded (or created and stored) when this component is
/// created, and written back when the app goes to the background, when it quits, and every
/// <see cref="AutosaveSeconds"/> of play in between; nothing else writes it.
/// </summary>
public class DataManager : Singleton<DataManager>
{
    /// <summary>The autosave period of a game started without a setting of its own.</summary>
    public const double DefaultAutosaveSeconds = 30;

    private DatabaseStore? store;
    private Database? database;
    private double sinceSave;

    /// <summary>
    /// Seconds of play between two automatic saves; 0 saves only at pause and quit. A crash or
    /// a power cut then loses at most this much play. The main thread only serialises the save;
    /// the store writes it to disk on a thread of its own.
    /// </summary>
    public double AutosaveSeconds { get; set; } = DefaultAutosaveSeconds;
    private bool forgotten;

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
        if (database is null || store is null || forgotten)
        {
            return;
        }

        sinceSave = 0;
        store.Save(database);
    }

    /// <summary>Stamps and serialises the record now; the store writes it without holding up the frame.</summary>
    public void AutoSave()
    {
        if (database is null || store is null || forgotten)
        {
            return;
        }

        sinceSave = 0;
        store.SaveInBackground(database);
    }

    protected override void Update()
    {
        if (AutosaveSeconds <= 0 || database is null)
        {
            return;
        }

        sinceSave += Time.DeltaTime;
        if (sinceSave >= AutosaveSeconds)
        {
            AutoSave();
        }
    }
    /// <summary>
    /// Stops writing the live record: the store now holds another game (a restored backup or an
    /// imported save), which the next scene loads. Nothing of this one may be saved over it.
    /// </summary>
    public void Forget() => forgotten = true;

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
