using net.Tallowfen.Copperpan.Data;

namespace Copperpan.Headless.Tests;

/// <summary>Play between two pauses is saved every autosave period, so a crash loses at most that much.</summary>
public sealed class AutosaveTests
{
    [Fact]
    public void ACrashLosesOnlyThePlaySinceTheLastAutosave()
    {
        using var first = GameHost.Start(d => d.cash = 1_000);
        Assert.Equal(DataManager.DefaultAutosaveSeconds, DataManager.Instance.AutosaveSeconds);
        first.Game.SetCash(3_000);
        first.RunSeconds(DataManager.DefaultAutosaveSeconds - 1);
        Assert.Equal(1_000, first.ReadSave().cash);

        first.RunSeconds(2);
        var saved = first.ReadSave();
        Assert.Equal(4_000, saved.cash);
        Assert.True(net.Tallowfen.Copperpan.Utils.GameUtilities.DateTime.TryParse(saved.CurrentRestaurant.dateTime, out var at));
        Assert.InRange((net.Tallowfen.Platform.Clock.Now - at).TotalSeconds, 0, 3);

        // Played on, then the process died without a pause or a quit.
        first.Game.SetCash(500);
        first.RunSeconds(10);
        using var second = first.Crash(TimeSpan.FromMinutes(5));

        Assert.Equal(4_000, second.Database.cash);
        Assert.Equal(SaveLoadOutcome.Loaded, DataManager.Instance.LoadOutcome);
        Assert.Empty(second.Errors);
    }
}
