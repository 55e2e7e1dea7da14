using System.Globalization;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Utils.Tools;

/// <summary>Counts the launches of the application across runs; <see cref="Value"/> is this launch's number.</summary>
public static class BootCounter
{
    private static State S => EngineInstance.Current.Local<State>();

    // Same key TallowfenPrefs would use for "BootCount"; written directly so that counting never flushes.
    private const string Key = "TF_BootCount";

    public static int Value
    {
        get => S.Value;
        private set => S.Value = value;
    }

    /// <summary>
    /// Counts this launch once per process. The count is not flushed here: it is persisted with the
    /// store's next flush, at the latest when the engine quits.
    /// </summary>
    [StartupHook(StartupPhase.AfterAssembliesLoaded)]
    private static void UpdateCounter()
    {
        if (S.hasUpdatedCounter)
        {
            return;
        }

        Value = Prefs.GetInt(Key, 0) + 1;
        Prefs.SetInt(Key, Value);
        S.hasUpdatedCounter = true;
        Log.Info("Boot number " + Value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public bool hasUpdatedCounter;

        public int Value = 1;
    }
}
