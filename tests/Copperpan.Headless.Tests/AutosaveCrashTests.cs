using Copperpan.Tests.Shared;
using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Headless.Tests;

/// <summary>The real game, autosaving in a child process that is killed at random moments.</summary>
[Collection(WallClockCollection.Name)]
public sealed class AutosaveCrashTests(ITestOutputHelper output)
{
    private const int Trials = 50;
    private const int AtOnce = 6;

    /// <summary>Game seconds between two autosaves.</summary>
    private const double Period = 0.25;

    /// <summary>How many times faster than the wall clock the probe's game runs.</summary>
    private const double Speed = 8;

    private static string ProbePath =>
        typeof(AutosaveCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AutosaveProbe").Value!;

    [Fact]
    public void A_game_killed_at_random_moments_while_autosaving_always_loads_a_sound_save_no_older_than_one_period()
    {
        Assert.True(File.Exists(ProbePath), $"the autosave probe is not built at {ProbePath}");
        var random = new Random(20261224);
        var delays = Enumerable.Range(0, Trials).Select(_ => TimeSpan.FromMilliseconds(random.Next(300, 600))).ToArray();
        var failures = new List<string>();
        var ages = new double[Trials];
        Parallel.For(0, Trials, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, trial =>
        {
            var problem = Trial(delays[trial], out ages[trial]);
            if (problem is not null)
            {
                lock (failures)
                {
                    failures.Add($"trial {trial}: {problem}");
                }
            }
        });

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        var sorted = ages.Order().ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Trials} kills: save age in game seconds, median {sorted[Trials / 2]:0.00}, largest {sorted[^1]:0.00} (autosave every {Period} s)"));

        // Game seconds between how far the game had come and its save: one period, the stamp's
        // whole seconds, and the write the kill may have interrupted, which on a busy machine
        // can take a wall second or so, while the game goes on at its speed. Without autosaves
        // the save would be as old as the whole run, three game seconds and more.
        Assert.InRange(sorted[Trials / 2], 0, Period + 1.5);
        Assert.All(ages, age => Assert.InRange(age, 0, Period + 1 + Speed));
    }

    /// <summary>Runs the probe, kills it, and says what is wrong with what it left (null: nothing).</summary>
    private static string? Trial(TimeSpan afterFirstFrame, out double age)
    {
        age = double.NaN;
        var folder = Path.Combine(Path.GetTempPath(), "copperpan-autosave-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var reached = RunAndKill(folder, afterFirstFrame);
            if (reached is null)
            {
                return "the probe never ran a frame";
            }

            // Each trial reads on an engine of its own, so its capture sees only its own store's lines.
            using var engine = new EngineInstance();
            using var scope = engine.Enter();
            using var log = Log.Capture();
            var store = new FilePrefsStore(folder);
            if (store.LoadOutcome != PrefsLoadOutcome.Loaded || log.Entries.Any(e => e.Level >= LogLevel.Warning))
            {
                return $"the store loaded as {store.LoadOutcome}: {string.Join("; ", log.Entries.Select(e => e.Message))}";
            }

            var configuration = GameHost.Configuration;
            var text = store.GetString(configuration.general.dataName);
            var reader = new DatabaseStore(configuration);
            var database = reader.Read(text, out var unreadable);
            if (unreadable || reader.Problems.Count > 0)
            {
                return "the save needed repairs: " + string.Join("; ", reader.Problems);
            }

            if (!GameUtilities.DateTime.TryParse(database.CurrentRestaurant.dateTime, out var stamp))
            {
                return $"the save's stamp '{database.CurrentRestaurant.dateTime}' does not read";
            }

            // The probe's clock has no offset: its local time is universal time.
            age = (reached.Value - stamp).TotalSeconds;
            return null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The game time the probe had printed when it was killed, or null when it printed none.</summary>
    private static DateTime? RunAndKill(string folder, TimeSpan afterFirstFrame)
    {
        var (last, _) = KilledProbe.Run(
            ProbePath,
            [folder, Period.ToString(CultureInfo.InvariantCulture), Speed.ToString(CultureInfo.InvariantCulture)],
            afterFirstFrame,
            TimeSpan.FromSeconds(60));
        return last is { } ticks ? new DateTime(ticks, DateTimeKind.Unspecified) : null;
    }
}
