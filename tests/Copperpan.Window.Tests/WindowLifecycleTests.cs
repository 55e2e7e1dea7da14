using net.Tallowfen.Platform.Storage;
using Xunit.Abstractions;

namespace Copperpan.Window.Tests;

/// <summary>The window's lifecycle from outside: a signal quits it the way closing it does.</summary>
[Trait("Category", "Window")]
public sealed class WindowLifecycleTests(ITestOutputHelper output)
{
    [Fact]
    public void SigtermQuitsTheWindowAndFlushesTheStoreFirst()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var folder = new TempFolder();
        var data = folder.File("data");
        using var app = AppProcess.Start("--data-dir", data);
        var log = Path.Combine(data, "copperpan.log");

        // Playing: the log has the boot line and a few frames have run.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!(File.Exists(log) && ReadShared(log).Contains("Boot number", StringComparison.Ordinal)) && DateTime.UtcNow < deadline && !app.HasExited)
        {
            Thread.Sleep(100);
        }

        Thread.Sleep(1500);
        Assert.False(app.HasExited, "the game ended by itself");
        var signalled = DateTime.UtcNow;
        app.Terminate();
        var (code, _, stderr) = app.WaitForExit(TimeSpan.FromSeconds(20));

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Contains("Quitting: SIGTERM received.", ReadShared(log));
        var prefs = Path.Combine(data, FilePrefsStore.FileName);
        Assert.True(File.GetLastWriteTimeUtc(prefs) >= signalled.AddMilliseconds(-50), "the store was not written after the signal");
        var store = new FilePrefsStore(data);
        Assert.Equal(1, store.GetInt("TF_BootCount"));
    }

    /// <summary>
    /// The window opens while a worker takes the data folder: a folder another game holds must
    /// still end the start with that one line (and no window left open), whether the window
    /// opened meanwhile or the display could not be reached, which the folder's problem outranks.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWindowGameOnAFolderAnotherGameHoldsEndsWithThatLine(bool displayAnswers)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var folder = new TempFolder();
        var data = folder.File("data");
        using var holder = AppProcess.Start("--headless", "--seconds", "10000000", "--data-dir", data);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(Path.Combine(data, FilePrefsStore.FileName)) && DateTime.UtcNow < deadline && !holder.HasExited)
        {
            Thread.Sleep(50);
        }

        var environment = displayAnswers ? new Dictionary<string, string>() : new Dictionary<string, string> { ["DISPLAY"] = ":987" };
        using var second = AppProcess.Start(environment, "--data-dir", data, "--seconds", "30");
        var (code, _, stderr) = second.WaitForExit(TimeSpan.FromSeconds(60));
        holder.Terminate();

        Assert.Equal(1, code);
        Assert.Equal(
            $"Another Copperpan game is running on the data folder {Path.GetFullPath(data)}; close it first.",
            stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].TrimEnd());
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
