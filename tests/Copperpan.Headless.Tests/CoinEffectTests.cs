/*
 * Follows a coin burst from the call to Pool until the money is in the balance, including a quit
 * or a pause on the way. Pool sends the coins but pays nothing itself; each coin adds its share
 * when it lands. A test must therefore run time before it can expect the cash, or save the game,
 * which has to pay what is still owed.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;

namespace Copperpan.Headless.Tests;

/// <summary>The coin burst of the game scene: coins fly to the cash display and credit their shares on arrival.</summary>
public sealed class CoinEffectTests
{
    /// <summary>
    /// The share is rounded per coin, so the total can fall short of the amount: 10 over 3 coins is
    /// 3 each and credits 9, 5 over 2 coins gives 2 each and credits 4, and 500 over 10 loses
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 9)]
    [InlineData(2, 5, 4)]
    [InlineData(10, 500, 500)]
    public void EachCoinCreditsTheRoundedShareWhenItArrives(int coins, double cash, double credited)
    {
        using var game = GameHost.Start();
        var pool = Engine.FindFirst<CoinItemPool>()!;
        pool.itemCount = coins;
        var before = game.Database.cash;
        game.Host.Audio.Clear();

        pool.Pool(game.Game.mainScreenCash.Transform, cash);

        Assert.Equal(before, game.Database.cash);
        Assert.True(game.RunUntil(() => game.Database.cash == before + credited, 5), $"credited {game.Database.cash - before}");
        // Another second shows that no late coin pushes the balance past the expected total.
        game.RunSeconds(1);
        Assert.Equal(before + credited, game.Database.cash);
        Assert.Equal(GameUtilities.Currencies.Convert(before + credited), game.Game.mainScreenCash.Text);
        Assert.Equal(["Collect", .. Enumerable.Repeat("Cash", coins)], game.Host.Audio.Played);
        // Landed coins are switched off and kept for reuse, so the search must include inactive
        // ones. A share left on a coin could be paid again later.
        Assert.All(Engine.FindAll<CoinItem>(includeInactive: true), c =>
        {
            Assert.False(c.Enabled);
            Assert.False(c.SceneObject.ActiveSelf);
            Assert.Equal(0, c.cash);
        });
    }

    [Fact]
    public void ASecondBurstReusesTheCoinsOfTheFirst()
    {
        using var game = GameHost.Start();
        var pool = Engine.FindFirst<CoinItemPool>()!;
        pool.Pool(game.Game.mainScreenCash.Transform, 100);
        game.RunSeconds(4);
        // Counted once the first burst has landed, when its coins are free to be taken again.
        var made = Engine.FindAll<CoinItem>(includeInactive: true).Count;

        pool.Pool(game.Game.mainScreenCash.Transform, 100);
        game.RunSeconds(4);

        Assert.Equal(made, Engine.FindAll<CoinItem>(includeInactive: true).Count);
        Assert.Equal(GameHost.NewGame().cash + 200, game.Database.cash);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhatTheCoinsStillOweIsCreditedBeforeTheGameIsSavedAtQuitOrInTheBackground(bool quit)
    {
        using var game = GameHost.Start();
        var pool = Engine.FindFirst<CoinItemPool>()!;
        var before = game.Database.cash;

        // A few frames in: some coins have landed, some fly, some are not sent yet.
        pool.Pool(game.Game.mainScreenCash.Transform, 1000);
        game.Step(12);
        // Proves that the burst is still under way. Were the full 1000 already in, the save below
        // would show nothing about unpaid coins.
        Assert.InRange(game.Database.cash, before, before + 999);

        if (quit)
        {
            game.Quit();
        }
        else
        {
            game.Pause();
        }

        Assert.Equal(before + 1000, game.ReadSave().cash);
        if (!quit)
        {
            game.Resume();
            // Coins caught in flight by the pause must not pay again after the resume, since their
            // share is already in the balance.
            game.RunSeconds(4);
            Assert.Equal(before + 1000, game.Database.cash);
            Assert.Empty(game.Errors);
        }
    }

    [Fact]
    public void QuittingRightAfterCollectingTheWelcomeBackPayoutKeepsIt()
    {
        var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
            db.CurrentRestaurant.idleCash = 10;
            db.CurrentRestaurant.dateTime = GameUtilities.DateTime.Stamp(Clock.Now.AddHours(-3));
        });
        try
        {
            var payout = net.Tallowfen.Copperpan.UI.OfflinePopup.Instance.offlineCashGain;
            // The balance is read before the click, because the payout reaches it through the
            // coins. The restart comes before any further frame is stepped, so it depends on the
            // quit to pay them.
            var before = game.Database.cash;
            game.Click(net.Tallowfen.Copperpan.Scenes.OfflineViews.CollectPath);

            game = game.Restart(TimeSpan.FromSeconds(5));

            Assert.Equal(before + payout, game.Database.cash);
        }
        finally
        {
            game.Dispose();
        }
    }
}
