using System.Diagnostics;

namespace net.Tallowfen.Platform;

/// <summary>Frame timing. The engine advances game time only while frames run, so it stands still in the background.</summary>
public static class Time
{
    private static State S => EngineInstance.Current.TimeState;

    private static readonly Stopwatch realtime = Stopwatch.StartNew();

    /// <summary>Seconds of the current frame (clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public static float DeltaTime
    {
        get => S.DeltaTime;
        private set => S.DeltaTime = value;
    }

    /// <summary>Game time since start-up in seconds; advances only with frames.</summary>
    public static double Elapsed
    {
        get => S.Elapsed;
        private set => S.Elapsed = value;
    }

    /// <summary>Game time since start-up as a float.</summary>
    public static float SinceStartup => (float)Elapsed;

    /// <summary>Wall seconds since the process started, frames or not.</summary>
    public static float RealtimeSinceStartup => (float)realtime.Elapsed.TotalSeconds;

    /// <summary>Number of frames run so far.</summary>
    public static int FrameCount
    {
        get => S.FrameCount;
        private set => S.FrameCount = value;
    }

    /// <summary>Frames per second the host aims at; -1 means the platform default (60).</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>The longest step one frame may take, so a stall does not jump the game ahead.</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }

    /// <summary>True from the start of a frame to its end; false between frames (scene loads and host calls run there).</summary>
    internal static bool InFrame
    {
        get => S.InFrame;
        private set => S.InFrame = value;
    }

    internal static void BeginFrame(float seconds)
    {
        DeltaTime = Math.Clamp(seconds, 0f, MaximumDeltaTime);
        Elapsed += DeltaTime;
        InFrame = true;
    }

    internal static void EndFrame()
    {
        InFrame = false;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        Elapsed = 0;
        FrameCount = 0;
        InFrame = false;
        TargetFrameRate = -1;
        MaximumDeltaTime = 1f / 3f;
    }

    /// <summary>
    /// This engine's frame timing itself, for what reads it every frame many times over (a step of
    /// every worker's trip): held in a field, it is read without finding the engine of the thread
    /// each time. It belongs to the engine that was current when it was taken.
    /// </summary>
    public static State Frame => S;

    /// <summary>An engine's own frame timing, read many times a frame, so the engine holds it in a field.</summary>
    public sealed class State
    {
        internal int TargetFrameRate = -1;

        internal float MaximumDeltaTime = 1f / 3f;

        internal bool InFrame;

        internal State()
        {
        }

        /// <summary>Seconds of the current frame, as <see cref="Time.DeltaTime"/>.</summary>
        public float DeltaTime { get; internal set; }

        /// <summary>Game time since start-up, as <see cref="Time.Elapsed"/>.</summary>
        public double Elapsed { get; internal set; }

        /// <summary>Frames run so far, as <see cref="Time.FrameCount"/>.</summary>
        public int FrameCount { get; internal set; }
    }
}
