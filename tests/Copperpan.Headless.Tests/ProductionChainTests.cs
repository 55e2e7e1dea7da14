/*
 * Drives the chef, elevator and waiter chain through a real game scene and checks the cash at each
 * hand-over. A test edits the save in the callback of GameHost.Start, then sets a trip off by a
 * tap on a scene path, a direct call or an assigned manager. RunUntil then plays frames until its
 * delegate returns true or the limit runs out, and many delegates also sample passing states that
 * would be gone by the time the wait ends. Tests own their game through a using declaration, so
 * one ends before the next begins.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Platform;

namespace Copperpan.Headless.Tests;

/// <summary>The chain from the chefs to the player's cash, driven by taps on the real scene.</summary>
public sealed class ProductionChainTests
{
    /// <summary>
    /// Tutorial steps written into the save before start-up. The tests spread this array into a new
    /// collection, so a game that adds a step to its save cannot alter the array shared by the
    /// others.
    /// </summary>
    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    [Fact]
    public void ATapSendsTheChefThroughOneTripAndThePileGrowsByItsLoad()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            // The arguments are level, floor number and cash in the pile. The pile starts at zero,
            // so the first frame with cash above zero is the one in which the chef puts its load
            // down.
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
        });
        var floor = game.Kitchens[0];
        var chef = Assert.Single(floor.Transporters);
        // Read from the running floor and not written as a number, so the test holds for whatever
        // load the configuration gives level 1.
        var capacity = floor.Properties.transporterCapacity;

        game.Click(game.FloorRoomPath(0));
        Assert.False(chef.Idle);
        Assert.Equal(TransporterController.Walk, chef.Animator.Animation);

        // Cooking and carrying last only part of the trip, so the delegate latches them with |= on
        // the frames where animation and display agree. Checking after the wait would be too late,
        // because by then the pile has already grown.
        var sawCooking = false;
        var sawCarrying = false;
        Assert.True(game.RunUntil(
            () =>
            {
                sawCooking |= chef.Animator.Animation == TransporterController.Work && chef.progress.ActiveSelf;
                sawCarrying |= chef.Animator.Animation == TransporterController.Carry && chef.cashText.Text == net.Tallowfen.Copperpan.Utils.GameUtilities.Currencies.Convert(capacity);
                return floor.Data.cash > 0;
            },
            30));
        Assert.True(sawCooking, "the chef never cooked with the progress bar up");
        Assert.True(sawCarrying, "the chef never carried its load with the label up");
        Assert.Equal(capacity, floor.Data.cash);
        Assert.Equal(floor.cashText.Text, net.Tallowfen.Copperpan.Utils.GameUtilities.Currencies.Convert(capacity));

        // The pile grows before the chef is back at its place, so the end of the trip needs a
        // second wait.
        Assert.True(game.RunUntil(() => chef.Idle, 10));
        Assert.Equal(TransporterController.Rest, chef.Animator.Animation);
        Assert.Equal(chef.RestingPosition, chef.Transform.LocalPosition);
        Assert.False(chef.cashTag!.ActiveSelf);
        Assert.False(chef.progress.ActiveSelf);
        // The pile still equals one load, which shows that a chef without a manager makes a single
        // trip for one tap.
        Assert.Equal(capacity, floor.Data.cash);
    }

    [Fact]
    public void TheElevatorLoadsUntilFullPassesEmptyFloorsAndLeavesTheRest()
    {
        // Capacity 100 at level 1; piles 30, 0, 90 and 50 on floors 0 to 3.
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            var floors = db.CurrentRestaurant.kitchen;
            floors.Add(new KitchenData(1, 0, 30));
            floors.Add(new KitchenData(1, 1, 0));
            floors.Add(new KitchenData(1, 2, 90));
            floors.Add(new KitchenData(1, 3, 50));
        });
        // The amounts expected below are worked out from a load of 100, so a change in the
        // configuration fails here first, with a clear cause.
        Assert.Equal(100, game.Elevator.ElevatorProperties.load);
        game.ScrollTo(0);

        var cabin = game.Elevator.targetCabin;
        var top = float.MinValue;
        var changes = new List<(int Floor, double Pile)>();
        // A copy of the amounts, not of the records, so that the delegate can compare each pile
        // with its value in the previous frame. A visit that takes nothing leaves no entry in
        // changes.
        var last = game.Kitchens.Select(k => k.Data.cash).ToArray();
        game.Click(GameScene.CabinPath);
        Assert.True(game.Elevator.IsTransporting);
        Assert.True(game.RunUntil(
            () =>
            {
                // Keeps the highest point of the trip, because the cabin is back down when the
                // wait ends.
                top = MathF.Max(top, cabin.Position.Y);
                for (var i = 0; i < last.Length; i++)
                {
                    if (game.Kitchens[i].Data.cash != last[i])
                    {
                        last[i] = game.Kitchens[i].Data.cash;
                        changes.Add((i, last[i]));
                    }
                }

                return !game.Elevator.IsTransporting;
            },
            60));

        // The cabin takes 30 from floor 0 and has room for 70. Floor 1 has nothing to give and so
        // makes no entry. Floor 2 gives 70 of its 90 and keeps 20, which fills the cabin at 100,
        // so floor 3 keeps its 50.
        Assert.Equal([(0, 0.0), (2, 20.0)], changes);
        Assert.Equal([0.0, 0.0, 20.0, 50.0], game.Kitchens.Select(k => k.Data.cash));
        Assert.Equal(100, game.Elevator.ElevatorData.cash);
        // The margin of one unit tells a cabin that turned back at floor 2 from one that came up
        // to floor 3 without loading there.
        Assert.True(top < game.Kitchens[3].Transform.Position.Y - 1f, "the full cabin went on to floor 3");
        Assert.Equal("0", game.Elevator.cabinText.Text);
        Assert.Equal(0f, game.Elevator.productFill.SizeDelta.Y);
        Assert.Equal(game.Elevator.cabinPoint.LocalPosition, cabin.LocalPosition);
    }

    [Fact]
    public void TheCabinStopsWithItsTopAtTheFloorsTop()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            // Floor 0 is empty and floor 1 holds 40, so the first time the progress bar shows, the
            // cabin is loading at floor 1. The position checks below rely on that.
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 1, 40));
        });
        var cabin = game.Elevator.targetCabin;
        game.Click(GameScene.CabinPath);
        Assert.True(game.RunUntil(() => game.Elevator.progress.ActiveSelf, 30));

        var floor = game.Kitchens[1].Transform;
        // Both the pivot and the upper edge are compared, to three decimal places, since equal
        // positions alone would not prove that the edges meet when the two differ in height or
        // pivot.
        Assert.Equal(floor.Position.Y, cabin.Position.Y, 3);
        Assert.Equal(floor.WorldRect.YMax, cabin.WorldRect.YMax, 3);
        Assert.True(game.Elevator.cabinText.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// None of these spacings has an exact float value, so floor heights and cabin steps pick up
    /// rounding. A cabin that waited for an exact match could miss its floor and never return,
    /// which shows up as the wait running out.
    /// </summary>
    [Theory]
    [InlineData(0.37f)]
    [InlineData(1.0f / 3.0f)]
    [InlineData(7.77f)]
    public void TheCabinReachesFloorsThatSitAtUnevenHeights(float spacing)
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            for (var i = 0; i < 4; i++)
            {
                db.CurrentRestaurant.kitchen.Add(new KitchenData(1, i, 10));
            }
        });
        game.Game.kitchenContent.SceneObject.GetComponent<net.Tallowfen.Platform.Views.LayoutContainer>()!.Spacing = spacing;
        // Gives the layout one frame to move the floors to the new spacing before the cabin sets
        // off.
        game.Step();

        game.Elevator.StartTransport();

        Assert.True(game.RunUntil(() => !game.Elevator.IsTransporting, 60), "the cabin did not come back");
        Assert.All(game.Kitchens, k => Assert.Equal(0, k.Data.cash));
        // Four piles of 10 make 40, well under one load, so a single trip must empty all the
        // floors.
        Assert.Equal(40, game.Elevator.ElevatorData.cash);
    }

    [Fact]
    public void TapsWithoutFloorsOrDuringATripDoNothing()
    {
        // The block form ends this game before the second one starts. Managers such as
        // BoostManager are reached through one static Instance, so two live games would get in
        // each other's way.
        using (var empty = GameHost.Start(db => db.tutorialCompleted = [.. AllSteps]))
        {
            empty.Click(GameScene.CabinPath);
            Assert.False(empty.Elevator.IsTransporting);
        }

        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 60));
        });
        game.Click(GameScene.CabinPath);
        game.RunSeconds(0.5);
        // The cabin is still under way here. The tap must neither restart the trip nor count the
        // load twice, so exactly 60 arrives.
        game.Click(GameScene.CabinPath);
        Assert.True(game.RunUntil(() => !game.Elevator.IsTransporting, 30));
        Assert.Equal(60, game.Elevator.ElevatorData.cash);
        Assert.Equal(0, game.Kitchens[0].Data.cash);
    }

    [Fact]
    public void WaitersTakeWhatIsLeftWhenTheirLoadingEndsAndTheLastWalksBackEmpty()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.elevator.cash = 250;
        });
        var restaurant = game.Restaurant;
        Assert.Equal(100, restaurant.RestaurantProperties.loadPerWaiter);
        // Four waiters could carry 400, but the pile holds 250, so the last ones to load must come
        // away short.
        restaurant.SetWaiter(4);
        Assert.Equal(4, restaurant.Waiters.Count);
        var cashBefore = game.Database.cash;

        var carried = new double?[4];
        var emptyWalk = false;
        game.Click(GameScene.HallRoomPath);
        Assert.All(restaurant.Waiters, w => Assert.False(w.Idle));
        Assert.True(game.RunUntil(
            () =>
            {
                for (var i = 0; i < 4; i++)
                {
                    var w = restaurant.Waiters[i];
                    // Takes the label the first time the tag shows and leaves it alone afterwards.
                    // An entry that is still null at the end belongs to a waiter that never
                    // carried anything.
                    if (carried[i] is null && w.cashTag!.ActiveSelf)
                    {
                        carried[i] = double.Parse(w.cashText.Text, System.Globalization.CultureInfo.InvariantCulture);
                    }
                }

                // The one nearest the counter arrives last and finds the pile empty.
                var last = restaurant.Waiters[0];
                emptyWalk |= game.Elevator.ElevatorData.cash == 0 && !last.Idle && last.Animator.Animation == TransporterController.Walk && !last.cashTag!.ActiveSelf;
                return restaurant.Waiters.All(w => w.Idle);
            },
            60));

        // Waiter 3 reaches the pile first and takes 100, waiter 2 takes 100, waiter 1 gets the
        // remaining 50, and waiter 0 finds nothing. The list is in index order, so it reads
        // backwards from the order of arrival.
        Assert.Equal([null, 50.0, 100.0, 100.0], carried);
        Assert.True(emptyWalk);
        Assert.Equal(0, game.Elevator.ElevatorData.cash);
        Assert.Equal(cashBefore + 250, game.Database.cash);
        Assert.All(restaurant.Waiters, w => Assert.Equal(TransporterController.Rest, w.Animator.Animation));
    }

    [Fact]
    public void ADeliveryIsCreditedTimesTheMultiplierAndPopsUpThatAmount()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.elevator.cash = 100;
            db.CurrentRestaurant.boost.boosts.Add(new Boost(600, 3, 600));
        });
        Assert.Equal(3, BoostManager.Instance!.TotalEffective);
        var cashBefore = game.Database.cash;
        var changes = new List<double>();
        // The event hands over the new balance and not the amount added, so one delivery must
        // leave exactly one entry, equal to the old cash plus 300.
        game.Game.OnCashChange += changes.Add;

        game.Click(GameScene.HallRoomPath);
        JumpCash? popup = null;
        Assert.True(game.RunUntil(
            () =>
            {
                // The popup is created by the delivery, so it is looked up every frame until found
                // and then kept. The cash is checked right after, so the credit may not lag behind
                // the popup.
                popup ??= game.Restaurant.jumpCashPosition.SceneObject.GetComponentInChildren<JumpCash>();
                return popup is not null;
            },
            30));

        Assert.Equal(cashBefore + 300, game.Database.cash);
        Assert.Equal([cashBefore + 300], changes);
        Assert.Equal("300", popup!.cashText!.Text);
        Assert.Equal(net.Tallowfen.Copperpan.Utils.GameUtilities.Currencies.Convert(cashBefore + 300), game.Game.mainScreenCash.Text);
    }

    [Fact]
    public void ManagersKeepEveryLocationWorkingWithoutATap()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            var current = db.CurrentRestaurant;
            current.kitchen.Add(new KitchenData(1, 0, 0));
            current.profile.Add(new ManagerProfile { assign = true, location = net.Tallowfen.Copperpan.Enums.Location.Kitchen, kitchenFloor = 0 });
            current.profile.Add(new ManagerProfile { assign = true, location = net.Tallowfen.Copperpan.Enums.Location.Elevator });
            current.profile.Add(new ManagerProfile { assign = true, location = net.Tallowfen.Copperpan.Enums.Location.Restaurant });
        });
        // No frame is played between the start and these checks, so managers must set their
        // workers off during start-up.
        var chef = game.Kitchens[0].Transporters[0];
        Assert.False(chef.Idle);
        Assert.True(game.Elevator.IsTransporting);
        Assert.True(game.Kitchens[0].ManagerController.targetManager!.ActiveSelf);
        Assert.False(game.Kitchens[0].ManagerController.emptyManager!.ActiveSelf);
        var cashBefore = game.Database.cash;

        var restedAgain = false;
        var leftRest = false;
        // The delegate always returns false, so the run lasts its full limit and the result is not
        // asserted. Rest counts as a return only once the chef has left its resting place, because
        // it may still show that animation at the start.
        game.RunUntil(
            () =>
            {
                var atRest = chef.Transform.LocalPosition == chef.RestingPosition;
                leftRest |= !atRest;
                restedAgain |= leftRest && chef.Animator.Animation == TransporterController.Rest;
                return false;
            },
            60);

        Assert.False(restedAgain, "a managed chef went back to rest");
        Assert.True(game.Database.cash > cashBefore, "no cash reached the player");
    }

    [Fact]
    public void TheFirstFloorBoughtStartsAManagedElevator()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.cash = 1_000;
            db.CurrentRestaurant.profile.Add(new ManagerProfile { assign = true, location = net.Tallowfen.Copperpan.Enums.Location.Elevator });
        });
        // A managed elevator stands still while there is no floor to serve, so buying the first
        // floor has to set it off. The check after the purchase follows without a frame in
        // between.
        Assert.False(game.Elevator.IsTransporting);

        game.Game.UnlockKitchen();
        Assert.True(game.Elevator.IsTransporting);
        Assert.Single(game.Current.kitchen);
        Assert.Equal(0, game.Current.kitchen[0].floor);
        Assert.Equal(1, game.Current.kitchen[0].level);
    }
}
