using System.Diagnostics;
using System.Globalization;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Bench;

/// <summary>
/// Time from starting a process to its first frame on screen: the game as the app starts it
/// (a new game's data folder, the start scene) against a bare raylib program, each started
/// several times in turn in this run. Prints median and spread; the goal is within 1.5 × the bare one.
/// </summary>
public static class StartupBench
{
    public const string ChildCommand = "startup-child";
    public const string FirstFrameLine = "first frame";
    public const string TraceArgument = "trace";
    private const int Rounds = 5;

    /// <summary>Tells a child where the records of what earlier starts compiled and drew are kept.</summary>
    private const string KeptFolderVariable = "COPPERPAN_START_KEPT";

    public static void Run()
    {
        if (Display.Missing("Start-up:"))
        {
            return;
        }

        var game = new List<double>();
        var bare = new List<double>();
        var first = new List<double>();
        for (var i = 0; i < Rounds + 1; i++)
        {
            var b = TimeChild("bare");
            var g = TimeChild("game");

            // A player's first start: no records of what an earlier start compiled and drew.
            var f = TimeChild("game", kept: FirstStartFolder());

            // The first round warms the disk cache and is not counted.
            if (i > 0)
            {
                bare.Add(b);
                game.Add(g);
                first.Add(f);
            }
        }

        Console.WriteLine($"Start-up: process start to first frame shown (median and spread of {Rounds} starts each)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game: {Spread.Of(game, "0")} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare raylib program: {Spread.Of(bare, "0")} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio: {Spread.Median(game) / Spread.Median(bare):0.00} (goal at most 1.5)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game's first start, without the records of an earlier one: {Spread.Of(first, "0")} ms, ratio {Spread.Median(first) / Spread.Median(bare):0.00}"));
        Console.WriteLine("  where one more start of each spends its time (ms since the process started, + since the thread's last mark, of which compiling, and the methods compiled):");
        Console.WriteLine("  bare raylib program:");
        TimeChild("bare", trace: true);
        Console.WriteLine("  game:");
        TimeChild("game", trace: true);
        Console.WriteLine("  game's first start:");
        TimeChild("game", trace: true, kept: FirstStartFolder());
    }

    /// <summary>A new folder for the records of a start, so that it starts as a player's first start does.</summary>
    private static string FirstStartFolder() => Path.Combine(Path.GetTempPath(), "copperpan-start-first-" + Guid.NewGuid().ToString("N"));

    /// <summary>What a child started by <see cref="Run"/> does: show one frame, say so, and quit.</summary>
    public static void Child(string kind, bool trace = false)
    {
        StartupTrace.Enabled = trace;
        StartupTrace.Mark("main entered");
        if (kind == "bare")
        {
            BareLoop.ShowFirstFrame();
            return;
        }

        string? dataFolder = null;
        try
        {
            // As the app does: the engine, the records, the preparation and the store on a worker while the window opens.
            Task<FilePrefsStore>? preparing = null;
            using var host = new DesktopHost(new DesktopHostOptions
            {
                BackgroundWhenUnfocused = false,
                Icon = () => AppIcon.Sprite,
                FrameShown = _ =>
                {
                    Console.WriteLine(FirstFrameLine);
                    if (trace)
                    {
                        Console.Write(StartupTrace.Report());
                    }

                    Application.Quit();
                },
            }, () =>
            {
                // The game's data folder outlives a start, and with it the record of what the start compiled.
                var kept = Environment.GetEnvironmentVariable(KeptFolderVariable) ?? KeptFolder();
                Directory.CreateDirectory(kept);
                DesktopHost.UseStartupProfile(kept, StartScene.FirstFrameFaces);
                var data = dataFolder = Path.Combine(Path.GetTempPath(), "copperpan-start-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(data);
                var engine = new EngineInstance();
                engine.MakeCurrent();
                Log.WriteToConsole = false;
                Application.DataPath = data;
                preparing = GamePreparation.Start(() => new FilePrefsStore(data) { BackupsNeedKey = ConfigurationLoader.Shared.general.dataName });
                return engine;
            });
            Prefs.Store = preparing!.GetAwaiter().GetResult();
            StartupTrace.Mark("preparation joined");
            GameScenes.Register();
            StartupHooks.Run(GameScenes.Assembly);
            StartupTrace.Mark("scenes and start-up hooks");
            Engine.LoadScene(GameScenes.Start);
            StartupTrace.Mark("start scene requested");
            host.Run();
        }
        finally
        {
            if (dataFolder is not null && Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }

    /// <summary>
    /// One folder for the records of each build of the benchmark: the runtime ignores a record
    /// from another build, so two builds timed on one machine would otherwise spoil each other's.
    /// </summary>
    private static string KeptFolder()
    {
        // FNV-1a of the folder: the same in every process (unlike string hashes) and cheap, as a
        // child started by hand without the variable works it out on its timed path.
        var hash = 2166136261u;
        foreach (var c in AppContext.BaseDirectory)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"copperpan-start-kept-{hash:x8}"));
    }

    /// <param name="kept">The folder of the records of earlier starts, deleted after the start when given; the build's own when null.</param>
    private static double TimeChild(string kind, bool trace = false, string? kept = null)
    {
        var info = SelfProcess.With(ChildCommand);
        info.Environment[KeptFolderVariable] = kept ?? KeptFolder();
        info.ArgumentList.Add(kind);
        if (trace)
        {
            info.ArgumentList.Add(TraceArgument);
        }

        var clock = Stopwatch.StartNew();
        using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the benchmark again");
        double? shown = null;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (shown is null && line == FirstFrameLine)
            {
                shown = clock.Elapsed.TotalMilliseconds;
            }
            else if (trace && shown is not null)
            {
                Console.WriteLine("    " + line);
            }
        }

        child.WaitForExit();
        if (kept is not null && Directory.Exists(kept))
        {
            Directory.Delete(kept, recursive: true);
        }

        return shown ?? throw new InvalidOperationException($"the {kind} start showed no frame (exit code {child.ExitCode})");
    }
}
