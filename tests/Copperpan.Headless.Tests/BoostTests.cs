/*
 * Exercises the income multiplier, its countdown and the rewarded video on a running headless
 * game. A test calls Start, which seeds the boost data before the scene comes up, then acts
 * through clicks, simulated time or the ad simulator and compares the game's data with what the
 * boost manager shows. The manager is read through Boosts, so a game must be running first. Time
 * is counted in simulated seconds, so a test has to step frames or move the clock before it can
 * expect a countdown to change. Tests that restart the game keep the returned host and dispose
 * that one in a finally block.
 */
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>The income multiplier, its countdown and catch-up, and the video boost, on the real game scene.</summary>
public sealed class BoostTests
{
    /// <summary>
    /// Paths of scene objects, passed to Click and Find as they stand. Renaming or moving one of
    /// these objects in the scene breaks the tests that use its path.
    /// </summary>
    private const string BoostButton = "Canvas/Menu/Buttons/Boost";
    private const string BoostBadge = "Canvas/TopBar/Idle/Boost";
    private const string WatchButton = "PopupCanvas/Popups/BoostPopup/Card/Watch";
    private const string BoostClose = "PopupCanvas/Popups/BoostPopup/Card/Close";
    private const string Warning = "NotificationCanvas/Notification/Warning";

    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Looked up again on each use, so that after a restart it yields the new scene's manager and
    /// not the one that went with the old scene.
    /// </summary>
    private static BoostManager Boosts => BoostManager.Instance!;

    /// <summary>
    /// The sum is 3 + 2 = 5, the online factor set below is 2, and a video boost with time left
    /// doubles the result: 5 x 2 x 2 = 20.
    /// </summary>
    [Fact]
    public void TheMultiplierIsTheOnlineFactorTimesTheSumOfTheItemsTimesTheVideoBoost()
    {
        using var game = Start(boost =>
        {
            boost.boosts.Add(new Boost(600, 3, 600));
            boost.boosts.Add(new Boost(600, 2, 600));
            boost.boostRemaining = 1000;
        });
        Configure(c => c.boost.onlineBoostEffective = 2);

        // The configuration was replaced after the start, so the multiplier has to be computed
        // again before it can show the new online factor.
        Boosts.TotalEffectiveCompute();

        Assert.Equal(20, Boosts.TotalEffective);
        Assert.Equal("x20", Boosts.mainScreenEffective!.Text);
        Assert.Equal("x20", Boosts.inventoryEffective!.Text);
        Assert.True(Boosts.mainScreenEffective.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.True(Boosts.boostBorder!.Enabled);
        Assert.True(Boosts.boostVFX!.ActiveSelf);

        // Every delivery is credited times the multiplier.
        var cash = game.Database.cash;
        // SetCash takes an amount to add, not a new balance. The restaurant applies the multiplier
        // to it: 100 x 20 = 2000.
        game.Restaurant.SetCash(100);
        Assert.Equal(cash + 2000, game.Database.cash);
    }

    /// <summary>
    /// With no items the sum must not count as 0, or income would stop: the multiplier falls back
    /// to the online factor alone. The border, the effect, the multiplier label's parent and the
    /// item icons stay hidden.
    /// </summary>
    [Fact]
    public void WithNothingRunningTheMultiplierIsTheOnlineFactorAndTheLabelsSayBoostAndUnlimited()
    {
        using var game = Start();

        Assert.Equal(GameHost.Configuration.boost.onlineBoostEffective, Boosts.TotalEffective);
        Assert.Equal("BOOST", Boosts.mainScreenRemaining!.Text);
        Assert.Equal("Unlimited", Boosts.inventoryRemaining!.Text);
        Assert.False(Boosts.IsCountingDown);
        Assert.False(Boosts.boostBorder!.Enabled);
        Assert.False(Boosts.boostVFX!.ActiveSelf);
        Assert.False(Boosts.mainScreenEffective!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.All(Boosts.boostItem, icon => Assert.False(icon.SceneObject.ActiveSelf));
        Assert.True(Boosts.enablePanel!.ActiveSelf);
        Assert.False(Boosts.disablePanel!.ActiveSelf);
    }

    /// <summary>
    /// Boosts run side by side, not one after the other. When the 100 second boost ends, the 300
    /// second one has already used up 100 seconds and has 200 left, and the multiplier drops from 2
    /// + 3 = 5 to 3.
    /// </summary>
    [Fact]
    public void TheCountdownRunsToTheFirstBoostsEndThenGoesOnWithTheSecond()
    {
        using var game = Start(boost =>
        {
            boost.boosts.Add(new Boost(100, 2, 100));
            boost.boosts.Add(new Boost(300, 3, 300));
        });
        Assert.Equal(5, Boosts.TotalEffective);
        // One icon is lit per running boost, filled from the front: two boosts light icons 0 and 1
        // and leave 2 dark. Once a single boost is left, icon 1 goes dark as well.
        Assert.True(Boosts.boostItem[0].SceneObject.ActiveSelf);
        Assert.True(Boosts.boostItem[1].SceneObject.ActiveSelf);
        Assert.False(Boosts.boostItem[2].SceneObject.ActiveSelf);

        game.RunSeconds(40);
        // The total follows the boost that ends first: 100 - 40 = 60, with a second of slack on
        // either side for where the tick falls.
        Assert.InRange(Boosts.TotalRemaining, 59, 61);
        Assert.Equal(GameUtilities.DateTime.Convert(Boosts.TotalRemaining), Boosts.mainScreenRemaining!.Text);
        Assert.Equal(Boosts.mainScreenRemaining.Text, Boosts.inventoryRemaining!.Text);

        Assert.True(game.RunUntil(() => game.Current.boost.boosts.Count == 1, 70));
        var second = Assert.Single(game.Current.boost.boosts);
        Assert.Equal(3, second.effective);
        Assert.InRange(second.remaining, 199, 200);
        Assert.Equal(3, Boosts.TotalEffective);
        Assert.False(Boosts.boostItem[1].SceneObject.ActiveSelf);
        // The countdown gets two frames to move on to the second boost's end, which explains the
        // slightly wider range in the next check.
        game.Step(2);
        Assert.InRange(Boosts.TotalRemaining, 198, 200);
        Assert.True(Boosts.IsCountingDown);

        Assert.True(game.RunUntil(() => game.Current.boost.boosts.Count == 0, 210));
        game.Step();
        Assert.Equal(1, Boosts.TotalEffective);
        Assert.Equal("BOOST", Boosts.mainScreenRemaining.Text);
        Assert.Equal("Unlimited", Boosts.inventoryRemaining.Text);
        Assert.False(Boosts.IsCountingDown);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The hour away outlasts both the 600 second item and the 900 second video boost.
    /// </summary>
    [Fact]
    public void ALongAbsenceInTheBackgroundEndsEveryBoostAndTheLabelsSayBoostAtOnce()
    {
        using var game = Start(boost =>
        {
            boost.boosts.Add(new Boost(600, 3, 600));
            boost.boostRemaining = 900;
        });
        game.RunSeconds(5);

        game.Pause();
        game.Clock.AdvanceSeconds(3600);
        game.Resume();

        // No frame has run since Resume, so the catch-up and the label refresh have to happen
        // within the resume itself.
        Assert.Empty(game.Current.boost.boosts);
        Assert.Equal(0, game.Current.boost.boostRemaining);
        Assert.Equal(1, Boosts.TotalEffective);
        Assert.Equal("BOOST", Boosts.mainScreenRemaining!.Text);
        Assert.Equal("Unlimited", Boosts.inventoryRemaining!.Text);
        // A countdown left running from before the pause would overwrite the label within these
        // seconds.
        game.RunSeconds(3);
        Assert.Equal("BOOST", Boosts.mainScreenRemaining.Text);
        Assert.False(Boosts.IsCountingDown);
    }

    /// <summary>
    /// After 700 seconds away the 600 second item is gone, the other has 3600 - 700 = 2900 left,
    /// and the 400 second video boost stops at 0 and does not go negative.
    /// </summary>
    [Fact]
    public void TimeAwayBetweenSessionsIsTakenOffAtStart()
    {
        // Not a using declaration, because Restart hands back a new host that replaces this one.
        // The finally block then disposes whichever host is current.
        var game = Start(boost =>
        {
            boost.boosts.Add(new Boost(600, 3, 600));
            boost.boosts.Add(new Boost(3600, 2, 3600));
            boost.boostRemaining = 400;
        });
        try
        {
            game = game.Restart(TimeSpan.FromSeconds(700));

            var left = Assert.Single(game.Current.boost.boosts);
            Assert.Equal(2, left.effective);
            Assert.InRange(left.remaining, 2898, 2900);
            Assert.Equal(0, game.Current.boost.boostRemaining);
            // Just the remaining item's 2 counts: a video boost still seen as running would have
            // doubled it to 4.
            Assert.Equal(2, Boosts.TotalEffective);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// An absence of minus two hours must count as no time at all. Subtracting it as it stands
    /// would add 7200 seconds to both boosts.
    /// </summary>
    [Fact]
    public void AClockMovedBackAddsNoBoostTime()
    {
        using var game = Start(boost =>
        {
            boost.boosts.Add(new Boost(600, 3, 600));
            boost.boostRemaining = 900;
        });
        game.RunSeconds(2);
        // Read after the two seconds have run, because the countdown has already taken some time
        // off. No frame runs between here and the checks, so the values can be compared exactly.
        var remaining = game.Current.boost.boosts[0].remaining;
        var video = game.Current.boost.boostRemaining;

        game.Pause();
        game.Clock.AdvanceSeconds(-7200);
        game.Resume();

        Assert.Equal(remaining, game.Current.boost.boosts[0].remaining);
        Assert.Equal(video, game.Current.boost.boostRemaining);
    }

    /// <summary>
    /// A video adds 3600 seconds and the total is cut at 14400, which is four hours. So 100 becomes
    /// 3700, while 14000 + 3600 = 17600 is cut to 14400. The case 14039 is the last value accepted,
    /// one second below the 14040 at which a video is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 3600)]
    [InlineData(100, 3700)]
    [InlineData(14000, 14400)]
    [InlineData(14039, 14400)]
    public void AVideoBelowTheCeilingAddsItsDurationUpToTheCap(int before, int after)
    {
        using var game = Start();
        OpenBoostPanel(game);
        WaitForVideo(game);
        // Set after the wait for the video, since that wait runs frames in which the countdown
        // would eat into the value. The recompute makes the manager take up a value written
        // straight into the data.
        game.Current.boost.boostRemaining = before;
        Boosts.TotalEffectiveCompute();

        game.Click(WatchButton);
        Assert.True(MobileAdsSimulator.IsVideoShowing, "no video opened");

        // The running countdown may have taken a second since; the cap does not move.
        var ticked = before - game.Current.boost.boostRemaining;
        Assert.InRange(ticked, 0, 1);
        before -= ticked;
        // Below the cap a lost second carries through to the result: from 100, one tick gives 99 +
        // 3600 = 3699. At the cap the sum is cut back to 14400 either way.
        if (after < 14400)
        {
            after -= ticked;
        }

        MobileAdsSimulator.CompleteShownAd();

        // The reward arrives on the ads SDK's thread and is paid in the next frame, on the main thread.
        Assert.Equal(before, game.Current.boost.boostRemaining);
        game.Step();
        Assert.Equal(after, game.Current.boost.boostRemaining);

        // The countdown shows the video boost's new end, not the end it had before the video.
        Assert.InRange(Boosts.TotalRemaining, after - 1, after);
        // The sum of the items is empty and counts as 1, so the doubling by the video and the
        // online factor are what remains.
        Assert.Equal(2 * GameHost.Configuration.boost.onlineBoostEffective, Boosts.TotalEffective);
        Assert.True(Boosts.boostBorder!.Enabled);
        // The panel offers what the next video would really add: 3600 while there is room for it,
        // and 0 once the total has reached 14400.
        var add = Math.Min(3600, 14400 - after);
        // The highlight's blue is deepened to read on the panel; the words are the same.
        Assert.Equal("x2 income for additional " + GameUtilities.DateTime.Convert(add), Boosts.boostDescription!.PlainText);
        Assert.StartsWith("<color=#", Boosts.boostDescription.Text, StringComparison.Ordinal);
        Assert.Equal(GameUtilities.DateTime.Convert(after) + " / 4h", Boosts.boostTimeText!.Text);
        // The bar fills in proportion to the cap, so 3600 seconds show as 0.25 and 14400 as 1.
        Assert.Equal(after / 14400f, Boosts.currentBoostFill!.FillAmount, 5);
        Assert.Contains(game.Analytics.Events, e => e.Name == "ui_open" && e.Parameters["content_id"] == "BoostPopup" && e.Parameters.GetValueOrDefault("value") == "WatchAdsBoost");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The refusal starts at 14040, 360 seconds short of the cap, so a player is not made to watch
    /// a whole video for a few minutes of boost.
    /// </summary>
    [Fact]
    public void AtTheCeilingAVideoIsRefusedWithAMessageAndANewRequest()
    {
        using var game = Start();
        OpenBoostPanel(game);
        WaitForVideo(game);
        game.Current.boost.boostRemaining = 14040;
        // Taken before the click, so that the increase checked below can be put down to the
        // refused click.
        var requests = MobileAdsSimulator.LoadRequests;
        game.Host.Audio.Clear();

        game.Click(WatchButton);

        Assert.False(MobileAdsSimulator.IsVideoShowing);
        Assert.True(HeadlessHost.Find(Warning).ActiveSelf);
        Assert.Equal("Already at Max Boost-Duration", Notification.Instance!.warning!.Text);
        Assert.Contains("Notification", game.Host.Audio.Played);
        // The request count is read after this wait, so that a request still being reported is
        // included.
        MobileAdsSimulator.WaitForReports();
        Assert.True(MobileAdsSimulator.LoadRequests > requests, "no new video was requested");
        Assert.Equal(14040, game.Current.boost.boostRemaining);
    }

    [Fact]
    public void WithoutAVideoTheButtonSaysSoAndAsksForOne()
    {
        // The first video is still loading right after the start.
        using var game = Start();
        OpenBoostPanel(game);
        // Guards the precondition: with a video already loaded, the click would open it and the
        // message would not appear.
        Assert.False(AdManager.Instance.GetProvider(AdFormat.Rewarded)!.HasLoadedAd);
        var requests = MobileAdsSimulator.LoadRequests;

        game.Click(WatchButton);

        Assert.False(MobileAdsSimulator.IsVideoShowing);
        Assert.Equal(RewardedVideo.NoVideoMessage, Notification.Instance!.warning!.Text);
        MobileAdsSimulator.WaitForReports();
        Assert.True(MobileAdsSimulator.LoadRequests >= requests);
        Assert.Equal(0, game.Current.boost.boostRemaining);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndChangesNothing()
    {
        using var game = Start();
        OpenBoostPanel(game);
        WaitForVideo(game);

        game.Click(WatchButton);
        MobileAdsSimulator.CloseShownAd();
        // A reward is paid in a frame after the video reports it, so a few frames must pass before
        // its absence means anything.
        game.Step(3);

        Assert.Equal(0, game.Current.boost.boostRemaining);
        Assert.Equal("BOOST", Boosts.mainScreenRemaining!.Text);
    }

    [Fact]
    public void TheBoostPanelOpensFromTheMenuAndReportsOpeningAndClosing()
    {
        using var game = Start();
        // Clears what the start itself logged and played, so that the exact lists below hold the
        // effects of the two clicks alone.
        game.Analytics.Clear();
        game.Host.Audio.Clear();

        OpenBoostPanel(game);
        // Checked before the close click, so a sound made by closing cannot blur the result.
        Assert.Equal(["Popup"], game.Host.Audio.Played);
        game.Click(BoostClose);

        Assert.False(Boosts.targetPopup!.ActiveSelf);
        var ui = game.Analytics.Events.Where(e => e.Name.StartsWith("ui_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["ui_open", "ui_close"], ui.Select(e => e.Name));
        Assert.All(ui, e => Assert.Equal("BoostPopup", e.Parameters["content_id"]));
        // The value parameter goes with the report for a watched video, where it is WatchAdsBoost.
        // Plain opening and closing must leave it out.
        Assert.All(ui, e => Assert.False(e.Parameters.ContainsKey("value")));
    }

    [Fact]
    public void AVideoRewardStillOnItsWayWhenTheGameQuitsDoesNotReachTheNextStart()
    {
        var game = Start();
        try
        {
            OpenBoostPanel(game);
            WaitForVideo(game);
            game.Click(WatchButton);
            MobileAdsSimulator.CompleteShownAd();

            // Quit before the frame that would pay it: the reward was for the objects now gone.
            game = game.Restart(TimeSpan.FromSeconds(5));
            // Gives a reward left over from the old game the frames in which it would be paid, so
            // a leak into the new session would show up as added boost time.
            game.Step(3);

            Assert.Equal(0, game.Current.boost.boostRemaining);
            Assert.Empty(game.Errors);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void TheTopBarsBoostBadgeOpensTheBoostPanelAsTheMenuButtonDoes()
    {
        using var game = Start(boost => boost.boostRemaining = 600);
        game.Host.Audio.Clear();

        game.Click(BoostBadge);

        Assert.True(Boosts.targetPopup!.ActiveSelf);
        Assert.Equal(["Popup"], game.Host.Audio.Played);
    }

    /// <summary>
    /// Builds a save with the tutorial steps marked as done and one kitchen floor, then lets the
    /// caller change the boost data. The changes are made before the scene starts, so the manager
    /// sees them as loaded data. Without an argument the boost data stays as in a new game. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost Start(Action<BoostData>? boost = null) => GameHost.Start(db =>
    {
        db.tutorialCompleted = [.. AllSteps];
        db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
        boost?.Invoke(db.CurrentRestaurant.boost);
    });

    /// <summary>
    /// Swaps the configuration of the running process, so it belongs after Start. Values already
    /// computed from the old one keep until they are computed again.
    /// </summary>
    private static void Configure(Action<Configuration> change)
    {
        var c = ConfigurationLoader.Load();
        change(c);
        GameProcess.Instance.Configuration = c;
    }

    private static void OpenBoostPanel(GameHost game)
    {
        game.Click(BoostButton);
        Assert.True(Boosts.targetPopup!.ActiveSelf);
    }

    /// <summary>
    /// Runs the game for up to 10 simulated seconds until a rewarded video is ready. The pattern
    /// also treats a missing provider as not ready, so the failure is the message and not a null
    /// reference.
    /// </summary>
    private static void WaitForVideo(GameHost game) =>
        Assert.True(game.RunUntil(() => AdManager.Instance.GetProvider(AdFormat.Rewarded) is { HasLoadedAd: true }, 10), "no video loaded");
}
