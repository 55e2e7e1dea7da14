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

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
