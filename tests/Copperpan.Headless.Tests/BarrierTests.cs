/*
 * Plays the game scene through GameHost, clicking buttons by their scene path and checking the
 * database, panels, texts and analytics that follow. Many tests start from a save built by
 * Prepare, so they can enter a barrier at any point of its course: Locked, Process, Unlocked, then
 * Locked again for a floor one step higher. Time moves by running the game, by restarting it after
 * a gap, or by advancing the clock during a pause. Videos come from the ads simulator, and one
 * must be loaded before it can be shown. Expected prices and durations are mostly read from the
 * configuration and GameProcess, so rebalancing the game should not break them.
 */
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform.Sdk.MobileAds;
using static net.Tallowfen.Copperpan.Data.BarrierData;

namespace Copperpan.Headless.Tests;

/// <summary>The top of the building on the real game scene: buying floors, and a barrier from its fee to its opening.</summary>
public sealed class BarrierTests
{
    /// <summary>
    /// Number of floors from one barrier to the next: the first stands at Step floors, and opening
    /// it moves nextBarrierFloor to 2 * Step.
    /// </summary>
    private static int Step => GameHost.Configuration.kitchen.barrierStep;

    [Fact]
    public void BuyingTheFirstFloorWithCashCompletesTutorialStep1()
    {
        using var game = GameHost.Start();
        // Read before the click, because buying the floor changes the balance and the panel then
        // shows the price of floor 1.
        var price = GameProcess.Instance.GetFloorPrice(0);
        var cash = game.Database.cash;

        game.Click(Paths.Cash(game));

        Assert.Single(game.Kitchens);
        Assert.Equal(cash - price, game.Database.cash);
        Assert.Equal([1], game.Database.tutorialCompleted);
        Assert.False(game.Barrier.tutorial_1!.ActiveSelf);
        var step = Assert.Single(game.Analytics.Events, e => e.Name == "tutorial_update");
        Assert.Equal("1", step.Parameters["value"]);
        Assert.Equal(GameUtilities.Currencies.Convert(GameProcess.Instance.GetFloorPrice(1)), game.Barrier.enable.kitchenPriceCashText!.Text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AFloorThePlayerCannotAffordLooksDisabledAndItsButtonDoesNothing()
    {
        // 10 is less than the first floor costs, so the panel must start out disabled.
        using var game = GameHost.Start(db => db.cash = 10);
        var button = game.Barrier.enable.unlockCashButton!;

        game.Click(Paths.Cash(game));

        Assert.Empty(game.Kitchens);
        Assert.Equal(10, game.Database.cash);
        Assert.Equal(PopupSprites.ButtonDisable, button.Sprite?.Name);
        Assert.False(button.GetComponent<net.Tallowfen.Platform.Views.Button>()!.Interactable);

        // SetCash adds to the balance, so the player now has 1010. The button must follow the new
        // balance at once, without a step or a restart.
        game.Game.SetCash(1000);

        Assert.Equal(PopupSprites.ButtonEnable, button.Sprite?.Name);
        Assert.True(button.GetComponent<net.Tallowfen.Platform.Views.Button>()!.Interactable);
    }

    [Fact]
    public void FloorsUpToTheBarrierStepAreBoughtWithoutABarrierThenTheBarrierShowsItsFeeAndDuration()
    {
        // Enough cash that no price can stop the loop; only the barrier may.
        using var game = GameHost.Start(db => db.cash = 1e12);

        for (var i = 0; i < Step; i++)
        {
            // Checked before each purchase, for 0 to Step - 1 floors, so a barrier that comes a
            // floor too early fails here with the count.
            Assert.True(game.Barrier.general.barrierEnabled!.ActiveSelf, $"the purchase panel shows at {i} floors");
            game.Click(Paths.Cash(game));
        }

        Assert.Equal(Step, game.Kitchens.Count);
        Assert.False(game.Barrier.general.barrierEnabled!.ActiveSelf);
        Assert.True(game.Barrier.general.barrierDisable!.ActiveSelf);
        Assert.True(game.Barrier.locked.lockedContent!.ActiveSelf);
        // Floors are numbered from 0, so index Step is the next floor to buy. The fee is that
        // floor's price divided by the configured factor.
        var fee = GameProcess.Instance.GetFloorPrice(Step) / GameHost.Configuration.kitchen.unlockBarrierFactor;
        Assert.Equal(GameUtilities.Currencies.Convert(fee), game.Barrier.locked.barrierPriceText!.Text);
        Assert.Equal(GameUtilities.DateTime.Convert(GameHost.Configuration.barrier[0].unlockDuration), game.Barrier.locked.processTimeText!.Text);
    }

    [Fact]
    public void TheSecondBarrierUsesTheSecondRecord()
    {
        // With 2 * Step floors and the next barrier at the same number, the building stands at its
        // second barrier, which must use record 1 and not record 0.
        using var game = GameHost.Start(db => Prepare(db, 2 * Step, next: 2 * Step));

        Assert.Equal(GameUtilities.DateTime.Convert(GameHost.Configuration.barrier[1].unlockDuration), game.Barrier.locked.processTimeText!.Text);
    }

    [Fact]
    public void ABarrierRunsItsProcessIsShortenedByVideosOpensAndMovesOnByOneStep()
    {
        var record = GameHost.Configuration.barrier[0];
        using var game = GameHost.Start(db => Prepare(db, Step, cash: 1e9));
        // Kept before the click, so the charge is compared with the fee the player was offered.
        var fee = game.Barrier.Fee;

        game.Click(Paths.Start(game));

        Assert.Equal(1e9 - fee, game.Database.cash);
        Assert.Equal(BarrierState.Process, game.Barrier.Data!.state);
        Assert.True(game.Barrier.process.processContent!.ActiveSelf);
        Assert.False(game.Barrier.locked.lockedContent!.ActiveSelf);
        Assert.Equal("-" + GameUtilities.DateTime.Convert(record.reduceProcessTime), game.Barrier.process.reduceTimeText!.Text);
        game.RunSeconds(10);
        var remaining = game.Barrier.Data.unlockRemaining;
        // After ten seconds of play the countdown may be one second off either way, depending on
        // where its ticks fall.
        Assert.InRange(remaining, record.unlockDuration - 11, record.unlockDuration - 9);

        var videos = 0;
        while (game.Barrier.Data.state == BarrierState.Process)
        {
            var before = game.Barrier.Data.unlockRemaining;
            WatchVideo(game, () => game.Click(Paths.Video(game)));
            videos++;
            if (game.Barrier.Data.state == BarrierState.Process)
            {
                // A video takes off reduceProcessTime, and up to three more seconds may pass while
                // it loads and plays. This holds only while the process still runs, hence the
                // check of the state first.
                Assert.InRange(game.Barrier.Data.unlockRemaining, before - record.reduceProcessTime - 3, before - record.reduceProcessTime);
                Assert.Equal(GameUtilities.DateTime.Convert(game.Barrier.Data.unlockRemaining), game.Barrier.process.remainingText!.Text);
            }

            // Keeps the loop from running forever if videos stop shortening the process.
            Assert.True(videos < 10, "the videos never finished the process");
        }

        // Play only lowers the time left, so the rounded-up quotient is the most videos needed:
        // 100 seconds left at 30 a video would take at most 4.
        Assert.InRange(videos, 1, (int)Math.Ceiling(remaining / (double)record.reduceProcessTime));
        Assert.Equal(BarrierState.Unlocked, game.Barrier.Data.state);
        // The next barrier floor moves on when the process ends, not when the player clicks the
        // opened barrier. Tests that start from Unlocked must therefore save the later floor.
        Assert.Equal(2 * Step, game.Barrier.Data.nextBarrierFloor);
        Assert.True(game.Barrier.unlocked!.ActiveSelf);
        Assert.False(game.Barrier.ProcessRunning);

        // Drops the events so far, so that the single ui_open found below can only come from the
        // rating popup.
        game.Analytics.Clear();
        game.Click(Paths.Opened(game));

        Assert.Equal(BarrierState.Locked, game.Barrier.Data.state);
        Assert.False(game.Barrier.unlocked.ActiveSelf);
        Assert.True(game.Barrier.general.barrierEnabled!.ActiveSelf);
        Assert.True(game.Barrier.rating!.IsShowing, "the first barrier cleared asks for a rating");
        var open = Assert.Single(game.Analytics.Events, e => e.Name == "ui_open");
        Assert.Equal("Rating", open.Parameters["content_id"]);
        // The popup is dismissed before the purchase. Buying one more floor then shows that the
        // barrier no longer blocks the building.
        game.Click("PopupCanvas/Popups/Rating/Popup/Card/Later");
        game.Click(Paths.Cash(game));
        Assert.Equal(Step + 1, game.Kitchens.Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ClearingALaterBarrierDoesNotAskForARatingAgain()
    {
        // The second barrier just after its process: there are 2 * Step floors, and
        // nextBarrierFloor has already moved to 3 * Step.
        using var game = GameHost.Start(db => Prepare(db, 2 * Step, next: 3 * Step, state: BarrierState.Unlocked));

        game.Click(Paths.Opened(game));

        Assert.False(game.Barrier.rating!.IsShowing);
        Assert.True(game.Barrier.general.barrierEnabled!.ActiveSelf);
    }

    /// <summary>
    /// With 100 seconds left, 30 away leave 70 and 99 leave 1, still running. A negative value puts
    /// the save's stamp in the future, as when the device clock was set back; it must count as no
    /// time away, not add 500 seconds.
    /// </summary>
    [Theory]
    [InlineData(30, 70)]
    [InlineData(99, 1)]
    [InlineData(-500, 100)]
    public void TheTimeAwayIsTakenOffTheProcessAtStart(int awaySeconds, int expected)
    {
        using var game = GameHost.Start(db => Prepare(db, Step, state: BarrierState.Process, remaining: 100, awaySeconds: awaySeconds));

        // Read without running a step, so the value is exact and shows that the time away is taken
        // off during the start itself.
        Assert.Equal(expected, game.Barrier.Data!.unlockRemaining);
        Assert.Equal(BarrierState.Process, game.Barrier.Data.state);
        Assert.True(game.Barrier.ProcessRunning);
    }

    /// <summary>
    /// 100 is the boundary: 99 seconds away leave the process running, 100 end it. 5000 shows that
    /// a surplus does no more than that.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(5000)]
    public void AProcessShorterThanTheTimeAwayFinishesAtOnceOnTheNextStart(int awaySeconds)
    {
        using var game = GameHost.Start(db => Prepare(db, Step, state: BarrierState.Process, remaining: 100, awaySeconds: awaySeconds));

        Assert.True(game.RunUntil(() => game.Barrier.Data!.state == BarrierState.Unlocked, 0.5), "the barrier did not open at once");
        // Gives a countdown that was wrongly left running time to finish again, which would move
        // the next barrier to 3 * Step.
        game.RunSeconds(5);

        Assert.Equal(2 * Step, game.Barrier.Data!.nextBarrierFloor);
        Assert.True(game.Barrier.unlocked!.ActiveSelf);
    }

    [Fact]
    public void AProcessStartedBeforeQuittingIsCaughtUpByTheTimeTheGameWasClosed()
    {
        var record = GameHost.Configuration.barrier[0];
        var first = GameHost.Start(db => Prepare(db, Step, cash: 1e9));
        first.Click(Paths.Start(first));
        first.RunSeconds(20);
        var left = first.Barrier.Data!.unlockRemaining;

        // Closed for half of what was left, so the other half must remain, give or take a second:
        // 180 left and 90 away should give 89 to 91.
        using var second = first.Restart(TimeSpan.FromSeconds(left / 2));
        Assert.Equal(BarrierState.Process, second.Barrier.Data!.state);
        Assert.InRange(second.Barrier.Data.unlockRemaining, left - (left / 2) - 1, left - (left / 2) + 1);

        // The full duration is more than can still be left, so the process must end right after
        // this start.
        using var third = second.Restart(TimeSpan.FromSeconds(record.unlockDuration));
        Assert.True(third.RunUntil(() => third.Barrier.Data!.state == BarrierState.Unlocked, 0.5));
        Assert.Equal(2 * Step, third.Barrier.Data!.nextBarrierFloor);
    }

    /// <summary>
    /// 200 seconds less 120 away leave 80. A clock set back by 300 during the pause leaves all 200.
    /// </summary>
    [Theory]
    [InlineData(120, 80)]
    [InlineData(-300, 200)]
    public void ReturningFromTheBackgroundTakesTheTimeAwayOffTheRunningProcess(int awaySeconds, int expected)
    {
        using var game = GameHost.Start(db => Prepare(db, Step, state: BarrierState.Process, remaining: 200));
        game.Step();
        // The step may already have used up a second. The check below subtracts it: if 199 are
        // left here, 120 seconds away must give 79.
        var before = game.Barrier.Data!.unlockRemaining;

        game.Pause();
        // Only the clock moves here and no frame runs, so the whole change must come from the
        // resume.
        game.Clock.AdvanceSeconds(awaySeconds);
        game.Resume();

        Assert.Equal(expected - (200 - before), game.Barrier.Data.unlockRemaining);
        game.RunSeconds(3);
        Assert.Equal(BarrierState.Process, game.Barrier.Data.state);
    }

    [Fact]
    public void AVideoThatEndsAfterTheCountdownDoesNotOpenTheBarrierTwice()
    {
        using var game = GameHost.Start(db => Prepare(db, Step, state: BarrierState.Process, remaining: 3));
        WaitForVideo(game);

        game.Click(Paths.Video(game));
        Assert.True(MobileAdsSimulator.IsVideoShowing);
        // The countdown goes on behind the video, so the barrier opens by itself while the ad is
        // still on screen.
        Assert.True(game.RunUntil(() => game.Barrier.Data!.state == BarrierState.Unlocked, 6));
        // The reward now reaches a barrier that is already open. It must neither move the next
        // floor on to 3 * Step nor stay pending for a later video.
        MobileAdsSimulator.CompleteShownAd();
        game.Step(3);

        Assert.Equal(2 * Step, game.Barrier.Data!.nextBarrierFloor);
        Assert.Equal(BarrierState.Unlocked, game.Barrier.Data.state);
        Assert.False(RewardedVideo.HasPendingReward);
    }

    // Time left of the first barrier's process that a save may hold, with room for a few seconds to pass.
    private static int MostOfTheFirstProcess => GameHost.Configuration.barrier[0].unlockDuration - 10;

    [Fact]
    public void AVideoClosedEarlyPaysNothingThenOrAtTheNextVideo()
    {
        var left = MostOfTheFirstProcess;
        using var game = GameHost.Start(db => Prepare(db, Step, state: BarrierState.Process, remaining: left));
        WaitForVideo(game);
        game.Click(Paths.Video(game));
        // Closed before its end, so no reward is earned. The five seconds allowed below cover the
        // loading and the steps.
        MobileAdsSimulator.CloseShownAd();
        game.Step(2);
        var remaining = game.Barrier.Data!.unlockRemaining;
        Assert.InRange(remaining, left - 5, left);

        var paid = 0;
        // The second video is asked for with a callback of its own. Exactly one payment, and a
        // barrier time that drops only by the seconds played, show that the abandoned reward was
        // not paid out with it.
        WatchVideo(game, () => Assert.True(RewardedVideo.Show(() => paid++)));

        Assert.Equal(1, paid);
        Assert.InRange(game.Barrier.Data.unlockRemaining, remaining - 3, remaining);
    }

    [Fact]
    public void WithoutALoadedVideoThePlayerIsToldAndANewVideoIsRequested()
    {
        // The ads SDK is ready soon after the start, while the first video still loads.
        var left = MostOfTheFirstProcess;
        using var game = GameHost.Start(db => Prepare(db, Step, state: BarrierState.Process, remaining: left));
        Assert.True(game.RunUntil(() => AdManager.Instance.Initialized, 0.5));
        // Confirms the premise: the SDK is ready but no video is loaded yet. Otherwise the click
        // would simply show one.
        Assert.False(AdManager.Instance.GetProvider(AdFormat.Rewarded)!.HasLoadedAd);
        // Counted before the click, since loading at the start has already made requests; the
        // click must add exactly one.
        var requests = MobileAdsSimulator.LoadRequests;
        game.Host.Audio.Clear();

        game.Click(Paths.Video(game));

        Assert.True(Notification.Instance!.IsWarningShown);
        Assert.Equal(RewardedVideo.NoVideoMessage, Notification.Instance.warning!.Text);
        Assert.Equal(new[] { "Notification" }, game.Host.Audio.Played);
        Assert.Equal(requests + 1, MobileAdsSimulator.LoadRequests);
        Assert.InRange(game.Barrier.Data!.unlockRemaining, left - 1, left);
    }

    [Fact]
    public void DiamondsFinishTheProcessForTheShareOfTheDurationLeft()
    {
        var record = GameHost.Configuration.barrier[0];
        using var game = GameHost.Start(db =>
        {
            // A quarter of the duration is left, so the cost is a quarter of diamondToUnlock,
            // rounded up: a full price of 10 would cost 3.
            Prepare(db, Step, state: BarrierState.Process, remaining: record.unlockDuration / 4);
            db.diamond = 100;
        });
        var cost = (int)Math.Ceiling(0.25 * record.diamondToUnlock);

        game.Click(Paths.Diamond(game));

        Assert.True(Notification.Instance!.IsConfirmShown);
        Assert.Equal($"Do you want to remove barrier for <color=#00B5FFFF>{cost}</color> diamonds?", Notification.Instance.confirm!.Text);
        game.Click(Paths.Yes);
        // Runs past the time that was left when the diamonds were paid. A countdown that had not
        // been stopped would end in this span and move the next barrier a second time.
        game.RunSeconds(record.unlockDuration / 4.0 + 2);

        Assert.Equal(100 - cost, game.Database.diamond);
        Assert.Equal(BarrierState.Unlocked, game.Barrier.Data!.state);
        Assert.Equal(2 * Step, game.Barrier.Data.nextBarrierFloor);
        Assert.False(Notification.Instance.IsConfirmShown);
    }

    [Fact]
    public void ConfirmingTheDiamondsAfterTheCountdownEndedChargesNothing()
    {
        using var game = GameHost.Start(db =>
        {
            Prepare(db, Step, state: BarrierState.Process, remaining: 2);
            db.diamond = 100;
        });

        game.Click(Paths.Diamond(game));
        // The question stays open while the last two seconds run out, so Yes is clicked for a
        // barrier that has already opened and must cost nothing.
        Assert.True(game.RunUntil(() => game.Barrier.Data!.state == BarrierState.Unlocked, 5));
        game.Click(Paths.Yes);

        Assert.Equal(100, game.Database.diamond);
        Assert.Equal(2 * Step, game.Barrier.Data!.nextBarrierFloor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TooFewDiamondsShowAWarningWithItsSound(bool forTheBarrier)
    {
        using var game = GameHost.Start(db =>
        {
            if (forTheBarrier)
            {
                Prepare(db, Step, state: BarrierState.Process, remaining: 200);
            }
            else
            {
                // The floor's diamond price shows only when there is idle income, so without this
                // there would be no button to click.
                db.CurrentRestaurant.idleCash = 1e6;
            }

            db.diamond = 0;
        });
        // Drops the sounds of the start, so that the list below holds only the warning's.
        game.Host.Audio.Clear();
        var floors = game.Kitchens.Count;

        game.Click(forTheBarrier ? Paths.Diamond(game) : Paths.FloorDiamond(game));

        Assert.True(Notification.Instance!.IsWarningShown);
        Assert.Equal("Not Enough Diamond", Notification.Instance.warning!.Text);
        Assert.Equal(new[] { "Notification" }, game.Host.Audio.Played);
        Assert.Equal(floors, game.Kitchens.Count);
    }

    [Fact]
    public void AFloorBoughtWithDiamondsAfterTheQuestion()
    {
        using var game = GameHost.Start(db =>
        {
            db.CurrentRestaurant.idleCash = 35;
            db.diamond = 100;
        });
        // The diamond price depends on the idle income, so the same 35 that went into the save is
        // passed here.
        var price = GameProcess.Instance.GetFloorPrice(0, 35);
        Assert.True(game.Barrier.enable.unlockButtonDiamond!.ActiveSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Barrier.enable.kitchenPriceDiamondText!.Text);

        game.Click(Paths.FloorDiamond(game));
        Assert.Equal($"Do you want to unlock kitchen for <color=#00B5FFFF>{price}</color> diamonds?", Notification.Instance!.confirm!.Text);
        // Declining must change nothing and leave the question free to be asked again.
        game.Click(Paths.No);
        Assert.Empty(game.Kitchens);
        game.Click(Paths.FloorDiamond(game));
        game.Click(Paths.Yes);

        Assert.Single(game.Kitchens);
        Assert.Equal(100 - price, game.Database.diamond);
        // Tutorial step 1 is completed by buying with cash; a floor paid for with diamonds does
        // not count.
        Assert.DoesNotContain(1, game.Database.tutorialCompleted);
    }

    [Fact]
    public void WithoutIdleIncomeTheDiamondPriceIsHiddenUntilThereIsSome()
    {
        using var game = GameHost.Start();

        Assert.False(game.Barrier.enable.unlockButtonDiamond!.ActiveSelf);
        // Calls the handler directly, so the panel can be checked without building kitchens that
        // earn. The price must appear at once, with no step in between.
        game.Barrier.OnIdleCashChange(35);

        Assert.True(game.Barrier.enable.unlockButtonDiamond.ActiveSelf);
        Assert.Equal(GameProcess.Instance.GetFloorPrice(0, 35).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Barrier.enable.kitchenPriceDiamondText!.Text);
    }

    [Fact]
    public void AtTheTopFloorNeitherPanelShows()
    {
        // The next barrier lies above the top floor and the cash is ample, so the floor limit
        // alone can stop a purchase.
        var max = GameHost.Configuration.kitchen.maxFloor;
        using var game = GameHost.Start(db => Prepare(db, max, next: max + Step, cash: 1e30));

        Assert.False(game.Barrier.general.barrierEnabled!.ActiveSelf);
        Assert.False(game.Barrier.general.barrierDisable!.ActiveSelf);
        Assert.True(game.Barrier.general.roof!.ActiveSelf);
        // The purchase panel is hidden, so the method is called directly: it must refuse by itself
        // and not rely on the hidden button.
        game.Barrier.UnlockKitchenWithCoin();
        Assert.Equal(max, game.Kitchens.Count);
    }

    /// <summary>A save with <paramref name="floors"/> floors at level 1 and the first tutorial steps done.</summary>
    private static void Prepare(Database db, int floors, int? next = null, BarrierState state = BarrierState.Locked, int remaining = 0, double cash = 100, int awaySeconds = 0)
    {
        var current = db.CurrentRestaurant;
        for (var i = 0; i < floors; i++)
        {
            current.kitchen.Add(new KitchenData(1, i));
        }

        db.cash = cash;
        // With the early steps done, the tutorial should not get in the way of tests about
        // barriers.
        db.tutorialCompleted = [1, 2, 3, 4];
        // By default the building stands right at its barrier. Pass a higher floor for a barrier
        // that has been opened or is still to come.
        current.barrier.nextBarrierFloor = next ?? floors;
        current.barrier.state = state;
        current.barrier.unlockRemaining = remaining;
        // The start works out the time away from this stamp: 30 puts it 30 seconds in the past,
        // and -500 puts it 500 seconds ahead.
        current.dateTime = GameUtilities.DateTime.Stamp(net.Tallowfen.Platform.Clock.Now.AddSeconds(-awaySeconds));
    }

    /// <summary>
    /// The game runs while it waits, so a barrier's countdown goes on too. Callers need enough time
    /// left, or ranges that allow for those seconds.
    /// </summary>
    private static void WaitForVideo(GameHost game) =>
        Assert.True(game.RunUntil(() => AdManager.Instance.GetProvider(AdFormat.Rewarded)!.HasLoadedAd, 10), "no video loaded");

    /// <summary>Waits for a video, asks for it, watches it to its end and lets the reward reach the main thread.</summary>
    private static void WatchVideo(GameHost game, Action ask)
    {
        WaitForVideo(game);
        ask();
        Assert.True(MobileAdsSimulator.IsVideoShowing, "no video opened");
        MobileAdsSimulator.CompleteShownAd();
        // The reward is not handed over inside CompleteShownAd but on a later frame, so checks
        // made without these steps could come too early.
        game.Step(2);
    }

    private static class Paths
    {
        /// <summary>
        /// The notification has a canvas of its own, so these paths are fixed, while the ones below
        /// start from wherever the barrier object sits in the scene.
        /// </summary>
        public const string Yes = "NotificationCanvas/Notification/Confirm/Card/Yes";
        public const string No = "NotificationCanvas/Notification/Confirm/Card/No";

        public static string Cash(GameHost game) => Root(game) + "/Purchase/Card/CashButton";

        public static string FloorDiamond(GameHost game) => Root(game) + "/Purchase/Card/DiamondButton";

        public static string Start(GameHost game) => Root(game) + "/BarrierPanel/Frame/Inner/Locked/StartButton";

        public static string Video(GameHost game) => Root(game) + "/BarrierPanel/Frame/Inner/Process/VideoButton";

        public static string Diamond(GameHost game) => Root(game) + "/BarrierPanel/Frame/Inner/Process/DiamondButton";

        public static string Opened(GameHost game) => Root(game) + "/BarrierPanel/Opened";

        private static string Root(GameHost game) => game.Barrier.SceneObject.Path;
    }
}
