/*
 * Starts a separate saving process again and again on one folder, kills it at varying moments, and
 * opens the store it left behind. The folder is kept between rounds, so each process carries on
 * from the state the last kill left, and the counter may not fall below what was reported saved.
 */
using Copperpan.Tests.Shared;
using System.Globalization;
using System.Reflection;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;

namespace Tallowfen.Platform.Tests.Storage;

public sealed class CrashTests : IDisposable
{
    private const int Rounds = 60;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The build stores the probe's path in the assembly's metadata, and Single throws unless
    /// exactly one entry has that key.
    /// </summary>
    private static string ProbePath =>
        typeof(CrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "CrashProbe").Value!;

    [Fact]
    public void A_process_killed_at_random_moments_while_saving_always_leaves_a_store_with_its_last_reported_counter()
    {
        Assert.True(File.Exists(ProbePath), $"the crash probe is not built at {ProbePath}");
        // The seed fixes the delays, but where in a save the kill lands still depends on timing.
        var random = new Random(20261223);
        var lastReported = 0;
        using var log = Log.Capture();
        for (var round = 0; round < Rounds; round++)
        {
            var reported = RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 60)));
            Assert.True(reported >= lastReported, $"round {round}: the probe started below {lastReported}");
            lastReported = Math.Max(lastReported, reported);

            var store = new FilePrefsStore(folder.Path);
            var counter = store.GetInt("counter");
            Assert.True(counter >= lastReported, $"round {round}: loaded {counter}, but {lastReported} was reported saved");
            // Counter and trail are set as a pair, so a trail ending in another number would show
            // a mixed save.
            Assert.EndsWith(counter.ToString(CultureInfo.InvariantCulture), store.GetString("trail"), StringComparison.Ordinal);
        }

        // Guards against an empty pass: 60 rounds must get the counter beyond 60.
        Assert.True(lastReported > Rounds, "the probe hardly ever finished a save");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.DoesNotContain(folder.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    /// <summary>Starts the probe, lets it save for a while after its first report, kills it, and returns the last counter it reported.</summary>
    private int RunAndKill(TimeSpan afterFirstReport)
    {
        var (last, error) = KilledProbe.Run(ProbePath, [folder.Path], afterFirstReport, TimeSpan.FromSeconds(30));
        Assert.True(last is not null, $"the probe reported nothing: {error}");
        return (int)last.Value;
    }
}
