/*
 * Plays the opening of a game by tapping scene objects by path, then checks which tutorial steps
 * the database records, which hints show and what analytics are sent. The first test is one
 * continuous run: every tap or wait leaves the state that the next assertions read, so its blocks
 * cannot be reordered. The other two start games of their own, one that already owns a floor and
 * one that completes step 6 directly.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Scenes;

namespace Copperpan.Headless.Tests;

/// <summary>The first minutes of a new game, played with taps: each step completes in its turn and its hint comes and goes.</summary>
public sealed class TutorialTests
{
    private const string BuyFloorPath = GameScene.KitchensPath + "/Barrier/Purchase/Card/CashButton";

    [Fact]
    public void TheFirstFourStepsCompleteInOrderAsThePlayerFollowsTheHints()
    {
        using var game = GameHost.Start();
        Assert.True(game.Barrier.tutorial_1!.ActiveInHierarchy);

        game.Click(BuyFloorPath);
        Assert.Equal([1], game.Database.tutorialCompleted);
        var floor = Assert.Single(game.Kitchens);
        Assert.False(game.Barrier.tutorial_1.ActiveInHierarchy);
        Assert.True(floor.tutorial_2!.ActiveInHierarchy);
        // A floor now exists, but the elevator hint must stay off until that floor's pile holds
        // cash.
        Assert.False(game.Elevator.tutorial_3!.ActiveSelf);

        game.Click(game.FloorRoomPath(0));
        Assert.Equal([1, 2], game.Database.tutorialCompleted);
        Assert.False(floor.tutorial_2.ActiveSelf);

        // The first cash on the floor's pile points at the elevator.
        Assert.True(game.RunUntil(() => floor.Data.cash > 0, 30));
        Assert.True(game.Elevator.tutorial_3.ActiveInHierarchy);
        Assert.False(game.Elevator.tutorial_4!.ActiveSelf);

        game.Click(GameScene.CabinPath);
        Assert.Equal([1, 2, 3], game.Database.tutorialCompleted);
        Assert.False(game.Elevator.tutorial_3.ActiveSelf);

        // The first cash at the foot of the shaft points at the restaurant.
        Assert.True(game.RunUntil(() => game.Elevator.ElevatorData.cash > 0, 30));
        Assert.True(game.Elevator.tutorial_4.ActiveInHierarchy);

        game.Click(GameScene.HallRoomPath);
        Assert.Equal([1, 2, 3, 4], game.Database.tutorialCompleted);
        Assert.False(game.Restaurant.tutorial_4!.ActiveSelf);

        // The first delivery points at floor 0's manager seat, and that opens step 5.
        Assert.False(floor.tutorial_5!.ActiveSelf);
        // The bound of 30 makes a delivery that never comes fail the assertion instead of hanging
        // the run.
        Assert.True(game.RunUntil(() => floor.tutorial_5.ActiveSelf, 30));
        floor.ShowManagerProfile();
        Assert.Equal([1, 2, 3, 4, 5], game.Database.tutorialCompleted);
        Assert.False(floor.tutorial_5.ActiveSelf);

        // Comparing the whole sequence also catches a step that is reported twice or out of turn.
        var steps = game.Analytics.Events.Where(e => e.Name == "tutorial_update").Select(e => e.Parameters["value"]);
        Assert.Equal(["1", "2", "3", "4", "5"], steps);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheElevatorStepWaitsForTheKitchenStep()
    {
        // With a floor seeded but no step recorded, the cabin has something to do while step 3 is
        // still out of turn: the tap starts a transport and records nothing.
        using var game = GameHost.Start(db => db.CurrentRestaurant.kitchen.Add(new net.Tallowfen.Copperpan.Data.KitchenData(1, 0, 40)));
        Assert.False(game.Elevator.tutorial_3!.ActiveSelf);

        game.Click(GameScene.CabinPath);
        Assert.True(game.Elevator.IsTransporting);
        Assert.Empty(game.Database.tutorialCompleted);
    }

    [Fact]
    public void TheLastStepReportsItselfThenTheWholeTutorialBeforeItIsRecorded()
    {
        using var game = GameHost.Start();
        // Drops whatever starting the game logged, so the names compared below come from the one
        // call.
        game.Analytics.Clear();

        GameManager.CompleteTutorial(6);

        Assert.Equal(["tutorial_update", "tutorial_completed"], game.Analytics.Names);
        Assert.Equal("6", game.Analytics.Events[0].Parameters["value"]);
        Assert.True(GameManager.HasCompletedTutorial(6));
    }
}
