/*
 * Starts the whole game headlessly through GameHost and checks the state it opens in, once for a
 * fresh save and twice for a demo save. Each test owns its host through a using declaration, so
 * the game is disposed when the test ends, even after a failed assertion. The asserts read the
 * live game objects and the database side by side, and end by requiring an empty error list.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Platform.Hosting;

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
        // With no kitchens on any floor there is no idle income, so the rate label must read zero
        // rather than stay blank.
        Assert.Equal("0/s", game.Game.idleCashText.Text);
        Assert.Empty(game.Errors);
    }
}

public sealed class DemoGameTests
{
    [Fact]
    public void TheDemoGameStartsWithEveryLocationAtWorkAndEarns()
    {
        using var game = GameHost.StartWithDemo();
        Assert.Equal(2, game.Kitchens.Count);
        Assert.True(game.Elevator.IsTransporting);
        Assert.All(game.Kitchens, k => Assert.True(k.ManagerController.HasManager));
        Assert.Equal(2, net.Tallowfen.Copperpan.Controllers.BoostManager.Instance!.TotalEffective);
        // Sampled after the start and before the run, so only money earned during the 20 game
        // seconds can satisfy the comparison below.
        var cash = game.Database.cash;

        game.RunSeconds(20);

        Assert.True(game.Database.cash > cash);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheBarrierDemoStandsAtAClosedBarrierThatTheOpenOptionShowsAndItsFeeCanStart()
    {
        using var game = GameHost.StartWithDemo(new GameHostOptions { Open = "barrier", AtBarrier = true });
        var barrier = game.Barrier;

        // The count comes from the configuration, so a changed barrier step moves the demo and
        // this expectation together.
        Assert.Equal(GameHost.Configuration.kitchen.barrierStep, game.Kitchens.Count);
        Assert.All(game.Kitchens, k => Assert.True(k.ManagerController.HasManager));
        Assert.Equal(net.Tallowfen.Copperpan.Data.BarrierData.BarrierState.Locked, game.Current.barrier.state);
        Assert.True(barrier.general.barrierDisable!.ActiveInHierarchy);
        Assert.False(barrier.general.barrierEnabled!.ActiveInHierarchy);
        Assert.Equal(1f, HeadlessHost.Find("Canvas/Building").GetComponent<net.Tallowfen.Platform.Views.ScrollView>()!.VerticalNormalizedPosition, 3);

        // The demo's cash pays the fee: the barrier's own flow starts from here.
        Assert.True(game.Database.cash >= barrier.Fee);
        barrier.StartProcess();
        // The state changes within the call itself: no frame is run between starting the process
        // and this check.
        Assert.Equal(net.Tallowfen.Copperpan.Data.BarrierData.BarrierState.Process, game.Current.barrier.state);
        Assert.Empty(game.Errors);
    }
}
