/*
 * Runs the real game scene in a desktop window on a prepared save and returns the host's totals
 * for the window benchmarks. The order matters: the engine is made current, its services are set,
 * the host is created, the save is stored, and only then is the scene loaded and the loop run. The
 * caller's callback or the time limit ends the loop.
 */
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Desktop.Rendering;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Bench;

/// <summary>The game scene of a full building (<see cref="BuildingBench.FullBuilding"/>) in the window, on its main screen.</summary>
internal static class GameWindow
{
    /// <summary>
    /// Copied from the host after its loop ends and before it is disposed, so callers can read it
    /// once the window is gone.
    /// </summary>
    public sealed record Result(int Width, int Height, long Frames, double Seconds, double RenderSeconds, RenderStats Last, string? FontFile, double WaitSpinSeconds);

    /// <summary>Plays the building until <paramref name="seconds"/> pass or <paramref name="frameShown"/> returns false.</summary>
    public static Result Run(int floors, bool uncapped, double? seconds, Func<DesktopHost, bool>? frameShown = null)
    {
        // A new GUID per run keeps runs from sharing a data folder.
        var dataFolder = Path.Combine(Path.GetTempPath(), "copperpan-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var store = new MemoryPrefsStore();
        // The services of the engine the host runs: made current before they are set, as the app does.
        var engine = new EngineInstance();
        engine.MakeCurrent();
        Prefs.Store = store;
        Application.DataPath = dataFolder;
        Log.WriteToConsole = false;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the data folder.
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Title = "Copperpan building benchmark",
                Uncapped = uncapped,
                QuitAfterSeconds = seconds,
                CacheImages = DrawingFlags.CacheImages,
                CacheTexts = DrawingFlags.CacheTexts,
                CacheFigures = DrawingFlags.CacheFigures,
                OutlineLayers = DrawingFlags.OutlineLayers,
                SlicedShapes = DrawingFlags.SlicedShapes,
                BackgroundWhenUnfocused = false,
                FrameShown = frameShown is null ? null : h =>
                {
                    // A false from the callback asks the application to quit, which lets host.Run
                    // return; without a callback only the seconds limit is set here.
                    if (!frameShown(h))
                    {
                        Application.Quit();
                    }
                },
            }, engine);
            // Stored under the configuration's own data name before the scene loads, so the game
            // starts from the full building.
            store.SetString(ConfigurationLoader.Shared.general.dataName, DatabaseStore.Serialize(BuildingBench.FullBuilding(floors)));
            GameScenes.Register();
            StartupHooks.Run(GameScenes.Assembly);
            Engine.LoadScene(GameScenes.Game);
            host.Run();
            var (w, h) = host.WindowSize;
            return new Result(w, h, host.Frames, host.Seconds, host.RenderSeconds, host.LastFrame, host.FontFile, host.WaitSpinSeconds);
        }
        finally
        {
            // Runs on failure too, and recursively, as the folder may hold files by then.
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
