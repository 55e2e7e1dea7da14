/*
 * Drives the kitchen, elevator and restaurant upgrade panels in a headless game. A test seeds the
 * database, opens a panel by tapping a level button, picks a step tab, taps Upgrade and compares
 * texts, sprites, levels and cash. Most expected prices and properties are asked from GameProcess,
 * so they follow the shipped balance; tests that need fixed limits or milestones swap the balance
 * with Configure after the game starts and before the panel opens. The helpers at the end hold the
 * object paths and check that the panel really opened, so a missed tap fails there and not in a
 * later comparison.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>The three upgrade panels on the real game scene, opened and used through their buttons.</summary>
public sealed class UpgradePanelTests
{
    /// <summary>
    /// Seeded as the finished tutorial, because taps on the floor, cabin or hall would otherwise
    /// complete steps during a test. Each database gets its own list through the spread, so no game
    /// can change this array.
    /// </summary>
    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    [Fact]
    public void MaxWithTooLittleCashOffersOneLevelAtItsPriceWithTheDisabledLook()
    {
        using var game = StartWithFloor(level: 4, cash: 0);
        var panel = OpenKitchen(game);

        SelectStep(game, panel, "StepMax");

        var floor = game.Kitchens[0];
        // The arguments are the current level, the number of levels bought, the cost reduction,
        // the location and the floor index. Here that is one level up from 4, without reduction,
        // on floor 0.
        var price = GameProcess.Instance.GetUpgradePrice(4, 1, 0, Location.Kitchen, 0);
        // The panel keeps the Max choice itself, while the label shows what it resolves to. With
        // no cash that is one level, not zero, so the player still sees a price to save for.
        Assert.Equal(UpgradePopup.MaxStep, panel.upgradeStep);
        Assert.Equal("Level Up x1", panel.levelNumber!.Text);
        Assert.Equal(GameUtilities.Currencies.Convert(price), panel.upgradePrice!.Text);
        Assert.Same(panel.disableSprite, panel.upgradeButton!.Sprite);
        // The handle rests on the chosen tab. Index 3 is StepMax, just as index 1 is Step10 in the
        // test that carries the step between panels.
        Assert.Equal(panel.selection[3].LocalPosition, panel.handle!.LocalPosition);

        game.Click(UpgradeButton(panel));

        // The disabled look alone would not prove a refusal, so the tap must also leave level and
        // cash as they were.
        Assert.Equal(4, floor.Data.level);
        Assert.Equal(0, game.Database.cash);
    }

    [Fact]
    public void Step50NearTheTopBuysUpToExactlyTheMaximumAndThenShowsMax()
    {
        // The cash has to cover all 29 levels, so that the level limit and not the price decides
        // the offer.
        using var game = StartWithFloor(level: 1, cash: 1e15);
        Configure(c => c.kitchen.maxLevel = 30);
        var panel = OpenKitchen(game);

        SelectStep(game, panel, "Step50");

        // Step50 is cut to the room that is left: 30 - 1 = 29 levels.
        Assert.Equal(29, panel.OfferedSteps);
        Assert.Equal("Level Up x29", panel.levelNumber!.Text);
        Assert.Same(panel.enableSprite, panel.upgradeButton!.Sprite);
        var price = GameProcess.Instance.GetUpgradePrice(1, 29, 0, Location.Kitchen, 0);

        game.Click(UpgradeButton(panel));

        Assert.Equal(30, game.Kitchens[0].Data.level);
        // Exact equality expects a single payment of the 29-level price. Paying level by level
        // could round differently in doubles.
        Assert.Equal(1e15 - price, game.Database.cash);
        Assert.True(panel.IsMaxLevel);
        AssertShowsMax(panel, panel.nextTransporter, panel.nextCapacity, panel.nextWorking, panel.nextSpeed);
        Assert.Equal("Kitchen Lv.30", panel.title!.Text);
        // The floor's own button puts the number on a second line, with a space kept before the
        // break.
        Assert.Equal("Level \n30", game.Kitchens[0].levelText.Text);
    }

    /// <summary>
    /// Unlike Step50 from level 1, Step10 from level 25 is not cut to the room left. It keeps its
    /// label, and since 25 + 10 = 35 passes the limit of 30, the tap changes nothing.
    /// </summary>
    [Fact]
    public void Step10FiveLevelsBelowTheMaximumIsRefusedWhileStep1AndMaxStillUpgrade()
    {
        // Cash is plentiful, so a refusal can only come from the level limit.
        using var game = StartWithFloor(level: 25, cash: 1e18);
        Configure(c => c.kitchen.maxLevel = 30);
        var floor = game.Kitchens[0];
        var panel = OpenKitchen(game);

        SelectStep(game, panel, "Step10");
        Assert.Equal("Level Up x10", panel.levelNumber!.Text);
        Assert.Same(panel.disableSprite, panel.upgradeButton!.Sprite);
        game.Click(UpgradeButton(panel));
        Assert.Equal(25, floor.Data.level);
        Assert.Equal(1e18, game.Database.cash);

        SelectStep(game, panel, "Step1");
        Assert.Same(panel.enableSprite, panel.upgradeButton.Sprite);
        game.Click(UpgradeButton(panel));
        Assert.Equal(26, floor.Data.level);

        SelectStep(game, panel, "StepMax");
        // The single step before this raised the floor to 26, so Max now offers 30 - 26 = 4
        // levels.
        Assert.Equal("Level Up x4", panel.levelNumber.Text);
        game.Click(UpgradeButton(panel));
        Assert.Equal(30, floor.Data.level);
        AssertShowsMax(panel, panel.nextTransporter, panel.nextCapacity, panel.nextWorking, panel.nextSpeed);

        // At the maximum the button is ignored.
        var cash = game.Database.cash;
        game.Click(UpgradeButton(panel));
        Assert.Equal(30, floor.Data.level);
        Assert.Equal(cash, game.Database.cash);
    }

    /// <summary>
    /// The step is shared by the panels, not held by each. It is chosen in the kitchen, read and
    /// changed in the elevator, then read again in the kitchen and the restaurant.
    /// </summary>
    [Fact]
    public void TheChosenStepStaysForEveryPanelWhileTheGameRuns()
    {
        using var game = StartWithFloor(level: 1, cash: 1e18);
        var kitchen = OpenKitchen(game);
        SelectStep(game, kitchen, "Step10");
        game.Click(kitchen.popup!.Path + "/Card/Close");

        var (elevator, _, _) = Open(game, Location.Elevator);
        // No tab was tapped in the elevator panel yet. Value, label and handle must all follow the
        // choice made in the kitchen, so a panel has to redraw its tabs when it opens.
        Assert.Equal(10, elevator.upgradeStep);
        Assert.Equal("Level Up x10", elevator.levelNumber!.Text);
        Assert.Equal(elevator.selection[1].LocalPosition, elevator.handle!.LocalPosition);
        SelectStep(game, elevator, "Step50");
        game.Click(elevator.popup!.Path + "/Card/Close");

        // Opening the elevator scrolled to 0, so the view is moved back before the floor's level
        // button is tapped.
        game.ScrollTo(1);
        kitchen = OpenKitchen(game);
        Assert.Equal("Level Up x50", kitchen.levelNumber!.Text);
        game.Click(kitchen.popup!.Path + "/Card/Close");
        var (restaurant, _, _) = Open(game, Location.Restaurant);
        Assert.Equal(50, restaurant.upgradeStep);
    }

    [Fact]
    public void BelowTheMaximumWithNoMilestoneLeftTheLabelSaysBoostMaximumAndBothFillsAreFull()
    {
        // Level 26 lies past the last milestone, 25, but under the limit of 30 set below, which
        // separates having no boost left from being at the maximum level.
        using var game = StartWithFloor(level: 26, cash: 1e9);
        Configure(c =>
        {
            c.kitchen.maxLevel = 30;
            c.kitchen.bonus = [new Configuration.NextBonusLevel { level = 10, superCash = 1 }, new Configuration.NextBonusLevel { level = 25, superCash = 2 }];
        });
        var panel = OpenKitchen(game);

        Assert.False(panel.IsMaxLevel);
        Assert.Equal("Boost maximum.", panel.nextLevel!.Text);
        Assert.Equal("Level 26", panel.currentLevel!.Text);
        // With no milestone ahead there is no span to measure, so both fills and the progress are
        // 1 rather than a quotient.
        Assert.Equal(1f, panel.currentLevelFill!.FillAmount);
        Assert.Equal(1f, panel.nextLevelFill!.FillAmount);
        Assert.Equal(1f, panel.NextLevelProgress);
        Assert.False(panel.bonusDiamond!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnUpgradeAcrossTwoMilestonesPaysBothAndTheNextFillGoesAboveOne()
    {
        // Ten levels from 9 end at 19, which passes the milestones at 10 and 15 and stops short of
        // 40.
        using var game = StartWithFloor(level: 9, cash: 1e12);
        Configure(c => c.kitchen.bonus =
        [
            new Configuration.NextBonusLevel { level = 10, superCash = 1 },
            new Configuration.NextBonusLevel { level = 15, superCash = 2 },
            new Configuration.NextBonusLevel { level = 40, superCash = 5 },
            new Configuration.NextBonusLevel { level = 200, superCash = 9 },
        ]);
        // The starting diamonds are read rather than assumed, and the payout is checked as a
        // difference.
        var diamonds = game.Database.diamond;
        var panel = OpenKitchen(game);
        Assert.Equal("Next boost at level 10", panel.nextLevel!.Text);
        // Before the first milestone progress counts from level 0: 9 / 10 = 0.9.
        Assert.Equal(0.9f, panel.currentLevelFill!.FillAmount, 5);

        SelectStep(game, panel, "Step10");

        // The offer adds up each milestone passed, 1 + 2 = 3, and not just the nearest one.
        Assert.Equal(3, panel.OfferedBonus);
        Assert.Equal("+3", panel.bonusDiamond!.Text);
        Assert.True(panel.bonusDiamond.SceneObject.ActiveInHierarchy);
        // The progress is still measured against the milestone at 10, so 19 / 10 = 1.9 is kept
        // unclamped, while the drawn fill stops at 1.
        Assert.Equal(1.9f, panel.NextLevelProgress, 5);
        Assert.Equal(1f, panel.nextLevelFill!.FillAmount);

        game.Click(UpgradeButton(panel));

        Assert.Equal(19, game.Kitchens[0].Data.level);
        Assert.Equal(diamonds + 3, game.Database.diamond);
        Assert.Equal(diamonds + 3, int.Parse(game.Game.mainScreenDiamond.Text, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("Next boost at level 40", panel.nextLevel.Text);
        // The span now runs from the last milestone reached to the next: (19 - 15) / (40 - 15) =
        // 0.16.
        Assert.Equal((19 - 15) / 25f, panel.currentLevelFill.FillAmount, 5);
    }

    [Theory]
    [InlineData(Location.Kitchen)]
    [InlineData(Location.Elevator)]
    [InlineData(Location.Restaurant)]
    public void AnUpgradeCostReductionLowersTheShownPriceAndTheRefreshAfterItRestoresIt(Location location)
    {
        // Only the kitchen floor is seeded at level 3. The elevator and restaurant keep the level
        // of a new database, which is why Open returns the level to price from.
        using var game = StartWithFloor(level: 3, cash: 50);
        var (panel, boost, level) = Open(game, location);
        var full = GameProcess.Instance.GetUpgradePrice(level, 1, 0, location, 0);
        Assert.Equal(GameUtilities.Currencies.Convert(full), panel.upgradePrice!.Text);

        // What a running upgrade-cost skill does: it sets the reduction and raises a cash refresh.
        boost.upgradeCostReduced = 20;
        game.Game.SetCash(0);
        var reduced = GameProcess.Instance.GetUpgradePrice(level, 1, 20, location, 0);
        // Without this check the test could pass with a reduction that has no effect, since both
        // texts would then be the same.
        Assert.True(reduced < full);
        Assert.Equal(GameUtilities.Currencies.Convert(reduced), panel.upgradePrice.Text);

        // Clearing the boost is followed by another cash refresh, the same route by which the
        // reduction reached the label.
        boost.Reset();
        game.Game.SetCash(0);
        Assert.Equal(GameUtilities.Currencies.Convert(full), panel.upgradePrice.Text);
    }

    /// <summary>
    /// Checks both directions of the cash link: an open panel switches its button sprite when cash
    /// arrives, and a closed one keeps the last sprite it had.
    /// </summary>
    [Fact]
    public void AnOpenPanelFollowsTheCashAndAClosedOneDoesNot()
    {
        using var game = StartWithFloor(level: 2, cash: 0);
        var panel = OpenKitchen(game);
        Assert.Same(panel.disableSprite, panel.upgradeButton!.Sprite);

        game.Game.SetCash(1e6);
        Assert.Same(panel.enableSprite, panel.upgradeButton.Sprite);

        game.Click(panel.popup!.Path + "/Card/Close");
        Assert.False(panel.IsShowing);
        // Closing also lets go of the floor, so a later cash change must not make the panel read
        // one.
        Assert.Null(panel.KitchenController);
        game.Game.SetCash(-1e6);
        // An open panel would turn to the disabled sprite after this loss. The unchanged sprite
        // shows that the closed panel no longer reacts, and the empty error list that the change
        // raised nothing.
        Assert.Same(panel.enableSprite, panel.upgradeButton.Sprite);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void OneKitchenPanelServesEveryFloorAndShowsTheFloorWhoseButtonWasTapped()
    {
        // The two floors have different levels, 3 and 8, so a panel bound to the wrong one shows a
        // wrong title and price.
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.cash = 1e9;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(3, 0, 0));
            db.CurrentRestaurant.kitchen.Add(new KitchenData(8, 1, 0));
        });

        var panel = OpenKitchen(game, 1);
        Assert.Equal("Kitchen Lv.8", panel.title!.Text);
        var price = GameProcess.Instance.GetUpgradePrice(8, 1, 0, Location.Kitchen, 1);
        Assert.Equal(GameUtilities.Currencies.Convert(price), panel.upgradePrice!.Text);

        game.Click(UpgradeButton(panel));
        Assert.Equal(9, game.Kitchens[1].Data.level);
        // The floor that was not tapped must stay at its level, since both are served by the same
        // panel object.
        Assert.Equal(3, game.Kitchens[0].Data.level);
        Assert.Equal(1e9 - price, game.Database.cash);
    }

    [Fact]
    public void AChefAddedByAnUpgradeGoesToWorkAtOnceUnderAManager()
    {
        // The first level that brings a second chef is read from the shipped balance, and the
        // floor starts one below it, so a single upgrade crosses it whatever the number is.
        var chefLevel = GameHost.Configuration.kitchen.bonusTransporterLevel[0];
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.cash = 1e12;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(chefLevel - 1, 0, 0));
            // The manager must be assigned to this location and floor, as the new chef is expected
            // to start without any tap.
            db.CurrentRestaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = 0 });
        });
        var floor = game.Kitchens[0];
        Assert.Single(floor.Transporters);
        var panel = OpenKitchen(game);
        Assert.Equal("+1", panel.nextTransporter!.Text);

        game.Click(UpgradeButton(panel));

        Assert.Equal(2, floor.Transporters.Count);
        var chef = floor.Transporters[1];
        Assert.False(chef.Idle);
        // Not being idle is only a state, so the chef's position is compared across half a second
        // of play to show that it really moves.
        var start = chef.Transform.LocalPosition;
        game.RunSeconds(0.5);
        Assert.NotEqual(start, chef.Transform.LocalPosition);
        Assert.Equal("2", panel.currentTransporter!.Text);
    }

    /// <summary>
    /// The restaurant's counterpart of the chef test. The level is set on the existing restaurant
    /// data instead of adding an entry, and the manager needs no floor.
    /// </summary>
    [Fact]
    public void AWaiterAddedByAnUpgradeGoesToWorkAtOnceUnderAManager()
    {
        var waiterLevel = GameHost.Configuration.restaurant.bonusWaiterLevel[0];
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.cash = 1e12;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.restaurant.level = waiterLevel - 1;
            db.CurrentRestaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Restaurant });
        });
        var restaurant = game.Restaurant;
        Assert.Single(restaurant.Waiters);
        var (panel, _, _) = Open(game, Location.Restaurant);
        // Open returns the common panel type, and the waiter labels exist only on the restaurant's
        // own.
        var restaurantPanel = (RestaurantPopup)panel;
        Assert.Equal("+1", restaurantPanel.nextWaiter!.Text);

        game.Click(UpgradeButton(panel));

        Assert.Equal(waiterLevel, restaurant.RestaurantData.level);
        Assert.Equal(2, restaurant.Waiters.Count);
        var waiter = restaurant.Waiters[1];
        Assert.False(waiter.Idle);
        var start = waiter.Transform.LocalPosition;
        game.RunSeconds(0.5);
        Assert.NotEqual(start, waiter.Transform.LocalPosition);
        Assert.Equal("Restaurant Lv." + waiterLevel, panel.title!.Text);
    }

    [Fact]
    public void TheElevatorPanelUsesTheFloorCountAsItsDistanceAndUpgradesInItsOrder()
    {
        // Three floors are seeded because the floor count is the distance the elevator's
        // properties are computed from, so it is the first argument, 3, in both calls below.
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.cash = 1e9;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 1, 0));
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 2, 0));
            db.CurrentRestaurant.elevator.level = 4;
        });
        var (panel, _, _) = Open(game, Location.Elevator);
        var elevatorPanel = (ElevatorPopup)panel;
        var now = GameProcess.Instance.GetElevatorProperties(3, 4);
        // The gain shown is the difference between level 5 and level 4 at the same floor count,
        // formatted after the subtraction.
        var next = GameProcess.Instance.GetElevatorProperties(3, 5);
        Assert.Equal("Elevator Lv.4", panel.title!.Text);
        Assert.Equal(GameUtilities.Currencies.Convert(now.load), elevatorPanel.currentLoad!.Text);
        Assert.Equal("+" + GameUtilities.Currencies.Convert(next.load - now.load), elevatorPanel.nextLoad!.Text);
        Assert.Equal(GameUtilities.Currencies.Convert(now.transportation) + "/s", panel.currentTotal!.Text);
        Assert.Equal("Level Up x1", panel.levelNumber!.Text);

        // Stores the load as it stands at the moment of each cash change. Reading it after the tap
        // would only ever show the refreshed value.
        var changes = new List<double>();
        game.Game.OnCashChange += cash => changes.Add(game.Elevator.ElevatorProperties.load);
        game.Click(UpgradeButton(panel));

        Assert.Equal(5, game.Elevator.ElevatorData.level);
        Assert.Equal(next.load, game.Elevator.ElevatorProperties.load);

        // The elevator takes the cash before it refreshes: the cash change still saw the old load.
        Assert.Equal(now.load, changes[0]);
    }

    /// <summary>
    /// Follows one panel from opening to closing and expects one event for each action, in the
    /// order of the taps.
    /// </summary>
    [Fact]
    public void ThePanelsReportOpeningStepsUpgradesAndClosing()
    {
        using var game = StartWithFloor(level: 1, cash: 1e9);
        // Events from starting the game are dropped here, before the panel opens, so that ui_open
        // is the first one counted.
        game.Analytics.Clear();
        var panel = OpenKitchen(game);
        SelectStep(game, panel, "Step10");
        game.Click(UpgradeButton(panel));
        game.Click(panel.popup!.Path + "/Card/Close");

        // The filter keeps other events logged along the way, if any, out of the exact sequence
        // below.
        var ui = game.Analytics.Events.Where(e => e.Name.StartsWith("ui_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["ui_open", "ui_interaction", "ui_interaction", "ui_close"], ui.Select(e => e.Name));
        Assert.All(ui, e => Assert.Equal("KitchenPopup", e.Parameters["content_id"]));
        Assert.Equal("SelectUpgradeStep", ui[1].Parameters["value"]);
        Assert.Equal("Upgrade", ui[2].Parameters["value"]);
        Assert.False(ui[0].Parameters.ContainsKey("value"));
        // Confirms that the reported upgrade was really bought: 1 + 10 = 11.
        Assert.Equal(11, game.Kitchens[0].Data.level);
    }

    [Fact]
    public void PropertiesAndGainsAreWrittenAsCountsAmountsRatesAndSpeeds()
    {
        using var game = StartWithFloor(level: 5, cash: 1e9);
        var panel = OpenKitchen(game);
        var floor = game.Kitchens[0];
        var now = floor.Properties;
        // The kitchen's properties depend on the distance between these two points, so it is
        // measured on the real floor to get the same level 6 figures as the panel.
        var distance = System.Numerics.Vector3.Distance(floor.GatheringPoint.Position, floor.ExploitedPoint.Position);
        var next = GameProcess.Instance.GetKitchenProperties(distance, 0, 6, 1f);

        Assert.Equal("1", panel.currentTransporter!.Text);
        // A level that adds no chef still writes its gain as +0, which differs from the Max shown
        // at the level limit.
        Assert.Equal("+0", panel.nextTransporter!.Text);
        Assert.Equal(GameUtilities.Currencies.Convert(now.transporterCapacity), panel.currentCapacity!.Text);
        Assert.Equal("+" + GameUtilities.Currencies.Convert(next.transporterCapacity - now.transporterCapacity), panel.nextCapacity!.Text);
        Assert.Equal(GameUtilities.Currencies.Convert(now.workingSpeed) + "/s", panel.currentWorking!.Text);
        Assert.Equal("+" + GameUtilities.Currencies.Convert(next.workingSpeed - now.workingSpeed) + "/s", panel.nextWorking!.Text);
        // Speed is written as a plain number, without the /s that the rates carry.
        Assert.Equal("1.5", panel.currentSpeed!.Text);
        Assert.Equal("+0", panel.nextSpeed!.Text);
        Assert.Equal(GameUtilities.Currencies.Convert(now.totalExtraction) + "/s", panel.currentTotal!.Text);
    }

    /// <summary>
    /// Seeds one floor at index 0 with the tutorial done and leaves the rest of the database as a
    /// new game has it.
    /// </summary>
    private static GameHost StartWithFloor(int level, double cash) => GameHost.Start(db =>
    {
        db.tutorialCompleted = [.. AllSteps];
        db.cash = cash;
        db.CurrentRestaurant.kitchen.Add(new KitchenData(level, 0, 0));
    });

    /// <summary>Replaces the running balance with a changed copy of the shipped one.</summary>
    private static void Configure(Action<Configuration> change)
    {
        var c = ConfigurationLoader.Load();
        change(c);
        // The balance belongs to the shared GameProcess instance, not to a panel. Calling this
        // before the panel opens lets its first texts already use the changed values.
        GameProcess.Instance.Configuration = c;
    }

    /// <summary>
    /// All floors share one panel instance, so seeing it open is not enough: the controller check
    /// proves that it is bound to the floor whose button was tapped.
    /// </summary>
    private static KitchenPopup OpenKitchen(GameHost game, int floor = 0)
    {
        game.Click(LevelButton(game.Kitchens[floor].levelText));
        var panel = KitchenPopup.Instance!;
        Assert.True(panel.IsShowing);
        Assert.Same(game.Kitchens[floor], panel.KitchenController);
        return panel;
    }

    /// <summary>
    /// Opens the panel of a location by tapping, and returns it with that location's boost
    /// controller and level. The level is the value at opening and does not follow later upgrades.
    /// The kitchen case uses floor 0.
    /// </summary>
    private static (UpgradePopup Panel, BoostController Boost, int Level) Open(GameHost game, Location location)
    {
        switch (location)
        {
            case Location.Kitchen:
                var kitchen = OpenKitchen(game);
                return (kitchen, game.Kitchens[0].BoostController, game.Kitchens[0].Data.level);
            case Location.Elevator:
                // Scrolls first so that the level button can be tapped wherever an earlier step
                // left the view.
                game.ScrollTo(0);
                game.Click(LevelButton(game.Elevator.levelText));
                return (Showing(game.Elevator.GetComponent<ElevatorPopup>()), game.Elevator.BoostController, game.Elevator.ElevatorData.level);
            default:
                game.ScrollTo(0);
                game.Click(LevelButton(game.Restaurant.levelText));
                return (Showing(game.Restaurant.GetComponent<RestaurantPopup>()), game.Restaurant.BoostController, game.Restaurant.RestaurantData.level);
        }
    }

    /// <summary>
    /// Turns a component lookup that may find nothing into a panel known to exist and to be open,
    /// so callers need no null check.
    /// </summary>
    private static UpgradePopup Showing(UpgradePopup? panel)
    {
        Assert.NotNull(panel);
        Assert.True(panel.IsShowing);
        return panel;
    }

    private static void SelectStep(GameHost game, UpgradePopup panel, string tab) =>
        game.Click(panel.popup!.Path + "/Card/Tabs/" + tab);

    private static string UpgradeButton(UpgradePopup panel) => panel.popup!.Path + "/Card/Upgrade";

    /// <summary>
    /// The text sits inside its button, so the tap goes to the label's parent.
    /// </summary>
    private static string LevelButton(Label levelText) => levelText.Transform.Parent!.SceneObject.Path;

    /// <summary>
    /// Checks the look of a panel at its level limit. The gain labels differ by location and are
    /// passed in, while total, step label, price and button belong to every panel.
    /// </summary>
    private static void AssertShowsMax(UpgradePopup panel, params Label?[] gains)
    {
        Assert.All(gains, g => Assert.Equal("Max", g!.Text));
        Assert.Equal("Max", panel.nextTotal!.Text);
        Assert.Equal("Max", panel.levelNumber!.Text);
        Assert.Equal("0", panel.upgradePrice!.Text);
        Assert.Same(panel.disableSprite, panel.upgradeButton!.Sprite);
    }
}
