/*
 * Drives the manager panel, the seats and the overview of the game scene through clicks and direct
 * calls, then checks the save, the views and the reported events. Each test writes its starting
 * save in the callback given to GameHost.Start, since the seats read their managers from it at the
 * start. The popups, GameProcess and the ads simulator are reached through static members, so they
 * belong to the game started last. ManagerSaves supplies profiles, seats, list entries and video
 * playback, and HostObjects finds scene objects by path. Tests that need short skill phases
 * replace the configuration after the start and before activating.
 */
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Data.ManagerProfile;

namespace Copperpan.Headless.Tests;

/// <summary>Hiring, seating, swapping, selling and activating managers on the real game scene, and their skill timers across a restart.</summary>
public sealed class ManagerTests
{
    // Junior cooking: a 60-second boost of x2, then a 900-second cooldown (the shipped balance).
    private const int JuniorBoost = 60;
    private const int JuniorCooldown = 900;

    /// <summary>
    /// Feeds the theories that repeat the same checks for a kitchen floor, the elevator and the
    /// restaurant.
    /// </summary>
    public static TheoryData<Location> Locations => [Location.Kitchen, Location.Elevator, Location.Restaurant];

    [Theory]
    [MemberData(nameof(Locations))]
    public void HiringForAnEmptySeatSeatsTheManagerAndTheLocationWorksOnItsOwn(Location location)
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 1e6);
            // Cash is placed one stage before the location under test: the kitchen holds it for
            // the elevator and the elevator holds it for the waiters. A kitchen under test starts
            // with an empty pile, so each rise is the chef's own work.
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, location == Location.Elevator ? 1e6 : 0));
            db.CurrentRestaurant.elevator.cash = location == Location.Restaurant ? 1e6 : 0;
        });
        var seat = ManagerSaves.Seat(game, location);
        // The first argument is the number of managers hired so far for this location, here none.
        // The test compares this price with the profile's price and with the cash that was taken.
        var price = GameProcess.Instance.GetManagerPrice(0, location);

        game.Click(ManagerSaves.SeatPath(seat));
        Assert.True(ManagerPopup.Instance.IsShowing);
        game.Click(ManagerViews.HireButtonPath);

        var hired = Assert.Single(game.Current.profile);
        Assert.True(hired.assign);
        Assert.Equal(location, hired.location);
        Assert.Equal(price, hired.price);
        // The seat must hold the very object stored in the save, not an equal copy, so that state
        // and time changed at the seat are also what gets saved.
        Assert.Same(hired, seat.ManagerProfile);
        Assert.Equal(1e6 - price, game.Database.cash);
        Assert.Equal(1, ManagerSaves.Counter(game.Current, location));
        Assert.Same(hired, Assert.Single(ManagerSaves.Entries(ManagerViews.AssignedListPath)).Profile);
        Assert.Empty(ManagerSaves.Entries(ManagerViews.UnassignedListPath));
        game.Click(ManagerViews.PanelClosePath);

        switch (location)
        {
            case Location.Kitchen:
                // The chef cycles rest → station → pile → station and never goes back to rest.
                var chef = game.Kitchens[0].Transporters[0];
                var piles = 0;
                var last = 0.0;
                var rested = false;
                // The condition returns false on purpose: the run lasts its full 90 seconds while
                // the callback samples each check, and the result is not used.
                game.RunUntil(
                    () =>
                    {
                        // Counts a dropped load when the pile has grown since the last check. A
                        // pile emptied in between lowers the reference value and adds nothing.
                        piles += game.Kitchens[0].Data.cash > last ? 1 : 0;
                        last = game.Kitchens[0].Data.cash;
                        // Once set, the flag stays set, so a single resting moment anywhere in the
                        // run is enough to fail the assertion after it.
                        rested |= chef.Idle || chef.Animator.Animation == TransporterController.Rest;
                        return false;
                    },
                    90);
                Assert.False(rested, "the managed chef went back to rest");
                Assert.True(piles >= 3, $"the chef dropped only {piles} loads");
                break;
            case Location.Elevator:
                var trips = 0;
                var bottom = 0.0;
                game.RunUntil(
                    () =>
                    {
                        // A rise of the cash at the elevator's end marks one finished trip of the
                        // cabin.
                        trips += game.Elevator.ElevatorData.cash > bottom ? 1 : 0;
                        bottom = game.Elevator.ElevatorData.cash;
                        Assert.True(game.Elevator.IsTransporting);
                        return false;
                    },
                    90);
                Assert.True(trips >= 3, $"the cabin made only {trips} trips");
                break;
            default:
                var waiter = game.Restaurant.Waiters[0];
                var deliveries = 0;
                var cash = game.Database.cash;
                game.RunUntil(
                    () =>
                    {
                        // Several waiters paying in between two checks count as one delivery, so
                        // the total is a lower bound, which suits the assertion of at least three.
                        deliveries += game.Database.cash > cash ? 1 : 0;
                        cash = game.Database.cash;
                        Assert.False(waiter.Idle, "the managed waiter stood still");
                        return false;
                    },
                    90);
                Assert.True(deliveries >= 3, $"the waiters delivered only {deliveries} times");
                break;
        }

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void HiringWhereAManagerSitsListsTheNewOneUnassignedAndOpeningListsTheWaitingOnes()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 1e6);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 1, 0));
            // Matches the manager already seated on a floor. The counter sets the next price,
            // which is why the expected price below is asked for with 1.
            db.CurrentRestaurant.kitchenRecruitment = 1;
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Elevator, assign: false));
        });
        var seated = game.Current.profile[0];
        var seat = game.Kitchens[0].ManagerController;
        var price = GameProcess.Instance.GetManagerPrice(1, Location.Kitchen);
        // For the second hire the price is the base price times the factor once, rounded to a
        // whole number with halves going to the even side.
        Assert.Equal(GameProcessNumbers.RoundEven(GameHost.Configuration.kitchen.hireManagerFactor * GameHost.Configuration.kitchen.baseManagerPrice), price);

        ManagerPopup.Instance.Show(game.Kitchens[0]);
        Assert.Equal(GameUtilities.Currencies.Convert(price), ManagerPopup.Instance.managerPriceText!.Text);
        game.Click(ManagerViews.HireButtonPath);

        // The save already holds two profiles, so the new hire is the third and has index 2.
        var hired = game.Current.profile[2];
        Assert.False(hired.assign);
        Assert.Same(seated, seat.ManagerProfile);
        Assert.Equal(2, game.Current.kitchenRecruitment);
        Assert.Same(hired, Assert.Single(ManagerSaves.Entries(ManagerViews.UnassignedListPath)).Profile);

        // A waiting floor manager is offered on every floor; the waiting elevator manager is not.
        ManagerPopup.Instance.Close();
        ManagerPopup.Instance.Show(game.Kitchens[1]);
        Assert.Empty(ManagerSaves.Entries(ManagerViews.AssignedListPath));
        Assert.Same(hired, Assert.Single(ManagerSaves.Entries(ManagerViews.UnassignedListPath)).Profile);
        // Floors are indexed from 0 but shown from 1, so index 1 reads as Kitchen 2.
        Assert.Equal("Kitchen 2", ManagerPopup.Instance.locationText!.Text);
    }

    [Fact]
    public void AHireThePlayerCannotAffordDoesNothingAndTheButtonLooksDisabled()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 100);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
        });
        ManagerPopup.Instance.Show(game.Kitchens[0]);
        Assert.Equal(UpgradePopupViews.ButtonDisable, ManagerPopup.Instance.hireManagerButton!.Sprite?.Name);

        game.Click(ManagerViews.HireButtonPath);
        Assert.Empty(game.Current.profile);
        Assert.Equal(100, game.Database.cash);

        // The popup stays open while the cash changes, so the button must follow the change
        // without being shown again.
        game.Game.SetCash(1_000);
        Assert.Equal(UpgradePopupViews.ButtonEnable, ManagerPopup.Instance.hireManagerButton.Sprite?.Name);
    }

    [Fact]
    public void TheVideoHireIsFreeNeverAJuniorAndSellsForNothing()
    {
        // Fixes the random sequence before anything draws from it, so the 25 hires get the same
        // experience levels on each run.
        Rng.Seed(8);
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 5_000);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
        });
        ManagerPopup.Instance.Show(game.Kitchens[0]);
        Assert.True(HostObjects.Find(ManagerViews.VideoHireButtonPath).ActiveInHierarchy);

        const int hires = 25;
        for (var i = 0; i < hires; i++)
        {
            // Each round waits for a fresh video, because one finished video pays for one hire.
            ManagerSaves.WatchVideo(game, () => game.Click(ManagerViews.VideoHireButtonPath));
        }

        Assert.Equal(hires, game.Current.profile.Count);
        Assert.All(game.Current.profile, p => Assert.NotEqual(Experience.Junior, p.experience));
        Assert.All(game.Current.profile, p => Assert.Equal(0, p.price));
        Assert.Equal(5_000, game.Database.cash);
        Assert.Equal(hires, game.Current.kitchenRecruitment);
        // The first hire takes the empty seat and is listed as assigned, which leaves 24 of the 25
        // waiting.
        Assert.Equal(hires - 1, ManagerSaves.Entries(ManagerViews.UnassignedListPath).Count);

        var waiting = ManagerSaves.Entries(ManagerViews.UnassignedListPath)[0];
        // Opens the sale dialog directly for the first waiting entry. The dialog needs both the
        // profile to sell and the entry that shows it.
        ManagerPopup.Instance.SellConfirm(waiting.Profile!, waiting);
        game.Step();
        game.Click(ManagerViews.SellHalfPath);
        // The sale pays half of the hire price, and half of 0 leaves the 5,000 unchanged.
        Assert.Equal(5_000, game.Database.cash);
        Assert.Equal("Manager sold for <color=#FBFF00FF>0</color> coin", Notification.Instance!.warning!.Text);
    }

    [Fact]
    public void AVideoHireWithoutAVideoWarnsAndRequestsOne()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
        });
        // The ads SDK is ready soon after the start, while the first video still loads.
        Assert.True(game.RunUntil(() => AdManager.Instance.Initialized, 0.5));
        Assert.False(AdManager.Instance.GetProvider(AdFormat.Rewarded)!.HasLoadedAd);
        // Loading at the start has already made requests, so only the difference of one after the
        // click shows what the click caused.
        var requests = MobileAdsSimulator.LoadRequests;
        ManagerPopup.Instance.Show(game.Kitchens[0]);
        game.Analytics.Clear();
        // Drops the sounds made by opening the panel, so the list below holds only what the click
        // played.
        game.Host.Audio.Clear();

        game.Click(ManagerViews.VideoHireButtonPath);

        Assert.Empty(game.Current.profile);
        Assert.Equal(RewardedVideo.NoVideoMessage, Notification.Instance!.warning!.Text);
        Assert.Equal(["Notification"], game.Host.Audio.Played);
        Assert.Equal(requests + 1, MobileAdsSimulator.LoadRequests);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == "ui_interaction");
    }

    [Fact]
    public void AssigningOverASeatedManagerSwapsThemAndForfeitsTheRunningBoost()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, assign: false, skill: ManagerSkill.WalkingSpeed, experience: Experience.Senior));
        });
        // Profiles keep the order in which the save added them: first is the seated junior, second
        // the waiting senior.
        var (first, second) = (game.Current.profile[0], game.Current.profile[1]);
        var floor = game.Kitchens[0];
        floor.ManagerController.ManagerActivate();
        game.RunSeconds(5);
        Assert.Equal(2f, floor.BoostController.cookingSpeedBoost);

        ManagerPopup.Instance.Show(floor);
        var waiting = Assert.Single(ManagerSaves.Entries(ManagerViews.UnassignedListPath));
        // The button belongs to the entry's own object, so its path is built from the entry found
        // in the list.
        game.Click(waiting.SceneObject.Path + "/Unassigned/Assign");

        Assert.Same(second, floor.ManagerController.ManagerProfile);
        Assert.True(second.assign);
        Assert.Equal(0, second.kitchenFloor);
        Assert.False(first.assign);
        Assert.Equal(ManagerState.Cooldown, first.state);
        // The boost had about 55 of its 60 seconds left, yet nothing of it is kept: the cooldown
        // starts at its full 900 seconds, counted from now.
        Assert.Equal(JuniorCooldown, first.remainingTime);
        Assert.Equal(GameUtilities.DateTime.Stamp(), first.lastActive);
        Assert.Equal(1f, floor.BoostController.cookingSpeedBoost);
        Assert.Same(second, Assert.Single(ManagerSaves.Entries(ManagerViews.AssignedListPath)).Profile);
        Assert.Same(first, Assert.Single(ManagerSaves.Entries(ManagerViews.UnassignedListPath)).Profile);
        // The newcomer has not used its skill, so the seat offers activation although the manager
        // before it is recharging.
        Assert.True(floor.ManagerController.activeButton!.ActiveSelf);
        // Other events are reported as well; only the interactions are compared, and their order
        // shows that the old manager leaves before the new one sits down.
        var names = game.Analytics.Events.Where(e => e.Name == "ui_interaction").Select(e => e.Parameters["value"]);
        Assert.Equal(["UnassignManager", "AssignManager"], names);

        // Back in the seat 300 seconds later, its cooldown has gone on meanwhile.
        game.RunSeconds(300);
        // The helper marks the profile as assigned before the popup seats it. Calling the popup
        // directly leaves the list entries out of this step.
        ManagerPopup.Instance.Assign(Assign(first));
        Assert.Same(first, floor.ManagerController.ManagerProfile);
        // The waiting manager had no seat to count its time down, so the elapsed time is worked
        // out from its stamp: 900 less 300 gives 600, with up to two seconds allowed for
        // whole-second rounding.
        Assert.InRange(first.remainingTime, JuniorCooldown - 302, JuniorCooldown - 300);
    }

    /// <summary>
    /// The prices are odd so that the half always ends in .5 and the rounding shows: 500.5 goes
    /// down to 500, 501.5 goes up to 502 and 499.5 goes up to 500.
    /// </summary>
    [Theory]
    [InlineData(1001, 500)]
    [InlineData(1003, 502)]
    [InlineData(999, 500)]
    public void SellingForHalfPaysHalfTheHirePriceRoundedToEven(double price, double paid)
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.kitchenRecruitment = 3;
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, assign: false, price: price));
        });
        ManagerPopup.Instance.Show(game.Kitchens[0]);
        var entry = Assert.Single(ManagerSaves.Entries(ManagerViews.UnassignedListPath));
        game.Click(entry.SceneObject.Path + "/Unassigned/Sell");
        Assert.True(ManagerPopup.Instance.SellManager!.IsShowing);
        Assert.Equal(GameUtilities.Currencies.Convert(price), ManagerPopup.Instance.SellManager.price!.Text);

        game.Click(ManagerViews.SellHalfPath);

        Assert.Equal(paid, game.Database.cash);
        Assert.Empty(game.Current.profile);
        // A sale does not lower the recruitment counter, so selling a manager does not make the
        // next hire cheaper.
        Assert.Equal(3, game.Current.kitchenRecruitment);
        // The entry is switched off and not looked up again, since the panel keeps its entries for
        // reuse.
        Assert.False(entry.SceneObject.ActiveSelf);
        Assert.False(ManagerPopup.Instance.SellManager.IsShowing);
        Assert.Equal(string.Concat("Manager sold for <color=#FBFF00FF>", GameUtilities.Currencies.Convert(paid), "</color> coin"), Notification.Instance!.warning!.Text);
        Assert.True(Notification.Instance.IsWarningShown);
    }

    [Fact]
    public void SellingForTheFullPriceTakesAVideoAndPaysOnce()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, assign: false, price: 1001));
        });
        ManagerPopup.Instance.Show(game.Kitchens[0]);
        var entry = Assert.Single(ManagerSaves.Entries(ManagerViews.UnassignedListPath));
        entry.Sell();

        // The full price is paid only after the video has been watched to its end, so the click
        // itself must open a video.
        ManagerSaves.WatchVideo(game, () => game.Click(ManagerViews.SellFullPath));

        // One payment of 1001; a reward handled twice would show as 2002. The message shortens the
        // same amount to 1K.
        Assert.Equal(1001, game.Database.cash);
        Assert.Empty(game.Current.profile);
        Assert.False(ManagerPopup.Instance.SellManager!.IsShowing);
        Assert.Equal("Manager sold for <color=#FBFF00FF>1K</color> coin", Notification.Instance!.warning!.Text);
    }

    /// <summary>
    /// The arguments are the saved phase, its saved seconds, the age of its stamp, then the
    /// expected phase, seconds left and whether the boost is on. The extra 1 is the second a phase
    /// loses as soon as its count starts: a boost begun 10 seconds ago shows 60 - 10 - 1 = 49. One
    /// begun 160 seconds ago ended 100 seconds ago, so its cooldown shows 900 - 100 - 1 = 799. The
    /// stamp decides the result, not the saved seconds.
    /// </summary>
    [Theory]
    [InlineData(ManagerState.Ready, 0, 500, ManagerState.Ready, 0, false)]
    [InlineData(ManagerState.Boosting, JuniorBoost, 10, ManagerState.Boosting, JuniorBoost - 10 - 1, true)]
    [InlineData(ManagerState.Boosting, JuniorBoost, JuniorBoost + 100, ManagerState.Cooldown, JuniorCooldown - 100 - 1, false)]
    [InlineData(ManagerState.Boosting, JuniorBoost, JuniorBoost + JuniorCooldown, ManagerState.Ready, 0, false)]
    [InlineData(ManagerState.Cooldown, JuniorCooldown, 100, ManagerState.Cooldown, JuniorCooldown - 100 - 1, false)]
    [InlineData(ManagerState.Cooldown, JuniorCooldown, JuniorCooldown, ManagerState.Ready, 0, false)]

    // The clock was moved back an hour: no time has elapsed, and no phase grows past its length.
    [InlineData(ManagerState.Cooldown, 40, -3600, ManagerState.Cooldown, JuniorCooldown - 1, false)]
    [InlineData(ManagerState.Boosting, 40, -3600, ManagerState.Boosting, JuniorBoost - 1, true)]

    // The count reached zero in the last frame before the quit: the phase is over, not stuck.
    [InlineData(ManagerState.Cooldown, 0, 899, ManagerState.Ready, 0, false)]
    [InlineData(ManagerState.Boosting, 0, JuniorBoost + 1, ManagerState.Cooldown, JuniorCooldown - 1 - 1, false)]
    public void ASeatedManagerCatchesUpTheTimeSinceItsPhaseBegan(ManagerState state, int remaining, int secondsAgo, ManagerState expected, int left, bool boosting)
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            var manager = ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true);
            manager.state = state;
            manager.remainingTime = remaining;
            // The stamp marks when the phase began. A negative secondsAgo puts it in the future,
            // which is how a clock moved back looks on the next start.
            manager.lastActive = GameUtilities.DateTime.Stamp(Clock.Now.AddSeconds(-secondsAgo));
            db.CurrentRestaurant.profile.Add(manager);
        });
        var seat = game.Kitchens[0].ManagerController;
        var profile = seat.ManagerProfile!;

        Assert.Equal(expected, profile.state);
        Assert.Equal(left, profile.remainingTime);
        Assert.Equal(boosting ? 2f : 1f, game.Kitchens[0].BoostController.cookingSpeedBoost);
        Assert.Equal(boosting, seat.boostEffect!.ActiveSelf);
        Assert.Equal(expected == ManagerState.Ready, seat.activeButton!.ActiveSelf);
        // A ready manager has no time to show, so the text is empty and not a zero.
        Assert.Equal(expected == ManagerState.Ready ? string.Empty : GameUtilities.DateTime.Convert(left), seat.timeText!.Text);
        Assert.Equal(expected != ManagerState.Ready, seat.IsTiming);
        // Only rows with a future stamp and a running phase get here; after loading, their stamp
        // must count as no time away.
        if (secondsAgo < 0 && expected != ManagerState.Ready)
        {
            Assert.Equal(0, GameUtilities.DateTime.Offline(profile.lastActive));
        }
    }

    [Fact]
    public void ClosingDuringABoostAndReturningAfterItGivesTheCooldownLessTheOverrunAndTheStampMovesToTheBoostsEnd()
    {
        // Restart returns a new host that replaces this variable, which a using declaration would
        // not permit, so the finally block disposes of the current one.
        var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true));
        });
        try
        {
            game.Kitchens[0].ManagerController.ManagerActivate();
            // Taken right after activation, to work out later when the boost must have ended.
            var activated = Clock.Now;
            game.RunSeconds(10);

            // 10 seconds boosting, then 150 away: the boost ended 100 seconds ago.
            game = game.Restart(TimeSpan.FromSeconds(150));
            var profile = game.Kitchens[0].ManagerController.ManagerProfile!;
            Assert.Equal(ManagerState.Cooldown, profile.state);
            // 160 seconds after activation the 60-second boost is 100 seconds past, so 900 - 100 -
            // 1 = 799 remain, or 798 if another second has begun.
            Assert.InRange(profile.remainingTime, JuniorCooldown - 101 - 1, JuniorCooldown - 100 - 1);
            Assert.Equal(1f, game.Kitchens[0].BoostController.cookingSpeedBoost);
            // The stamp now stands 60 seconds after the activation. If it stayed at the
            // activation, the next start would take those 60 seconds off the cooldown again.
            Assert.Equal(GameUtilities.DateTime.Stamp(activated.AddSeconds(JuniorBoost)), profile.lastActive);

            // A second absence counts from the boost's end, not from its start.
            game = game.Restart(TimeSpan.FromSeconds(200));
            profile = game.Kitchens[0].ManagerController.ManagerProfile!;
            Assert.Equal(ManagerState.Cooldown, profile.state);
            // The overrun of 100 seconds and the second absence of 200 make 300, so 599 or 598
            // seconds remain.
            Assert.InRange(profile.remainingTime, JuniorCooldown - 301 - 1, JuniorCooldown - 300 - 1);

            // Past boost and cooldown: ready, with the button up.
            game = game.Restart(TimeSpan.FromSeconds(JuniorCooldown));
            profile = game.Kitchens[0].ManagerController.ManagerProfile!;
            Assert.Equal(ManagerState.Ready, profile.state);
            Assert.Equal(0, profile.remainingTime);
            Assert.True(game.Kitchens[0].ManagerController.activeButton!.ActiveInHierarchy);
            Assert.Empty(game.Errors);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void UnassigningMidBoostReturnsTheMultipliersToNeutralAtOnceAndStartsAFullCooldown()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Elevator, assign: true, skill: ManagerSkill.MovementSpeed));
        });
        var seat = game.Elevator.ManagerController;
        var profile = seat.ManagerProfile!;
        // Set by hand although this manager's skill is movement speed. It shows that leaving the
        // seat resets a multiplier the skill did not touch as well.
        game.Elevator.BoostController.walkingSpeedBoost = 3f;
        game.Click(ManagerSaves.SeatPath(seat) + "/Activate");
        Assert.Equal(ManagerState.Boosting, profile.state);
        Assert.Equal(2f, game.Elevator.BoostController.movementSpeedBoost);
        game.RunSeconds(20);

        ManagerPopup.Instance.Show(game.Elevator);
        var entry = Assert.Single(ManagerSaves.Entries(ManagerViews.AssignedListPath));
        game.Click(entry.SceneObject.Path + "/Assigned/Unassign");

        Assert.False(seat.HasManager);
        Assert.Null(seat.ManagerProfile);
        Assert.Equal(1f, game.Elevator.BoostController.movementSpeedBoost);
        Assert.Equal(1f, game.Elevator.BoostController.walkingSpeedBoost);
        Assert.Equal(ManagerState.Cooldown, profile.state);
        // The 20 seconds of boost already used do not shorten the cooldown; it starts at the full
        // 900.
        Assert.Equal(JuniorCooldown, profile.remainingTime);
        Assert.Equal(GameUtilities.DateTime.Stamp(), profile.lastActive);
        Assert.False(seat.IsTiming);
        Assert.False(seat.boostEffect!.ActiveSelf);
        Assert.False(seat.activeButton!.ActiveSelf);
        Assert.True(seat.emptyManager!.ActiveSelf);
        Assert.Equal(string.Empty, seat.timeText!.Text);
        // The same profile must move to the other list, so leaving the seat does not remove it
        // from the save.
        Assert.Same(profile, Assert.Single(ManagerSaves.Entries(ManagerViews.UnassignedListPath)).Profile);
        Assert.Equal(0, game.Current.idleCash);
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void TheSeatsTimerShowsItsManagersPhaseInEveryFrameThroughBoostCooldownReadyAndASwap(Location location)
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(location, assign: true));
        });
        var seat = ManagerSaves.Seat(game, location);
        var profile = seat.ManagerProfile!;
        // Replaced after the start but before the skill is used, with the skill this location's
        // manager has. Phases of 3 and 2 seconds keep a run over each frame short.
        GameProcess.Instance.Configuration = ManagerSaves.WithSkill(Experience.Junior, profile.skill, duration: 3, cooldown: 2);
        // The search includes inactive objects, because the timer may be hidden while the manager
        // is ready.
        var timer = seat.SceneObject.GetComponentInChildren<SeatTimer>(includeInactive: true)!;
        var seen = new HashSet<ManagerState>();

        // What the pill must show for the seat as it is now: nothing while ready or empty, the
        // time alone in the skill's colour while boosting, "Ready in" on grey while recharging.
        void Shows(string when)
        {
            // Read from the seat on each call, not from the profile variable, because the seat is
            // emptied and filled again during the test.
            var seated = seat.ManagerProfile;
            var timing = seated is not null && seated.state != ManagerState.Ready;
            var running = seated?.state == ManagerState.Boosting;
            var shown = timer.pill!.SceneObject.ActiveSelf;
            Assert.True(timing == shown, $"{when}: the pill shows {shown} for {seated?.state.ToString() ?? "an empty seat"}");
            if (timing)
            {
                // Remembers which phases were really seen, so the test cannot pass merely because
                // the pill was hidden throughout.
                seen.Add(seated!.state);
                Assert.Equal(running ? Theme.SkillColour(seated.skill) : Theme.Grey, timer.pill.Color);
                Assert.Equal(!running, timer.prefix!.ActiveSelf);
                Assert.Equal(running ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft, timer.time!.Alignment);
            }
        }

        void Run(double seconds, string what)
        {
            // At 60 frames per second, half a second gives 30 checked frames. Each frame is
            // checked right after its step, so a pill that is late by a single frame fails.
            for (var frame = 0; frame < seconds * 60; frame++)
            {
                game.Step();
                Shows($"{what}, frame {frame}");
            }
        }

        Shows("seated, ready");
        game.Click(ManagerSaves.SeatPath(seat) + "/Activate");
        Shows("just activated");
        // Boost and cooldown together last at most 3 + 2 = 5 seconds, so six seconds also cover
        // the return to ready.
        Run(6, "first boost, cooldown and ready");
        Assert.Equal(ManagerState.Ready, profile.state);

        seat.ManagerActivate();
        Shows("activated again");
        Run(1, "second boost");
        seat.ManagerUnassign();
        Shows("unassigned mid-boost");
        // Runs for a while with nobody seated, to catch a timer that goes on for the manager who
        // left.
        Run(0.5, "empty seat");
        // The same manager returns within its cooldown, so the pill must come back at once in the
        // recharging look.
        seat.ManagerAssign(profile);
        Shows("seated again, recharging");
        Run(3, "cooldown after the swap");
        Assert.Equal(ManagerState.Ready, profile.state);
        // Sorting makes the comparison independent of the set's order; both timed phases must have
        // been seen, and Ready is not recorded.
        Assert.Equal([ManagerState.Boosting, ManagerState.Cooldown], seen.Order());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AThirtySecondBoostShows29AtOnceAndEndsAfter29SecondsAndAFrame()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true, skill: ManagerSkill.WalkingSpeed));
        });
        GameProcess.Instance.Configuration = ManagerSaves.WithSkill(Experience.Junior, ManagerSkill.WalkingSpeed, duration: 30, cooldown: 5);
        var seat = game.Kitchens[0].ManagerController;
        var boost = game.Kitchens[0].BoostController;

        seat.ManagerActivate();
        // The first second is taken off at activation, so a duration of 30 starts its count at 29.
        Assert.Equal("29s", seat.timeText!.Text);
        Assert.Equal(2f, boost.walkingSpeedBoost);
        Assert.True(seat.boostEffect!.ActiveSelf);

        // After 28 full seconds the count has gone from 29 to 1, and the boost still runs during
        // the last tenths.
        game.RunSeconds(28.9);
        Assert.Equal("1s", seat.timeText.Text);
        Assert.Equal(ManagerState.Boosting, seat.ManagerProfile!.state);
        // Now 29.1 seconds in, the count has reached zero and the cooldown has begun. Its 5
        // seconds start at 4 in the same way.
        game.RunSeconds(0.2);
        Assert.Equal(ManagerState.Cooldown, seat.ManagerProfile.state);
        Assert.Equal(1f, boost.walkingSpeedBoost);
        Assert.False(seat.boostEffect.ActiveSelf);
        Assert.Equal("4s", seat.timeText.Text);

        // The cooldown needs 4 more seconds and a frame from its start, so 4.2 seconds end it.
        game.RunSeconds(4.2);
        Assert.Equal(ManagerState.Ready, seat.ManagerProfile.state);
        Assert.Equal(string.Empty, seat.timeText.Text);
        Assert.True(seat.activeButton!.ActiveSelf);
    }

    [Fact]
    public void AnUpgradeCostManagerRefreshesThePricesWhenItStartsEndsAndLeaves()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 777);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true, skill: ManagerSkill.UpgradeCost));
        });
        GameProcess.Instance.Configuration = ManagerSaves.WithSkill(Experience.Junior, ManagerSkill.UpgradeCost, duration: 3, cooldown: 5);
        var refreshes = new List<double>();
        // Attached after the start, so only the calls caused by this test are recorded. The cash
        // is 777 throughout; the event is raised to have prices worked out again, not because the
        // amount changed.
        game.Game.OnCashChange += refreshes.Add;
        var seat = game.Kitchens[0].ManagerController;

        seat.ManagerActivate();
        Assert.Equal(10, game.Kitchens[0].BoostController.upgradeCostReduced);
        Assert.Equal([777.0], refreshes);
        // A duration of 3 ends after 2 seconds and a frame, so 2.2 seconds are just past the end
        // of the boost.
        game.RunSeconds(2.2);
        Assert.Equal(0, game.Kitchens[0].BoostController.upgradeCostReduced);
        Assert.Equal([777.0, 777.0], refreshes);
        // The manager is recharging and the reduction is already 0, yet leaving the seat still
        // raises one more refresh.
        seat.ManagerUnassign();
        Assert.Equal([777.0, 777.0, 777.0], refreshes);
    }

    [Fact]
    public void TheOverviewShowsTheManagedFloorsTheirOutputAndActivatesThemAll()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            // Floor i gets level i + 1, so the levels in the titles below tell which floors are
            // listed. The middle floor gets no manager and must be missing from the overview.
            for (var i = 0; i < 3; i++)
            {
                db.CurrentRestaurant.kitchen.Add(new KitchenData(i + 1, i, 0));
            }

            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 2, assign: true, skill: ManagerSkill.UpgradeCost, experience: Experience.Master));
            // A waiting manager without a seat must not add an entry.
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, assign: false));
        });
        game.Analytics.Clear();
        game.Click(ManagerSaves.OverviewButtonPath);

        var overview = OverviewPopup.Instance;
        Assert.True(overview.IsShowing);
        Assert.Equal(2, overview.Items.Count);
        Assert.Equal(["Kitchen Lv. 1", "Kitchen Lv. 3"], overview.Items.Select(i => i.title!.Text));
        Assert.Equal(["x2 Cooking Speed", "-40% Upgrade Cost"], overview.Items.Select(i => i.effective!.Text));
        Assert.Equal(["Junior", "Master"], overview.Items.Select(i => i.experience!.Text));
        // The total adds only the two managed floors; the output of the middle floor is left out.
        var total = game.Kitchens[0].Properties.totalExtraction + game.Kitchens[2].Properties.totalExtraction;
        Assert.Equal(string.Concat(GameUtilities.Currencies.Convert(total), "/s"), overview.totalExtractionText!.Text);
        Assert.Equal(string.Concat(GameUtilities.Currencies.Convert(game.Kitchens[2].Properties.totalExtraction), "/s"), overview.Items[1].performance!.Text);
        Assert.Equal(ManagerSprites.ActivateOn, overview.activateButton!.Sprite?.Name);

        game.Click(ManagerViews.ActivateAllPath);

        Assert.Equal(ManagerState.Boosting, game.Kitchens[0].ManagerController.ManagerProfile!.state);
        Assert.Equal(ManagerState.Boosting, game.Kitchens[2].ManagerController.ManagerProfile!.state);
        // The list says -40% for the master's skill, and activating all must put the same 40 into
        // the floor's boost.
        Assert.Equal(40, game.Kitchens[2].BoostController.upgradeCostReduced);
        Assert.Equal(ManagerSprites.ActivateOff, overview.activateButton.Sprite?.Name);
        // The opening event carries no value, so its own name stands in, which lets one list show
        // the order of both kinds of event.
        var names = game.Analytics.Events.Where(e => e.Name is "ui_interaction" or "ui_open").Select(e => e.Parameters.GetValueOrDefault("value") ?? e.Name);
        // Each manager reports its own activation first, and the button reports once after both.
        Assert.Equal(["ui_open", "ActivateManager", "ActivateManager", "ActivateAllManagers"], names);

        // Shown again, nothing is ready; closed, its entries are gone.
        overview.Close();
        // A frame passes between closing and showing again, so the entries counted next are those
        // of the second opening.
        game.Step();
        overview.Show();
        Assert.Equal(2, overview.Items.Count);
        Assert.Equal(ManagerSprites.ActivateOff, overview.activateButton.Sprite?.Name);
        overview.Close();
        // Gives the closing a frame to remove its entries before the list's children are counted.
        game.Step();
        Assert.Equal(0, HostObjects.Find(ManagerViews.OverviewListPath).Transform.ChildCount);
    }

    [Fact]
    public void TheFirstHireCompletesTheLastTutorialStepAndUnlocksTheVideoHire()
    {
        using var game = GameHost.Start(db =>
        {
            // Steps 5 and 6 are still open: showing the panel completes step 5 and the hire
            // completes step 6.
            db.tutorialCompleted = [1, 2, 3, 4];
            db.cash = 1_000;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
        });
        var popup = ManagerPopup.Instance;
        Assert.False(popup.hireSpecialButton!.ActiveSelf);

        game.Kitchens[0].ShowManagerProfile();
        Assert.True(popup.IsShowing);
        Assert.True(popup.tutorial_6!.ActiveInHierarchy);
        // Opening alone adds step 5 and nothing more, so the hint for step 6 is visible and the
        // hire is still to come.
        Assert.Equal([1, 2, 3, 4, 5], game.Database.tutorialCompleted);
        game.Analytics.Clear();

        game.Click(ManagerViews.HireButtonPath);

        Assert.Equal([1, 2, 3, 4, 5, 6], game.Database.tutorialCompleted);
        Assert.False(popup.tutorial_6.ActiveSelf);
        Assert.True(popup.hireSpecialButton.ActiveInHierarchy);
        // A video may finish loading at any time, independent of the hire, so its event is left
        // out before the order is compared.
        Assert.Equal(["tutorial_update", "tutorial_completed", "ui_interaction"], game.Analytics.Names.Where(n => n != "ad_loaded"));
        Assert.Equal("HireManager", game.Analytics.Events.Single(e => e.Name == "ui_interaction").Parameters["value"]);
    }

    [Fact]
    public void AHireThatCouldNotBePaidLeavesTheLastTutorialStepOpen()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [1, 2, 3, 4, 5];
            // Too little for a first hire, so the click is refused and the step that depends on a
            // hire must stay open.
            db.cash = 10;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
        });
        ManagerPopup.Instance.Show(game.Kitchens[0]);
        game.Click(ManagerViews.HireButtonPath);

        Assert.Equal([1, 2, 3, 4, 5], game.Database.tutorialCompleted);
        Assert.True(ManagerPopup.Instance.tutorial_6!.ActiveInHierarchy);
        Assert.False(ManagerPopup.Instance.hireSpecialButton!.ActiveSelf);
    }

    [Fact]
    public void ThePanelReportsItsOpeningAndClosingAndPoolsItsEntries()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            for (var i = 0; i < 3; i++)
            {
                // The cast turns 0, 1 and 2 into Junior, Senior and Expert, giving three entries
                // that can be told apart by their text.
                db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Restaurant, assign: false, experience: (Experience)i));
            }
        });
        game.Analytics.Clear();
        game.Restaurant.ShowManagerProfile();
        Assert.Equal("Restaurant", ManagerPopup.Instance.locationText!.Text);

        // The list shows the newest entry first.
        Assert.Equal(["Expert", "Senior", "Junior"], ManagerSaves.Entries(ManagerViews.UnassignedListPath).Select(e => e.experienceText!.Text));
        game.Click(ManagerViews.PanelClosePath);
        game.Restaurant.ShowManagerProfile();
        game.Click(ManagerViews.PanelClosePath);

        // The panel was opened twice for three managers. Six items here would mean that the second
        // opening made new entries and did not reuse the old ones.
        Assert.Equal(3, ManagerPopup.Instance.Items.Count);
        // Keeps only the events that carry this panel's identifier, so other windows cannot
        // disturb the order of opening and closing.
        var windows = game.Analytics.Events.Where(e => e.Parameters.GetValueOrDefault("content_id") == ManagerPopup.Position).Select(e => e.Name);
        Assert.Equal(["ui_open", "ui_close", "ui_open", "ui_close"], windows);
        Assert.Null(ManagerPopup.Instance.OpenLocation);
    }

    /// <summary>
    /// Sets the flag on the same object and returns it, so it can be passed on within one
    /// expression.
    /// </summary>
    private static ManagerProfile Assign(ManagerProfile profile)
    {
        profile.assign = true;
        return profile;
    }
}

/// <summary>Saves, seats and paths the manager tests share.</summary>
internal static class ManagerSaves
{
    public const string OverviewButtonPath = "Canvas/Menu/Buttons/Managers";

    /// <summary>The tutorial is done and the player holds <paramref name="cash"/>.</summary>
    public static void Done(Database db, double cash)
    {
        // Includes step 6, which the first hire would complete. With all steps done the video hire
        // is unlocked and no tutorial event mixes into the reported ones.
        db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
        db.cash = cash;
    }

    /// <summary>
    /// Builds a profile without adding it to a save; the caller does that. When no skill is given,
    /// the location picks one, so a kitchen manager boosts cooking speed and an elevator manager
    /// loading speed. Phase, time and stamp are left at their defaults, and tests that need a
    /// running phase set them afterwards.
    /// </summary>
    public static ManagerProfile Manager(Location location, int floor = 0, bool assign = false, ManagerSkill? skill = null, Experience experience = Experience.Junior, double price = 500) => new()
    {
        location = location,
        kitchenFloor = floor,
        assign = assign,
        experience = experience,
        price = price,
        skill = skill ?? location switch
        {
            Location.Kitchen => ManagerSkill.CookingSpeed,
            Location.Elevator => ManagerSkill.LoadingSpeed,
            _ => ManagerSkill.WalkingSpeed,
        },
    };

    /// <summary>
    /// For the kitchen this is the seat of the first floor, so a save used with it needs at least
    /// one kitchen.
    /// </summary>
    public static ManagerController Seat(GameHost game, Location location) => location switch
    {
        Location.Kitchen => game.Kitchens[0].ManagerController,
        Location.Elevator => game.Elevator.ManagerController,
        _ => game.Restaurant.ManagerController,
    };

    /// <summary>The seat's clickable object: the parent of its empty spot.</summary>
    public static string SeatPath(ManagerController seat) => seat.emptyManager!.Transform.Parent!.SceneObject.Path;

    /// <summary>
    /// Each location counts its own hires, so the hire under test must raise the counter chosen
    /// here.
    /// </summary>
    public static int Counter(Restaurant current, Location location) => location switch
    {
        Location.Kitchen => current.kitchenRecruitment,
        Location.Elevator => current.elevatorRecruitment,
        _ => current.restaurantRecruitment,
    };

    /// <summary>The active entries of a list, top first.</summary>
    public static List<ManagerItem> Entries(string containerPath)
    {
        // Reads the children in display order and keeps that order, so index 0 is the entry at the
        // top.
        var container = HostObjects.Find(containerPath).Transform;
        var entries = new List<ManagerItem>();
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i).SceneObject;
            // Inactive children are pooled entries not in use and are skipped, as is any child
            // without a ManagerItem. A caller therefore gets only what the player would see in the
            // list.
            if (child.ActiveSelf && child.GetComponent<ManagerItem>() is { } item)
            {
                entries.Add(item);
            }
        }

        return entries;
    }

    /// <summary>Waits for a video, asks for it, watches it to its end and lets the reward reach the main thread.</summary>
    public static void WatchVideo(GameHost game, Action ask)
    {
        // The video must be loaded before the request is made; without one the request only shows
        // a warning and the reward never comes. Ten seconds is the limit for the wait.
        Assert.True(game.RunUntil(() => AdManager.Instance.GetProvider(AdFormat.Rewarded)!.HasLoadedAd, 10), "no video loaded");
        ask();
        // Stops here if the request opened nothing, before an ad that is not on screen is
        // completed.
        Assert.True(MobileAdsSimulator.IsVideoShowing, "no video opened");
        MobileAdsSimulator.CompleteShownAd();
        game.Step(2);
    }

    /// <summary>The shipped balance with one skill's boost and cooldown changed.</summary>
    public static Configuration WithSkill(Experience experience, ManagerSkill skill, int duration, int cooldown)
    {
        var c = ConfigurationLoader.Load();
        for (var i = 0; i < c.skillEffective.Length; i++)
        {
            // Both the experience and the skill must match, so other levels of the same skill keep
            // their shipped times. If no row matches, the configuration is returned unchanged.
            if (c.skillEffective[i].experience == experience && c.skillEffective[i].skill == skill)
            {
                c.skillEffective[i].remaining = duration;
                c.skillEffective[i].cooldown = cooldown;
            }
        }

        return c;
    }
}

/// <summary>Looks up scene objects by path on the running host.</summary>
internal static class HostObjects
{
    /// <summary>
    /// Goes through the host's static lookup, so a test can search the running scene without
    /// passing its host along.
    /// </summary>
    public static SceneObject Find(string path) => net.Tallowfen.Platform.Hosting.HeadlessHost.Find(path);
}
