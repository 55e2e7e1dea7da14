using System.Diagnostics;
using System.Globalization;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Bench;

/// <summary>
/// The cost of a save to the frame that makes it, at 30 floors: an autosave stamps, serialises
/// and hands the text to the store, which writes it on a thread of its own (goal under 0.2 ms on
/// the main thread); beside it, a save that waits for the disk, as at quit.
/// </summary>
public static class SaveBench
{
    private const int Floors = 30;
    private const int Rounds = 200;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "copperpan-bench-save-" + Guid.NewGuid().ToString("N"));
        var saved = Prefs.Store;
        Log.WriteToConsole = false;
        try
        {
            var store = new FilePrefsStore(folder);
            Prefs.Store = store;
            var configuration = ConfigurationLoader.Shared;
            var database = BuildingBench.FullBuilding(Floors);
            var saves = new DatabaseStore(configuration);
            for (var i = 0; i < 20; i++)
            {
                saves.SaveInBackground(database);
            }

            store.WaitForBackgroundSaves();
            var background = Time(() => saves.SaveInBackground(database));
            store.WaitForBackgroundSaves();
            var waiting = Time(() => saves.Save(database));
            Console.WriteLine($"Save of a {Floors}-floor game ({DatabaseStore.Serialize(database).Length} characters), median of {Rounds}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  autosave, main thread: {background * 1000:0.000} ms (goal: under 0.2 ms)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  save that waits for the disk (pause, quit): {waiting * 1000:0.000} ms"));
        }
        finally
        {
            Prefs.Store = saved;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Median seconds of one call.</summary>
    private static double Time(Action save)
    {
        var samples = new double[Rounds];
        for (var i = 0; i < Rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            save();
            samples[i] = clock.Elapsed.TotalSeconds;
        }

        Array.Sort(samples);
        return samples[Rounds / 2];
    }
}
