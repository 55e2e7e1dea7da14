/*
 * Starts the game on a save damaged in one of three ways and checks the report shown to the
 * player. Prepare writes a good save to a temporary folder and spoils it; the test then reads the
 * dialog, closes it, quits and starts again from the same folder to see that the report does not
 * return. A second test checks that an intact save produces no report at all.
 */
using System.Text.Json.Nodes;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Headless.Tests;

/// <summary>A save that did not load as it was written is told to the player once, with what was kept aside and where.</summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private const string Close = "NotificationCanvas/Notification/Report/Card/Close";

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the random part gives each one
    /// its own folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "copperpan-recovery-" + Guid.NewGuid().ToString("N"));

    public SaveRecoveryTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Damages => ["damaged file", "values out of range", "unreadable save"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void TheDamageIsToldOnceWithWhatWasKeptAsideAndWhere(string damage)
    {
        var store = Prepare(damage);

        var game = GameHost.Start(options: new GameHostOptions { Store = store, DataFolder = folder });
        game.Step();

        var dialog = Notification.Instance!;
        Assert.True(dialog.IsReportShown, "nothing was told");
        var text = dialog.report!.Text;
        Assert.Contains($"Everything kept aside is in the data folder {folder}.", text);
        Assert.Contains(damage switch
        {
            "damaged file" => "Your save file was damaged or missing, so the game went back to its backup, one save older.\n\nThe damaged file is kept as prefs.dat.corrupt-",
            "values out of range" => "3 values of your saved game were out of range or unreadable and were set right; the log lists them. The original is kept under \"CopperpanSave.unreadable\" in prefs.dat.",
            _ => "Your saved game could not be read, so a new game was started. The old one is kept under \"CopperpanSave.unreadable\" in prefs.dat.",
        }, text);
        // The report must also have played its sound.
        Assert.Contains("Notification", game.Host.Audio.Played);
        if (damage == "values out of range")
        {
            // The repaired game plays: the floors the building allows, no negative cash.
            Assert.Equal(GameHost.Configuration.kitchen.maxFloor, game.Kitchens.Count);
            // The stored cash was -1, so the repair must bring it up to zero.
            Assert.Equal(0, game.Database.cash);
        }

        game.Click(Close);
        Assert.False(dialog.IsReportShown);
        Assert.Empty(game.Errors);

        // Quit, and start again from the folder, as the game does.
        game.Quit();
        // Disposed by hand, because this game has to be gone before the next one starts.
        game.Dispose();
        // A new store has to read the folder, so this start sees what the quit wrote and not what
        // the first store held in memory.
        using var next = GameHost.Start(options: new GameHostOptions { Store = new FilePrefsStore(folder), DataFolder = folder });
        next.Step();
        Assert.False(Notification.Instance!.IsReportShown, "told again at the next start");
    }

    [Fact]
    public void ASaveThatLoadsAsWrittenTellsNothing()
    {
        using var game = GameHost.Start(d => d.cash = 10);
        game.Step();

        Assert.False(Notification.Instance!.IsReportShown);
        // Compose gives null when there is nothing to tell, which is checked apart from the
        // dialog.
        Assert.Null(SaveRecoveryNotice.Compose(game.Store, DataManager.Instance, game.DataFolder));
    }

    /// <summary>A store in the data folder holding a save with the damage.</summary>
    private MemoryPrefsStore Prepare(string damage)
    {
        var key = GameHost.SaveKey;
        var good = GameHost.NewGame();
        good.cash = 5_000;
        var file = new FilePrefsStore(folder);
        file.SetString(key, DatabaseStore.Serialize(good));
        file.Save();
        // The second save leaves the first one behind as the backup that the damaged file case
        // falls back to.
        file.Save();
        switch (damage)
        {
            case "damaged file":
                var main = Path.Combine(folder, FilePrefsStore.FileName);
                // Keeps only the first 40 bytes, so the file exists but is cut short.
                File.WriteAllBytes(main, File.ReadAllBytes(main)[..40]);
                // The store above still holds the good values in memory; only a new one meets the
                // damaged file.
                return new FilePrefsStore(folder);
            case "values out of range":
                var tree = JsonNode.Parse(DatabaseStore.Serialize(good))!.AsObject();
                tree["cash"] = -1;
                tree["diamond"] = -7;
                var floors = tree["restaurant"]![0]!["kitchen"]!.AsArray();
                // The 10,000 extra floors count as one wrong value, so with the cash and the
                // diamonds the report says 3.
                for (var f = 0; f < 10_000; f++)
                {
                    floors.Add(new JsonObject { ["level"] = 1, ["floor"] = f, ["cash"] = 0 });
                }

                file.SetString(key, tree.ToJsonString());
                // The game is given this same store object, so it reads the changed text without
                // another Save.
                return file;
            default:
                // The text stops inside an array, so it cannot be parsed and there is no value to
                // repair.
                file.SetString(key, "{\"cash\": 12, \"restaurant\": [");
                return file;
        }
    }
}
