/*
 * Exercises ConfigurationLoader with the default balance JSON: loading it through the resources,
 * parsing it from text, and refusing bad input with a ConfigurationException whose Field and
 * message say what is wrong. Most refusals come from the mutations table, where each entry pairs
 * an edit with the field and the rule text expected. The theory receives only the entry's name,
 * looks the entry up, applies the edit to a freshly parsed tree and hands the resulting text to
 * Parse. The tests that go through Load first point the static Resources.Root at a folder, and
 * Dispose puts the earlier value back.
 */
using System.Text.Json.Nodes;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform.Services;

namespace CopperpanRestaurant.Tests;

public sealed class ConfigurationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this is read before the test body can
    /// change the root.
    /// </summary>
    private readonly string savedRoot = Resources.Root;

    /// <summary>
    /// Runs after a failed assertion too. Resources.Root is static, so without this a test that
    /// points it at an absent folder would leave later tests looking there.
    /// </summary>
    public void Dispose() => Resources.Root = savedRoot;

    /// <summary>
    /// Parses the text again on each call. The edits change the tree in place, so a shared tree
    /// would carry one case's broken value into the next and the wrong field could be reported.
    /// </summary>
    private static JsonObject DefaultTree() => JsonNode.Parse(TestConfigurations.DefaultJson)!.AsObject();

    /// <summary>
    /// Returns the node inside root and not a copy, so an assignment through the result changes the
    /// tree that is later parsed. The section must exist and be an object, otherwise the test ends
    /// with an exception here.
    /// </summary>
    private static JsonObject At(JsonObject root, string section) => root[section]!.AsObject();

    /// <summary>
    /// The index counts from zero and matches the number in the reported path: Entry(r, "barrier",
    /// 2) edits the row that the loader must call barrier[2].
    /// </summary>
    private static JsonObject Entry(JsonObject root, string array, int index) => root[array]![index]!.AsObject();

    // Each breaks one rule of the default file; the loader must name the field and the rule.
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Field, string Rule)> mutations = new()
    {
        ["barrierStep zero"] = (r => At(r, "kitchen")["barrierStep"] = 0, "kitchen.barrierStep", "must be positive"),
        ["barrierStep negative"] = (r => At(r, "kitchen")["barrierStep"] = -5, "kitchen.barrierStep", "must be positive"),
        ["cooking time zero"] = (r => At(r, "kitchen")["baseCookingTime"] = 0, "kitchen.baseCookingTime", "must be positive"),
        ["elevator loading time negative"] = (r => At(r, "elevator")["baseLoadingTime"] = -1, "elevator.baseLoadingTime", "must be positive"),
        ["restaurant loading time zero"] = (r => At(r, "restaurant")["baseLoadingTime"] = 0, "restaurant.baseLoadingTime", "must be positive"),
        ["kitchen price factor zero"] = (r => At(r, "kitchen")["upgradePriceFactor"] = 0, "kitchen.upgradePriceFactor", "must not be 0"),
        ["kitchen price factor below single precision"] = (r => At(r, "kitchen")["upgradePriceFactor"] = 1e-9, "kitchen.upgradePriceFactor", "must not be 0"),
        ["elevator price factor zero"] = (r => At(r, "elevator")["upgradePriceFactor"] = 0, "elevator.upgradePriceFactor", "must not be 0"),
        ["restaurant price factor zero"] = (r => At(r, "restaurant")["upgradePriceFactor"] = 0, "restaurant.upgradePriceFactor", "must not be 0"),
        ["kitchen milestones empty"] = (r => At(r, "kitchen")["bonus"] = new JsonArray(), "kitchen.bonus", "at least one entry"),
        ["elevator milestones empty"] = (r => At(r, "elevator")["bonus"] = new JsonArray(), "elevator.bonus", "at least one entry"),
        ["restaurant milestones empty"] = (r => At(r, "restaurant")["bonus"] = new JsonArray(), "restaurant.bonus", "at least one entry"),
        ["kitchen milestones repeated"] = (r => At(r, "kitchen")["bonus"]![1]!["level"] = 10, "kitchen.bonus[1].level", "ascending"),
        ["elevator milestones descending"] = (r => At(r, "elevator")["bonus"]![2]!["level"] = 5, "elevator.bonus[2].level", "ascending"),
        ["restaurant milestones descending at the end"] = (r => At(r, "restaurant")["bonus"]![10]!["level"] = 1, "restaurant.bonus[10].level", "ascending"),
        ["a barrier short"] = (r => r["barrier"]!.AsArray().RemoveAt(5), "barrier", "every barrier up to kitchen.maxFloor"),
        ["more floors than barriers"] = (r => At(r, "kitchen")["maxFloor"] = 60, "barrier", "every barrier up to kitchen.maxFloor"),
        ["no barrier at all"] = (r => r["barrier"] = new JsonArray(), "barrier", "every barrier up to kitchen.maxFloor"),
        ["junior not first"] = (r => Entry(r, "experienceRate", 0)["experience"] = "Senior", "experienceRate[0].experience", "must be Junior"),
        ["no experience table"] = (r => r["experienceRate"] = new JsonArray(), "experienceRate", "at least one entry"),
        ["no kitchen skill"] = (r => ZeroRates(r, "UpgradeCost", "WalkingSpeed", "CookingSpeed"), "skillRate", "Kitchen allows"),
        ["no elevator skill"] = (r => ZeroRates(r, "UpgradeCost", "LoadingSpeed", "MovementSpeed", "LoadExpansion"), "skillRate", "Elevator allows"),
        ["no restaurant skill"] = (r => ZeroRates(r, "UpgradeCost", "WalkingSpeed", "LoadingSpeed", "LoadExpansion"), "skillRate", "Restaurant allows"),
        ["kitchen skill never drawn"] = (r => r["skillRate"] = JsonNode.Parse(
            """[{"rate": 5, "skill": "LoadingSpeed", "enableSprite": "a", "disableSprite": "b"}, {"rate": 1, "skill": "CookingSpeed", "enableSprite": "a", "disableSprite": "b"}]"""),
            "skillRate", "the draw can reach"),
        ["negative start cash"] = (r => At(r, "general")["startCash"] = -150, "general.startCash", "must be at least 0 (found -150)"),
        ["negative start diamonds"] = (r => At(r, "general")["startDiamond"] = -1, "general.startDiamond", "must be at least 0"),
        ["negative offline minimum"] = (r => At(r, "general")["minOfflineTime"] = -60, "general.minOfflineTime", "must be at least 0"),
        ["offline range inverted"] = (r => At(r, "general")["maxOfflineTime"] = 30, "general.maxOfflineTime", "must be at least general.minOfflineTime, 60 (found 30)"),
        ["boost that multiplies by zero"] = (r => At(r, "boost")["boostIncomeEffective"] = 0, "boost.boostIncomeEffective", "must be at least 1"),
        ["boost ceiling below one video"] = (r => At(r, "boost")["boostIncomeMaxDuration"] = 60, "boost.boostIncomeMaxDuration", "must be at least boost.boostIncomeDuration"),
        ["offline multiplier zero"] = (r => At(r, "boost")["offlineBoostEffective"] = 0, "boost.offlineBoostEffective", "must be at least 1"),
        ["no floor allowed"] = (r => At(r, "kitchen")["maxFloor"] = 0, "kitchen.maxFloor", "must be at least 1"),
        ["no level allowed"] = (r => At(r, "elevator")["maxLevel"] = 0, "elevator.maxLevel", "must be at least 1"),
        ["barrier factor zero"] = (r => At(r, "kitchen")["unlockBarrierFactor"] = 0, "kitchen.unlockBarrierFactor", "must be positive"),
        ["negative floor price"] = (r => At(r, "kitchen")["baseUnlockPrice"] = -100, "kitchen.baseUnlockPrice", "must be positive"),
        ["free managers"] = (r => At(r, "restaurant")["baseManagerPrice"] = 0, "restaurant.baseManagerPrice", "must be positive"),
        ["negative upgrade price"] = (r => At(r, "elevator")["baseUpgradePrice"] = -50, "elevator.baseUpgradePrice", "must be positive"),
        ["falling upgrade prices"] = (r => At(r, "restaurant")["upgradePriceFactor"] = -14, "restaurant.upgradePriceFactor", "must be positive"),
        ["standing cabin"] = (r => At(r, "elevator")["baseMovementSpeed"] = 0, "elevator.baseMovementSpeed", "must be positive"),
        ["diamond price range inverted"] = (r => At(r, "kitchen")["maxSuperCashUnlock"] = 1, "kitchen.maxSuperCashUnlock", "must be at least kitchen.minSuperCashUnlock"),
        ["negative milestone reward"] = (r => At(r, "elevator")["bonus"]![0]!["superCash"] = -1, "elevator.bonus[0].superCash", "must be at least 0"),
        ["chef bonus at level 0"] = (r => At(r, "kitchen")["bonusTransporterLevel"]![0] = 0, "kitchen.bonusTransporterLevel[0]", "must be at least 1"),
        ["no ad before the cooldown"] = (r => At(r, "freeCash")["watchAdLimited"] = 0, "freeCash.watchAdLimited", "must be at least 1"),
        ["negative barrier time"] = (r => Entry(r, "barrier", 2)["unlockDuration"] = -1, "barrier[2].unlockDuration", "must be at least 0"),
        ["upgrade cost skill above 100 percent"] = (r => Entry(r, "skillEffective", 0)["effective"] = 150, "skillEffective[0].effective", "from 0 to 100"),
        ["speed skill that slows down"] = (r => Entry(r, "skillEffective", 1)["effective"] = 0, "skillEffective[1].effective", "must be at least 1"),
        ["negative draw weight"] = (r => Entry(r, "experienceRate", 1)["rate"] = -5, "experienceRate[1].rate", "must be at least 0"),
        ["empty save key"] = (r => At(r, "general")["dataName"] = "", "general.dataName", "must not be empty"),
        ["missing field"] = (r => At(r, "kitchen").Remove("maxLevel"), "kitchen.maxLevel", "is missing"),
        ["unknown field"] = (r => At(r, "kitchen")["maxLevels"] = 3, "kitchen.maxLevels", "is not a field"),
        ["text for a number"] = (r => At(r, "kitchen")["maxLevel"] = "200", "kitchen.maxLevel", "must be a whole number"),
        ["fraction for a whole number"] = (r => At(r, "kitchen")["maxLevel"] = 2.5, "kitchen.maxLevel", "must be a whole number"),
        ["null list"] = (r => At(r, "kitchen")["bonusTransporterLevel"] = null, "kitchen.bonusTransporterLevel", "must be a list"),
        ["null text"] = (r => Entry(r, "skillRate", 0)["enableSprite"] = null, "skillRate[0].enableSprite", "must be a text"),
        ["colour above one"] = (r => Entry(r, "experienceRate", 1)["textColor"] = new JsonArray(1, 2, 0, 1), "experienceRate[1].textColor", "from 0 to 1"),
        ["colour of three numbers"] = (r => Entry(r, "experienceRate", 2)["borderColor"] = new JsonArray(1, 1, 1), "experienceRate[2].borderColor", "four numbers"),
        ["unknown skill name"] = (r => Entry(r, "skillRate", 0)["skill"] = "Flying", "skillRate[0].skill", "must be one of UpgradeCost, WalkingSpeed, CookingSpeed"),
        ["undefined skill number"] = (r => Entry(r, "skillRate", 0)["skill"] = 9, "skillRate[0].skill", "must be one of"),
        ["experience by number"] = (r => Entry(r, "skillEffective", 3)["experience"] = 3, "skillEffective[3].experience", "must be one of Junior, Senior, Expert, Master"),
        ["two experiences in one text"] = (r => Entry(r, "skillEffective", 2)["experience"] = "Junior, Senior", "skillEffective[2].experience", "must be one of"),
        ["skill by number in a text"] = (r => Entry(r, "skillEffective", 1)["skill"] = "2", "skillEffective[1].skill", "must be one of"),
        ["a section that is not an object"] = (r => r["freeCash"] = 5, "freeCash", "must be an object"),
        ["a null section"] = (r => r["general"] = null, "general", "must be an object"),
        ["a section missing"] = (r => r.Remove("boost"), "boost", "is missing"),
        ["an unknown section"] = (r => r["bonus"] = new JsonObject(), "bonus", "is not a field of Configuration"),
        ["a list entry that is not an object"] = (r => At(r, "kitchen")["bonus"]![2] = 7, "kitchen.bonus[2]", "must be an object"),
        ["a whole number too large"] = (r => At(r, "kitchen")["maxFloor"] = 3_000_000_000L, "kitchen.maxFloor", "must be a whole number from -2147483648 to 2147483647"),
        ["a number for a text"] = (r => Entry(r, "experienceRate", 0)["avatar"] = 5, "experienceRate[0].avatar", "must be a text"),
        ["a colour of five numbers"] = (r => Entry(r, "experienceRate", 3)["textColor"] = new JsonArray(1, 1, 1, 1, 1), "experienceRate[3].textColor", "four numbers"),
    };

    /// <summary>
    /// Hands out the names alone, since xUnit cannot serialize the delegates and a name identifies
    /// the case in the test results. A new entry in the table becomes a test case without any
    /// change here.
    /// </summary>
    public static TheoryData<string> Mutations => [.. mutations.Keys];

    /// <summary>
    /// Sets the draw weight of the named skills to 0 and leaves their rows in the list, so the
    /// loader meets a complete table in which those skills carry no weight. With UpgradeCost,
    /// WalkingSpeed and CookingSpeed zeroed, the expected complaint is about what the Kitchen
    /// allows.
    /// </summary>
    private static void ZeroRates(JsonObject root, params string[] skills)
    {
        // Only properties of the entries change during the loop, not the array itself, so the
        // enumeration stays valid.
        foreach (var entry in root["skillRate"]!.AsArray())
        {
            // An exact, case-sensitive comparison, which relies on the default file writing each
            // skill as a text. A misspelt name in a call would match no row and change nothing.
            if (skills.Contains(entry!["skill"]!.GetValue<string>()))
            {
                entry["rate"] = 0;
            }
        }
    }

    [Fact]
    public void TheShippedBalanceLoadsFromTheResourcesAndValidates()
    {
        // Must come before Load, which looks for the file under this root.
        Resources.Root = TestConfigurations.ResourcesRoot;
        var c = ConfigurationLoader.Load();
        Assert.Equal("CopperpanSave", c.general.dataName);
        // A lower bound and not an exact figure, so the building may grow past 30 floors without
        // touching this test.
        Assert.True(c.kitchen.maxFloor >= 30);
        // Reads the property twice: a getter that loaded a new object at each access would fail
        // here.
        Assert.Same(ConfigurationLoader.Shared, ConfigurationLoader.Shared);
    }

    /// <summary>
    /// Runs once for each entry of the table. For example, "offline range inverted" sets
    /// maxOfflineTime to 30 while the minimum is 60, and the message must contain "must be at least
    /// general.minOfflineTime, 60 (found 30)". A field can have more than one rule: an
    /// upgradePriceFactor of 0 "must not be 0", while -14 "must be positive". A positive weight is
    /// not enough for a skill either: in "kitchen skill never drawn", CookingSpeed has rate 1
    /// behind a LoadingSpeed of rate 5 and the table is still refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mutations))]
    public void ABrokenRuleStopsLoadingWithAMessageNamingTheField(string mutation)
    {
        // The delegate is called breakRule because break is a C# keyword.
        var (breakRule, field, rule) = mutations[mutation];
        var tree = DefaultTree();
        breakRule(tree);
        // The edited tree goes back to text first, so the values pass through the loader's own
        // reading of JSON, including those of the wrong type or too large for an int. The second
        // argument is the name that the message must repeat.
        var e = Assert.Throws<ConfigurationException>(() => ConfigurationLoader.Parse(tree.ToJsonString(), "Configuration.json"));
        // The whole path has to match, so an error on kitchen.bonus does not pass for one expected
        // on kitchen.bonus[1].level.
        Assert.Equal(field, e.Field);
        // Only part of the message is compared, which lets an entry give just the telling words,
        // such as "ascending".
        Assert.Contains(rule, e.Message, StringComparison.Ordinal);
        // The space after the field marks the end of the path in the message, so a longer path
        // that begins the same way does not match.
        Assert.StartsWith("The balance configuration Configuration.json is invalid: " + field + " ", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"general": {"dataName": "x",""", "(line 1)")]
    [InlineData("not json", "(line 1)")]
    [InlineData("[1, 2, 3]", "(document)")]
    public void AFileThatIsNotAConfigurationObjectIsRefused(string text, string field)
    {
        var e = Assert.Throws<ConfigurationException>(() => ConfigurationLoader.Parse(text, "Configuration.json"));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void AMissingFileIsReported()
    {
        // The new GUID gives a path that nothing has created, so the lookup fails whatever the
        // temporary folder holds.
        Resources.Root = Path.Combine(Path.GetTempPath(), "copperpan-no-resources-" + Guid.NewGuid().ToString("N"));
        // Load takes no file name, so the folder that it searches is decided by the root set
        // above.
        var e = Assert.Throws<ConfigurationException>(ConfigurationLoader.Load);
        Assert.Contains("was not found", e.Message, StringComparison.Ordinal);
    }

    // By name only: a number would silently change meaning if an enumeration were reordered.
    [Fact]
    public void EnumerationsAreWrittenByNameInAnyCase()
    {
        var tree = DefaultTree();
        // The skill is written exactly as the enumeration member is, while the experience on the
        // next line is in lower case. Together they show that case does not matter but the name
        // does.
        Entry(tree, "skillEffective", 0)["skill"] = "CookingSpeed";
        Entry(tree, "skillEffective", 0)["experience"] = "master";
        // Leaves out the source name that the other calls pass, as that argument is optional.
        var c = ConfigurationLoader.Parse(tree.ToJsonString());
        Assert.Equal(ManagerProfile.ManagerSkill.CookingSpeed, c.skillEffective[0].skill);
        Assert.Equal(Experience.Master, c.skillEffective[0].experience);
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowed()
    {
        // Edits the text and not a JsonObject, because a tree can hold neither a comment nor a
        // trailing comma. The search strings must keep the exact spacing of the default JSON,
        // since Replace returns the text unchanged when it finds nothing. instantCoinTime must
        // also stay the last field of its section: behind any other field the added comma would be
        // a second one in a row.
        var text = TestConfigurations.DefaultJson.Replace("\"general\": {", "// start values\n  \"general\": {", StringComparison.Ordinal)
            .Replace("\"instantCoinTime\": 3600", "\"instantCoinTime\": 3600,", StringComparison.Ordinal);
        // 3600 is the value beside the added comma, so it must be read as before.
        Assert.Equal(3600, ConfigurationLoader.Parse(text).general.instantCoinTime);
    }

    [Fact]
    public void ColoursAreFourFloats()
    {
        var c = TestConfigurations.Default();
        // Single also requires that exactly one row of the table is for Master.
        var master = c.experienceRate.Single(e => e.experience == Experience.Master);
        // The expected parts are float literals: 0.95 has no exact binary form, so a double 0.95
        // would be a different number from 0.95f.
        Assert.Equal(new net.Tallowfen.Platform.Color(1, 0.95f, 0.75f, 1), master.textColor);
    }
}
