/*
 * Starts the demo game once for each screen name and checks that this screen, and for some the
 * right content, is open after a step. The names come from PopupPreview itself, and a switch maps
 * each one to its own way of telling that it is showing. A last test starts without the option and
 * expects no preview object and no open popup.
 */
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;

namespace Copperpan.Headless.Tests;

/// <summary>The screen a screenshot asks for with --open is open once the game has started.</summary>
public sealed class ScreenPreviewTests
{
    // The welcome-back dialog needs a save that earned while away, the barrier the barrier demo;
    // their own tests open them.
    public static TheoryData<string> Shown => [.. PopupPreview.Names.Where(n => n is not "offline" and not "barrier")];

    [Theory]
    [MemberData(nameof(Shown))]
    public void EachScreenOpensOverTheDemoGame(string screen)
    {
        using var game = GameHost.StartWithDemo(new GameHostOptions { Open = screen });
        game.Step();

        // Each arm is a function, so only the chosen screen's objects are looked up, and only when
        // it is called. The kitchen arm also checks that the popup belongs to the first floor, and
        // the sell arm that the manager list is open behind it.
        Func<bool> showing = screen switch
        {
            "kitchen" => () => KitchenPopup.Instance!.IsShowing && KitchenPopup.Instance.KitchenController == game.Kitchens[0],
            "elevator" => () => game.Elevator.GetComponent<ElevatorPopup>()!.IsShowing,
            "restaurant" => () => game.Restaurant.GetComponent<RestaurantPopup>()!.IsShowing,
            "boost" => () => BoostManager.Instance!.targetPopup!.ActiveSelf,
            "inventory" => () => Inventory.Instance!.IsShowing,
            "managers" => () => ManagerPopup.Instance.IsShowing,
            "sell" => () => ManagerPopup.Instance.IsShowing && ManagerPopup.Instance.SellManager!.IsShowing,
            "overview" => () => OverviewPopup.Instance.IsShowing,
            "income" => () => IncomePopup.Instance.IsShowing,
            "statistics" => () => StatisticsPopup.Instance.IsShowing,
            "saves" => () => SavesPopup.Instance.IsShowing,
            "accessibility" => () => AccessibilityPopup.Instance.IsShowing,
            "settings" => () => net.Tallowfen.Platform.Engine.FindFirst<SettingPopup>()!.IsShowing,
            "shop" => () => net.Tallowfen.Copperpan.Shop.ShopManager.Instance.IsShowing,
            _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "a screen this test does not know"),
        };
        Assert.True(showing(), screen);
        Assert.Empty(game.Errors);
        // A preview that could not do its work may only log a warning, which the error list would
        // not show.
        Assert.DoesNotContain(game.Logs.Messages(net.Tallowfen.Platform.LogLevel.Warning), m => m.Contains("PopupPreview", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheOptionNothingOpensWhateverTheEnvironmentSays()
    {
        using var game = GameHost.Start();
        game.Step();

        // The preview object itself must be missing, not just idle.
        Assert.Null(net.Tallowfen.Platform.SceneObject.Find("PopupCanvas/Popups/PopupPreview"));
        Assert.False(KitchenPopup.Instance!.IsShowing);
        Assert.False(ManagerPopup.Instance.IsShowing);
    }
}
