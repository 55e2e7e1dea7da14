/*
 * Runs the built game as a child process through AppProcess and judges it by what a caller sees:
 * exit code, standard output, standard error and the files it leaves. Run waits for the end at
 * once; Start is used where a test must change the environment or send a signal first. Files go to
 * a TempFolder, so the player's own data is not touched. The runs are headless or end before a
 * window opens, so no display is needed.
 */
namespace Copperpan.Window.Tests;

/// <summary>The executable from the outside, where no window is needed.</summary>
public sealed class ExecutableTests
{
    /// <summary>
    /// When a process outlives this, WaitForExit kills its whole tree and throws, so a hanging game
    /// fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void AnUnknownOptionPrintsTheReasonAndTheHelpWithExitCodeTwo()
    {
        var (code, stdout, stderr) = AppProcess.Run(Timeout, "--turbo");

        Assert.Equal(2, code);
        // The help goes to standard error here and to standard output for --help, so a script
        // reading the output gets nothing from a mistyped line.
        Assert.Equal(string.Empty, stdout);
        Assert.StartsWith("Copperpan: Unknown option '--turbo'.", stderr);
        Assert.Contains("--screenshot <FILE>", stderr);
    }

    [Fact]
    public void ADisplayThatCannotBeReachedEndsWithOneClearLineNotACrash()
    {
        // No X server answers on this display: the window library, left to find that out, crashed the process.
        Assert.False(File.Exists("/tmp/.X11-unix/X987"), "an X server runs on display :987");
        using var folder = new TempFolder();
        // DISPLAY is changed for the child only. Without --headless the game has to try this
        // display.
        using var app = AppProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = ":987" }, "--data-dir", folder.File("data"));
        var (code, stdout, stderr) = app.WaitForExit(Timeout);

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, stdout);
        // Only the last line that isn't empty is compared, so other lines may come before it.
        Assert.Equal("The display :987 cannot be reached. Run with --headless to play without a window.", stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].TrimEnd());
    }

    [Fact]
    public void HelpIsPrintedWithExitCodeZero()
    {
        var (code, stdout, _) = AppProcess.Run(Timeout, "--help");

        Assert.Equal(0, code);
        Assert.Contains("Copperpan [command] [options]", stdout);
        Assert.Contains("--ad-fill-rate <R>", stdout);
    }

    [Fact]
    public void TheVersionIsStampedFromTheRepository()
    {
        var (code, stdout, _) = AppProcess.Run(Timeout, "--version");

        Assert.Equal(0, code);
        // Ten hex digits name the commit, with -dirty after them if need be, or the word unknown
        // stands in their place.
        Assert.Matches(@"^Copperpan Restaurant 1\.0\.\d+ \(commit ([0-9a-f]{10}(-dirty)?|unknown)\)$", stdout.TrimEnd());
    }

    [Fact]
    public void TheIconCommandWritesEachSystemsIconFilesAndTheDesktopEntry()
    {
        using var folder = new TempFolder();
        var (code, _, stderr) = AppProcess.Run(Timeout, "icon", folder.Path);

        Assert.True(code == 0, stderr);
        foreach (var file in new[] { "copperpan.png", "copperpan-16.png", "copperpan-1024.png", "copperpan.ico", "copperpan.icns" })
        {
            // Length throws for a file that does not exist, so this line also checks that each one
            // was written.
            Assert.True(new FileInfo(folder.File(file)).Length > 100, file);
        }

        var entry = File.ReadAllText(folder.File("copperpan.desktop"));
        // The line breaks on both sides make this match a whole line, so a longer command after
        // Exec= would fail.
        Assert.Contains("\nExec=copperpan\n", entry);
        Assert.Contains("\nIcon=copperpan\n", entry);
    }

    [Fact]
    public void AHeadlessRunPrintsOneSummaryLineAndLeavesTheSaveAndTheLog()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var (code, stdout, stderr) = AppProcess.Run(Timeout, "--headless", "--seconds", "2", "--data-dir", data);

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Two seconds at 60 frames a second are 120 frames. The real time taken and the object
        // counts vary, so they are only matched as numbers.
        Assert.Matches(@"^Headless run: 120 frames, 2\.0 s of game time in [\d.]+ s, \d+ objects in \d+ scenes\.$", line.TrimEnd());
        Assert.True(File.Exists(Path.Combine(data, "prefs.dat")));
        Assert.Contains("Copperpan", File.ReadAllText(Path.Combine(data, "copperpan.log")));

        // The stand-in services' start-up lines go to the log only, unless asked for.
        Assert.DoesNotContain("[info]", stderr, StringComparison.Ordinal);
        Assert.Contains("[MobileAds] Initializing", File.ReadAllText(Path.Combine(data, "copperpan.log")), StringComparison.Ordinal);
        // This run uses the same folder, so it starts from the save the first run left.
        var verbose = AppProcess.Run(Timeout, "--headless", "--seconds", "1", "--data-dir", data, "--verbose");
        Assert.Contains("[info] [MobileAds] Initializing", verbose.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderThatCannotBeUsedIsOneClearLine()
    {
        using var folder = new TempFolder();
        var file = folder.File("not-a-folder");
        File.WriteAllText(file, "x");
        // The data folder would lie below a plain file, so it cannot be created, whatever rights
        // the user has.
        var (code, stdout, stderr) = AppProcess.Run(Timeout, "--headless", "--seconds", "1", "--data-dir", Path.Combine(file, "data"));

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, stdout);
        var message = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The data folder {Path.Combine(file, "data")} cannot be used:", message);
        // A stack trace would show as " at " in the text.
        Assert.DoesNotContain(" at ", message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SigtermSavesAndNamesTheSignalAndASaveThatCannotBeWrittenIsExitCodeOneWithTheOldSaveKept(bool blocked)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // Ten million seconds of game time keep the run going until the signal ends it.
        using var app = AppProcess.Start("--headless", "--seconds", "1e7", "--data-dir", data);
        var save = Path.Combine(data, "prefs.dat");
        var log = Path.Combine(data, "copperpan.log");
        // The store is first written with the boot counter alone; the new game's entry comes after.
        Assert.True(
            SpinWait.SpinUntil(
                () => File.Exists(save) && ReadShared(save).Contains("\tCopperpanSave\t", StringComparison.Ordinal) && ReadShared(log).Contains("[RewardAd] Ad Loaded", StringComparison.Ordinal),
                Timeout),
            "the game never saved its new game");
        // Read only after the new game is in the file, so that the blocked case compares against a
        // real save and not the first, nearly empty one.
        var before = File.ReadAllBytes(save);
        // A folder that isn't empty takes the name of the temporary file, so it can be neither
        // opened for writing nor simply deleted.
        if (blocked)
        {
            // Where the next save would be written: every save from now on fails.
            Directory.CreateDirectory(Path.Combine(data, "prefs.dat.tmp", "in the way"));
        }

        // Taken before the signal, so a save made by the quit has a later time. The check below
        // allows 20 ms for file times that are coarser than the clock.
        var sent = DateTime.UtcNow;
        app.Terminate();
        var (code, _, stderr) = app.WaitForExit(Timeout);

        Assert.Contains("Quitting: SIGTERM received.", ReadShared(log));
        Assert.DoesNotContain(" at net.", stderr);
        if (blocked)
        {
            Assert.Equal(1, code);
            // The reason in the brackets comes from the system and varies, so only the text around
            // it is checked.
            var last = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            Assert.StartsWith($"Copperpan could not save the game to {save} (", last);
            Assert.EndsWith("); the save from before this session is kept.", last.TrimEnd());
            Assert.Equal(before, File.ReadAllBytes(save));
        }
        else
        {
            Assert.True(code == 0, $"exit code {code}: {stderr}");

            // The quit saved.
            Assert.True(File.GetLastWriteTimeUtc(save) >= sent.AddMilliseconds(-20), "the quit did not save");
        }
    }

    [Fact]
    public void AHeadlessRunWithoutADataFolderPlaysACopyAndLeavesThePlayersSaveAsItWas()
    {
        using var folder = new TempFolder();
        // The game's default folder is copperpan below XDG_DATA_HOME. The first run fills it by
        // naming it with --data-dir; the second names no folder and finds it through the
        // environment.
        var own = Path.Combine(folder.File("xdg"), "copperpan");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = folder.File("xdg") };
        Assert.Equal(0, AppProcess.Run(Timeout, "--headless", "--seconds", "5", "--data-dir", own).ExitCode);
        var before = File.ReadAllBytes(Path.Combine(own, "prefs.dat"));

        using var app = AppProcess.Start(environment, "--headless", "--seconds", "3000");
        var (code, stdout, stderr) = app.WaitForExit(Timeout);

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Headless run on a copy of your save in ", lines[0]);
        Assert.EndsWith($"; your own save in {own} is not changed.", lines[0].TrimEnd());
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(own, "prefs.dat")));
        // Cuts the copy's folder out of the printed line: from the end of the fixed opening words
        // up to the first semicolon.
        var copy = lines[0]["Headless run on a copy of your save in ".Length..lines[0].IndexOf(';', StringComparison.Ordinal)];
        Assert.True(File.Exists(Path.Combine(copy, "prefs.dat.bak")), "the copy was not played");
        // The game leaves the copy behind and folder does not own it, so the test removes it
        // itself.
        Directory.Delete(copy, recursive: true);
    }

    /// <summary>
    /// Reads a file while the game may be writing, replacing or deleting it, which the share flags
    /// permit. A missing file or folder is an IOException too and gives an empty text, so the
    /// polling above simply tries again.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }
}
