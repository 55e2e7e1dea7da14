/*
 * Checks how floors, workers and indicators follow the data, and how the settings dialog opens and
 * closes. Most tests start a game from a save with chosen kitchen floors, change data or cash,
 * call the update that should react, and then read scene objects. Changing a floor's level does
 * nothing visible until UpdateUI is called, and positions are compared once the objects are in
 * place. The two tests of pure rules, for arrows and for the fill bar, pass their numbers straight
 * to static methods.
 */
using System.Numerics;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace Copperpan.Headless.Tests;

/// <summary>How the floors are built and shown: their order, their chefs, their labels and indicators.</summary>
public sealed class BuildingTests
{
    /// <summary>
    /// The save holds floors 0 and 1 and the unlock adds floor 2, so the container's children must
    /// read barrier, 2, 1, 0. Appending the new floor at the end would put it below the ground
    /// floor.
    /// </summary>
    [Fact]
    public void TheNewestFloorComesRightAfterTheBarrierAndFloorZeroIsLast()
    {
        using var game = GameHost.Start(db =>
        {
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 1, 0));
        });
        game.Game.UnlockKitchen();

        var container = game.Game.kitchenContent;
        Assert.Same(game.Barrier.SceneObject, container.GetChild(0).SceneObject);
        Assert.Equal(
            [game.Kitchens[2].SceneObject, game.Kitchens[1].SceneObject, game.Kitchens[0].SceneObject],
            Enumerable.Range(1, 3).Select(i => container.GetChild(i).SceneObject));
        // The order of the children holds at once, but the positions are compared after a frame
        // has run.
        game.Step();
        Assert.True(game.Kitchens[2].Transform.Position.Y > game.Kitchens[0].Transform.Position.Y);
    }

    /// <summary>
    /// Level 9 has one chef and level 10 has two, so this upgrade crosses the step at which a chef
    /// is added.
    /// </summary>
    [Fact]
    public void ChefsRestTwoTenthsOfAUnitApartAndAnUpgradeAddsTheMissingOnes()
    {
        using var game = GameHost.Start(db => db.CurrentRestaurant.kitchen.Add(new KitchenData(9, 0, 0)));
        var floor = game.Kitchens[0];
        Assert.Single(floor.Transporters);

        floor.Data.level = 10;
        // Brings the floor in line with its data. The chef already there stays at the gathering
        // point and the new one is placed one spacing to its right.
        floor.UpdateUI();

        Assert.Equal(2, floor.Transporters.Count);
        var gap = floor.Transporters[1].Transform.Position - floor.Transporters[0].Transform.Position;
        Assert.Equal(KitchenController.ChefSpacing, gap.X, 4);
        Assert.Equal(0f, gap.Y, 4);
        Assert.Equal(floor.GatheringPoint.Position.X, floor.Transporters[0].Transform.Position.X, 4);
        Assert.Equal("Level \n10", floor.levelText.Text);
    }

    /// <summary>
    /// Uses the highest level to get as many chefs as the floor can have. The tags are raised by
    /// differing amounts in a repeating cycle, so with fewer than three chefs some heights would go
    /// untested.
    /// </summary>
    [Fact]
    public void WorkersStandOnTheFloorAndTheirStaggeredTagsStayBelowTheirHeadsInsideTheFloor()
    {
        using var game = GameHost.Start(db => db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0)));
        var floor = game.Kitchens[0];
        floor.Data.level = GameProcess.Instance.GetMaxLevel(Location.Kitchen);
        floor.UpdateUI();
        game.Step();
        Assert.True(floor.Transporters.Count >= 3, "too few chefs for a whole cycle of raised tags");

        // Above the heads are the floor's cards: the tags keep below them, down to the floorboards.
        var bottom = floor.Transform.WorldRect.YMin;
        foreach (var chef in floor.Transporters)
        {
            var figure = chef.Animator.Transform.WorldRect;
            // The figure's lower edge has to meet the gathering point, so the feet neither float
            // above the floor nor sink into it.
            Assert.Equal(floor.GatheringPoint.Position.Y, figure.YMin, 3);
            foreach (var part in new[] { chef.cashTag!.Transform.WorldRect, chef.progress.Transform.WorldRect })
            {
                // Both edges of a tag are checked, because a tag could start inside the allowed
                // band and still stick out of it.
                Assert.InRange(part.YMax, bottom, figure.YMax);
                Assert.InRange(part.YMin, bottom, figure.YMax);
            }
        }

        var waiter = game.Restaurant.Waiters[0];
        Assert.Equal(game.Restaurant.GatheringPoint.Position.Y, waiter.Animator.Transform.WorldRect.YMin, 3);
    }

    /// <summary>
    /// The arrows light up at 1, 10 and 50 affordable levels. The 49 and 50 cases pin the last step
    /// exactly: one level fewer and the third arrow stays dark.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(10, true, true, false)]
    [InlineData(49, true, true, false)]
    [InlineData(50, true, true, true)]
    public void TheUpgradeArrowsShowFromOneTenAndFiftyAffordableLevels(int affordable, bool first, bool second, bool third)
    {
        using var game = GameHost.Start(db => db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0)));
        var arrows = game.Kitchens[0].levelUp;

        LocationDisplay.ShowLevelUp(arrows, affordable);

        Assert.Equal([first, second, third], arrows.Select(a => a.ActiveSelf));
    }

    [Fact]
    public void TheArrowsFollowTheCashTheFloorCanSpend()
    {
        using var game = GameHost.Start(db => db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0)));
        var floor = game.Kitchens[0];
        var ten = GameProcess.Instance.GetUpgradePrice(1, 10, 0, Location.Kitchen, 0);
        var eleven = GameProcess.Instance.GetUpgradePrice(1, 11, 0, Location.Kitchen, 0);

        // A balance halfway between the price of ten levels and that of eleven buys exactly ten,
        // which lights two arrows. SetCash adds its argument, so the current cash is subtracted to
        // land on that balance.
        game.Game.SetCash(((ten + eleven) / 2) - game.Database.cash);
        Assert.Equal([true, true, false], floor.levelUp.Select(a => a.ActiveSelf));

        // Taking away the whole balance leaves 0, which buys no level, so the arrows must go out
        // again without a call to the floor.
        game.Game.SetCash(-game.Database.cash);
        Assert.All(floor.levelUp, a => Assert.False(a.ActiveSelf));
    }

    /// <summary>
    /// The height is 116 times the load's share of the capacity, so 50 of 100 gives 58. A load of 1
    /// would give 1.16 and is raised to 30 to stay visible, an empty cabin shows 0, and an overload
    /// of 150 stops at 116.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 30f)]
    [InlineData(50f, 58f)]
    [InlineData(100f, 116f)]
    [InlineData(150f, 116f)]
    public void TheCabinsFillBarShowsTheLoadWithinThirtyAndHundredSixteen(float load, float height) =>
        Assert.Equal(height, ElevatorController.FillBarHeight(load, 100), 3);

    /// <summary>
    /// The kitchen and the elevator have managers but the restaurant has none, so the chain is
    /// broken and the income must be 0. The saved 40 is shown until the income is computed.
    /// </summary>
    [Fact]
    public void IdleIncomeNeedsTheElevatorAndTheRestaurantManaged()
    {
        using var game = GameHost.Start(db =>
        {
            db.CurrentRestaurant.idleCash = 40;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = 0 });
            db.CurrentRestaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Elevator });
        });
        Assert.Equal("40/s", game.Game.idleCashText.Text);
        var raised = new List<double>();
        // Subscribed after the start, so the list holds just what the explicit compute raises: one
        // event, with the new income.
        game.Game.OnIdleCashChange += raised.Add;

        game.Game.IdleCashCompute();

        Assert.Equal([0.0], raised);
        Assert.Equal(0, game.Current.idleCash);
        Assert.Equal("0/s", game.Game.idleCashText.Text);
    }

    /// <summary>
    /// The event carries the resulting balance, not the change, so adding 0 must still raise it
    /// once with the unchanged cash. Listeners can rely on this to refresh themselves.
    /// </summary>
    [Fact]
    public void SettingNoCashStillTellsTheListeners()
    {
        using var game = GameHost.Start();
        var raised = new List<double>();
        game.Game.OnCashChange += raised.Add;
        var cash = game.Database.cash;

        game.Game.SetCash(0);

        Assert.Equal([cash], raised);
        Assert.Equal(cash, game.Database.cash);
    }
}

/// <summary>The main screen's menu and the popup layer above the building.</summary>
public sealed class MenuTests
{
    [Fact]
    public void TheSettingsButtonOpensTheDialogAndEscapeClosesIt()
    {
        using var game = GameHost.Start();
        var settings = net.Tallowfen.Platform.Engine.FindFirst<net.Tallowfen.Copperpan.UI.SettingPopup>()!;

        game.Click(net.Tallowfen.Copperpan.Scenes.GameScene.SettingsButtonPath);
        Assert.True(settings.IsShowing);

        // The key press takes effect in the frame that follows, so the dialog is checked after a
        // step.
        net.Tallowfen.Platform.Input.KeyDown(net.Tallowfen.Platform.Key.Escape);
        game.Step();
        Assert.False(settings.IsShowing);

        // With nothing open, Esc does nothing.
        net.Tallowfen.Platform.Input.KeyDown(net.Tallowfen.Platform.Key.Escape);
        game.Step();
        Assert.False(settings.IsShowing);
        Assert.Empty(game.Errors);
    }
}
