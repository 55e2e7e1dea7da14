/*
 * Runs the real game scene headless through GameHost, changes the accessibility settings, steps
 * frames and reads the result back from the scene, the preference store and the saved text. The
 * settings are switched either by clicking through the dialog, with OpenAccessibility and SwitchOf
 * finding the way, or directly on PlayerSettings.Instance. PlayerSettings, the popups and Engine's
 * searches are static, so they answer for the game that is running now, and whatever was fetched
 * before a restart has to be fetched again. Scene changes are checked after a step, and each test
 * ends by requiring an empty error list.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using net.Tallowfen.Utils.Storage;

namespace Copperpan.Headless.Tests;

/// <summary>The accessibility settings on the real scene: kept in the preferences, reduced motion, the text size.</summary>
public sealed class AccessibilityTests
{
    /// <summary>
    /// Spread into a new collection for each database, so a game that changes its own list leaves
    /// this array as it is.
    /// </summary>
    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Follows the values through a full round: clicked in the dialog, written to the store, read
    /// by a restarted game, clicked back, and read once more after another restart.
    /// </summary>
    [Fact]
    public void TheDialogsSwitchesAreKeptInThePreferencesAndSurviveARestart()
    {
        // Not a using declaration, because Restart hands back the host to use from then on and a
        // using variable can't be reassigned; the finally block disposes whichever host the
        // variable holds last.
        var game = GameHost.StartWithDemo();
        try
        {
            var dialog = OpenAccessibility(game);
            Assert.Equal("Reduced motion:\nOff", dialog.motionStatus!.Text);
            Assert.Equal("Text size:\n100%", dialog.textSizeStatus!.Text);
            Assert.Equal("State marks:\nOff", dialog.marksStatus!.Text);

            game.Click(SwitchOf(dialog.motionStatus));
            // Each click moves the size one step on: two clicks lead from 100% to 150%, and the
            // single click after the restart wraps round to 100%.
            game.Click(SwitchOf(dialog.textSizeStatus));
            game.Click(SwitchOf(dialog.textSizeStatus));
            game.Click(SwitchOf(dialog.marksStatus));
            Assert.Equal("Reduced motion:\nOn", dialog.motionStatus.Text);
            Assert.Same(dialog.switchOn, dialog.motionSwitch!.Sprite);
            Assert.Equal("Text size:\n150%", dialog.textSizeStatus.Text);
            Assert.Equal("State marks:\nOn", dialog.marksStatus.Text);
            // 150% becomes a scale of 1.5. Inactive canvases are included, since a dialog that
            // opens later must have the size too.
            Assert.All(Engine.FindAll<Canvas>(includeInactive: true), c => Assert.Equal(1.5f, c.TextScale));
            // Read from the store under the full prefixed key, so this proves the value was
            // written and not merely held by PlayerSettings. The switch is kept as the integer 1.
            Assert.True(game.Store.GetInt(TallowfenPrefs.Prefix + PlayerSettings.ReducedMotionKey) == 1);
            Assert.Equal(150, game.Store.GetInt(TallowfenPrefs.Prefix + PlayerSettings.TextSizeKey));

            game = game.Restart();
            var player = PlayerSettings.Instance;
            Assert.True(player.ReducedMotion);
            Assert.Equal(150, player.TextSize);
            Assert.True(player.StateMarks);
            Assert.All(Engine.FindAll<Canvas>(includeInactive: true), c => Assert.Equal(1.5f, c.TextScale));
            // The settings belong to the preferences alone: the saved game's text must not carry
            // them.
            Assert.DoesNotContain("ReducedMotion", game.SavedText!, StringComparison.Ordinal);
            Assert.DoesNotContain("TextSize", game.SavedText!, StringComparison.Ordinal);

            // The size goes round to 100 %; switched off, both switches read Off after a restart too.
            dialog = OpenAccessibility(game);
            Assert.Equal("Reduced motion:\nOn", dialog.motionStatus!.Text);
            game.Click(SwitchOf(dialog.textSizeStatus!));
            game.Click(SwitchOf(dialog.motionStatus));
            game.Click(SwitchOf(dialog.marksStatus!));
            Assert.Equal("Text size:\n100%", dialog.textSizeStatus!.Text);

            // A size this game never writes (a hand-edited store) reads as 100 %.
            game.Store.SetInt(TallowfenPrefs.Prefix + PlayerSettings.TextSizeKey, 130);
            // The 130 was written past PlayerSettings, so it is met only when the restarted game
            // reads the store. It must not come through as a scale of 1.3 or as the nearest size.
            game = game.Restart();
            Assert.False(PlayerSettings.Instance.ReducedMotion);
            Assert.False(PlayerSettings.Instance.StateMarks);
            Assert.Equal(100, PlayerSettings.Instance.TextSize);
            Assert.All(Engine.FindAll<Canvas>(includeInactive: true), c => Assert.Equal(1f, c.TextScale));
            Assert.Empty(game.Errors);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// Runs the same two scenes, the welcome-back payout and the waiters' deliveries, with and
    /// without reduced motion; the second run shows that the effects missing from the first do
    /// exist.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReducedMotionPaysTheWelcomeBackAmountAtOnceAndShowsNoCashPopUps(bool reduced)
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.CurrentRestaurant.idleCash = 10;
            // The three hours away, together with the idle cash above, are what give the
            // welcome-back popup something to pay.
            db.CurrentRestaurant.dateTime = GameUtilities.DateTime.Stamp(Clock.Now.AddHours(-3));
            db.CurrentRestaurant.kitchen.Add(new net.Tallowfen.Copperpan.Data.KitchenData(1, 0, 0));
            db.CurrentRestaurant.elevator.cash = 1e6;
        });
        PlayerSettings.Instance.ReducedMotion = reduced;
        var pool = Engine.FindFirst<CoinItemPool>()!;
        var payout = OfflinePopup.Instance.offlineCashGain;
        // The payout is shared out over the pool's coins and rounded per coin, so the sum credited
        // can differ from the payout. With 10 coins, 104 would give 10.4 each, rounded to 10, and
        // credit 100.
        var credited = GameProcessNumbers.RoundEven(payout / pool.itemCount) * pool.itemCount;
        Assert.True(payout > 0);
        var before = game.Database.cash;

        game.Click(OfflineViews.CollectPath);
        game.Step();

        var flying = Engine.FindAll<CoinItem>().Count(c => c.Enabled);
        if (reduced)
        {
            // One step after the click the whole sum is in, with no coin in the air and nothing
            // left owing. The other branch expects the opposite: part of the money is still owed
            // while coins fly.
            Assert.Equal(before + credited, game.Database.cash);
            Assert.Equal(0, flying);
            Assert.Equal(0, pool.Owed);
        }
        else
        {
            Assert.True(flying > 0);
            Assert.True(pool.Owed > 0);
        }

        // The waiters carry the elevator's cash in: a pop-up rises at each delivery, unless motion is reduced.
        game.Click(GameScene.HallRoomPath);
        var popUps = 0;
        var pulsing = 0;
        var start = game.Database.cash;
        // The effects are short-lived and may be over by the last frame, so the highest count seen
        // over all frames is kept.
        for (var frame = 0; frame < 1200; frame++)
        {
            game.Step();
            popUps = Math.Max(popUps, Engine.FindAll<JumpCash>().Count);
            // A Pulse component can be present while at rest; only a scale other than 1 shows it
            // moving.
            pulsing = Math.Max(pulsing, Engine.FindAll<Pulse>().Count(p => p.Transform.LocalScale.X != 1f));
        }

        // Proves that cash did arrive during the loop; without that, a count of zero pop-ups would
        // mean nothing.
        Assert.True(game.Database.cash > start);
        // Checks both directions at once: reduced motion demands zero, full motion demands at
        // least one.
        Assert.Equal(reduced, popUps == 0);
        Assert.Equal(reduced, pulsing == 0);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void WithStateMarksOnEveryPriceButtonCarriesATickOrACrossAsItsColourSays()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            // With no cash and no diamonds the price buttons start out unaffordable, so their
            // first state is a cross.
            db.cash = 0;
            db.diamond = 0;
            db.CurrentRestaurant.idleCash = 5;
            db.CurrentRestaurant.kitchen.Add(new net.Tallowfen.Copperpan.Data.KitchenData(1, 0, 0));
        });
        game.Step();
        var shop = net.Tallowfen.Copperpan.Shop.ShopManager.Instance;
        shop.ShowPopup(true);
        game.Step();
        // Collected while the shop is open and the setting is off; the same objects must then
        // appear once the setting is on.
        var marks = Engine.FindAll<StateMark>();
        Assert.NotEmpty(marks);
        Assert.All(marks, m => Assert.False(m.IsShown));

        PlayerSettings.Instance.StateMarks = true;
        game.Step();
        Assert.All(marks, m => Assert.True(m.IsShown));
        Assert.All(shop.coinProduct, p => Assert.False(p.priceLabel!.SceneObject.GetComponentInParent<StateMark>()!.State));
        shop.ShowPopup(false);

        // The new floor's cash and diamond buttons, the upgrade panel and the manager's hire button, poor and then rich.
        var newFloor = game.Barrier.enable.unlockCashButton!.GetComponent<StateMark>()!;
        var newFloorForDiamonds = game.Barrier.enable.unlockButtonDiamond!.GetComponent<StateMark>()!;
        KitchenPopup.Instance!.Show(game.Kitchens[0]);
        var upgrade = KitchenPopup.Instance.upgradeButton!.GetComponent<StateMark>()!;
        Assert.False(newFloor.State);
        Assert.False(newFloorForDiamonds.State);
        Assert.False(upgrade.State);
        // Ties the State flag to the picture drawn; the same pair is compared again with the tick
        // below.
        Assert.Same(upgrade.no, upgrade.icon!.Sprite);

        game.Game.SetCash(1e12);
        game.Game.SetDiamond(1000);
        // The marks are read only after a frame has run with the new amounts.
        game.Step();
        Assert.True(newFloor.State);
        Assert.True(newFloorForDiamonds.State);
        Assert.True(upgrade.State);
        Assert.Same(upgrade.yes, upgrade.icon!.Sprite);
        KitchenPopup.Instance.Close();
        ManagerPopup.Instance.Show(game.Kitchens[0]);
        game.Step();
        Assert.True(ManagerPopup.Instance.hireManagerButton!.GetComponent<StateMark>()!.State);
        shop.ShowPopup(true);
        game.Step();
        Assert.All(shop.coinProduct, p => Assert.True(p.priceLabel!.SceneObject.GetComponentInParent<StateMark>()!.State));

        // A choice among several: only the chosen range's tab carries a tick.
        shop.ShowPopup(false);
        StatisticsPopup.Instance.Show();
        StatisticsPopup.Instance.SelectRange(1);
        game.Step();
        // SelectRange counts from zero, so 1 is the middle of the three tabs. The others must show
        // no mark at all, not a cross.
        Assert.Equal([false, true, false], StatisticsPopup.Instance.tabs.Select(t => t.GetComponent<StateMark>()!.IsShown));

        PlayerSettings.Instance.StateMarks = false;
        game.Step();
        // Searches anew instead of using the earlier list, so marks of the popups opened since
        // then are covered as well.
        Assert.All(Engine.FindAll<StateMark>(), m => Assert.False(m.IsShown));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Takes the player's way through the settings dialog, and must be called again after a
    /// restart, as the dialog it returned belongs to the scene before.
    /// </summary>
    private static AccessibilityPopup OpenAccessibility(GameHost game)
    {
        game.Click(GameScene.SettingsButtonPath);
        var settings = Engine.FindFirst<SettingPopup>()!;
        game.Click(settings.accessibilityButton!.SceneObject.Path);
        var dialog = AccessibilityPopup.Instance;
        Assert.True(dialog.IsShowing);
        return dialog;
    }

    // The switch of the row a label sits in.
    private static string SwitchOf(Label label)
    {
        // Climbs from the label to the nearest ancestor that has a child named Switch, and returns
        // a path because Click takes one. A label with no such ancestor runs out of parents and
        // fails with a null reference.
        var row = label.SceneObject.Transform;
        while (row.Find("Switch") is null)
        {
            row = row.Parent!;
        }

        return row.SceneObject.Path + "/Switch";
    }
}
