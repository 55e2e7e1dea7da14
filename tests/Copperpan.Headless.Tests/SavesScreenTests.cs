/*
 * Drives the saves screen on a game kept in a temporary folder. StartOnDisk sets up the cash and
 * floors, SaveNow forces a finished write, and ConfirmAndReload accepts the dialog and waits for
 * the game to be built again. The tests change the cash between a save and a restore or import, so
 * the balance afterwards shows which game is running.
 */
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Headless.Tests;

/// <summary>The saves screen on a game saved on disk: restoring a backup, exporting and importing through the clipboard.</summary>
public sealed class SavesScreenTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "copperpan-saves-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The class never creates the folder itself, so it may not exist if a test stops early.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private GameHost StartOnDisk(double cash, int floors)
    {
        var store = new FilePrefsStore(folder);
        return GameHost.Start(
            d =>
            {
                d.cash = cash;
                for (var f = 0; f < floors; f++)
                {
                    d.CurrentRestaurant.kitchen.Add(new KitchenData { level = 1, floor = f });
                }
            },
            new GameHostOptions { Store = store, DataFolder = folder });
    }

    private static void SaveNow(GameHost game)
    {
        game.Pause();
        ((FilePrefsStore)game.Store).WaitForBackgroundSaves();
        game.Resume();
    }

    /// <summary>Confirms the dialog and runs the loading screen until the game scene is back, with a new game manager.</summary>
    private static void ConfirmAndReload(GameHost game)
    {
        // Kept to compare by reference: the reload is over only when another manager is in place
        // and has started.
        var before = game.Game;
        Assert.True(Notification.Instance!.IsConfirmShown);
        Notification.Instance.Apply();
        Assert.True(game.RunUntil(() => game.Game != before && game.Game.HasStarted, 30), string.Join("\n", game.Errors));
    }

    [Fact]
    public void RestoringABackupBringsBackItsCashAndFloorsAndKeepsTheReplacedGame()
    {
        using var game = StartOnDisk(cash: 1234, floors: 2);
        SaveNow(game);
        game.Database.cash = 987654;
        // The second save turns the 1234 game into the one backup listed below, shown as 1.2K.
        SaveNow(game);

        var saves = SavesPopup.Instance;
        saves.Show();
        Assert.Single(saves.Shown);
        Assert.StartsWith("1.2K cash", saves.rows[0].contents!.Text);
        saves.AskRestore(0);
        ConfirmAndReload(game);

        Assert.Equal(1234, game.Database.cash);
        Assert.Equal(2, game.Current.kitchen.Count);
        // Fetched again, because the reload built new screens and the variable above belongs to
        // the old ones.
        SavesPopup.Instance.Show();
        var kept = SavesPopup.Instance.Shown.Select(g => SaveSummary.OfCopy(g.Path, GameHost.Configuration, out _)!.Cash);
        // The replaced game must be among the copies, so that a restore can itself be undone.
        Assert.Contains(987654d, kept);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AnExportedSaveComesBackFromTheClipboardAndADamagedOneChangesNothing()
    {
        using var game = StartOnDisk(cash: 5000, floors: 3);
        var saves = SavesPopup.Instance;
        saves.Show();

        var text = saves.Export();
        Assert.Equal(text, Clipboard.Current.GetText());
        Assert.Single(Directory.GetFiles(Path.Combine(folder, SavesPopup.ExportFolder)));
        Assert.Contains("copied to the clipboard and saved as exports/", saves.statusText!.Text);

        // Tells the outcomes apart: a refused import leaves 1, an accepted one brings back 5000.
        game.Database.cash = 1;
        // Replaces the last character with one that is sure to differ, 0 becoming 1 and anything
        // else 0, so the length stays the same and only the checksum can give it away.
        Clipboard.Current.SetText(text[..^1] + (text[^1] == '0' ? '1' : '0'));
        saves.AskImport();
        Assert.True(Notification.Instance!.IsWarningShown);
        Assert.Contains("checksum does not match", Notification.Instance.warning!.Text);
        Notification.Instance.Cancel();
        Assert.Equal(1, game.Database.cash);

        Clipboard.Current.SetText(text);
        saves.AskImport();
        Assert.Contains("5K cash", Notification.Instance.confirm!.Text);
        ConfirmAndReload(game);

        Assert.Equal(5000, game.Database.cash);
        Assert.Equal(3, game.Current.kitchen.Count);
        Assert.Empty(game.Errors);
    }
}
