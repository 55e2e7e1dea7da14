/*
 * Ages saves with made-up UTC times instead of waiting, using a SaveGenerations over a temporary
 * folder. Each test writes a save file, hands it to Record with a chosen time, and then judges
 * what List still holds by age, path or content. Record thins old copies as well as making new
 * ones, since the week-long run never calls Thin itself. List returns the newest copy first, and
 * the tests index it on that basis.
 */
using net.Tallowfen.Platform.Storage;

namespace Tallowfen.Platform.Tests.Storage;

public class SaveGenerationsTests
{
    private static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void AWeekOfSavesKeepsCopiesFromTheLastHourTheLastDayAndTheLastWeek()
    {
        using var folder = new TempFolder();
        var saved = folder.File("prefs.dat");
        var generations = new SaveGenerations(folder.Path);
        var most = 0;

        // A save every five minutes, round the clock, for a week: checked every hour.
        for (var minutes = 0; minutes <= 7 * 24 * 60; minutes += 5)
        {
            var now = Start.AddMinutes(minutes);
            File.WriteAllText(saved, $"save at {minutes}");
            generations.Record(saved, now);
            if (minutes % 60 != 0)
            {
                continue;
            }

            var ages = generations.List().Select(g => now - g.TakenUtc).ToList();
            most = Math.Max(most, ages.Count);
            Assert.InRange(ages[0], TimeSpan.Zero, SaveGenerations.Spacing);
            var elapsed = TimeSpan.FromMinutes(minutes);
            // No copy can be older than the run itself: at minute 0 the only possible age is zero.
            // Each age range is therefore checked only once enough time has passed to fill it.
            if (elapsed >= TimeSpan.FromHours(1))
            {
                Assert.Contains(ages, a => a >= TimeSpan.FromMinutes(20) && a <= TimeSpan.FromHours(1));
            }

            if (elapsed >= TimeSpan.FromDays(1))
            {
                Assert.Contains(ages, a => a >= TimeSpan.FromHours(16) && a <= TimeSpan.FromDays(2));
            }

            if (elapsed >= TimeSpan.FromDays(6))
            {
                Assert.Contains(ages, a => a >= TimeSpan.FromDays(4) && a <= TimeSpan.FromDays(8));
            }
        }

        // The run makes 2,017 saves, yet the largest count seen at an hourly check must stay
        // within 5 to 12.
        Assert.InRange(most, 5, 12);
        var last = generations.List()[0];
        Assert.Equal($"save at {7 * 24 * 60}", File.ReadAllText(last.Path));
    }

    [Fact]
    public void TheNewestCopyStaysHoweverOldItIs()
    {
        using var folder = new TempFolder();
        var saved = folder.File("prefs.dat");
        File.WriteAllText(saved, "the only save");
        var generations = new SaveGenerations(folder.Path);
        generations.Record(saved, Start);

        // Thinning 400 days later puts the copy far outside the week, so only the rule for the
        // newest one can keep it.
        generations.Thin(Start.AddDays(400));

        Assert.Equal("the only save", File.ReadAllText(Assert.Single(generations.List()).Path));
    }

    [Fact]
    public void SavesCloseTogetherMakeOneCopyUnlessForced()
    {
        using var folder = new TempFolder();
        var saved = folder.File("prefs.dat");
        File.WriteAllText(saved, "x");
        var generations = new SaveGenerations(folder.Path);

        Assert.NotNull(generations.Record(saved, Start));
        Assert.Null(generations.Record(saved, Start.AddMinutes(3)));
        // Four minutes after the first copy an unforced save would be too close, as the null at
        // three minutes shows; force makes the second copy regardless.
        var replaced = generations.Record(saved, Start.AddMinutes(4), force: true);
        Assert.Equal(2, generations.List().Count);

        // The replaced game outlives the windows' thinning for a day, which would otherwise drop it within the hour.
        for (var minutes = 10; minutes < 24 * 60; minutes += 10)
        {
            generations.Record(saved, Start.AddMinutes(minutes));
            Assert.Contains(generations.List(), g => g.Path == replaced!.Path && g.Replaced);
        }
    }
}
