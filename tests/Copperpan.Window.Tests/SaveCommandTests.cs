/*
 * Drives the save list, export, import and restore commands through separate runs of the app, and
 * judges them by exit code, printed text and the files left behind. Each test makes its own
 * temporary folder and fills a data folder in it with a headless game run, so there is a prefs.dat
 * to work on. One test follows a save through export, import and restore; the others expect
 * refusals, for bad input and for a folder that a running game holds.
 */
namespace Copperpan.Window.Tests;

/// <summary>The save subcommands on a real data folder, from the outside.</summary>
public sealed class SaveCommandTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Demands exit code 0, so it suits only steps that must succeed; the tests that expect a
    /// refusal call AppProcess.Run themselves and read the code and error.
    /// </summary>
    private static string Run(params string[] args)
    {
        var (code, stdout, stderr) = AppProcess.Run(Timeout, args);
        Assert.True(code == 0, $"{string.Join(' ', args)}: exit code {code}: {stderr}");
        return stdout;
    }

    /// <summary>
    /// First throws when the list has no "now" line, which fails the test at that point.
    /// </summary>
    private static string NowLine(string data) =>
        Run("save", "list", "--data-dir", data).Split('\n').First(l => l.TrimStart().StartsWith("now", StringComparison.Ordinal));

    [Fact]
    public void ExportImportListAndRestoreWorkOnTheDataFolder()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var exported = folder.File("save.txt");
        Run("--headless", "--seconds", "2", "--demo", "--data-dir", data);
        var demo = NowLine(data);
        // "2 floors" is the mark that tells the demo save from the new game in the checks below.
        Assert.Contains("2 floors", demo);

        Assert.Contains("Exported the save", Run("save", "export", exported, "--data-dir", data));
        Assert.StartsWith("copperpan-save.1.", File.ReadAllText(exported));

        // A new game replaces the demo one, then the import brings the demo back.
        Run("--headless", "--seconds", "10", "--data-dir", folder.File("other"));
        // Copying the file swaps the current save without going through a save command.
        File.Copy(Path.Combine(folder.File("other"), "prefs.dat"), Path.Combine(data, "prefs.dat"), overwrite: true);
        Assert.DoesNotContain("2 floors", NowLine(data));
        Assert.Contains("Imported the save", Run("save", "import", exported, "--data-dir", data));
        Assert.Equal(demo, NowLine(data));

        // The new game the import replaced is the newest backup; restoring it brings it back.
        var list = Run("save", "list", "--data-dir", data);
        Assert.Matches(@"\n\s+1  backup of .*: .* cash", list);
        Assert.Contains("Restored backup 1", Run("save", "restore", "1", "--data-dir", data));
        Assert.DoesNotContain("2 floors", NowLine(data));
    }

    [Fact]
    public void ADamagedTextOrAMissingBackupIsRefusedAndNothingChanges()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Run("--headless", "--seconds", "2", "--demo", "--data-dir", data);
        var before = File.ReadAllBytes(Path.Combine(data, "prefs.dat"));
        // The prefix matches a real export's, so the refusal has to come from the checksum.
        File.WriteAllText(folder.File("bad.txt"), "copperpan-save.1.AAAA.0123456789abcdef");

        var import = AppProcess.Run(Timeout, "save", "import", folder.File("bad.txt"), "--data-dir", data);
        var restore = AppProcess.Run(Timeout, "save", "restore", "99", "--data-dir", data);

        Assert.Equal(1, import.ExitCode);
        Assert.Contains("checksum does not match", import.Error);
        Assert.Equal(1, restore.ExitCode);
        Assert.Contains("There is no backup 99", restore.Error);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "prefs.dat")));
    }

    [Fact]
    public void NothingIsDoneWhileAGameRunsOnTheFolder()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        using var game = AppProcess.Start("--headless", "--seconds", "10000000", "--data-dir", data);
        var deadline = DateTime.UtcNow + Timeout;
        // The loop also ends at the deadline without failing; the assertions below then decide.
        while (!File.Exists(Path.Combine(data, "prefs.dat")) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }

        var second = AppProcess.Run(Timeout, "--headless", "--seconds", "1", "--data-dir", data);
        // ToList runs the four commands here, while the game is alive; a lazy Select would start
        // them only inside Assert.All, after Terminate.
        var verbs = new[] { new[] { "list" }, ["export", folder.File("x.txt")], ["restore", "1"], ["import", folder.File("x.txt")] }
            .Select(v => AppProcess.Run(Timeout, ["save", .. v, "--data-dir", data]))
            .ToList();
        game.Terminate();

        Assert.Equal(1, second.ExitCode);
        Assert.Contains("Another Copperpan game is running on the data folder", second.Error);
        Assert.All(verbs, v =>
        {
            Assert.Equal(1, v.ExitCode);
            Assert.Contains("a game is running on", v.Error);
        });
        // The refused export must not have created its file.
        Assert.False(File.Exists(folder.File("x.txt")));
    }
}
