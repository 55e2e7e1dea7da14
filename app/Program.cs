using System.Diagnostics;
using System.Reflection;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Copperpan.App;

/// <summary>
/// The executable: reads the command line, prepares the data folder, the store and the log file,
/// boots the game's scenes and runs them in the window or headless.
/// </summary>
public static class Program
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        GuardedConsoleWriter.Install();
        return CommandLine.Run(args, Play, Console.Out, Console.Error);
    }

    /// <summary>Plays the game as the root command's options say.</summary>
    private static int Play(CommandLineOptions options)
    {
        EngineInstance? engine = null;
        LogFile? logFile = null;
        DataFolderLock? folderLock = null;

        // The engine, the data folder, the log and the preparation's start: on the calling thread
        // for a headless run, on a worker while the window opens for a window's.
        Task<FilePrefsStore> Begin()
        {
            // The engine comes first: the data folder, the log file's sink and the store are its own.
            engine = new EngineInstance();
            engine.MakeCurrent();
#if !DEBUG
            // A player's build plays on when a screen was built incomplete: the log names the missing
            // reference and the game tells the player once; a developer's build stops at it.
            engine.FailOnWiringFaults = false;
#endif

            // The stand-in services announce every step they take; the log file keeps those lines.
            Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
            var dataDir = PrepareDataFolder(options.DataDir ?? (options.Headless ? CopyPlayersSave() : null));

            // Two games on one folder would write over each other's saves.
            folderLock = DataFolderLock.TryAcquire(dataDir)
                ?? throw new StartupException($"Another Copperpan game is running on the data folder {dataDir}; close it first.");
            logFile = LogFile.Open(dataDir);
            Log.Info($"Copperpan {Application.Version} starting; data folder {dataDir}");

            if (!options.Headless)
            {
                DesktopHost.UseStartupProfile(dataDir, StartScene.FirstFrameFaces);
            }

            // The balance file, the store and the settings assets are read while the window opens.
            return GamePreparation.Start(() => CreateStore(dataDir));
        }

        try
        {
            if (options.Headless)
            {
                var loaded = Begin().GetAwaiter().GetResult();
                return Finish(loaded, RunHeadless(options, loaded, engine!));
            }

            var (code, store) = RunWindow(options, () =>
            {
                var preparing = Begin();
                return (engine!, preparing);
            });
            return Finish(store, code);
        }
        catch (Exception e)
        {
            return Fail(e, logFile);
        }
        finally
        {
            logFile?.Dispose();
            folderLock?.Dispose();
        }
    }

    /// <summary>
    /// A headless run plays minutes or days of game time in seconds and stamps its saves in that
    /// time; against the player's own folder it would leave a save from the future. Without
    /// --data-dir it plays a copy of the player's save in a temporary folder instead.
    /// </summary>
    private static string CopyPlayersSave()
    {
        var own = Application.DefaultDataPath();
        var copy = Path.Combine(Path.GetTempPath(), "copperpan-headless-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(copy);
            var save = Path.Combine(own, FilePrefsStore.FileName);
            var copied = File.Exists(save) && !Directory.Exists(save);
            if (copied)
            {
                File.Copy(save, Path.Combine(copy, FilePrefsStore.FileName));
            }

            Console.WriteLine(copied
                ? $"Headless run on a copy of your save in {copy}; your own save in {own} is not changed."
                : $"Headless run on a new game in {copy}; your own data folder {own} is not changed.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The headless run could not copy your save to {copy}: {e.Message}");
        }

        return copy;
    }

    private static string PrepareDataFolder(string? requested)
    {
        var dataDir = Path.GetFullPath(requested ?? Application.DefaultDataPath());
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The data folder {dataDir} cannot be used: {e.Message}");
        }

        Application.DataPath = dataDir;
        return dataDir;
    }

    /// <summary>The preferences file in the data folder, loaded now (falling back to its backup when damaged).</summary>
    private static FilePrefsStore CreateStore(string dataDir)
    {
        try
        {
            return new FilePrefsStore(dataDir) { BackupsNeedKey = ConfigurationLoader.Shared.general.dataName };
        }
        catch (PrefsStoreException e)
        {
            throw new StartupException(e.Message);
        }
    }

    /// <summary>
    /// The game has ended; its last save must have reached the disk, else the player is told that
    /// this session is lost (the save before it stays as it was).
    /// </summary>
    private static int Finish(FilePrefsStore store, int code)
    {
        store.WaitForBackgroundSaves();
        if (store.LastSaveSucceeded || store.SaveCount == 0)
        {
            return code;
        }

        Log.Error($"[Prefs] The last save failed: {store.LastSaveProblem}");
        throw new SaveFailedException(
            $"Copperpan could not save the game to {store.MainPath} ({store.LastSaveProblem}); the save from before this session is kept.");
    }

    /// <summary>The game's scenes and its start-up hooks, then the first scene.</summary>
    private static void BootGame(CommandLineOptions o, IPrefsStore store)
    {
        // A broken balance file stops here with its one-line message, before any scene exists.
        var configuration = ConfigurationLoader.Shared;
        MobileAdsSettings.ApplyOverrides(o.Ads);
        if (o.TimeService is { } address)
        {
            TimeServiceSettings.AddressOverride = address;
        }

        if (o.Demo)
        {
            DemoSave.Write(store, configuration, o.DemoAtBarrier);
            Log.Info("Started from the demo game.");
        }

        GameScenes.Register(o.Open, o.AutosaveSeconds);
        StartupHooks.Run(GameScenes.Assembly);
        Engine.LoadScene(GameScenes.Start);
    }

    /// <param name="begin">Makes the engine and starts the preparation, on a worker while the window opens.</param>
    private static (int Code, FilePrefsStore Store) RunWindow(CommandLineOptions o, Func<(EngineInstance Engine, Task<FilePrefsStore> Preparing)> begin)
    {
        var hostOptions = new DesktopHostOptions
        {
            Width = o.WindowWidth,
            Height = o.WindowHeight,
            ScreenshotPath = o.ScreenshotPath,
            ScreenshotAfterSeconds = o.After,
            ScreenshotWhenSettled = o.Settled,
            QuitAfterSeconds = o.Seconds,
            BackgroundWhenUnfocused = o.ScreenshotPath is null,
            Icon = () => AppIcon.Sprite,
        };

        // The window and the audio device come first, so the scene's sounds have a device to play on;
        // the engine is made and the preparation started meanwhile, and that is waited for before the first scene.
        Task<FilePrefsStore>? preparing = null;
        using var host = new DesktopHost(hostOptions, () =>
        {
            (var engine, preparing) = begin();
            return engine;
        });
        var store = preparing!.GetAwaiter().GetResult();
        Prefs.Store = store;
        BootGame(o, store);
        host.Run();
        if (host.SavedScreenshot is { } shot)
        {
            var (w, h) = host.WindowSize;
            Console.WriteLine($"Saved a {w}x{h} screenshot to {shot}");
        }

        return (Success, store);
    }

    private static int RunHeadless(CommandLineOptions o, IPrefsStore store, EngineInstance engine)
    {
        using var signals = QuitSignals.Install();
        using var host = new HeadlessHost(store, DateTime.UtcNow, dataPath: Application.DataPath, engine: engine);

        // The game stores local times; they must read as the machine's own, as in the window.
        host.Clock.LocalOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
        BootGame(o, store);
        var wall = Stopwatch.StartNew();
        var frames = (long)Math.Ceiling(o.Seconds!.Value / host.FrameTime);
        for (long i = 0; i < frames && !Engine.HasQuit; i++)
        {
            if (signals.Requested)
            {
                Log.Info($"Quitting: {signals.Reason} received.");
                break;
            }

            host.Step();
        }

        var (objects, scenes) = CountObjects();
        if (!Engine.HasQuit)
        {
            host.Quit();
        }

        Console.WriteLine(
            $"Headless run: {Time.FrameCount} frames, {Time.Elapsed:0.0} s of game time in {wall.Elapsed.TotalSeconds:0.00} s, {objects} objects in {scenes} scenes.");
        return Success;
    }

    private static (int Objects, int Scenes) CountObjects()
    {
        var objects = 0;
        foreach (var scene in Engine.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                objects += Count(root);
            }
        }

        return (objects, Engine.LoadedScenes.Count);

        static int Count(SceneObject o)
        {
            var n = 1;
            foreach (var child in o.Transform.Children)
            {
                n += Count(child.SceneObject);
            }

            return n;
        }
    }

    /// <summary>One clear line for the player; the stack goes to the log file only.</summary>
    private static int Fail(Exception e, LogFile? logFile)
    {
        var inner = Unwrap(e);
        logFile?.WriteException(e);
        var message = inner switch
        {
            ConfigurationException or StartupException or SaveFailedException or DisplayUnavailableException => inner.Message,
            _ => $"Copperpan stopped because of an error: {inner.Message}",
        };
        Console.Error.WriteLine(message);
        if (logFile is not null && inner is not (ConfigurationException or StartupException or SaveFailedException or DisplayUnavailableException))
        {
            Console.Error.WriteLine($"Details are in {logFile.Path}");
        }

        return Failure;
    }

    /// <summary>The exception that says what went wrong, out of the wrappers reflection and type set-up add.</summary>
    private static Exception Unwrap(Exception e)
    {
        while (true)
        {
            switch (e)
            {
                case TargetInvocationException { InnerException: { } i }:
                    e = i;
                    continue;
                case TypeInitializationException { InnerException: { } i }:
                    e = i;
                    continue;
                case AggregateException { InnerExceptions.Count: 1 } a:
                    e = a.InnerExceptions[0];
                    continue;
            }

            return FindConfiguration(e) ?? e;
        }
    }

    private static Exception? FindConfiguration(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is ConfigurationException)
            {
                return x;
            }
        }

        return null;
    }
}

/// <summary>The game cannot start for a reason the player can act on; the message says which.</summary>
public sealed class StartupException(string message) : Exception(message);

/// <summary>The game ended but its last save did not reach the disk; the message says where and why.</summary>
public sealed class SaveFailedException(string message) : Exception(message);
