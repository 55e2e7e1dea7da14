/*
 * Checks when the game is written and what a restart brings back. The first test counts saves
 * around Pause and reads the stored cash after Pause and after Quit. The second builds a game with
 * floors, piles and a manager, flattens its state to one string, restarts and compares the
 * strings, then checks that the labels on screen agree.
 */
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace Copperpan.Headless.Tests;

/// <summary>The saved game is written when the app goes to the background and at quit, and a restart builds the same building.</summary>
public sealed class SaveAndRestartTests
{
    [Fact]
    public void GoingToTheBackgroundSavesAndSoDoesQuitting()
    {
        using var game = GameHost.Start(db => db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0)));
        game.Game.SetCash(500);
        // SetCash adds to the balance rather than replacing it, so the later call with 250 must
        // end at cash + 250.
        var cash = game.Database.cash;
        var writes = game.Store.SaveCount;

        game.Pause();
        Assert.True(game.Store.SaveCount > writes);
        Assert.Equal(cash, game.ReadSave().cash);

        game.Resume();
        game.Game.SetCash(250);
        game.Quit();
        Assert.Equal(cash + 250, game.ReadSave().cash);
    }

    [Fact]
    public void ARestartGivesBackTheSameFloorsPilesLevelsAndSteps()
    {
        // Not a using variable, because Restart returns another host that is assigned to it; the
        // finally block disposes whichever is current.
        var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [1, 2];
            var current = db.CurrentRestaurant;
            current.kitchen.Add(new KitchenData(4, 0, 120));
            current.kitchen.Add(new KitchenData(2, 1, 35));
            current.elevator.level = 3;
            current.restaurant.level = 2;
            current.profile.Add(new ManagerProfile { assign = false, location = Location.Kitchen, experience = Experience.Senior });
        });
        try
        {
            // Adds a third floor to the two set up above, which is why three are expected after
            // the restart.
            game.Game.UnlockKitchen();
            game.Kitchens[2].SetCash(77);
            game.Elevator.SetCash(310);
            var before = Snapshot(game);

            game = game.Restart(TimeSpan.FromMinutes(3));

            Assert.Equal(before, Snapshot(game));
            Assert.Equal(3, game.Kitchens.Count);
            Assert.Equal(["3", "2", "1"], game.Kitchens.Select(k => k.floorText.Text).Reverse());
            Assert.Equal("Level \n4", game.Kitchens[0].levelText.Text);
            Assert.Equal("Level \n3", game.Elevator.levelText.Text);
            Assert.Equal("310", game.Elevator.cashText.Text);
            Assert.Single(game.Current.profile);
        }
        finally
        {
            game.Dispose();
        }
    }

    private static string Snapshot(GameHost game)
    {
        var c = game.Current;
        // Floors are joined in list order, so a restart that reordered them would fail too.
        var floors = string.Join(";", c.kitchen.Select(k => $"{k.floor}:{k.level}:{k.cash}"));
        var barrier = $"{c.barrier.state}/{c.barrier.unlockRemaining}/{c.barrier.nextBarrierFloor}";
        return $"{game.Database.cash}|{game.Database.diamond}|{floors}|{c.elevator.level}:{c.elevator.cash}|{c.restaurant.level}|{barrier}|{string.Join(",", game.Database.tutorialCompleted)}";
    }
}
