using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>
/// A whole idle session on the real scene: a scripted player starts a new game, taps the chain
/// into motion, buys floors, upgrades and hires a manager for a floor, the elevator and the
/// restaurant; the game then earns on its own, quits, and pays the time away at the next start.
/// </summary>
public sealed class IdleSessionTests
{
    private const double Hour = 3600;

    [Fact]
    public void AManagedRestaurantEarnsSteadilyUnattendedAndPaysTheTimeAwayAtTheNextStart()
    {
        var game = GameHost.Start();
        try
        {
            var player = new ScriptedPlayer(game);
            player.BuyFloor();
            player.TapUntil(() => game.Database.cash >= GameProcess.Instance.GetManagerPrice(0, Location.Kitchen), "the floor manager's price");
            player.Hire(game.Kitchens[0].ManagerController);
            Assert.Equal([1, 2, 3, 4, 5, 6], game.Database.tutorialCompleted);

            player.TapUntil(() => game.Database.cash >= GameProcess.Instance.GetFloorPrice(1), "the second floor's price");
            player.BuyFloor();
            player.TapUntil(() => game.Database.cash >= GameProcess.Instance.GetManagerPrice(0, Location.Elevator), "the elevator manager's price");
            player.Hire(game.Elevator.ManagerController);
            player.TapUntil(() => game.Database.cash >= GameProcess.Instance.GetManagerPrice(0, Location.Restaurant), "the restaurant manager's price");
            player.Hire(game.Restaurant.ManagerController);
            player.TapUntil(() => game.Database.cash >= player.UpgradePrice(0), "an upgrade of floor 0");
            player.Upgrade(0);

            // Everything runs without a tap now, at an idle rate the dialog will pay.
            Assert.All(game.Kitchens.Take(1), k => Assert.True(k.ManagerController.HasManager));
            Assert.True(game.Elevator.ManagerController.HasManager);
            Assert.True(game.Restaurant.ManagerController.HasManager);
            var idle = game.Current.idleCash;
            Assert.True(idle > 0, "no idle income");
            Assert.Equal(string.Concat(GameUtilities.Currencies.Convert(idle), "/s"), game.Game.idleCashText.Text);

            // An hour of game time, unattended: every ten minutes bring in about the same.
            var gains = new List<double>();
            for (var i = 0; i < 6; i++)
            {
                var before = game.Database.cash;
                game.RunSeconds(Hour / 6);
                gains.Add(game.Database.cash - before);
            }

            var mean = gains.Average();
            Assert.All(gains, g => Assert.InRange(g, 0.8 * mean, 1.2 * mean));
            Assert.True(mean > 0);

            // Quit, three hours pass, and the next start shows what the time away earned.
            game = game.Restart(TimeSpan.FromHours(3));
            var popup = OfflinePopup.Instance;
            var expected = idle * GameHost.Configuration.general.maxOfflineTime * GameHost.Configuration.boost.offlineBoostEffective;
            Assert.True(popup.IsShowing);
            Assert.Equal(expected, popup.offlineCashGain);
            Assert.Equal(GameUtilities.Currencies.Convert(expected), popup.offlineCash!.Text);

            var cash = game.Database.cash;
            game.Click(OfflineViews.CollectPath);
            game.RunSeconds(4);
            var earned = game.Database.cash - cash;

            // Collected coins, plus whatever the managed chain delivered in those four seconds.
            Assert.InRange(earned - expected, -5, 8 * idle + 5);
            Assert.Empty(game.Errors);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>Plays by clicking the scene's buttons, as a player would.</summary>
    private sealed class ScriptedPlayer(GameHost game)
    {
        public void BuyFloor()
        {
            var floors = game.Kitchens.Count;
            game.Click(game.Barrier.SceneObject.Path + "/Purchase/Card/CashButton");
            Assert.Equal(floors + 1, game.Kitchens.Count);
        }

        /// <summary>Taps every location that stands still until the condition holds.</summary>
        public void TapUntil(Func<bool> condition, string what)
        {
            var reached = game.RunUntil(
                () =>
                {
                    if (condition())
                    {
                        return true;
                    }

                    for (var i = 0; i < game.Kitchens.Count; i++)
                    {
                        var floor = game.Kitchens[i];
                        if (!floor.ManagerController.HasManager && floor.Transporters.All(c => c.Idle))
                        {
                            ClickOn(floor.SceneObject.Transform.Find("Room")!.SceneObject);
                        }
                    }

                    if (!game.Elevator.ManagerController.HasManager && !game.Elevator.IsTransporting)
                    {
                        game.Click(GameScene.CabinPath);
                    }

                    if (!game.Restaurant.ManagerController.HasManager && game.Restaurant.Waiters.All(w => w.Idle) && game.Elevator.ElevatorData.cash > 0)
                    {
                        game.Click(GameScene.HallRoomPath);
                    }

                    return condition();
                },
                3 * Hour);
            Assert.True(reached, $"the player never reached {what}");
        }

        /// <summary>Opens the seat's manager panel, hires for cash and closes it.</summary>
        public void Hire(ManagerController seat)
        {
            ClickOn(seat.emptyManager!.Transform.Parent!.SceneObject);
            Assert.True(ManagerPopup.Instance.IsShowing);
            game.Click(ManagerViews.HireButtonPath);
            game.Click(ManagerViews.PanelClosePath);
            Assert.True(seat.HasManager);
        }

        // Every floor is a copy of one template and carries its name, so a path names the newest
        // floor; a floor's own objects are clicked where they are on the screen instead.
        private void ClickOn(SceneObject target)
        {
            Assert.True(target.ActiveInHierarchy, $"{target.Path} is hidden");
            var centre = Canvas.WorldToCanvas(target.Transform.WorldRect.Center);
            Assert.Same(target, Input.HitTest(centre)?.GetComponentInParent<Button>()?.SceneObject);
            game.Host.ClickAt(centre);
        }

        public double UpgradePrice(int floor)
        {
            var kitchen = game.Kitchens[floor];
            return GameProcess.Instance.GetUpgradePrice(kitchen.Data.level, 1, kitchen.BoostController.upgradeCostReduced, Location.Kitchen, floor);
        }

        /// <summary>Opens the floor's upgrade panel, buys one level and closes it.</summary>
        public void Upgrade(int floor)
        {
            const string panel = GameScene.PopupCanvasName + "/Popups/KitchenPopup/Popup/Card";
            var kitchen = game.Kitchens[floor];
            var level = kitchen.Data.level;
            ClickOn(kitchen.levelText.Transform.Parent!.SceneObject);
            game.Click(panel + "/Upgrade");
            game.Click(panel + "/Close");
            Assert.Equal(level + 1, kitchen.Data.level);
        }
    }
}
