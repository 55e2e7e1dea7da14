/*
 * Pins down what DatabaseStore writes and how it reads a save back, whether that save is absent,
 * sound, incomplete, damaged or holds impossible values. The damage tests mostly save the
 * fixture's RichGame, edit the stored JSON, put it back under the same key and load it through a
 * new DatabaseStore. They then compare Outcome, Problems, KeptAsideKey and the resulting Database.
 * Two tables hold the edits: wrongValues for values of the wrong type and absurdValues for values
 * of the right type that the game cannot use; each theory receives an entry's name and looks the
 * rest up. Store, Key, Configuration and Time are inherited from SaveFixture.
 */
using System.Text.Json.Nodes;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform;

namespace CopperpanRestaurant.Tests;

public sealed class DatabaseStoreTests : SaveFixture
{
    /// <summary>
    /// Reads the store at each access, so the text differs before and after a save.
    /// </summary>
    private string Stored => Store.GetString(Key);

    /// <summary>
    /// Builds a new tree each time. Changes to it stay out of the store until a test writes the
    /// text back with SetString, and a tree taken earlier is not affected by later saves.
    /// </summary>
    private JsonObject StoredTree => JsonNode.Parse(Stored)!.AsObject();

    /// <summary>
    /// The first key used for a text that is set aside. A further, different text goes to the same
    /// key with ".2" added.
    /// </summary>
    private string AsideKey => Key + ".unreadable";

    [Fact]
    public void TheFirstLaunchStoresANewGameAtOnce()
    {
        var store = new DatabaseStore(Configuration);
        var d = store.Load();

        Assert.Equal(SaveLoadOutcome.Created, store.Outcome);
        Assert.True(Store.HasKey(Key));
        // Load itself writes the new game and flushes once, with no call to Save from the test.
        Assert.Equal(1, Store.SaveCount);
        var tree = StoredTree;
        Assert.Equal(Configuration.general.startCash, tree["cash"]!.GetValue<double>());
        Assert.Equal(Configuration.general.startDiamond, tree["diamond"]!.GetValue<int>());
        Assert.True(tree["freeCashData"]!["free"]!.GetValue<bool>());
        Assert.False(tree["soundSetting"]!["sound"]!.GetValue<bool>());
        Assert.False(tree["soundSetting"]!["music"]!.GetValue<bool>());
        // Single fails unless the list holds exactly one restaurant, which then starts with no
        // floors while its elevator and counter are at level 1.
        var restaurant = Assert.Single(tree["restaurant"]!.AsArray())!;
        Assert.Empty(restaurant["kitchen"]!.AsArray());
        Assert.Equal(1, restaurant["elevator"]!["level"]!.GetValue<int>());
        Assert.Equal(1, restaurant["restaurant"]!["level"]!.GetValue<int>());
        Assert.Equal(Configuration.kitchen.barrierStep, restaurant["barrier"]!["nextBarrierFloor"]!.GetValue<int>());
        // The fixture's clock has not been advanced, so both stamps show its starting time.
        Assert.Equal("2025-06-01 10:00:00", restaurant["dateTime"]!.GetValue<string>());
        Assert.Equal("2025-06-01 10:00:00", tree["freeCashData"]!["lastTimeGetFree"]!.GetValue<string>());
        // Compares references: CurrentRestaurant must be the object in the list, so that changes
        // made through it are saved.
        Assert.Same(d.restaurant[0], d.CurrentRestaurant);
    }

    [Fact]
    public void FieldsAreWrittenByNameInDeclarationOrderWithEnumerationsAsNumbers()
    {
        var d = RichGame();
        new DatabaseStore(Configuration).Save(d);
        var tree = StoredTree;

        // Compares the names as a sequence, so moving a field in the class fails the test as
        // surely as renaming it.
        Assert.Equal(["cash", "diamond", "targetRestaurant", "item", "freeCashData", "soundSetting", "restaurant", "tutorialCompleted", "statistics"], tree.Select(p => p.Key));
        var restaurant = tree["restaurant"]![0]!.AsObject();
        Assert.Equal(
            ["idleCash", "dateTime", "boost", "barrier", "elevator", "restaurant", "kitchen", "profile", "kitchenRecruitment", "elevatorRecruitment", "restaurantRecruitment"],
            restaurant.Select(p => p.Key));
        var manager = restaurant["profile"]![2]!.AsObject();
        Assert.Equal(["assign", "price", "kitchenFloor", "remainingTime", "lastActive", "location", "skill", "state", "experience"], manager.Select(p => p.Key));
        // GetValue<int> throws on a text, so these lines check both the number and that the
        // enumeration was not written by name. Reordering the members of one of these enumerations
        // would change the meaning of existing saves.
        Assert.Equal(2, manager["location"]!.GetValue<int>());
        Assert.Equal(1, manager["skill"]!.GetValue<int>());
        Assert.Equal(2, manager["state"]!.GetValue<int>());
        Assert.Equal(2, manager["experience"]!.GetValue<int>());
        Assert.Equal(1, restaurant["barrier"]!["state"]!.GetValue<int>());

        // A manager never activated has no stamp; it is written as an empty text.
        Assert.Equal("", restaurant["profile"]![0]!["lastActive"]!.GetValue<string>());
    }

    [Fact]
    public void ASavedGameReadsBackAsTheSameTree()
    {
        var saved = RichGame();
        new DatabaseStore(Configuration).Save(saved);

        // A second DatabaseStore, so that nothing kept in the first object can stand in for what
        // was stored.
        var store = new DatabaseStore(Configuration);
        var loaded = store.Load();

        Assert.Equal(SaveLoadOutcome.Loaded, store.Outcome);
        Assert.Empty(store.Problems);
        Assert.Null(store.KeptAsideKey);
        // Compares the whole tree as text. The stamps agree as well, because Save also writes the
        // stamp into the object it is given.
        Assert.Equal(DatabaseStore.Serialize(saved), DatabaseStore.Serialize(loaded));
        Assert.Equal(123456789.25, loaded.cash);
        // Samples from different depths and types, checked against literal values, so an error
        // shared by both serialized texts would still show.
        Assert.Equal(4002.1, loaded.CurrentRestaurant.kitchen[4].cash);
        Assert.Equal(ManagerProfile.ManagerState.Boosting, loaded.CurrentRestaurant.profile[1].state);
        Assert.Equal(BarrierData.BarrierState.Process, loaded.CurrentRestaurant.barrier.state);
        Assert.Equal([1, 2, 3, 4, 5, 6], loaded.tutorialCompleted);
        Assert.True(loaded.soundSetting.music);
    }

    [Fact]
    public void SavingStampsTheCurrentRestaurantAndFlushes()
    {
        var d = RichGame();
        var store = new DatabaseStore(Configuration);
        // 95 seconds after 10:00:00 is 10:01:35, the stamp expected both in the object and in the
        // stored text.
        Time.Advance(TimeSpan.FromSeconds(95));
        store.Save(d);
        Assert.Equal("2025-06-01 10:01:35", d.CurrentRestaurant.dateTime);
        Assert.Equal("2025-06-01 10:01:35", StoredTree["restaurant"]![0]!["dateTime"]!.GetValue<string>());
        // One call to Save makes one flush, and building RichGame makes none.
        Assert.Equal(1, Store.SaveCount);
    }

    [Fact]
    public void TwoSavesWithNothingChangedDifferOnlyInTheStamp()
    {
        var d = RichGame();
        var store = new DatabaseStore(Configuration);
        store.Save(d);
        var first = StoredTree;
        // The clock has to move between the saves, otherwise the stamps would be equal and the
        // first assertion would fail.
        Time.Advance(TimeSpan.FromSeconds(7));
        store.Save(d);
        var second = StoredTree;

        Assert.NotEqual(first["restaurant"]![0]!["dateTime"]!.GetValue<string>(), second["restaurant"]![0]!["dateTime"]!.GetValue<string>());
        // With the stamp gone from both trees, one difference anywhere else makes DeepEquals
        // return false.
        first["restaurant"]![0]!.AsObject().Remove("dateTime");
        second["restaurant"]![0]!.AsObject().Remove("dateTime");
        Assert.True(JsonNode.DeepEquals(first, second));
    }

    /// <summary>
    /// Takes the amount through a save and a load, once at the top level and once in a floor's
    /// pile. Positive infinity comes back as double.MaxValue and NaN as 0. Negative infinity also
    /// ends at 0, but only after the load has raised the negative amount that was stored.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity, double.MaxValue)]
    [InlineData(double.NaN, 0)]

    // Saved as -double.MaxValue, which the load then brings into range: no amount is negative.
    [InlineData(double.NegativeInfinity, 0)]
    public void AnAmountJsonCannotHoldIsSavedAsTheNearestOneItCan(double cash, double expected)
    {
        var d = RichGame();
        d.cash = cash;
        d.CurrentRestaurant.kitchen[2].cash = cash;
        // Capturing starts before the save, because the warning is expected from the save and not
        // from the load.
        using var log = Log.Capture();
        var store = new DatabaseStore(Configuration);
        store.Save(d);
        Assert.NotEmpty(log.Messages(LogLevel.Warning));

        var loaded = new DatabaseStore(Configuration).Load();
        Assert.Equal(expected, loaded.cash);
        Assert.Equal(expected, loaded.CurrentRestaurant.kitchen[2].cash);

        // And the game goes on saving.
        loaded.cash = GameProcessNumbers.Finite(loaded.cash * 10);
        // In the double.MaxValue row, cash times 10 overflows to infinity before Finite receives
        // it. The step passes when Save accepts the outcome without throwing.
        store.Save(loaded);
    }

    /// <summary>
    /// The first text is not JSON and the second breaks off inside a name. The other four are valid
    /// JSON whose root is null, a list, a number or a text and so cannot be a saved game.
    /// </summary>
    public static TheoryData<string> UnreadableTexts => [
        "%%% not a save %%%",
        """{"cash": 1500, "diamond": 3, "restaurant": [{"idleCash": 0, "kitch""",
        "null",
        "[]",
        "42",
        "\"text\"",
    ];

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void AnUnreadableSaveIsKeptAsideAndANewGameStarts(string text)
    {
        // Written straight into the store, as Save could not produce such a text.
        Store.SetString(Key, text);
        using var log = Log.Capture();
        var store = new DatabaseStore(Configuration);
        var d = store.Load();

        Assert.Equal(SaveLoadOutcome.Unreadable, store.Outcome);
        Assert.Equal(AsideKey, store.KeptAsideKey);
        // The copy must equal the broken text character for character, so nothing the player had
        // is lost when the new game takes over the key.
        Assert.Equal(text, Store.GetString(AsideKey));
        Assert.Equal(Configuration.general.startCash, d.cash);
        // The new game is already stored under the normal key when Load returns, so the next start
        // finds a readable save.
        Assert.Equal(DatabaseStore.Serialize(d), Stored);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(AsideKey, StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyStoredTextStartsANewGameWithNothingToKeep()
    {
        // The key exists but its text is empty. The outcome is therefore Unreadable and not
        // Created, yet no copy is made, as there is nothing in it to keep.
        Store.SetString(Key, "");
        var store = new DatabaseStore(Configuration);
        store.Load();
        Assert.Equal(SaveLoadOutcome.Unreadable, store.Outcome);
        Assert.Null(store.KeptAsideKey);
        Assert.False(Store.HasKey(AsideKey));
    }

    [Fact]
    public void EachDifferentUnreadableTextGetsItsOwnKeyAndARepeatedOneDoesNot()
    {
        Store.SetString(Key, "first broken");
        new DatabaseStore(Configuration).Load();
        // Has to be set again because the load before it replaced the broken text with a new game.
        // This second load finds the same text already under the first key and adds no other.
        Store.SetString(Key, "first broken");
        new DatabaseStore(Configuration).Load();
        Store.SetString(Key, "second broken");
        // This store is kept in a variable because KeptAsideKey must name the key used by this
        // load, the one ending in ".2", and not the first key ever used.
        var store = new DatabaseStore(Configuration);
        store.Load();

        Assert.Equal("first broken", Store.GetString(AsideKey));
        Assert.Equal("second broken", Store.GetString(AsideKey + ".2"));
        // Three unreadable loads leave two copies, so the repeated text took no key of its own.
        Assert.False(Store.HasKey(AsideKey + ".3"));
        Assert.Equal(AsideKey + ".2", store.KeptAsideKey);
    }

    // Each puts one value of the wrong type (or one JSON cannot give as a finite number) into a good save.
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Path, Action<Database, Database> Check)> wrongValues = new()
    {
        ["text for cash"] = (t => t["cash"] = "lots", "cash", (n, d) => Assert.Equal(n.cash, d.cash)),
        ["cash beyond a double"] = (t => t["cash"] = JsonNode.Parse("1e400"), "cash", (n, d) => Assert.Equal(n.cash, d.cash)),
        ["fraction for diamonds"] = (t => t["diamond"] = 2.5, "diamond", (n, d) => Assert.Equal(n.diamond, d.diamond)),
        ["diamonds beyond an int"] = (t => t["diamond"] = 3e9, "diamond", (n, d) => Assert.Equal(n.diamond, d.diamond)),
        ["text for a floor level"] = (t => t["restaurant"]![0]!["kitchen"]![1]!["level"] = "x", "restaurant[0].kitchen[1].level", (_, d) => Assert.Equal(1, d.CurrentRestaurant.kitchen[1].level)),
        ["undefined manager state"] = (t => t["restaurant"]![0]!["profile"]![1]!["state"] = 7, "restaurant[0].profile[1].state", (_, d) => Assert.Equal(ManagerProfile.ManagerState.Ready, d.CurrentRestaurant.profile[1].state)),
        ["manager state by name"] = (t => t["restaurant"]![0]!["profile"]![1]!["state"] = "Boosting", "restaurant[0].profile[1].state", (_, d) => Assert.Equal(ManagerProfile.ManagerState.Ready, d.CurrentRestaurant.profile[1].state)),
        ["number for a switch"] = (t => t["soundSetting"]!["music"] = 1, "soundSetting.music", (_, d) => Assert.False(d.soundSetting.music)),
        ["list for a record"] = (t => t["freeCashData"] = new JsonArray(), "freeCashData", (n, d) => Assert.True(d.freeCashData.free)),
        ["record for a list"] = (t => t["item"] = new JsonObject(), "item", (_, d) => Assert.Empty(d.item)),
        ["a bad tutorial step"] = (t => t["tutorialCompleted"]![2] = "three", "tutorialCompleted[2]", (_, d) => Assert.Equal([1, 2, 4, 5, 6], d.tutorialCompleted)),
        ["a bad boost"] = (t => t["restaurant"]![0]!["boost"]!["boosts"]![0] = 5, "restaurant[0].boost.boosts[0]", (_, d) => Assert.Equal(3599, Assert.Single(d.CurrentRestaurant.boost.boosts).remaining)),
        ["a number for a stamp"] = (t => t["restaurant"]![0]!["dateTime"] = 5, "restaurant[0].dateTime", (_, d) => Assert.Equal("2025-06-01 10:00:00", d.CurrentRestaurant.dateTime)),
        ["null for the floors"] = (t => t["restaurant"]![0]!["kitchen"] = null, "restaurant[0].kitchen", (_, d) => Assert.Empty(d.CurrentRestaurant.kitchen)),
    };

    /// <summary>
    /// Passes the names alone to xUnit; the delegates stay in the table and are looked up in the
    /// test.
    /// </summary>
    public static TheoryData<string> WrongValues => [.. wrongValues.Keys];

    /// <summary>
    /// One bad value costs only itself. A single field falls back to its default: state 7 becomes
    /// Ready. A bad list entry is dropped: with "three" as the third tutorial step, [1, 2, 3, 4, 5,
    /// 6] loads as [1, 2, 4, 5, 6]. In both cases the outcome is Repaired and the text as it stood
    /// is kept aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongValues))]
    public void AValueThatDoesNotFitTakesItsNewGameDefaultAndTheOriginalIsKept(string name)
    {
        // check takes a new game's database first and the loaded one second; entries that compare
        // with a literal ignore the first.
        var (breakValue, path, check) = wrongValues[name];
        new DatabaseStore(Configuration).Save(RichGame());
        var tree = StoredTree;
        breakValue(tree);
        // Held before the load, because the load may store a repaired game under the same key, and
        // the copy is compared with this text below.
        var text = tree.ToJsonString();
        Store.SetString(Key, text);

        using var log = Log.Capture();
        var store = new DatabaseStore(Configuration);
        var d = store.Load();

        Assert.Equal(SaveLoadOutcome.Repaired, store.Outcome);
        // The space after the path marks its end, so a problem reported for
        // restaurant[0].kitchen[1] does not count as one for restaurant[0].kitchen.
        Assert.Contains(store.Problems, p => p.StartsWith(path + " ", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(path, StringComparison.Ordinal));
        Assert.Equal(text, Store.GetString(AsideKey));
        // A new Database built from the configuration supplies the expected defaults, so changed
        // start values need no edit in the table.
        check(new Database(Configuration), d);

        // Everything else survives.
        Assert.Equal(41, d.CurrentRestaurant.restaurant.level);
        // These values come from RichGame. A load that gave up on the whole save and began a new
        // game would fail here.
        Assert.Equal(4, d.CurrentRestaurant.profile.Count);
    }

    /// <summary>
    /// An absent key is not damage: the outcome stays Loaded, no copy is kept, and the path is
    /// logged as information and not as a warning. Compare a key that is present with a bad value,
    /// which gives Repaired.
    /// </summary>
    [Fact]
    public void MissingKeysTakeTheirNewGameDefaultsWithoutAWarning()
    {
        new DatabaseStore(Configuration).Save(RichGame());
        var tree = StoredTree;
        // The removals cover different depths: plain values and a whole record at the top, a
        // record and a number in the restaurant, and single fields of the elevator, a manager and
        // a floor.
        tree.Remove("diamond");
        tree.Remove("soundSetting");
        var restaurant = tree["restaurant"]![0]!.AsObject();
        restaurant.Remove("barrier");
        restaurant.Remove("kitchenRecruitment");
        restaurant["elevator"]!.AsObject().Remove("level");
        restaurant["profile"]![2]!.AsObject().Remove("lastActive");
        restaurant["kitchen"]![1]!.AsObject().Remove("level");
        Store.SetString(Key, tree.ToJsonString());

        using var log = Log.Capture();
        var store = new DatabaseStore(Configuration);
        var d = store.Load();

        Assert.Equal(SaveLoadOutcome.Loaded, store.Outcome);
        Assert.Null(store.KeptAsideKey);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("restaurant[0].barrier", StringComparison.Ordinal));
        Assert.Equal(Configuration.general.startDiamond, d.diamond);
        Assert.False(d.soundSetting.music);
        var r = d.CurrentRestaurant;
        // With the whole record gone, each of its fields takes the new game's value: a locked
        // barrier whose next floor is barrierStep.
        Assert.Equal(BarrierData.BarrierState.Locked, r.barrier.state);
        Assert.Equal(Configuration.kitchen.barrierStep, r.barrier.nextBarrierFloor);
        Assert.Equal(0, r.kitchenRecruitment);
        Assert.Equal(1, r.elevator.level);
        // The elevator lost only its level, so its pile must survive beside the defaulted level 1.
        Assert.Equal(999.75, r.elevator.cash);
        // A missing stamp loads as null. A stamp that is present in an unusable form loads as an
        // empty text instead, as the absurdValues table expects.
        Assert.Null(r.profile[2].lastActive);
        Assert.Equal(1, r.kitchen[1].level);
        Assert.Equal(123456789.25, d.cash);
    }

    [Fact]
    public void AnEmptyDocumentIsANewGame()
    {
        // An object with no keys is treated as a save in which each field is missing. That makes
        // it Loaded, whereas an empty text is Unreadable.
        Store.SetString(Key, "{}");
        var store = new DatabaseStore(Configuration);
        var d = store.Load();
        Assert.Equal(SaveLoadOutcome.Loaded, store.Outcome);
        // Both databases are built at the same fixed time, so their stamps match and the texts can
        // be compared whole.
        Assert.Equal(DatabaseStore.Serialize(new Database(Configuration)), DatabaseStore.Serialize(d));
    }

    // Values of the right type that no save of this game holds and that would break the game later.
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Path, Action<Database> Check)> absurdValues = new()
    {
        ["no restaurant"] = (t => t["restaurant"] = new JsonArray(), "restaurant", d => Assert.Single(d.restaurant)),
        ["target out of range"] = (t => t["targetRestaurant"] = 3, "targetRestaurant", d => Assert.Same(d.restaurant[0], d.CurrentRestaurant)),
        ["floor level zero"] = (t => t["restaurant"]![0]!["kitchen"]![2]!["level"] = 0, "restaurant[0].kitchen[2].level", d => Assert.Equal(1, d.CurrentRestaurant.kitchen[2].level)),
        ["elevator level negative"] = (t => t["restaurant"]![0]!["elevator"]!["level"] = -4, "restaurant[0].elevator.level", d => Assert.Equal(1, d.CurrentRestaurant.elevator.level)),
        ["restaurant level zero"] = (t => t["restaurant"]![0]!["restaurant"]!["level"] = 0, "restaurant[0].restaurant.level", d => Assert.Equal(1, d.CurrentRestaurant.restaurant.level)),
        ["floor number not its place"] = (t => t["restaurant"]![0]!["kitchen"]![3]!["floor"] = 9, "restaurant[0].kitchen[3].floor", d => Assert.Equal(3, d.CurrentRestaurant.kitchen[3].floor)),
        ["assigned manager on no floor"] = (t => t["restaurant"]![0]!["profile"]![0]!["kitchenFloor"] = 12, "restaurant[0].profile[0].kitchenFloor", d => Assert.False(d.CurrentRestaurant.profile[0].assign)),
        ["stamp in another form"] = (t => t["restaurant"]![0]!["dateTime"] = "06/01/2025 10:00", "restaurant[0].dateTime", d => Assert.Equal("2025-06-01 10:00:00", d.CurrentRestaurant.dateTime)),
        ["manager stamp in another form"] = (t => t["restaurant"]![0]!["profile"]![2]!["lastActive"] = "soon", "restaurant[0].profile[2].lastActive", d => Assert.Equal("", d.CurrentRestaurant.profile[2].lastActive)),
        ["more floors than the building allows"] = (t => AddFloors(t, 10_000), "restaurant[0].kitchen", d => Assert.Equal(Shipped.kitchen.maxFloor, d.CurrentRestaurant.kitchen.Count)),
        ["floor level above the maximum"] = (t => t["restaurant"]![0]!["kitchen"]![1]!["level"] = 5_000, "restaurant[0].kitchen[1].level", d => Assert.Equal(Shipped.kitchen.maxLevel, d.CurrentRestaurant.kitchen[1].level)),
        ["elevator level above the maximum"] = (t => t["restaurant"]![0]!["elevator"]!["level"] = 100_000, "restaurant[0].elevator.level", d => Assert.Equal(Shipped.elevator.maxLevel, d.CurrentRestaurant.elevator.level)),
        ["restaurant level above the maximum"] = (t => t["restaurant"]![0]!["restaurant"]!["level"] = int.MaxValue, "restaurant[0].restaurant.level", d => Assert.Equal(Shipped.restaurant.maxLevel, d.CurrentRestaurant.restaurant.level)),
        ["negative cash"] = (t => t["cash"] = -5.5, "cash", d => Assert.Equal(0, d.cash)),
        ["negative diamonds"] = (t => t["diamond"] = -3, "diamond", d => Assert.Equal(0, d.diamond)),
        ["negative pile"] = (t => t["restaurant"]![0]!["kitchen"]![2]!["cash"] = -1, "restaurant[0].kitchen[2].cash", d => Assert.Equal(0, d.CurrentRestaurant.kitchen[2].cash)),
        ["negative elevator pile"] = (t => t["restaurant"]![0]!["elevator"]!["cash"] = -1e300, "restaurant[0].elevator.cash", d => Assert.Equal(0, d.CurrentRestaurant.elevator.cash)),
        ["negative idle cash"] = (t => t["restaurant"]![0]!["idleCash"] = -10, "restaurant[0].idleCash", d => Assert.Equal(0, d.CurrentRestaurant.idleCash)),
        ["boost above its ceiling"] = (t => t["restaurant"]![0]!["boost"]!["boostRemaining"] = 1_000_000_000, "restaurant[0].boost.boostRemaining", d => Assert.Equal(Shipped.boost.boostIncomeMaxDuration, d.CurrentRestaurant.boost.boostRemaining)),
        ["boost item with negative time"] = (t => t["restaurant"]![0]!["boost"]!["boosts"]![0]!["remaining"] = -100, "restaurant[0].boost.boosts[0].remaining", d => Assert.Equal(0, d.CurrentRestaurant.boost.boosts[0].remaining)),
        ["barrier time beyond its phase"] = (t => t["restaurant"]![0]!["barrier"]!["unlockRemaining"] = 99_999_999, "restaurant[0].barrier.unlockRemaining", d => Assert.Equal(Shipped.barrier[0].unlockDuration, d.CurrentRestaurant.barrier.unlockRemaining)),
        ["manager skill time beyond its phase"] = (t => t["restaurant"]![0]!["profile"]![1]!["remainingTime"] = 10_000_000, "restaurant[0].profile[1].remainingTime", d => Assert.InRange(d.CurrentRestaurant.profile[1].remainingTime, 45, 3600)),
        ["manager cooldown beyond its phase"] = (t => t["restaurant"]![0]!["profile"]![2]!["remainingTime"] = 10_000_000, "restaurant[0].profile[2].remainingTime", d => Assert.InRange(d.CurrentRestaurant.profile[2].remainingTime, 300, 86_400)),
        ["negative manager time"] = (t => t["restaurant"]![0]!["profile"]![2]!["remainingTime"] = -5, "restaurant[0].profile[2].remainingTime", d => Assert.Equal(0, d.CurrentRestaurant.profile[2].remainingTime)),
        ["negative item count"] = (t => t["item"]![1]!["itemCount"] = -2, "item[1].itemCount", d => Assert.Equal(0, d.item[1].itemCount)),
        ["free claim stamp in another form"] = (t => t["freeCashData"]!["lastTimeGetFree"] = "today", "freeCashData.lastTimeGetFree", d => Assert.Equal("2025-06-01 10:00:00", d.freeCashData.lastTimeGetFree)),
    };

    /// <summary>
    /// As with WrongValues, the name is all that xUnit sees; a new entry in the table is picked up
    /// by itself.
    /// </summary>
    public static TheoryData<string> AbsurdValues => [.. absurdValues.Keys];

    /// <summary>
    /// The checks in the table take their limits from here and not from written numbers, so they
    /// follow a change to maxFloor, a maxLevel or a duration in the default configuration.
    /// </summary>
    private static net.Tallowfen.Copperpan.Settings.Configuration Shipped => TestConfigurations.Default();

    /// <summary>
    /// Fills the list up to count floors in total, not count more. It begins at the present length
    /// so that each added floor's number equals its place; otherwise the load would also report
    /// wrong floor numbers. With 10,000 the last floor added is number 9,999, and a list that is
    /// already long enough is left alone.
    /// </summary>
    private static void AddFloors(JsonObject tree, int count)
    {
        var floors = tree["restaurant"]![0]!["kitchen"]!.AsArray();
        for (var f = floors.Count; f < count; f++)
        {
            floors.Add(new JsonObject { ["level"] = 1, ["floor"] = f, ["cash"] = 0 });
        }
    }

    /// <summary>
    /// These values parse without trouble but lie outside what the game can use, and the load moves
    /// them to a usable value. A floor level of 0 becomes 1 and one of 5,000 becomes
    /// kitchen.maxLevel; negative cash of -5.5 becomes 0; a manager assigned to floor 12, which
    /// does not exist, is no longer assigned. The two overlong manager times are checked against a
    /// range, such as 45 to 3600, and not an exact figure.
    /// </summary>
    [Theory]
    [MemberData(nameof(AbsurdValues))]
    public void AnAbsurdValueIsSetRightWithAWarning(string name)
    {
        var (breakValue, path, check) = absurdValues[name];
        new DatabaseStore(Configuration).Save(RichGame());
        var tree = StoredTree;
        // Runs on the tree of a good save, so the edited value is the only thing wrong with it.
        breakValue(tree);
        Store.SetString(Key, tree.ToJsonString());

        var store = new DatabaseStore(Configuration);
        var d = store.Load();

        Assert.Equal(SaveLoadOutcome.Repaired, store.Outcome);
        Assert.Contains(store.Problems, p => p.StartsWith(path + " ", StringComparison.Ordinal));
        // Setting a value right counts as a repair, so the text from before it is kept under the
        // aside key here too.
        Assert.Equal(AsideKey, store.KeptAsideKey);
        check(d);
    }

    [Fact]
    public void UnknownKeysAreIgnored()
    {
        new DatabaseStore(Configuration).Save(RichGame());
        var tree = StoredTree;
        // An object and not a plain value, so a whole unknown branch has to be passed over.
        tree["futureFeature"] = new JsonObject { ["x"] = 1 };
        Store.SetString(Key, tree.ToJsonString());
        var store = new DatabaseStore(Configuration);
        store.Load();
        // Loaded and not Repaired: an unknown key is no problem to report, so a save with extra
        // keys is not copied aside.
        Assert.Equal(SaveLoadOutcome.Loaded, store.Outcome);
    }

    [Fact]
    public void TheSaveKeyHasNoPrefix()
    {
        new DatabaseStore(Configuration).Load();
        // Compares the full set of keys, so it shows both that the key is used exactly as
        // configured and that a first load stores nothing else beside the game.
        Assert.Equal([Key], Store.Snapshot().Keys);
    }
}
