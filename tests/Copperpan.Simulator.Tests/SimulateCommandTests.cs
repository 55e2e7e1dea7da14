/*
 * Runs the simulate subcommand in process through CommandLine.Run and checks its exit code, its
 * text and the files it leaves. xUnit builds a new instance for each test case, so each one gets
 * its own folder from the constructor and Dispose deletes it with all its content. Tests about
 * saves take a Snapshot before and after the run and compare the two. The theories on SessionPlan
 * call its parsers directly, without the command.
 */
using net.Tallowfen.Copperpan.App;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Simulation;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Simulator.Tests;

/// <summary>The subcommand as a player types it: its save, its files, its errors.</summary>
public sealed class SimulateCommandTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "copperpan-simulate-test-" + Guid.NewGuid().ToString("N"));

    public SimulateCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASaveGivenToSimulateIsPlayedFromButNeverWritten(bool exact)
    {
        // A real data folder: the demo game saved by the game's own store, with its backup.
        var store = new FilePrefsStore(folder);
        DemoSave.Write(store, ConfigurationLoader.Shared);
        store.Save();
        var before = Snapshot();

        // The conditional belongs to the spread: it adds one more argument when exact is true and
        // nothing otherwise, so both ways of simulating must leave the save alone.
        var (code, output, error) = Simulate(["--save", folder, "--hours", "0.5", .. exact ? new[] { "--exact" } : []]);

        Assert.True(code == 0, error);

        // It started from the save's two floors: the next floor is the third.
        Assert.DoesNotContain("| floor 1 ", output);
        Assert.DoesNotContain("| floor 2 ", output);
        Assert.Contains("| floor 3 ", output);
        // The snapshot holds names, times of change and hashes, so a file added, removed or
        // rewritten with the same bytes also fails here.
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void ADamagedSaveIsAnErrorAndStaysAsItWas()
    {
        var path = Path.Combine(folder, FilePrefsStore.FileName);
        File.WriteAllText(path, "not a preferences file");
        var before = Snapshot();

        // Here --save names the file itself, while the test above names its folder; the command
        // takes either.
        var (code, _, error) = Simulate(["--save", path]);

        Assert.Equal(Program.Failure, code);
        Assert.Contains("is not a preferences file", error);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void TheCsvHasOneRowPerSampleAndThePlotIsAPicture()
    {
        var csv = Path.Combine(folder, "run.csv");
        var png = Path.Combine(folder, "run.png");

        var (code, output, error) = Simulate(["--strategy", "idle", "--hours", "3", "--sessions", "4x20m", "--gap", "40m", "--csv", csv, "--plot", png]);

        Assert.True(code == 0, error);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(Report.CsvHeader, lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToArray();
        Assert.All(rows, r => Assert.Equal(10, r.Length));
        var times = rows.Select(r => double.Parse(r[0], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(0, times[0]);
        // The last sample falls exactly on the end of the run, 3 × 3600 = 10800 seconds.
        Assert.Equal(3 * 3600, times[^1]);
        Assert.Equal(times.Order(), times);
        Assert.Contains($"Wrote {rows.Length} samples", output);

        var bytes = File.ReadAllBytes(png);
        // A PNG file starts with these four bytes.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.True(bytes.Length > 20_000, $"a {bytes.Length}-byte picture is too plain to hold the run");
    }

    [Theory]
    [InlineData("--strategy", "lazy", "Unknown strategy 'lazy'")]
    [InlineData("--sessions", "8", "COUNTxLENGTH")]
    [InlineData("--gap", "soon", "not a duration")]
    [InlineData("--hours", "-1", "positive number of hours")]
    public void ABadOptionIsAUsageError(string option, string value, string message)
    {
        var (code, _, error) = Simulate([option, value]);

        Assert.Equal(Program.UsageError, code);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// A bare number is seconds, units add up and fractions count: 1h30m is 3600 + 1800 = 5400, the
    /// same as 1.5h.
    /// </summary>
    [Theory]
    [InlineData("90", 90)]
    [InlineData("15m", 900)]
    [InlineData("1h30m", 5400)]
    [InlineData("2d", 172800)]
    [InlineData("1.5h", 5400)]
    public void DurationsReadAsSeconds(string text, double seconds) => Assert.Equal(seconds, SessionPlan.ParseDuration(text));

    /// <summary>
    /// The text is count, length and an optional gap after the slash: 8x15m/2h30m gives 8 sessions
    /// of 900 seconds with gaps of 9000. Without a slash the gap is DefaultGap.
    /// </summary>
    [Theory]
    [InlineData("8x15m", 8, 900, SessionPlan.DefaultGap)]
    [InlineData("8x15m/2h30m", 8, 900, 9000)]
    [InlineData("1x1d/1h", 1, 86400, 3600)]
    public void SessionsReadWithTheirGaps(string text, int count, double length, double gap) =>
        Assert.Equal(new SessionPlan(count, length, gap), SessionPlan.Parse(text));

    /// <summary>
    /// The delegate that would play the game only returns success, so a command line that wrongly
    /// got that far would show as missing output, not as a failing code.
    /// </summary>
    private (int Code, string Output, string Error) Simulate(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Run(["simulate", .. args], static _ => Program.Success, output, error);
        return (code, output.ToString(), error.ToString());
    }

    // Every file of the folder with its bytes and its time of change.
    private string Snapshot() => string.Join("\n", Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order()
        .Select(f => $"{f} {File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}"));
}
