/*
 * Works the settings dialog and the keyboard as a player would, through clicks on object paths and
 * key presses followed by a step. Two tests flip a switch, read the labels and restart to see that
 * the choice was kept in the preferences. The third sends keys with a popup open and closed and
 * watches the cooks, the elevator, the waiters and the screens. OpenSettings, SwitchPath and Press
 * do the shared work.
 */
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Utils.Storage;

namespace Copperpan.Headless.Tests;

/// <summary>The settings dialog's notation and advisor switches, and the keyboard, on the real scene.</summary>
public sealed class SettingsAndKeysTests
{
    /// <summary>
    /// Marks the whole tutorial as done, so that it does not stand in the way of clicks and keys.
    /// </summary>
    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    [Fact]
    public void TheNotationSwitchRewritesTheScreensAndIsKeptInThePreferencesNotInTheSave()
    {
        // Restart returns another host, so the variable is reassigned and disposed in the finally
        // block rather than by using.
        var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.cash = 1.5e15;
            db.CurrentRestaurant.idleCash = 123456;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 2.5e6));
        });
        try
        {
            var settings = OpenSettings(game);
            // In letters aa follows T, so 1.5e15 reads 1.5aa, and the sample of 1.23e14 reads
            // 123T.
            Assert.Equal("1.5aa", game.Game.mainScreenCash.Text);
            Assert.Equal("Numbers:\nLetters", settings.notationStatusLabel!.Text);
            Assert.Equal("123T", settings.notationSampleLabel!.Text);

            // Each click moves one notation on: letters, scientific, engineering, then letters
            // again. The labels must change at once, with no step in between.
            game.Click(SwitchPath(settings.notationSampleLabel));
            Assert.Equal("1.5e15", game.Game.mainScreenCash.Text);
            Assert.Equal("1.23e5/s", game.Game.idleCashText.Text);
            Assert.Equal("2.5e6", game.Kitchens[0].cashText.Text);
            Assert.Equal("Numbers:\nScientific", settings.notationStatusLabel.Text);
            Assert.Equal("1.23e14", settings.notationSampleLabel.Text);

            game.Click(SwitchPath(settings.notationSampleLabel));
            // Engineering keeps the exponent a multiple of three: 123456 is 1.23e5 in scientific
            // but 123e3 here.
            Assert.Equal("123e3/s", game.Game.idleCashText.Text);
            Assert.Equal("123e12", settings.notationSampleLabel.Text);
            Assert.Equal((int)NumberNotation.Engineering, game.Store.GetInt(TallowfenPrefs.Prefix + PlayerSettings.NotationKey));

            game = game.Restart();
            // This line proves the notation survived; the cash cannot, since 15 is a multiple of
            // three and 1.5e15 reads the same in both styles.
            Assert.Equal(NumberNotation.Engineering, PlayerSettings.Instance.Notation);
            Assert.Equal("1.5e15", game.Game.mainScreenCash.Text);
            // The save must not mention the notation under any casing, which shows that it lives
            // only in the preferences.
            Assert.DoesNotContain("Notation", game.SavedText!, StringComparison.OrdinalIgnoreCase);

            // Letters again after a full turn; a stored value this game never writes reads as the letters.
            settings = OpenSettings(game);
            game.Click(SwitchPath(settings.notationSampleLabel!));
            Assert.Equal("1.5aa", game.Game.mainScreenCash.Text);
            // Written straight to the store, past the settings code, because the switch cannot
            // produce a 7.
            game.Store.SetInt(TallowfenPrefs.Prefix + PlayerSettings.NotationKey, 7);
            game = game.Restart();
            Assert.Equal(NumberNotation.Letters, PlayerSettings.Instance.Notation);
            Assert.Empty(game.Errors);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void TheKeysOpenTheScreensTapTheChainAndWaitWhileAPopupIsOpen()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 1, 0));
            db.CurrentRestaurant.elevator.cash = 500;
        });
        game.Kitchens[0].SetCash(50);
        var boost = game.Game.boostManager;

        Press(game, Key.B);
        Assert.True(boost.targetPopup!.ActiveInHierarchy);

        // Behind an open popup the chain keys do nothing; Esc closes it.
        Press(game, Key.K);
        Press(game, Key.E);
        // Neither K nor E may have got through while the boost popup was open, so all cooks must
        // still be idle.
        Assert.All(game.Kitchens, floor => Assert.All(floor.Transporters, chef => Assert.True(chef.Idle)));
        Assert.False(game.Elevator.IsTransporting);
        Press(game, Key.Escape);
        Assert.False(boost.targetPopup.ActiveInHierarchy);

        Press(game, Key.Digit2);
        // Digits count from one and the list from zero, so 2 sets the second floor's cook to work
        // and leaves the first alone.
        Assert.True(game.Kitchens[0].Transporters.All(c => c.Idle));
        Assert.False(game.Kitchens[1].Transporters.Single().Idle);

        Press(game, Key.K);
        // Single also requires that the floor has exactly one cook at level 1.
        Assert.False(game.Kitchens[0].Transporters.Single().Idle);
        Press(game, Key.E);
        Assert.True(game.Elevator.IsTransporting);
        Press(game, Key.R);
        Assert.Contains(game.Restaurant.Waiters, w => !w.Idle);

        // A digit past the last floor does nothing; the other screens open from their keys.
        Press(game, Key.Digit9);
        Press(game, Key.I);
        Assert.True(Inventory.Instance!.IsShowing);
        // Each screen is closed before the next key, so that no popup is in front when it is
        // pressed.
        Press(game, Key.Escape);
        Press(game, Key.M);
        Assert.True(OverviewPopup.Instance.overviewPopup!.ActiveInHierarchy);
        Press(game, Key.Escape);
        Press(game, Key.P);
        Assert.True(IncomePopup.Instance.IsShowing);
        Press(game, Key.Escape);
        Press(game, Key.S);
        Assert.True(net.Tallowfen.Copperpan.Shop.ShopManager.Instance.IsShowing);
        Press(game, Key.Escape);
        Press(game, Key.O);
        var settings = Engine.FindFirst<SettingPopup>()!;
        Assert.True(settings.IsShowing);

        // The settings dialog lists every key.
        var listed = settings.shortcutsLabel!.Text;
        foreach (var key in new[] { "B Boost", "I Items", "M Managers", "O Settings", "K Cook", "1-9 Cook", "E Elevator", "R Waiters", "P Income", "S Shop", "Esc Close" })
        {
            Assert.Contains(key, listed, StringComparison.Ordinal);
        }

        // Also covers the 9 pressed above: with two floors there is no ninth to tap, and a failure
        // there would be listed here.
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheAdvisorSwitchIsKeptInThePreferences()
    {
        var game = GameHost.Start(db => db.tutorialCompleted = [.. AllSteps]);
        try
        {
            var settings = OpenSettings(game);
            Assert.Equal("Advisor: On", settings.advisorStatusLabel!.Text);
            game.Click(SwitchPath(settings.advisorStatusLabel));
            Assert.Equal("Advisor: Off", settings.advisorStatusLabel.Text);
            // The button must carry the very sprite the dialog keeps for the disabled state, not
            // just one that looks like it.
            Assert.Same(settings.buttonDisableSprite, settings.advisorButtonImage!.Sprite);

            game = game.Restart();
            // Read from the settings object first and then from the reopened dialog, so both the
            // stored value and its display are checked.
            Assert.False(PlayerSettings.Instance.AdvisorEnabled);
            settings = OpenSettings(game);
            Assert.Equal("Advisor: Off", settings.advisorStatusLabel!.Text);
        }
        finally
        {
            game.Dispose();
        }
    }

    private static SettingPopup OpenSettings(GameHost game)
    {
        game.Click(GameScene.SettingsButtonPath);
        // Looked up on every call, because a restart builds a new dialog and an older reference
        // would be stale.
        var settings = Engine.FindFirst<SettingPopup>()!;
        Assert.True(settings.IsShowing);
        return settings;
    }

    // The switch of the row a label sits in.
    private static string SwitchPath(net.Tallowfen.Platform.Views.Label label)
    {
        var row = label.SceneObject.Transform;
        // Climbs from the label until an object has a direct child named Switch, so the label may
        // be nested at any depth but must sit somewhere under such a row.
        while (row.Find("Switch") is null)
        {
            row = row.Parent!;
        }

        return row.SceneObject.Path + "/Switch";
    }

    private static void Press(GameHost game, Key key)
    {
        // The key is only handed to the input here; the step that follows lets the game react, so
        // callers can check the result right away.
        Input.KeyDown(key);
        game.Step();
    }
}
