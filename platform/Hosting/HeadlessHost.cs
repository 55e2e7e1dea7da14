using System.Numerics;
using System.Reflection;
using net.Tallowfen.Platform.Audio;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Hosting;

/// <summary>
/// Runs the scenes with no window: fixed frame time, a manual wall clock that moves with the
/// frames, silent audio. Tests click buttons by their object path, send the app to the
/// background and back, and quit.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDataPath;

    /// <param name="store">The preferences store (a fresh memory store when null).</param>
    /// <param name="startUtc">Where the wall clock starts.</param>
    /// <param name="frameTime">Seconds per frame.</param>
    /// <param name="dataPath">The data folder (event files, ad settings); when null, a new temporary folder, so tests never write to the user's own, deleted with the host.</param>
    /// <param name="engine">The engine to run (one the caller prepared, its log sinks say); a new one when null. It becomes current.</param>
    public HeadlessHost(IPrefsStore? store = null, DateTime? startUtc = null, float frameTime = 1f / 60f, string? dataPath = null, EngineInstance? engine = null)
    {
        Engine = engine ?? new EngineInstance();
        Engine.MakeCurrent();
        ownsDataPath = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "copperpan-headless", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Application.DataPath = DataPath;
        Sdk.AppEvents.AppEventsSdk.Reset();
        Sdk.Attribution.AttributionSdk.Reset();
        Sdk.MobileAds.MobileAdsSimulator.Reset();
        Application.ResetQuitRequest();
        FrameTime = frameTime;
        Clock = new ManualClock(startUtc ?? new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc));
        Platform.Clock.Current = Clock;
        Prefs.Store = store ?? new MemoryPrefsStore();
        Audio = new SilentAudioDevice();
        AudioDevice.Current = Audio;
        Device = new RecordingDevice();
        Services.Device.Current = Device;
    }

    /// <summary>The engine this host runs; its methods make it current for their call.</summary>
    public EngineInstance Engine { get; }

    public float FrameTime { get; set; }

    /// <summary>The data folder this host installed as <see cref="Application.DataPath"/>.</summary>
    public string DataPath { get; }

    public ManualClock Clock { get; }

    public SilentAudioDevice Audio { get; }

    public RecordingDevice Device { get; }

    /// <summary>Runs the start-up hooks of the given assemblies, then loads the first scene.</summary>
    public void Boot(string firstScene, params Assembly[] assemblies)
    {
        using var scope = Engine.Enter();
        StartupHooks.Run(assemblies);
        Engine.LoadScene(firstScene);
    }

    /// <summary>
    /// Runs frames; the wall clock moves by the frame time with each. In the background and after
    /// quit it does nothing at all: a test moves <see cref="Clock"/> itself to stand for time away.
    /// </summary>
    public void Step(int frames = 1)
    {
        using var scope = Engine.EnterIfElsewhere();
        for (var i = 0; i < frames; i++)
        {
            if (Engine.HasQuit || Engine.InBackground)
            {
                return;
            }

            Clock.AdvanceSeconds(FrameTime);
            Engine.Step(FrameTime);
            if (Application.QuitRequested)
            {
                Quit();
            }
        }
    }

    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds; false if it still does not after the given game time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>The object at a path from a scene root, or an error that names the path.</summary>
    public static SceneObject Find(string path) =>
        SceneObject.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    /// <summary>
    /// Clicks the button at a path as a player would: at the centre of its rectangle, through the
    /// input routing, then runs one frame. Fails when the object is hidden, not a button, or
    /// covered by something else.
    /// </summary>
    public void Click(string path)
    {
        using var scope = Engine.EnterIfElsewhere();
        var obj = Find(path);
        if (!obj.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"'{path}' is not active.");
        }

        var centre = Canvas.WorldToCanvas(obj.Transform.WorldRect.Center);
        var hit = Input.HitTest(centre);
        var button = hit?.GetComponentInParent<Button>();
        if (button is null || !ReferenceEquals(button.SceneObject, obj) && obj.GetComponent<Button>() is not null)
        {
            throw new InvalidOperationException($"'{path}' cannot be clicked: '{hit?.Path ?? "nothing"}' is on top.");
        }

        Input.Click(centre);
        Step();
    }

    /// <summary>Clicks at canvas coordinates (0..1080, 0..1920 from the bottom left).</summary>
    public void ClickAt(Vector2 canvas)
    {
        using var scope = Engine.EnterIfElsewhere();
        Input.Click(canvas);
        Step();
    }

    /// <summary>The app goes to the background: hooks run, then frames stop.</summary>
    public void Pause() => Engine.SetBackground(true);

    /// <summary>The app returns from the background.</summary>
    public void Resume() => Engine.SetBackground(false);

    /// <summary>Quits, then saves the preferences: the engine's quit hooks have written what they keep.</summary>
    public void Quit()
    {
        using var scope = Engine.EnterIfElsewhere();
        if (Engine.HasQuit)
        {
            return;
        }

        Engine.Quit();
        Prefs.Save();
    }

    public void Dispose()
    {
        using (Engine.EnterIfElsewhere())
        {
            if (!Engine.HasQuit)
            {
                Engine.Reset();
            }
        }

        // The engine's services end first: the stand-in SDKs' event files are still being written until then.
        Engine.Dispose();
        if (ownsDataPath)
        {
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Something still holds a file in it; the system's temporary folder is cleaned in time.
            }
        }
    }
}
