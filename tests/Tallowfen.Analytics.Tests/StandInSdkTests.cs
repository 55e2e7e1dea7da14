using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.AppEvents;
using net.Tallowfen.Platform.Sdk.Attribution;
using Tallowfen.Analytics.Tests.Support;

namespace Tallowfen.Analytics.Tests;

/// <summary>The stand-in SDKs' own rules: their event files, refusals and payload parsing.</summary>
public sealed class StandInSdkTests : IDisposable
{
    private readonly AnalyticsTestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void EventsBeforeInitialisationAreDroppedWithAWarning()
    {
        AppEventsSdk.LogAppEvent("early");
        AttributionSdk.SendEvent("early", null);
        // Lets pending writes finish first; otherwise a wrongly accepted event could reach the
        // file after the check that it is missing.
        AttributionSdk.WaitForEventFile();

        Assert.False(File.Exists(AppEventsSdk.EventFilePath));
        Assert.False(File.Exists(AttributionSdk.EventFilePath));
        Assert.Contains("[AppEventsSdk] early before initialisation has completed; dropped.", scene.LogLines.Messages(LogLevel.Warning));
        Assert.Contains("[AttributionSdk] early before the SDK was started; dropped.", scene.LogLines.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TheEventFileIsCreatedAndAppendedOneLinePerEvent()
    {
        AttributionSdk.InitSdk("key", null, null);
        AttributionSdk.StartSdk();
        AttributionSdk.SendEvent("first", new() { ["a"] = "1", ["b"] = null });
        AttributionSdk.SendEvent("second", null);
        AttributionSdk.WaitForEventFile();

        var lines = File.ReadAllLines(AttributionSdk.EventFilePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal(Path.Combine(scene.DataPath, "analytics", "attribution.jsonl"), AttributionSdk.EventFilePath);
        var events = scene.AttributionEvents;
        // A null value is kept as an entry of its own, and an event sent without parameters reads
        // back as null, not as an empty map.
        Assert.Equal([("a", "1"), ("b", null)], events[0].Parameters!.Select(p => (p.Key, p.Value)));
        Assert.Null(events[1].Parameters);
        // The time is that of the headless engine, not of the machine, which is why an exact value
        // can be expected.
        Assert.Equal("2026-12-01T09:00:00.0000000Z", events[0].Line.GetProperty("time").GetString());
    }

    [Fact]
    public void TheWorkerWritesEveryEventInTheOrderGivenBeforeAWaitOrTheEnginesDisposalReturns()
    {
        var names = Enumerable.Range(0, 300).Select(i => "e" + i).ToArray();
        AttributionSdk.InitSdk("key", null, null);
        AttributionSdk.StartSdk();
        AppEventsSdk.Init(null, null);
        scene.WaitForSocialSdk();
        foreach (var name in names[..150])
        {
            AttributionSdk.SendEvent(name, new() { ["n"] = name });
            AppEventsSdk.LogAppEvent(name);
        }

        // Reading through the scene waits for the worker, which covers the first half of the
        // names, e0 to e149.
        Assert.Equal(names[..150], scene.AttributionEvents.Select(e => e.Name));
        Assert.Equal(names[..150], scene.SocialEvents.Select(e => e.Name));

        // Another engine on the same folder, disposed without waiting: its lines are in the file after.
        var path = AttributionSdk.EventFilePath;
        // Disposing this second engine at the end of the block must itself flush the other 150
        // events. The SDK is initialised and started again because it now runs under a new engine.
        using (new HeadlessHost(dataPath: scene.DataPath))
        {
            AttributionSdk.InitSdk("key", null, null);
            AttributionSdk.StartSdk();
            foreach (var name in names[150..])
            {
                AttributionSdk.SendEvent(name, new() { ["n"] = name });
            }
        }

        // Reads the file directly, since scene.AttributionEvents would wait for the worker and so
        // hide a disposal that returned too early. The file holds all 300 names because the second
        // engine appends to it.
        Assert.Equal(names, SdkEvent.ReadAll(path).Select(e => e.Name));
    }

    [Fact]
    public void WithoutADeveloperKeyTheSdkStaysOff()
    {
        // An empty key is reported as an error in the log and does not throw; the StartSdk call
        // that follows then has no effect.
        AttributionSdk.InitSdk("", "app", null);
        AttributionSdk.StartSdk();

        Assert.False(AttributionSdk.IsStarted);
        Assert.Contains("[AttributionSdk] A developer key is required; the SDK stays uninitialised.", scene.LogLines.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Only a JSON object yields entries. An array is valid JSON but has no top-level keys, so it
    /// counts as empty, like broken, empty or null text.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"Organic\",\"n\":2,\"first\":true,\"nested\":{\"x\":1}}", 4)]
    [InlineData("[1,2]", 0)]
    [InlineData("not json", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void PayloadsAreReadAsTopLevelMapsAndBrokenOnesAsEmpty(string? payload, int count)
    {
        var map = AttributionSdk.ParsePayload(payload);

        Assert.Equal(count, map.Count);
        if (count > 0)
        {
            Assert.Equal("Organic", map["af_status"]);
            // Numbers come back as double, so 2 is 2.0, and a nested object stays as its JSON text
            // instead of becoming a map.
            Assert.Equal(2.0, map["n"]);
            Assert.Equal(true, map["first"]);
            Assert.Equal("{\"x\":1}", map["nested"]);
        }
    }

    [Fact]
    public void AnEventFileThatCannotBeWrittenIsAWarningNotAFailure()
    {
        Directory.CreateDirectory(scene.DataPath);
        // A file now occupies the name of the folder that the event file belongs in, so the SDK
        // cannot create that folder.
        File.WriteAllText(Path.Combine(scene.DataPath, "analytics"), "a file where the folder should be");
        AttributionSdk.InitSdk("key", null, null);
        AttributionSdk.StartSdk();

        AttributionSdk.SendEvent("lost", null);
        // The write fails on the worker, so the warning is certain to be logged only after this
        // wait.
        AttributionSdk.WaitForEventFile();

        Assert.Contains(scene.LogLines.Messages(LogLevel.Warning), m => m.StartsWith("[AttributionSdk] Cannot write the event file", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInitialisationCutShortByANewHostStartsAgainAndTheOldCallbackNeverArrives()
    {
        var stale = false;
        AppEventsSdk.Init(() => stale = true, null);
        // One frame begins the initialisation without completing it; the new engine below then
        // takes over while the first callback is still outstanding.
        scene.Host.Step();

        using var next = new HeadlessHost();
        var completed = false;
        AppEventsSdk.Init(() => completed = true, null);

        Assert.True(next.RunUntil(() => AppEventsSdk.IsInitialized, 5));
        Assert.True(completed);
        // Checked after the second initialisation has completed, so a leftover callback would have
        // had frames in which to arrive.
        Assert.False(stale);
    }
}
