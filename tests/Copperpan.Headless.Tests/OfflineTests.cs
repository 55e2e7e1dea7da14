/*
 * Checks the payout for time spent away, which is the idle rate times the seconds away, capped,
 * times the boosts. A test writes a save with a chosen rate and leave time through Idle, or moves
 * the clock between Pause and Resume or across Restart, and then reads the amount from
 * OfflinePopup. Times are relative to the game's Clock, so no test waits for real hours. The
 * collecting tests go on to follow the money from the dialog into the database.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Copperpan.Headless.Tests;

/// <summary>The welcome-back payout on the real game scene: how much, when, and how it is paid.</summary>
public sealed class OfflineTests
{
    /// <summary>
    /// Longer than the 7200 second cap, so a rate of 10 pays 10 x 7200 = 72,000 and not 108,000.
    /// </summary>
    private const int Hours3 = 3 * 3600;

    // The shipped balance: 60 seconds at least, 7200 at most, an offline factor of 1, video boost x2.
    private static int MaxOffline => GameHost.Configuration.general.maxOfflineTime;

    private static int Offline => GameHost.Configuration.boost.offlineBoostEffective;

    private static int Video => GameHost.Configuration.boost.boostIncomeEffective;

    /// <summary>
    /// At a rate of 10, 59 seconds fall short of the minimum and 60 pay 600. Item boosts add up
    /// before they multiply: 3 and 2 give 72,000 x 5 = 360,000. The video boost multiplies on top:
    /// 72,000 x 3 x 2 = 432,000. Its 30 remaining seconds do not limit it to a part of the absence.
    /// </summary>
    [Theory]
    [InlineData(59, 0, new int[0], null)]
    [InlineData(60, 0, new int[0], 600.0)]
    [InlineData(Hours3, 0, new int[0], 72_000.0)]
    [InlineData(Hours3, 100, new int[0], 144_000.0)]
    [InlineData(Hours3, 0, new[] { 3, 2 }, 360_000.0)]
    [InlineData(Hours3, 30, new[] { 3 }, 432_000.0)]
    public void TheTimeAwayPaysTheIdleRateForAtMostTheCapTimesTheBoosts(int away, int videoBoost, int[] items, double? expected)
    {
        using var game = GameHost.Start(db =>
        {
            var current = Idle(db, idleCash: 10, away);
            current.boost.boostRemaining = videoBoost;
            foreach (var effective in items)
            {
                current.boost.boosts.Add(new Boost { duration = 600, effective = effective, remaining = 600 });
            }
        });
        var popup = OfflinePopup.Instance;

        // A null expectation means no payout: the dialog must stay hidden and hold no amount.
        if (expected is not { } gain)
        {
            Assert.False(popup.IsShowing);
            Assert.Equal(0, popup.offlineCashGain);
            return;
        }

        // The balance the rows were worked out with.
        Assert.Equal((1, 2, 7200), (Offline, Video, MaxOffline));
        Assert.True(popup.IsShowing);
        Assert.Equal(gain, popup.offlineCashGain);
        Assert.Equal(GameUtilities.Currencies.Convert(gain), popup.offlineCash!.Text);
        // The video button offers twice the gain, whatever boosts are already included in it.
        Assert.Equal(GameUtilities.Currencies.Convert(2 * gain), popup.rewardedCash!.Text);
    }

    /// <summary>
    /// The note about the cap appears only beyond it: exactly 7200 seconds shows plain 2h. Smaller
    /// units are dropped, so 3 h 12 min 5 s reads 3h 12m and 26 hours read 1d 2h.
    /// </summary>
    [Theory]
    [InlineData(60, "Away 1m")]
    [InlineData(7200, "Away 2h")]
    [InlineData(Hours3 + (12 * 60) + 5, "Away 3h 12m · paid for 2h,\nthe most the restaurant saves up")]
    [InlineData(26 * 3600, "Away 1d 2h · paid for 2h,\nthe most the restaurant saves up")]
    public void TheDialogSaysHowLongThePlayerWasAwayAndWhenThePayoutStoppedAtTheCap(int away, string expected)
    {
        using var game = GameHost.Start(db => Idle(db, idleCash: 10, away));

        Assert.True(OfflinePopup.Instance.IsShowing);
        Assert.Equal(expected, OfflinePopup.Instance.awayText!.Text);
    }

    [Fact]
    public void WithoutTheElevatorAndRestaurantManagersNothingIsEarnedHoweverLongTheAbsence()
    {
        // Not a using declaration, because Restart returns another host and such a variable cannot
        // be reassigned; the finally block disposes whichever one is current.
        var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(5, 0, 0));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Elevator, assign: true));
        });
        try
        {
            // Recomputes the rate from the managers in the save. Kitchen and elevator have one
            // assigned here, yet the rate is still 0, so two days away multiply to nothing.
            game.Game.IdleCashCompute();
            Assert.Equal(0, game.Current.idleCash);

            game = game.Restart(TimeSpan.FromDays(2));

            Assert.False(OfflinePopup.Instance.IsShowing);
            Assert.Equal(0, OfflinePopup.Instance.offlineCashGain);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void CollectingPaysTheShownAmountThroughTheCoinFlight()
    {
        using var game = GameHost.Start(db => Idle(db, idleCash: 10, Hours3).kitchen.Add(new KitchenData(1, 0, 0)));
        var popup = OfflinePopup.Instance;
        var shown = popup.offlineCashGain;
        var cash = game.Database.cash;
        Assert.Equal("72K", popup.offlineCash!.Text);

        game.Click(OfflineViews.CollectPath);

        Assert.False(popup.IsShowing);
        Assert.Equal(0, popup.offlineCashGain);
        // The click empties and hides the dialog at once, but the money is credited only as the
        // coins arrive, so the balance has not moved yet.
        Assert.Equal(cash, game.Database.cash);
        Assert.True(game.RunUntil(() => game.Database.cash >= cash + shown - 5, 10), "the coins never arrived");
        // Lets any late coins land, so the next check catches an overpayment as well as a
        // shortfall, within 5.
        game.RunSeconds(2);
        Assert.Equal(shown, game.Database.cash - cash, 5.0);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheVideoPaysTwiceTheShownAmountAndAnEarlyCloseLeavesTheDialogOpen()
    {
        using var game = GameHost.Start(db => Idle(db, idleCash: 7, Hours3));
        var popup = OfflinePopup.Instance;
        var shown = popup.offlineCashGain;
        // The absence is capped here too: 7 x 7200 = 50,400, and the full video pays 100,800.
        Assert.Equal(7.0 * MaxOffline, shown);
        Assert.Equal(GameUtilities.Currencies.Convert(2 * shown), popup.rewardedCash!.Text);
        var cash = game.Database.cash;

        // Closed before its end: no reward, the dialog stays and may still collect.
        Assert.True(game.RunUntil(() => net.Tallowfen.AdMob.AdManager.Instance.GetProvider(net.Tallowfen.AdMob.Utils.AdFormat.Rewarded)!.HasLoadedAd, 10));
        game.Click(OfflineViews.DoublePath);
        MobileAdsSimulator.CloseShownAd();
        // Gives the game two frames to handle the closed ad before checking that nothing was paid
        // or lost.
        game.Step(2);
        Assert.True(popup.IsShowing);
        Assert.Equal(shown, popup.offlineCashGain);
        Assert.Equal(cash, game.Database.cash);

        ManagerSaves.WatchVideo(game, () => game.Click(OfflineViews.DoublePath));

        Assert.False(popup.IsShowing);
        game.RunSeconds(4);
        // Measured from the balance before both attempts, so it would also show a reward paid for
        // the video closed early.
        Assert.Equal(2 * shown, game.Database.cash - cash, 10.0);
    }

    [Fact]
    public void AnotherLongAbsenceReplacesThePendingAmountAndAShortOneKeepsIt()
    {
        using var game = GameHost.Start(db => Idle(db, idleCash: 10, Hours3));
        var popup = OfflinePopup.Instance;
        Assert.Equal(72_000, popup.offlineCashGain);

        // The save at pause stamps the time; 30 seconds away earn nothing and leave the amount.
        game.Pause();
        game.Clock.AdvanceSeconds(30);
        game.Resume();
        Assert.Equal(72_000, popup.offlineCashGain);

        // An hour away passes the minimum, and 10 x 3600 = 36,000 replaces the pending 72,000
        // instead of being added to it.
        game.Pause();
        game.Clock.AdvanceSeconds(3600);
        game.Resume();
        Assert.True(popup.IsShowing);
        Assert.Equal(36_000, popup.offlineCashGain);
        Assert.Equal("36K", popup.offlineCash!.Text);
    }

    [Fact]
    public void ThePayoutSeesTheBoostsAsTheyWereWhenThePlayerLeftThenTheBoostsLoseTheTimeAway()
    {
        using var game = GameHost.Start(db =>
        {
            var current = Idle(db, idleCash: 10, Hours3);
            current.boost.boostRemaining = 100;
            current.boost.boosts.Add(new Boost { duration = 600, effective = 3, remaining = 60 });
        });

        // The item had 60 seconds left and the video boost 100, yet both count for the whole
        // capped time: 10 x 7200 x 1 x 3 x 2 = 432,000. The time away is taken off them only after
        // the payout, which empties both; the reverse order would lose the boosts.
        Assert.Equal(10.0 * MaxOffline * Offline * 3 * Video, OfflinePopup.Instance.offlineCashGain);
        Assert.Equal(0, game.Current.boost.boostRemaining);
        Assert.Empty(game.Current.boost.boosts);
        Assert.Equal(GameHost.Configuration.boost.onlineBoostEffective, BoostManager.Instance!.TotalEffective);

        // On a return as well: the boost of a video watched now covers the next absence whole.
        OfflinePopup.Instance.Close(1);
        game.Current.boost.boostRemaining = 30;
        game.Pause();
        game.Clock.AdvanceSeconds(600);
        game.Resume();
        // The item boost is gone by now, so only the video factor remains: 10 x 600 x 1 x 2 =
        // 12,000.
        Assert.Equal(10.0 * 600 * Offline * Video, OfflinePopup.Instance.offlineCashGain);
        Assert.Equal(0, game.Current.boost.boostRemaining);
    }

    [Fact]
    public void QuittingWithTheDialogOpenForfeitsItAndTheNextStartCountsFromTheQuit()
    {
        var game = GameHost.Start(db => Idle(db, idleCash: 10, Hours3));
        try
        {
            Assert.Equal(72_000, OfflinePopup.Instance.offlineCashGain);
            // Quitting moves the leave time forward, so only the 600 seconds since then are paid,
            // 10 x 600 = 6,000, and the uncollected 72,000 is not carried over.
            game = game.Restart(TimeSpan.FromSeconds(600));
            Assert.Equal(6_000, OfflinePopup.Instance.offlineCashGain);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void AClockMovedBackEarnsNothing()
    {
        // A negative absence puts the leave time three hours ahead of the clock.
        using var game = GameHost.Start(db => Idle(db, idleCash: 10, -Hours3));
        Assert.False(OfflinePopup.Instance.IsShowing);
    }

    /// <summary>A save left <paramref name="away"/> seconds ago with the given idle rate.</summary>
    private static Restaurant Idle(Database db, double idleCash, int away)
    {
        // Marks the tutorial steps 1 to 6 as done, so the game starts past them.
        db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
        var current = db.CurrentRestaurant;
        current.idleCash = idleCash;
        // Stamped from the game's Clock, the one the tests advance; a negative value gives a time
        // in the future. The restaurant is returned so that callers can add boosts or kitchens to
        // the same save.
        current.dateTime = GameUtilities.DateTime.Stamp(Clock.Now.AddSeconds(-away));
        return current;
    }
}
