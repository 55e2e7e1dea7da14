using System.Diagnostics;
using Raylib_cs;
using net.Tallowfen.Platform.Desktop.Audio;
using net.Tallowfen.Platform.Desktop.Rendering;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>How the desktop host opens its window and when it stops on its own.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Copperpan Restaurant";

    /// <summary>The window's starting size; it shrinks, keeping its shape, on a screen too short for it.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>When set, a PNG of the window is saved here after <see cref="ScreenshotAfterSeconds"/>, and the host quits.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfterSeconds { get; init; } = 3;

    /// <summary>Frames shown before the screenshot at the least, besides <see cref="ScreenshotAfterSeconds"/> (tests that must see a number of frames on a slow machine).</summary>
    public int ScreenshotAfterFrames { get; init; }

    /// <summary>
    /// The screenshot waits, past <see cref="ScreenshotAfterSeconds"/>, for the drawing to settle:
    /// no raster made and no outline layer in the making for <see cref="ViewRenderer.SettledFrames"/>
    /// frames in a row, so two runs show the same pixels however their caches' timing went (at most
    /// <see cref="DesktopHost.SettleSeconds"/> more, after which it is taken all the same).
    /// </summary>
    public bool ScreenshotWhenSettled { get; init; }

    /// <summary>When set, the host quits after this many seconds (benchmarks).</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Draws as fast as it can instead of at the target frame rate (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Losing focus or minimising sends the app to the background. Screenshots turn this off, so a
    /// window opened behind another one still plays the seconds it was asked to.
    /// </summary>
    public bool BackgroundWhenUnfocused { get; init; } = true;

    /// <summary>
    /// The picture for the title bar and the task bar; none leaves the system's own. It is asked
    /// for, and painted, on a worker while the window opens.
    /// </summary>
    public Func<Views.Sprite>? Icon { get; init; }

    /// <summary>
    /// Outlined labels draw their outline once, from their glyphs grown by its radius; false draws
    /// it as copies of the text around it, as before those were made (to compare the two).
    /// </summary>
    public bool OutlineLayers { get; init; } = true;

    /// <summary>Draws sprites and rounded boxes from rasters cached in the shared textures, one quad each; off, every image is drawn as its shapes.</summary>
    public bool CacheImages { get; init; } = true;

    /// <summary>Draws a label that stays the same from a raster of its run cached in the shared textures, one quad; off, every label is drawn glyph by glyph.</summary>
    public bool CacheTexts { get; init; } = true;

    /// <summary>Draws each part of a figure (trunk, limb, what it holds) from a raster of it in its pose, one quad each; off, figures are drawn as their shapes.</summary>
    public bool CacheFigures { get; init; } = true;

    /// <summary>
    /// Draws every shape as slices of the discs and rings as chords, as before the shared textures
    /// held rounded corners, round ends and quarter rings: the same pixels in more quads (to compare the two).
    /// </summary>
    public bool SlicedShapes { get; init; }

    /// <summary>Called after every frame is shown (benchmarks sample their counters here).</summary>
    public Action<DesktopHost>? FrameShown { get; init; }
}

/// <summary>Raised when no window can be opened (no display, or no OpenGL).</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs the game in a desktop window: the frame loop at the target frame rate (held by sleeping,
/// see <see cref="FramePacer"/>), input, drawing, sound, and the application lifecycle. Losing
/// focus or minimising is "the app goes to the background" (no frames run; the last frame stays
/// on screen, redrawn slowly); getting it back is "it returns"; closing the window, Ctrl+C,
/// SIGTERM and <see cref="Application.Quit"/> are "quit": the quit hooks run and the store is
/// flushed on the main thread before the window closes.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const int BackgroundFrameRate = 10;
    private const int IconSize = 64;

    /// <summary>Seconds a screenshot waits for the drawing to settle at most, past the time asked for.</summary>
    public const double SettleSeconds = 10;

    private readonly DesktopHostOptions options;
    private readonly QuitSignals signals;
    private readonly DesktopInput input = new();
    private readonly ViewRenderer renderer;
    private readonly RaylibAudioDevice? audio;
    private readonly Stopwatch renderClock = new();
    private readonly FramePacer pacer = new();
    private bool disposed;

    /// <summary>Opens the window and the audio device, and makes the engine current on this thread, its main thread.</summary>
    /// <param name="engine">The engine to run (one the caller prepared); a new one when null.</param>
    public DesktopHost(DesktopHostOptions? options = null, EngineInstance? engine = null)
        : this(options, engine ?? new EngineInstance(), null)
    {
    }

    /// <summary>
    /// Opens the window on this thread while <paramref name="prepare"/> runs on a worker thread and
    /// makes the engine to run, with whatever else the game needs before its first scene and not
    /// the window (the data folder, the log, the preparation's workers). Opening the window keeps
    /// this thread busy for a long while and the other cores free, so the start is that much
    /// shorter. The engine is then made current on this thread, its main thread. When
    /// <paramref name="prepare"/> fails, the window is closed again and its exception is thrown;
    /// when the window cannot be opened, the preparation is waited for and its own failure, if
    /// any, is the one thrown (it would have come first), else the window's.
    /// </summary>
    public DesktopHost(DesktopHostOptions? options, Func<EngineInstance> prepare)
        : this(options, null, prepare ?? throw new ArgumentNullException(nameof(prepare)))
    {
    }

    private DesktopHost(DesktopHostOptions? options, EngineInstance? engine, Func<EngineInstance>? prepare)
    {
        this.options = options ?? new DesktopHostOptions();

        // raylib prints only errors, from here on: the audio device's worker logs too, and may
        // run before the window's opening would have set it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);

        // The icon's pixels are painted on a worker while the window opens.
        var icon = this.options.Icon is { } sprite ? new Task<byte[]>(() => Imaging.SpriteRasterizer.Render(sprite(), IconSize)) : null;

        // The audio device needs no window: it opens on a worker while the window opens. The
        // worker takes the context of the thread that starts it, and with it the engine the
        // device is installed in.
        Task<Prepared> preparing;
        if (prepare is null)
        {
            engine!.MakeCurrent();
            preparing = Task.FromResult(new Prepared(engine, OpenAudio(), null));
            icon?.Start();
        }
        else
        {
            var done = new TaskCompletionSource<Prepared>(TaskCreationOptions.RunContinuationsAsynchronously);
            new Thread(() =>
            {
                QuitSignals? caught = null;
                try
                {
                    // The thread pool's first start happens here too, not on the window's thread,
                    // and so does setting up the console and the signals' handling.
                    icon?.Start();
                    caught = QuitSignals.Install();
                    var made = prepare();
                    made.MakeCurrent();
                    done.SetResult(new Prepared(made, OpenAudio(), caught));
                }
                catch (Exception e)
                {
                    caught?.Dispose();
                    done.SetException(e);
                }
            })
            { IsBackground = true, Name = "Start-up" }.Start();
            preparing = done.Task;
        }

        try
        {
            OpenWindow(icon);
        }
        catch
        {
            // The preparation's failure is the one reported, then the window's; a device that did open is closed.
            var (_, opening, caught) = preparing.GetAwaiter().GetResult();
            caught?.Dispose();
            ((IAsyncResult)opening).AsyncWaitHandle.WaitOne();
            if (opening.IsCompletedSuccessfully)
            {
                opening.Result?.Dispose();
            }

            throw;
        }

        StartupTrace.Mark("window opened");
        Prepared prepared;
        try
        {
            prepared = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        Engine = prepared.Engine;
        Engine.MakeCurrent();
        Engine.BindMainThread();
        Application.ResetQuitRequest();

        // The signals are caught from the window's opening on (or from the start-up worker's
        // start): before it nothing needs saving.
        signals = prepared.Signals ?? QuitSignals.Install();
        try
        {
            audio = prepared.Audio.GetAwaiter().GetResult();
            renderer = new ViewRenderer(this.options.OutlineLayers, this.options.CacheImages, this.options.CacheTexts, this.options.CacheFigures);
            renderer.Shapes.Slices = this.options.SlicedShapes;
            StartupTrace.Mark("renderer set up");
        }
        catch
        {
            audio?.Dispose();
            signals.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The engine made while the window opened, the audio device opening in it and the quit
    /// signals caught meanwhile, if they were (a class: its task's code comes compiled).
    /// </summary>
    private sealed record Prepared(EngineInstance Engine, Task<RaylibAudioDevice?> Audio, QuitSignals? Signals);

    private static Task<RaylibAudioDevice?> OpenAudio() => Task.Run(() =>
    {
        var device = RaylibAudioDevice.Install();
        StartupTrace.Mark("audio device");
        return device;
    });

    /// <summary>The file in which <see cref="UseStartupProfile"/> keeps what a start compiled.</summary>
    public const string StartupProfileFile = "startup.jitprofile";

    /// <summary>
    /// Lets the runtime compile ahead, on the other cores, the methods that the previous start
    /// compiled (its multi-core JIT), and record this start's for the next one in
    /// <see cref="StartupProfileFile"/> in <paramref name="folder"/>. Call it first thing; a
    /// first start only records, and warms on a worker the collections its first frame will use
    /// (<see cref="FirstStartWarmUp"/>). A record from another build is ignored by the runtime. The font
    /// faces of the previous start's first frame are rasterised ahead the same way; a first start
    /// makes <paramref name="firstStartFaces"/> ahead instead (pixel size and weight of the faces
    /// the game's first frame is expected to draw with).
    /// </summary>
    public static void UseStartupProfile(string folder, IReadOnlyList<(int Size, bool Bold)>? firstStartFaces = null)
    {
        if (!File.Exists(Path.Combine(folder, StartupProfileFile)))
        {
            FirstStartWarmUp.Start([typeof(DesktopHost).Assembly, typeof(EngineInstance).Assembly]);
        }

        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(StartupProfileFile);
        FontPreparation.Start(folder, firstStartFaces ?? []);
    }

    /// <summary>The engine this host runs.</summary>
    public EngineInstance Engine { get; }

    /// <summary>Frames drawn by <see cref="Run"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Wall seconds <see cref="Run"/> took.</summary>
    public double Seconds { get; private set; }

    /// <summary>Wall seconds spent walking and drawing the views (without waiting for the frame rate).</summary>
    public double RenderSeconds => renderClock.Elapsed.TotalSeconds;

    /// <summary>CPU seconds the main thread spent walking and drawing the views (0 where the system does not tell).</summary>
    public double RenderCpuSeconds { get; private set; }

    /// <summary>Of <see cref="RenderCpuSeconds"/>, the CPU seconds spent handing the quads to OpenGL.</summary>
    public double RenderSendCpuSeconds => renderer.SendCpuSeconds;

    /// <summary>Seconds the frame waits spent spinning, after sleeping, until the frames were due.</summary>
    public double WaitSpinSeconds { get; private set; }

    /// <summary>Bytes the main thread allocated walking and drawing the views.</summary>
    public long RenderBytes { get; private set; }

    public RenderStats LastFrame => renderer.LastFrame;

    /// <summary>Whether the last frame left out clearing the window, as its opaque quads covered all of it.</summary>
    public bool ClearLeftOut => renderer.ClearLeftOut;

    /// <summary>Whether the renderer times its phases each frame (for the benchmark; it costs a little). Turning it on starts <see cref="RenderPhases"/> again.</summary>
    public bool MeasureRenderPhases
    {
        get => renderer.MeasurePhases;
        set => renderer.MeasurePhases = value;
    }

    /// <summary>The renderer's phases, added up while <see cref="MeasureRenderPhases"/> is on.</summary>
    public RenderPhases RenderPhases => renderer.Phases;

    /// <summary>The window's renderer, for tests that look inside it.</summary>
    internal ViewRenderer Renderer => renderer;

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The file the text font comes from, or null for raylib's built-in font.</summary>
    public string? FontFile => renderer.FontFile;

    /// <summary>The saved screenshot, once there is one.</summary>
    public string? SavedScreenshot { get; private set; }

    /// <param name="icon">The icon's pixels, being painted on a worker (waited for once the window is open).</param>
    private void OpenWindow(Task<byte[]>? icon)
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new DisplayUnavailableException("No display is available (DISPLAY is not set). Run with --headless to play without a window.");
        }

        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display
            && !X11Connection.Hold(display, TimeSpan.FromSeconds(5)))
        {
            throw new DisplayUnavailableException($"The display {display} cannot be reached. Run with --headless to play without a window.");
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        StartupTrace.Mark("window opening");
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        StartupTrace.Mark("InitWindow");
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException("The game window could not be opened: the display offers no usable OpenGL.");
        }

        var monitor = Raylib.GetCurrentMonitor();
        var screenW = Raylib.GetMonitorWidth(monitor);
        var screenH = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSizing.Fit(options.Width, options.Height, screenW, screenH);
        if (w != options.Width || h != options.Height)
        {
            Raylib.SetWindowSize(w, h);
        }

        if (screenW > 0 && screenH > 0)
        {
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + ((screenW - w) / 2), (int)at.Y + Math.Max(0, (screenH - h) / 2));
        }

        Raylib.SetWindowMinSize(180, 320);
        SetIcon(icon);
        Clipboard.Current = new RaylibClipboard();

        // Esc belongs to the game (it closes the top popup), not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);

        // Mirrored views reverse the winding of their triangles; nothing here is 3D.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>The application's icon, painted from its sprite; the window library copies the pixels.</summary>
    private static unsafe void SetIcon(Task<byte[]>? painting)
    {
        if (painting is null)
        {
            return;
        }

        var pixels = painting.GetAwaiter().GetResult();
        fixed (byte* data = pixels)
        {
            var icon = new Raylib_cs.Image
            {
                Data = data,
                Width = IconSize,
                Height = IconSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(icon);
        }
    }

    /// <summary>Runs frames until something asks to quit, then quits the engine.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var returning = false;
        // The first frame's seconds are none, the next's those since the window opened.
        var frameSeconds = 0.0;
        try
        {
            while (!ShouldStop(clock.Elapsed.TotalSeconds))
            {
                var minimised = Raylib.IsWindowMinimized();
                var background = options.BackgroundWhenUnfocused && (minimised || !Raylib.IsWindowFocused());
                if (background != Engine.InBackground)
                {
                    if (background)
                    {
                        input.Release();
                    }

                    Engine.SetBackground(background);
                    audio?.SetPaused(background);
                    returning = !background;
                }

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (!Engine.InBackground)
                {
                    input.Pump(box);

                    // The first frame back is an ordinary frame: the time away is the game's to pay, once.
                    var dt = returning ? 1.0 / FrameRate() : frameSeconds;
                    returning = false;
                    Engine.Step((float)dt);
                    audio?.Update();
                    if (Frames == 0)
                    {
                        StartupTrace.Mark("first frame's step");
                    }
                }

                if (minimised && Engine.InBackground)
                {
                    // Nothing to show: just keep the window's events flowing.
                    pacer.Wait(BackgroundFrameRate);
                    Raylib.PollInputEvents();
                    continue;
                }

                Raylib.BeginDrawing();
                renderClock.Start();
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var cpu = ThreadCpu.Seconds();
                renderer.Draw(box);
                if (Frames == 0)
                {
                    StartupTrace.Mark("first frame drawn");
                }

                RenderCpuSeconds += ThreadCpu.Seconds() - cpu;
                RenderBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                renderClock.Stop();
                var shoot = options.ScreenshotPath is not null && clock.Elapsed.TotalSeconds >= options.ScreenshotAfterSeconds && Frames >= options.ScreenshotAfterFrames && Settled(clock.Elapsed.TotalSeconds);
                if (shoot)
                {
                    Rlgl.DrawRenderBatchActive();
                    SavedScreenshot = Screenshot.Save(options.ScreenshotPath!);
                }

                // What ending the drawing does, with a wait of our own between showing the frame
                // and reading the input for the next one: the window library's frame cap spins
                // through the end of its wait, this one sleeps through nearly all of it.
                Rlgl.DrawRenderBatchActive();
                Raylib.SwapScreenBuffer();
                frameSeconds = pacer.Wait(FrameRate(background));
                WaitSpinSeconds += pacer.SpunSeconds;
                Raylib.PollInputEvents();
                if (Frames == 0)
                {
                    StartupTrace.Mark("first frame shown");
                    FontPreparation.Record();
                }

                Frames++;
                options.FrameShown?.Invoke(this);
                if (shoot)
                {
                    break;
                }
            }
        }
        finally
        {
            Seconds = clock.Elapsed.TotalSeconds;
            if (!Engine.HasQuit)
            {
                Engine.Quit();
                Prefs.Save();
            }
        }
    }

    private bool ShouldStop(double seconds)
    {
        if (signals.Requested)
        {
            Log.Info($"Quitting: {signals.Reason} received.");
            return true;
        }

        if (Raylib.WindowShouldClose() || Application.QuitRequested || Engine.HasQuit)
        {
            return true;
        }

        return options.QuitAfterSeconds is { } limit && seconds >= limit;
    }

    /// <summary>Whether the screenshot may be taken as far as the drawing's caches go.</summary>
    private bool Settled(double seconds)
    {
        if (!options.ScreenshotWhenSettled || renderer.QuietFrames >= ViewRenderer.SettledFrames)
        {
            return true;
        }

        if (seconds < options.ScreenshotAfterSeconds + SettleSeconds)
        {
            return false;
        }

        Log.Warning($"The drawing had not settled {SettleSeconds:0} seconds after the screenshot's time: it is taken all the same.");
        return true;
    }

    private static int FrameRate() => Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;

    /// <summary>The frames per second to hold: none when uncapped, a few in the background.</summary>
    private int FrameRate(bool background) => options.Uncapped ? 0 : background ? BackgroundFrameRate : FrameRate();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        renderer.Dispose();
        audio?.Dispose();
        if (Clipboard.Current is RaylibClipboard)
        {
            Clipboard.Current = new MemoryClipboard();
        }

        Raylib.CloseWindow();
        signals.Dispose();
        Engine.Dispose();
    }
}
