/*
 * Runs the app on a headless host with a data folder of its own, then reads back the event files
 * of the two SDKs and compares names and parameters in order. The constructor creates the host,
 * points the data path at that folder and resets both SDKs, whose state is static; Dispose undoes
 * this after each test. The first test boots the real start scene, while the others call Start,
 * which creates only the analytics object, and then send events through Tracking.Instance. Both
 * routes wait until the app-events SDK is initialised. Read loads a file only after waiting for
 * pending writes.
 */
using System.Globalization;
using System.Text.Json;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.AppEvents;
using net.Tallowfen.Platform.Sdk.Attribution;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Utils.Tools;

namespace Copperpan.Headless.Tests;

/// <summary>What a real run of the app leaves in the two analytics event files.</summary>
public sealed class AnalyticsFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates one instance of the class per test, so the new GUID keeps a test from reading
    /// events that another one left behind.
    /// </summary>
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "copperpan-flow-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public AnalyticsFlowTests()
    {
        host = new HeadlessHost();
        Application.DataPath = dataPath;
        AppEventsSdk.Reset();
        AttributionSdk.Reset();
    }

    public void Dispose()
    {
        // The host stops before the SDKs are reset and the folder goes. The folder is checked
        // first because Directory.Delete throws when it does not exist, as when a test ends before
        // anything is written.
        host.Dispose();
        AppEventsSdk.Reset();
        AttributionSdk.Reset();
        if (Directory.Exists(dataPath))
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }

    [Fact]
    public void StartBackgroundReturnAndQuitLeaveTheBootAndOneReturnInBothFiles()
    {
        GameScenes.Register();
        host.Boot(GameScenes.Start, GameScenes.Assembly);
        Assert.True(host.RunUntil(() => AppEventsSdk.IsInitialized, 5), "the app-events SDK did not initialise");
        host.Step(30);

        // One trip to the background and back must add exactly one "app_" event, app_pause with
        // the value 0. Quitting must add none.
        host.Pause();
        host.Resume();
        host.Step();
        host.Quit();

        // The expected boot value is taken from the running app and formatted culture-free,
        // because the parameters are compared as strings.
        var boot = BootCounter.Value.ToString(CultureInfo.InvariantCulture);
        foreach (var file in new[] { AppEventsSdk.EventFilePath, AttributionSdk.EventFilePath })
        {
            var events = Read(file);
            // Checked on the unfiltered list: the boot must come before everything else in the
            // file. The filter below then ignores other events that the scene may send.
            Assert.Equal("app_boot", events[0].Name);
            var app = events.Where(e => e.Name.StartsWith("app_", StringComparison.Ordinal)).ToList();
            Assert.Equal(["app_boot", "app_pause"], app.Select(e => e.Name));
            Assert.Equal([("event_origin", "game"), ("value", boot)], app[0].Parameters);
            Assert.Equal([("event_origin", "game"), ("value", "0")], app[1].Parameters);
        }
    }

    [Fact]
    public void TheRatingReachesBothServicesInBothForms()
    {
        Start();

        Tracking.Instance.Rate_Action("Rated");

        // One call yields two events per service, a general name and the service's own, and "rate"
        // matches both. The argument "Rated" arrives in lower case.
        var social = Read(AppEventsSdk.EventFilePath).Where(e => e.Name.Contains("rate", StringComparison.Ordinal)).ToList();
        Assert.Equal(["app_rate", "fb_mobile_rate"], social.Select(e => e.Name));
        Assert.All(social, e => Assert.Equal([("rating_value", "rated"), ("event_origin", "user")], e.Parameters));
        var attribution = Read(AttributionSdk.EventFilePath).Where(e => e.Name.Contains("rate", StringComparison.Ordinal)).ToList();
        Assert.Equal(["app_rate", "af_rate"], attribution.Select(e => e.Name));
        Assert.Equal([("af_rating_value", "rated"), ("event_origin", "user")], attribution[1].Parameters);
    }

    [Fact]
    public void TheLastTutorialStepIsFollowedByTheCompletion()
    {
        Start();

        // Two calls make three events in each file: the step gives one update, and the completion
        // gives a general event and the service's own.
        Tracking.Instance.Tutorial_FinishStep(6);
        Tracking.Instance.Tutorial_Done();

        var social = Read(AppEventsSdk.EventFilePath).Where(e => e.Name.Contains("tutorial", StringComparison.Ordinal)).ToList();
        Assert.Equal(["tutorial_update", "tutorial_completed", "fb_mobile_tutorial_completion"], social.Select(e => e.Name));
        Assert.Equal([("event_origin", "game"), ("tutorial_id", "CopperpanTutorial"), ("value", "6")], social[0].Parameters);
        var attribution = Read(AttributionSdk.EventFilePath).Where(e => e.Name.Contains("tutorial", StringComparison.Ordinal)).ToList();
        Assert.Equal(["tutorial_update", "tutorial_completed", "af_tutorial_completion"], attribution.Select(e => e.Name));
        Assert.Equal([("event_origin", "game"), ("af_tutorial_id", "CopperpanTutorial")], attribution[2].Parameters);
    }

    [Fact]
    public void ClosingAWindowWithoutAnInteractionSendsTheWindowAndOriginOnly()
    {
        Start();

        Tracking.Instance.UI_Interaction(UIEvent.Close, "Rating");

        // Assert.Single also fails on a second ui_close, so the window is reported exactly once.
        // The list comparison shows that no empty interaction parameter is sent.
        var sent = Assert.Single(Read(AttributionSdk.EventFilePath), e => e.Name == "ui_close");
        Assert.Equal([("content_id", "Rating"), ("event_origin", "user")], sent.Parameters);
    }

    [Fact]
    public void ADiamondPurchaseIsSpentCreditsForBothServices()
    {
        Start();

        Tracking.Instance.PurchaseWithCredits(250, "diamonds", "coins_1", "Pile of cash");

        var social = Read(AppEventsSdk.EventFilePath).Where(e => e.Name.Contains("credits", StringComparison.Ordinal)).ToList();
        Assert.Equal(["purchase_credits", "fb_mobile_spent_credits"], social.Select(e => e.Name));
        // Sequences are compared in order, so moving a parameter fails the test too. The amount
        // 250 is written with two decimals as "250.00".
        Assert.Equal(
            [("event_origin", "user"), ("fb_content_id", "coins_1"), ("content_title", "Pile of cash"), ("currency_name", "diamonds"), ("price", "250.00"), ("fb_currency", "USD")],
            social[1].Parameters);
        var attribution = Read(AttributionSdk.EventFilePath).Where(e => e.Name.Contains("credits", StringComparison.Ordinal)).ToList();
        Assert.Equal(["purchase_credits", "af_spent_credits"], attribution.Select(e => e.Name));
        Assert.Equal(
            [("event_origin", "user"), ("af_content_id", "coins_1"), ("af_content", "Pile of cash"), ("af_virtual_currency_name", "diamonds"), ("af_price", "250.00"), ("af_currency", "USD")],
            attribution[1].Parameters);
    }

    [Fact]
    public void ADiamondPurchaseWithoutTheCurrencyNameIsRefused()
    {
        Start();

        // An empty name is refused like null, with the same exception type. Only the start of the
        // message is compared, since .NET may append the parameter's name.
        var e = Assert.Throws<ArgumentNullException>(() => Tracking.Instance.PurchaseWithCredits(5, "", "boost_1", "Boost"));
        Assert.StartsWith("Currency Name cannot be null when purchasing with Credits", e.Message);
    }

    /// <summary>Only the analytics object, as the start scene creates it, with the social SDK initialised.</summary>
    private void Start()
    {
        AnalyticsObjects.Create();
        Assert.True(host.RunUntil(() => AppEventsSdk.IsInitialized, 5), "the app-events SDK did not initialise");
    }

    private static List<(string Name, (string Key, string? Value)[] Parameters)> Read(string path)
    {
        // Called whichever file is asked for, so a test need not wait before reading.
        AppEventsSdk.WaitForEventFile();
        Assert.True(File.Exists(path), path + " was not written");
        var result = new List<(string, (string, string?)[])>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var parameters = doc.RootElement.GetProperty("parameters");
            // EnumerateObject keeps the order of the file, which the tests rely on. A JSON null
            // becomes null, other values must be strings or GetString throws, and parameters that
            // are not an object give an empty list. ToArray copies everything out before the
            // document is disposed.
            var entries = parameters.ValueKind == JsonValueKind.Object
                ? parameters.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString())).ToArray()
                : [];
            result.Add((doc.RootElement.GetProperty("name").GetString()!, entries));
        }

        return result;
    }
}
