/*
 * Follows the statistics from play into the save and onto the statistics screen. The first test
 * plays a fixed script, checks each counter right after the action that should move it, then
 * restarts and compares the loaded values and the shown texts. The second loads a save without a
 * statistics node and expects counters at zero. The order of the script matters, because the
 * counters add up over the whole game and later checks rely on the earlier totals.
 */
using System.Text.Json.Nodes;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;

namespace Copperpan.Headless.Tests;

/// <summary>The statistics counted through a played game, kept in the save, and the screen that shows them.</summary>
public sealed class StatisticsTests
{
    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    [Fact]
    public void AScriptedGameIsCountedAndItsStatisticsSurviveARestart()
    {
        // Back after three hours with an idle income of 10/s: the welcome-back dialog is open.
        var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.cash = 0;
            db.diamond = 0;
            var current = db.CurrentRestaurant;
            current.kitchen.Add(new KitchenData(1, 0, 0));
            current.idleCash = 10;
            // Three hours is more than maxOfflineTime, which the screen shows as 2h further down,
            // so the paid absence is cut to that limit.
            current.dateTime = GameUtilities.DateTime.Stamp(Clock.Now.AddHours(-3));
        });
        try
        {
            var stats = game.Database.statistics;
            Assert.Equal(10, stats.bestIdleCash);
            // Read while the dialog is still open and before the video, as the single gain;
            // doubling it gives the cash to expect.
            var payout = 2 * OfflinePopup.Instance.offlineCashGain;

            // The doubled payout: one video watched, the longest paid absence, the cash received.
            ManagerSaves.WatchVideo(game, () => game.Click(OfflineViews.DoublePath));
            // The cash arrives over several frames, and the margin of 10 allows for small
            // differences in the sum.
            Assert.True(game.RunUntil(() => stats.cashEarned >= payout - 10, 10));
            Assert.Equal(1, stats.videosWatched);
            Assert.Equal(GameHost.Configuration.general.maxOfflineTime, stats.awaySeconds);

            // Three taps by pointer and two by key; a key behind an open popup is no tap.
            game.Click(game.FloorRoomPath(0));
            game.Click(GameScene.CabinPath);
            game.Click(GameScene.HallRoomPath);
            Press(game, Key.Digit1);
            Press(game, Key.E);
            game.Click(GameScene.SettingsButtonPath);
            Press(game, Key.R);
            // Closes the settings before the kitchen panel is needed, and must not count as a tap
            // either.
            Press(game, Key.Escape);
            Assert.Equal(5, stats.taps);

            // An upgrade spends; diamonds come and go.
            var earned = stats.cashEarned;
            // Asked while the kitchen is still at level 1, since the upgrade to level 2 changes
            // what the next one costs.
            var price = GameProcess.Instance.GetUpgradePrice(1, 1, 0, net.Tallowfen.Copperpan.Enums.Location.Kitchen, 0);
            game.Kitchens[0].ShowKitchenProperties();
            var panel = KitchenPopup.Instance!;
            panel.SelectUpgradeStep(1);
            panel.Upgrade();
            Assert.Equal(2, game.Kitchens[0].Data.level);
            Assert.Equal(price, stats.cashSpent);
            game.Game.SetDiamond(7);
            // SetDiamond takes a signed change, not a balance: +7 and -3 are kept as two positive
            // totals and not as a net 4.
            game.Game.SetDiamond(-3);
            Assert.Equal(7, stats.diamondsEarned);
            Assert.Equal(3, stats.diamondsSpent);

            game.RunSeconds(10);
            // The lower bound is the ten seconds just run; the upper one leaves room for the waits
            // before them, whose length varies.
            Assert.InRange(stats.playSeconds, 10, 30);
            Assert.True(stats.cashEarned >= earned);
            var hourSamples = stats.hour.values.Count;
            // Serialized before the restart, as a reference for the loaded tap count.
            var saved = DatabaseStore.Serialize(game.Database);

            // Five minutes away: everything comes back, and the chart stands for the time away too.
            game = game.Restart(TimeSpan.FromMinutes(5));
            var back = game.Database.statistics;
            Assert.Equal(JsonNode.Parse(saved)!["statistics"]!["taps"]!.GetValue<int>(), back.taps);
            Assert.Equal(5, back.taps);
            Assert.Equal(1, back.videosWatched);
            Assert.Equal(price, back.cashSpent);
            Assert.Equal((7, 3), (back.diamondsEarned, back.diamondsSpent));
            Assert.Equal(10, back.bestIdleCash);
            // The longest absence is kept, so the five minutes just spent away do not replace it.
            Assert.Equal(GameHost.Configuration.general.maxOfflineTime, back.awaySeconds);
            // The time away does not count as play; 300 more seconds would break the upper bound.
            Assert.InRange(back.playSeconds, 10, 31);
            // The hour chart gains about one sample for each minute away, so five, give or take
            // one for where the minutes fall.
            Assert.InRange(back.hour.values.Count, hourSamples + 4, hourSamples + 6);

            // The screen shows them.
            StatisticsPopup.Instance.Show();
            var values = StatisticsPopup.Instance.values;
            // Each text is found by its entry's position, so values and Entries must keep the same
            // order.
            Assert.Equal("5", values[Array.IndexOf(StatisticsPopup.Entries, "Taps")].Text);
            Assert.Equal("2h", values[Array.IndexOf(StatisticsPopup.Entries, "Time away paid")].Text);
            Assert.Equal("10/s", values[Array.IndexOf(StatisticsPopup.Entries, "Best idle income")].Text);
            Assert.Equal(GameUtilities.Currencies.Convert(back.cashEarned), values[0].Text);
            Assert.Empty(game.Errors);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void ASaveWithoutStatisticsLoadsWithThemAtZero()
    {
        var old = JsonNode.Parse(DatabaseStore.Serialize(DemoSave.Create(GameHost.Configuration)))!.AsObject();
        Assert.True(old.Remove("statistics"));
        old["cash"] = 5000;
        // No idle income means no offline gain to add to the 5000, and a best income that stays at
        // zero.
        old["restaurant"]![0]!["idleCash"] = 0;

        using var game = GameHost.StartWithSave(old.ToJsonString());

        var stats = game.Database.statistics;
        Assert.Equal(5000, game.Database.cash);
        Assert.Equal(2, game.Kitchens.Count);
        Assert.Equal((0.0, 0.0, 0, 0, 0), (stats.cashEarned, stats.cashSpent, stats.taps, stats.videosWatched, stats.diamondsEarned));
        Assert.Equal(0, stats.bestIdleCash);
        // Loading takes one first sample, so the chart is not empty even without saved history.
        Assert.Single(stats.hour.values);
        Assert.Empty(game.Errors);
        // A missing node is an accepted case and must not be logged as a problem with the save.
        Assert.DoesNotContain(game.Logs.Messages(LogLevel.Warning), m => m.Contains("DataManager", StringComparison.Ordinal));

        // The chart's ranges switch; an empty income says so.
        StatisticsPopup.Instance.Show();
        StatisticsPopup.Instance.SelectRange(2);
        Assert.Equal(2, StatisticsPopup.Instance.Range);
        // The notice shows although a sample exists, because the income in it is zero.
        Assert.True(StatisticsPopup.Instance.chartEmpty!.SceneObject.ActiveSelf);
        Assert.Equal("7d ago", StatisticsPopup.Instance.chartStart!.Text);
    }

    private static void Press(GameHost game, Key key)
    {
        // The key is only registered here; the step that follows lets the game react to it.
        Input.KeyDown(key);
        game.Step();
    }
}
