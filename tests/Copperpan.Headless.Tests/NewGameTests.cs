using net.Tallowfen.Copperpan;

namespace Copperpan.Headless.Tests;

public sealed class NewGameTests
{
    [Fact]
    public void ANewGameHasOneRestaurantNoFloorsAndTheFirstHint()
    {
        using var game = GameHost.Start();

        Assert.Single(game.Database.restaurant);
        Assert.Empty(game.Kitchens);
        Assert.Empty(game.Elevator.KitchenControllers);
        Assert.True(game.Barrier.tutorial_1!.ActiveInHierarchy);
        Assert.Contains("tutorial_started", game.Analytics.Names);
        Assert.Equal("0/s", game.Game.idleCashText.Text);
        Assert.Empty(game.Errors);
    }
}
