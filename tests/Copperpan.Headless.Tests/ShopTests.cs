/*
 * Plays the shop inside a headless game. Start seeds a save with diamonds and an idle income, the
 * tests click scene paths, and the results are read from the database, the labels, the played
 * sounds and the analytics. A purchase takes two clicks, the buy button and then Yes; the diamonds
 * go on Yes, while bought cash comes in over the frames that follow. Sounds and events are cleared
 * right before the step under test, so that the expected lists hold nothing from start-up.
 */
using System.Globalization;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>Buying instant cash and boost items with diamonds in the shop of the real game scene.</summary>
public sealed class ShopTests
{
    private const string ShopButton = "Canvas/Menu/Buttons/Shop";
    private const string Yes = "NotificationCanvas/Notification/Confirm/Card/Yes";
    private const string No = "NotificationCanvas/Notification/Confirm/Card/No";

    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Looked up on each access, so it needs a started game and follows the host that is current
    /// after a restart.
    /// </summary>
    private static ShopManager Shop => ShopManager.Instance;

    [Fact]
    public void InstantCashOfFiveUnitsOf1000ShowsFiveKAndPaysItThroughTheCoins()
    {
        // One hour of idle income is the unit: 1000 an hour.
        using var game = Start(diamonds: 500, idleCash: 1000 / 3600.0);
        // Set before the shop opens, because opening writes the labels: 5 units of 1000 read 5K
        // and later pay 5000.
        Shop.coinProduct[0].value = 5;
        var price = Shop.coinProduct[0].price;
        game.Click(ShopButton);
        Assert.Equal("5K", Shop.coinProduct[0].valueLabel!.Text);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), Shop.coinProduct[0].priceLabel!.Text);
        Assert.Equal(Shop.affordablePrice, Shop.coinProduct[0].priceLabel!.Color);
        var cash = game.Database.cash;
        game.Analytics.Clear();
        game.Host.Audio.Clear();

        game.Click(ShopViews.BuyPath("Cash", 0));
        Assert.Equal($"Do you want to buy this item for <color=#00B5FFFF>{price}</color> diamonds?", Notification.Instance!.confirm!.Text);
        // The question alone costs nothing; the balance moves on Yes.
        Assert.Equal(500, game.Database.diamond);
        game.Click(Yes);

        Assert.Equal(500 - price, game.Database.diamond);
        Assert.Equal((500 - price).ToString(CultureInfo.InvariantCulture), game.Game.shopScreenDiamond!.Text);
        // The list spans both clicks, since it was cleared before the buy button was pressed.
        Assert.Equal(["Popup", "Collect", "Purchased"], game.Host.Audio.Played);
        Assert.True(game.RunUntil(() => game.Database.cash >= cash + 5000, 10), "the coins did not pay 5000");
        game.RunSeconds(2);
        // Exact equality after two more seconds catches coins that pay too much or late, and idle
        // income that leaks into the balance during play.
        Assert.Equal(cash + 5000, game.Database.cash);
        var purchase = Assert.Single(game.Analytics.Events, e => e.Name == "purchase_credits");
        Assert.Equal("coins_0", purchase.Parameters["content_id"]);
        Assert.Equal("5K", purchase.Parameters["content_title"]);
    }

    [Fact]
    public void TheCoinAmountsFollowTheIdleIncomeEachTimeTheShopOpens()
    {
        using var game = Start(diamonds: 0, idleCash: 0);
        game.Click(ShopButton);
        // Without idle income an hour of it would be worth nothing, so the unit falls back on
        // baseInstantCoin.
        var unit = GameHost.Configuration.general.baseInstantCoin;
        Assert.Equal(Amount(unit * Shop.coinProduct[1].value), Shop.coinProduct[1].valueLabel!.Text);
        game.Click(ShopViews.PopupPath + "/Card/Close");

        // Changed while the shop is closed, so the new label can only come from a calculation made
        // on opening.
        game.Current.idleCash = 50;
        game.Click(ShopButton);

        // The unit is now instantCoinTime seconds of income. The 5K case above implies 3600
        // seconds, so 50 a second makes a unit of 180000.
        Assert.Equal(Amount(GameHost.Configuration.general.instantCoinTime * 50.0 * Shop.coinProduct[1].value), Shop.coinProduct[1].valueLabel!.Text);
    }

    [Fact]
    public void TheSameBoostBoughtTwiceFillsOneInventorySlotWithTwo()
    {
        // A using variable cannot be reassigned, and Restart returns a new host; the finally block
        // disposes whichever host the variable holds last.
        var game = Start(diamonds: 1000);
        try
        {
            game.Click(ShopButton);
            game.Click(ShopViews.TabsPath + "/Boosts");
            var product = Shop.boostProduct[1];
            Assert.Equal("+" + net.Tallowfen.Copperpan.Utils.GameUtilities.DateTime.Convert(product.time), product.valueLabel!.Text);
            game.Analytics.Clear();

            for (var i = 0; i < 2; i++)
            {
                game.Click(ShopViews.BuyPath("Boosts", 1));
                game.Click(Yes);
            }

            Assert.Equal(1000 - (2 * product.price), game.Database.diamond);
            var item = Assert.Single(game.Database.item);
            // Boosts of equal duration and effect share one entry, and only its count grows.
            Assert.Equal((product.time, product.value, 2), (item.duration, item.effective, item.itemCount));
            var slots = new List<InventoryItem>();
            // Inactive slots are searched too, so a second slot that is merely hidden would still
            // fail the check for a single one.
            Inventory.Instance!.itemContent!.SceneObject.GetComponentsInChildren(slots, includeInactive: true);
            Assert.Equal("Left: 2", Assert.Single(slots).itemCount!.Text);
            // Assert.All also passes on an empty list; the count of two that follows rules that
            // out.
            Assert.All(game.Analytics.Events.Where(e => e.Name == "purchase_credits"), e => Assert.Equal("boost_1", e.Parameters["content_id"]));
            Assert.Equal(2, game.Analytics.Events.Count(e => e.Name == "purchase_credits"));

            // After the restart the stack of two has to come from the save.
            game = game.Restart();
            Assert.Equal(2, Assert.Single(game.Database.item).itemCount);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Theory]
    [InlineData("Cash", 0)]
    [InlineData("Boosts", 2)]
    public void WithoutEnoughDiamondsThePurchaseIsRefused(string section, int index)
    {
        // The price comes from the static product tables because no game runs yet. One diamond
        // less is the highest balance that must be refused.
        var price = section == "Cash" ? ShopViews.CoinProducts[index].Price : ShopViews.BoostProducts[index].Price;
        using var game = Start(diamonds: price - 1);
        game.Click(ShopButton);
        game.Click(ShopViews.TabsPath + "/" + section);
        var cash = game.Database.cash;
        game.Host.Audio.Clear();

        var priceLabel = section == "Cash" ? Shop.coinProduct[index].priceLabel! : Shop.boostProduct[index].priceLabel!;
        Assert.Equal(Shop.missingPrice, priceLabel.Color);

        game.Click(ShopViews.BuyPath(section, index));
        game.RunSeconds(2);

        // The warning appears on the tap itself, without a question first, so there is no Yes to
        // press.
        Assert.Equal(ShopManager.NotEnoughDiamond, Notification.Instance!.warning!.Text);
        Assert.False(Notification.Instance.IsConfirmShown);
        Assert.Equal(["Notification"], game.Host.Audio.Played);
        Assert.Equal(price - 1, game.Database.diamond);
        Assert.Equal(cash, game.Database.cash);
        Assert.Empty(game.Database.item);
    }

    [Fact]
    public void DecliningChangesNothingAndDiamondsSpentSinceTheTapAreTestedAgain()
    {
        using var game = Start(diamonds: 200);
        game.Click(ShopButton);
        var cash = game.Database.cash;

        game.Click(ShopViews.BuyPath("Cash", 0));
        game.Click(No);
        game.RunSeconds(2);
        Assert.Equal(200, game.Database.diamond);
        Assert.Equal(cash, game.Database.cash);

        game.Click(ShopViews.BuyPath("Cash", 0));
        // The tap passed with 200 diamonds, and 50 are left when Yes is pressed. This works only
        // while product 0 costs more than 50 and at most 200.
        game.Game.SetDiamond(-150);
        game.Click(Yes);
        game.RunSeconds(2);
        Assert.Equal(50, game.Database.diamond);
        Assert.Equal(cash, game.Database.cash);
        Assert.Equal(ShopManager.NotEnoughDiamond, Notification.Instance!.warning!.Text);
    }

    [Fact]
    public void TheKeyOpensTheShopItsShortcutsScrollTheirSectionToTheTopAndEscapeClosesIt()
    {
        using var game = Start(diamonds: 0);
        // The key press is handled in the next step, so the state is read after it.
        net.Tallowfen.Platform.Input.KeyDown(net.Tallowfen.Platform.Key.S);
        game.Step();
        Assert.True(Shop.IsShowing);
        var scroll = HeadlessHost.Find(ShopViews.PopupPath + "/Card/Sections").GetComponent<ScrollView>()!;

        // As far as the content goes: the last sections cannot come above its end.
        game.Click(ShopViews.TabsPath + "/Cash");
        // Sections hang below the content's top with a negative Y, so the negated value is the
        // offset that brings one to the top. A section 900 down with a scroll range of 600 would
        // stop at 600.
        var top = -HeadlessHost.Find(ShopViews.ContentPath + "/Cash").Transform.AnchoredPosition.Y;
        Assert.Equal(Math.Min(top, scroll.VerticalRange), scroll.ContentOffset.Y, 1f);

        game.Click(ShopViews.TabsPath + "/Boosts");
        Assert.True(scroll.ContentOffset.Y > 0);
        Assert.True(HeadlessHost.Find(ShopViews.BuyPath("Boosts", 5)).ActiveInHierarchy);

        game.Click(ShopViews.TabsPath + "/Free");
        // No limit is applied here, so this also expects the Free section to lie within the scroll
        // range.
        Assert.Equal(-HeadlessHost.Find(ShopViews.ContentPath + "/Free").Transform.AnchoredPosition.Y, scroll.ContentOffset.Y, 1f);
        Assert.True(HeadlessHost.Find(ShopViews.ClaimPath).ActiveInHierarchy || HeadlessHost.Find(ShopViews.WatchPath).ActiveInHierarchy);

        net.Tallowfen.Platform.Input.KeyDown(net.Tallowfen.Platform.Key.Escape);
        game.Step();
        Assert.False(Shop.IsShowing);

        // The top bar's diamond count leads to the shop as well.
        game.Click("Canvas/TopBar/Diamond");
        Assert.True(Shop.IsShowing);
        Assert.Empty(game.Errors);
    }

    private static string Amount(double cash) => net.Tallowfen.Copperpan.Utils.GameUtilities.Currencies.Convert(cash);

    /// <summary>
    /// idleCash is an amount per second, so 1000 / 3600.0 stands for 1000 an hour. The free cash is
    /// marked as not available and one kitchen is added, which gives each test the same starting
    /// point.
    /// </summary>
    private static GameHost Start(int diamonds, double idleCash = 0) => GameHost.Start(db =>
    {
        // The spread makes a new collection for each game, so no game can change the shared array.
        db.tutorialCompleted = [.. AllSteps];
        db.diamond = diamonds;
        db.freeCashData.free = false;
        db.CurrentRestaurant.idleCash = idleCash;
        db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
    });
}
