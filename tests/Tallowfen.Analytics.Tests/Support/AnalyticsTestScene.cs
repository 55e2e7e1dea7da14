using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Analytics.Providers;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.AppEvents;
using net.Tallowfen.Platform.Sdk.Attribution;
using net.Tallowfen.Platform.Services;

namespace Tallowfen.Analytics.Tests.Support;

/// <summary>
/// A headless engine with a fresh data folder, fresh stand-in SDKs and the test settings assets,
/// plus a log capture. Dispose it at the end of each test.
/// </summary>
internal sealed class AnalyticsTestScene : IDisposable
{
    /// <summary>The developer key of the test attribution settings; it must never leave the SDK.</summary>
    public const string DeveloperKey = "test-secret-key-7Hq2Lz9Wx4";

    private static readonly string resourcesRoot = CreateResources();

    public AnalyticsTestScene()
    {
        Host = new HeadlessHost();
        Resources.Root = resourcesRoot;
        DataPath = Path.Combine(Path.GetTempPath(), "copperpan-analytics-" + Guid.NewGuid().ToString("N"));
        Application.DataPath = DataPath;
        AppEventsSdk.Reset();
        AttributionSdk.Reset();
        LogLines = Log.Capture();
    }

    public HeadlessHost Host { get; }

    public string DataPath { get; }

    public LogCapture LogLines { get; }

    public IReadOnlyList<SdkEvent> SocialEvents
    {
        get
        {
            AppEventsSdk.WaitForEventFile();
            return SdkEvent.ReadAll(AppEventsSdk.EventFilePath);
        }
    }

    public IReadOnlyList<SdkEvent> AttributionEvents
    {
        get
        {
            AttributionSdk.WaitForEventFile();
            return SdkEvent.ReadAll(AttributionSdk.EventFilePath);
        }
    }

    /// <summary>
    /// A root object with an analytics manager and the given providers, created as a scene
    /// builds it: the manager's creation step runs once every provider is on the object.
    /// </summary>
    public AnalyticsManager CreateManager(string name = "Analytics", params Func<SceneObject, AnalyticsProvider>[] providers)
    {
        using (Engine.BeginBuild())
        {
            var obj = new SceneObject(name);
            var manager = obj.AddComponent<AnalyticsManager>();
            foreach (var add in providers)
            {
                add(obj);
            }

            return manager;
        }
    }

    public static Func<SceneObject, AnalyticsProvider> Provider<T>(AnalyticsProvider.ProviderLogType type, Action<T>? keep = null)
        where T : AnalyticsProvider, new() => obj =>
        {
            var p = obj.AddComponent<T>();
            p.LoggingType = type;
            keep?.Invoke(p);
            return p;
        };

    /// <summary>Runs frames until the social SDK has called back its initialisation.</summary>
    public void WaitForSocialSdk() => Assert.True(Host.RunUntil(() => AppEventsSdk.IsInitialized, 5), "the app-events SDK did not initialise");

    public void Dispose()
    {
        LogLines.Dispose();
        Host.Dispose();
        AppEventsSdk.Reset();
        AttributionSdk.Reset();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private static string CreateResources()
    {
        var root = Path.Combine(Path.GetTempPath(), "copperpan-analytics-resources-" + Guid.NewGuid().ToString("N"));
        var settings = Path.Combine(root, "Settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "AnalyticsSettings.asset.json"), """
            { "$type": "AnalyticsSettings", "name": "AnalyticsSettings", "LogStartup": true, "LogPausing": true, "LogShutdown": false }
            """);
        File.WriteAllText(Path.Combine(settings, "AppsFlyerSettings.asset.json"), $$"""
            { "$type": "AppsFlyerSettings", "name": "AppsFlyerSettings", "DeveloperKey": "{{DeveloperKey}}", "AppID": "id100200300", "IsDebug": true, "GetConversionData": true }
            """);
        return root;
    }
}
