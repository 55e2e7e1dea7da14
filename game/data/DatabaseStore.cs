using System.Globalization;
using System.Text.Json;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>
/// Keeps the saved game as one JSON text in the preferences store under <c>general.dataName</c>
/// (no prefix). A stored text that cannot be read in full is never thrown away: it is copied
/// under <see cref="AsideKey"/> (or the first free "…​.2", "…​.3" after it) before anything else
/// is written.
/// </summary>
public sealed class DatabaseStore
{
    private const int MaxProblemsLogged = 20;
    private const int MaxAsideCopies = 100;

    private readonly Configuration configuration;
    private readonly List<string> problems = [];

    public DatabaseStore(Configuration configuration)
    {
        this.configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
    }

    /// <summary>The preferences key of the saved game.</summary>
    public string Key => configuration.general.dataName;

    /// <summary>The saved game's text among a store's entries (a backup or an imported store), or null.</summary>
    public string? TextIn(IReadOnlyDictionary<string, PrefsValue> entries) =>
        entries.TryGetValue(Key, out var value) && value.Kind == PrefsKind.String ? value.Text : null;

    /// <summary>The first key under which an unreadable saved game is kept.</summary>
    public string AsideKey => Key + ".unreadable";

    /// <summary>How the last <see cref="Load"/> went.</summary>
    public SaveLoadOutcome Outcome { get; private set; }

    /// <summary>Where the last <see cref="Load"/> kept the stored text aside; null when it did not.</summary>
    public string? KeptAsideKey { get; private set; }

    /// <summary>What the last <see cref="Load"/> found wrong, one line per value.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Reads the stored game, or creates a new one and stores it at once.</summary>
    public Database Load()
    {
        problems.Clear();
        KeptAsideKey = null;
        if (!Prefs.HasKey(Key))
        {
            Outcome = SaveLoadOutcome.Created;
            return StoreNew();
        }

        var text = Prefs.GetString(Key);
        var database = Read(text, out var unreadable);
        if (unreadable)
        {
            Outcome = SaveLoadOutcome.Unreadable;
            KeepAside(text);
            Log.Warning(string.Concat(
                "[DataManager] The saved game could not be read (", problems[0], "); a new game was started",
                KeptAsideKey is null ? "." : ", the old text is kept under \"" + KeptAsideKey + "\"."));
            return StoreNew();
        }

        if (problems.Count > 0)
        {
            Outcome = SaveLoadOutcome.Repaired;
            KeepAside(text);
            for (var i = 0; i < problems.Count && i < MaxProblemsLogged; i++)
            {
                Log.Warning(string.Concat("[DataManager] Saved game: ", problems[i], "."));
            }

            Log.Warning(string.Concat("[DataManager] The original saved game is kept under \"", KeptAsideKey, "\"."));
        }
        else
        {
            Outcome = SaveLoadOutcome.Loaded;
        }

        return database!;
    }

    /// <summary>Stamps the current restaurant with the local time and writes the whole record.</summary>
    public void Save(Database database)
    {
        ArgumentNullException.ThrowIfNull(database);
        database.CurrentRestaurant.dateTime = GameUtilities.DateTime.Stamp();
        Prefs.SetString(Key, SaveJson.Write(database));
        Prefs.Save();
    }

    /// <summary>As <see cref="Save"/>, but the store writes the file on a thread of its own.</summary>
    public void SaveInBackground(Database database)
    {
        ArgumentNullException.ThrowIfNull(database);
        database.CurrentRestaurant.dateTime = GameUtilities.DateTime.Stamp();
        Prefs.SetString(Key, SaveJson.Write(database));
        Prefs.SaveInBackground();
    }

    /// <summary>The JSON text of a saved game, as <see cref="Save"/> stores it (without stamping).</summary>
    public static string Serialize(Database database) => SaveJson.Write(database);

    /// <summary>
    /// Reads a saved-game text. Values that do not fit take their new-game defaults and are listed
    /// in <see cref="Problems"/>; <paramref name="unreadable"/> is set, and a new game returned,
    /// when the text is not a JSON object at all.
    /// </summary>
    public Database Read(string text, out bool unreadable)
    {
        problems.Clear();
        unreadable = false;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Json.Written);
        }
        catch (JsonException e)
        {
            unreadable = true;
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"not JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}"));
            return new Database(configuration);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                unreadable = true;
                problems.Add("the document is not a JSON object");
                return new Database(configuration);
            }

            var reader = new JsonRecordReader(CreateRecord, (path, rule) => problems.Add(path + " " + rule + "; the new-game value is used"));
            var database = reader.ReadRoot<Database>(document.RootElement);
            if (reader.Missing.Count > 0)
            {
                Log.Info(string.Concat("[DataManager] Saved game lacks ", string.Join(", ", reader.Missing), "; new-game values are used."));
            }

            Normalize(database);
            return database;
        }
    }

    private Database StoreNew()
    {
        var database = new Database(configuration);
        Prefs.SetString(Key, SaveJson.Write(database));
        Prefs.Save();
        return database;
    }

    private object CreateRecord(Type type)
    {
        if (type == typeof(Database))
        {
            return new Database(configuration);
        }

        if (type == typeof(Restaurant))
        {
            return new Restaurant(configuration);
        }

        if (type == typeof(BarrierData))
        {
            return new BarrierData(configuration.kitchen.barrierStep);
        }

        if (type == typeof(KitchenData))
        {
            return new KitchenData { level = 1 };
        }

        return Activator.CreateInstance(type)!;
    }

    // Values of the right type that no save of this game holds and that would break the game later.
    private void Normalize(Database database)
    {
        if (database.restaurant.Count == 0)
        {
            problems.Add("restaurant must hold at least one restaurant; a new one is used");
            database.restaurant.Add(new Restaurant(configuration));
        }

        if (database.targetRestaurant < 0 || database.targetRestaurant >= database.restaurant.Count)
        {
            problems.Add(Found("targetRestaurant must name one of the restaurants", database.targetRestaurant) + "; set to 0");
            database.targetRestaurant = 0;
        }

        if (!IsStampOrEmpty(database.freeCashData.lastTimeWatchAd))
        {
            problems.Add("freeCashData.lastTimeWatchAd must be a time stamp; set to now");
            database.freeCashData.lastTimeWatchAd = GameUtilities.DateTime.Stamp();
        }

        if (!IsStampOrEmpty(database.freeCashData.lastTimeGetFree))
        {
            problems.Add("freeCashData.lastTimeGetFree must be a time stamp; set to now");
            database.freeCashData.lastTimeGetFree = GameUtilities.DateTime.Stamp();
        }

        database.cash = Amount(database.cash, "cash");
        database.diamond = NotNegative(database.diamond, "diamond");
        for (var i = 0; i < database.item.Count; i++)
        {
            database.item[i].itemCount = NotNegative(database.item[i].itemCount, Index("item", i) + ".itemCount");
        }

        for (var r = 0; r < database.restaurant.Count; r++)
        {
            NormalizeRestaurant(database.restaurant[r], string.Create(CultureInfo.InvariantCulture, $"restaurant[{r}]"));
        }
    }

    private void NormalizeRestaurant(Restaurant restaurant, string path)
    {
        if (!IsStampOrEmpty(restaurant.dateTime))
        {
            problems.Add(path + ".dateTime must be a time stamp; set to now");
            restaurant.dateTime = GameUtilities.DateTime.Stamp();
        }

        if (restaurant.elevator.level < 1)
        {
            problems.Add(Found(path + ".elevator.level must be at least 1", restaurant.elevator.level) + "; set to 1");
            restaurant.elevator.level = 1;
        }

        if (restaurant.restaurant.level < 1)
        {
            problems.Add(Found(path + ".restaurant.level must be at least 1", restaurant.restaurant.level) + "; set to 1");
            restaurant.restaurant.level = 1;
        }

        restaurant.elevator.level = AtMost(restaurant.elevator.level, configuration.elevator.maxLevel, path + ".elevator.level", "elevator.maxLevel");
        restaurant.restaurant.level = AtMost(restaurant.restaurant.level, configuration.restaurant.maxLevel, path + ".restaurant.level", "restaurant.maxLevel");
        restaurant.idleCash = Amount(restaurant.idleCash, path + ".idleCash");
        restaurant.elevator.cash = Amount(restaurant.elevator.cash, path + ".elevator.cash");
        restaurant.kitchenRecruitment = NotNegative(restaurant.kitchenRecruitment, path + ".kitchenRecruitment");
        restaurant.elevatorRecruitment = NotNegative(restaurant.elevatorRecruitment, path + ".elevatorRecruitment");
        restaurant.restaurantRecruitment = NotNegative(restaurant.restaurantRecruitment, path + ".restaurantRecruitment");

        // The floors beyond the last the building allows are dropped (10,000 of them froze a frame for minutes).
        var maxFloor = configuration.kitchen.maxFloor;
        if (restaurant.kitchen.Count > maxFloor)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"{path}.kitchen must hold at most kitchen.maxFloor, {maxFloor}, floors (found {restaurant.kitchen.Count}); the floors beyond it were dropped"));
            restaurant.kitchen.RemoveRange(maxFloor, restaurant.kitchen.Count - maxFloor);
        }

        NormalizeTimers(restaurant, path);

        for (var i = 0; i < restaurant.kitchen.Count; i++)
        {
            var floor = restaurant.kitchen[i];
            var at = string.Create(CultureInfo.InvariantCulture, $"{path}.kitchen[{i}]");
            if (floor.level < 1)
            {
                problems.Add(Found(at + ".level must be at least 1", floor.level) + "; set to 1");
                floor.level = 1;
            }

            floor.level = AtMost(floor.level, configuration.kitchen.maxLevel, at + ".level", "kitchen.maxLevel");
            floor.cash = Amount(floor.cash, at + ".cash");

            if (floor.floor != i)
            {
                problems.Add(Found(string.Create(CultureInfo.InvariantCulture, $"{at}.floor must equal its place in the list, {i}"), floor.floor) + "; set to it");
                floor.floor = i;
            }
        }

        for (var i = 0; i < restaurant.profile.Count; i++)
        {
            var manager = restaurant.profile[i];
            var at = string.Create(CultureInfo.InvariantCulture, $"{path}.profile[{i}]");
            if (!IsStampOrEmpty(manager.lastActive))
            {
                problems.Add(at + ".lastActive must be a time stamp; cleared");
                manager.lastActive = "";
            }

            // An assigned floor manager needs its floor to sit on; it goes back to the list instead.
            if (manager.assign && manager.location == Location.Kitchen
                && (manager.kitchenFloor < 0 || manager.kitchenFloor >= restaurant.kitchen.Count))
            {
                problems.Add(Found(at + ".kitchenFloor must name an existing floor for an assigned manager", manager.kitchenFloor) + "; the manager waits unassigned");
                manager.assign = false;
            }
        }
    }

    // Timers can only count down from the length of their phase; a longer one would run for days.
    private void NormalizeTimers(Restaurant restaurant, string path)
    {
        var boost = restaurant.boost;
        boost.boostRemaining = Between(boost.boostRemaining, 0, configuration.boost.boostIncomeMaxDuration, path + ".boost.boostRemaining", "boost.boostIncomeMaxDuration");
        for (var i = 0; i < boost.boosts.Count; i++)
        {
            var item = boost.boosts[i];
            // Items of the same strength add up their time, so only the sign is known to be wrong.
            item.remaining = NotNegative(item.remaining, Index(path + ".boost.boosts", i) + ".remaining");
        }

        var barrier = restaurant.barrier;
        if (configuration.barrier.Length > 0)
        {
            var step = configuration.kitchen.barrierStep;
            var index = Math.Clamp((barrier.nextBarrierFloor / step) - 1, 0, configuration.barrier.Length - 1);
            barrier.unlockRemaining = Between(barrier.unlockRemaining, 0, configuration.barrier[index].unlockDuration,
                path + ".barrier.unlockRemaining", Index("barrier", index) + ".unlockDuration");
        }

        for (var i = 0; i < restaurant.profile.Count; i++)
        {
            var manager = restaurant.profile[i];
            var (length, rule) = manager.state switch
            {
                ManagerProfile.ManagerState.Boosting => (SkillTimes(manager).Remaining, "the skill's active time"),
                ManagerProfile.ManagerState.Cooldown => (SkillTimes(manager).Cooldown, "the skill's cooldown"),
                _ => (int.MaxValue, "its phase"),
            };
            manager.remainingTime = Between(manager.remainingTime, 0, length, Index(path + ".profile", i) + ".remainingTime", rule);
        }
    }

    private (int Remaining, int Cooldown) SkillTimes(ManagerProfile manager)
    {
        foreach (var entry in configuration.skillEffective)
        {
            if (entry.experience == manager.experience && entry.skill == manager.skill)
            {
                return (entry.remaining, entry.cooldown);
            }
        }

        return (0, 0);
    }

    private int AtMost(int value, int max, string at, string limit)
    {
        if (value <= max)
        {
            return value;
        }

        problems.Add(string.Create(CultureInfo.InvariantCulture, $"{at} must be at most {limit}, {max} (found {value}); set to {max}"));
        return max;
    }

    private int Between(int value, int min, int max, string at, string limit)
    {
        if (value < min)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{at} must not be negative (found {value}); set to {min}"));
            return min;
        }

        return AtMost(value, max, at, limit);
    }

    private int NotNegative(int value, string at) => Between(value, 0, int.MaxValue, at, "");

    // Cash amounts: never negative, never infinite or not a number.
    private double Amount(double value, string at)
    {
        if (double.IsFinite(value) && value >= 0)
        {
            return value;
        }

        problems.Add(string.Create(CultureInfo.InvariantCulture, $"{at} must be a finite amount of zero or more (found {value}); set to 0"));
        return 0;
    }

    private static string Index(string path, int i) => string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]");

    private void KeepAside(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        // The same text seen again (say the game was closed before saving) is not copied twice.
        for (var n = 1; n <= MaxAsideCopies; n++)
        {
            var key = n == 1 ? AsideKey : string.Create(CultureInfo.InvariantCulture, $"{AsideKey}.{n}");
            if (!Prefs.HasKey(key) || n == MaxAsideCopies)
            {
                Prefs.SetString(key, text);
                Prefs.Save();
                KeptAsideKey = key;
                return;
            }

            if (Prefs.GetString(key) == text)
            {
                KeptAsideKey = key;
                return;
            }
        }
    }

    private static bool IsStampOrEmpty(string? text) =>
        string.IsNullOrEmpty(text) || GameUtilities.DateTime.TryParse(text, out _);

    private static string Found(string rule, int value) =>
        string.Create(CultureInfo.InvariantCulture, $"{rule} (found {value})");
}
