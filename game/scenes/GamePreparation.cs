using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Attribution;
using net.Tallowfen.Analytics.Utils;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The start-up work that needs no window: the balance file, the settings assets, the search for
/// start-up hooks and the game's sprites. A host starts it on a worker thread before it opens its window and waits
/// for it before the first scene loads, so that the two overlap. The worker uses the engine of
/// the thread that started it (the current engine flows into tasks).
/// </summary>
public static class GamePreparation
{
    /// <summary>
    /// Starts the preparation on worker threads: the balance file then <paramref name="then"/>
    /// (the store, which needs it), the settings assets, and the start-up hooks with the sprites,
    /// side by side. A broken balance file fails the task with its <see cref="ConfigurationException"/>.
    /// </summary>
    public static Task<T> Start<T>(Func<T> then)
    {
        ArgumentNullException.ThrowIfNull(then);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);

        // Started from a thread of its own, so that the thread pool's first start and the
        // compiling of the preparation happen beside the caller, which goes on to open the window.
        // The thread takes the caller's execution context, and with it the current engine.
        new Thread(() =>
        {
            try
            {
                done.SetResult(Prepare(then));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "Game preparation" }.Start();
        return done.Task;
    }

    private static T Prepare<T>(Func<T> then)
    {
        var assets = Task.Run(LoadSettingsAssets);
        var hooks = Task.Run(() =>
        {
            StartupHooks.Find(GameScenes.Assembly);
            Sprites.RegisterAll();
            StartupTrace.Mark("start-up hooks and sprites");
        });
        _ = ConfigurationLoader.Shared;
        StartupTrace.Mark("configuration");
        var result = then();
        assets.GetAwaiter().GetResult();
        hooks.GetAwaiter().GetResult();
        return result;
    }

    private static void LoadSettingsAssets()
    {
        // A missing or broken asset is reported where the game first uses it, as without this.
        Touch(() => AnalyticsSettings.Instance);
        Touch(() => AppsFlyerSettings.Instance);
        Touch(() => AdMobSettings.Instance);
        Touch(() => StoreSettings.Instance);
        Touch(() => TimeServiceSettings.Instance);
        StartupTrace.Mark("settings assets");
    }

    private static void Touch(Func<object?> asset)
    {
        try
        {
            _ = asset();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            Log.Info($"A settings asset is not ready yet: {e.Message}");
        }
    }
}
