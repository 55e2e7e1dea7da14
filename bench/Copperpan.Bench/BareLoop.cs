using net.Tallowfen.Platform.Services;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Copperpan.Bench;

/// <summary>
/// The baseline the window benchmarks compare against: a plain raylib program with no engine,
/// drawing a given number of rounded rectangles (tiled so they cover the window once) and texts
/// each frame, as a small hand-written game would.
/// </summary>
internal static class BareLoop
{
    /// <summary>The hidden command with which the benchmark runs the bare loop in a child process.</summary>
    public const string ChildCommand = "bare-loop-child";

    private const string RoundLine = "round";

    private static readonly string[] Words = ["Level 12", "1.25K", "x2 boost", "Upgrade", "36.7M/s", "Hire", "Floor 7", "Collect"];

    /// <summary>
    /// Runs the bare loop in a child process (this executable again, with <see cref="ChildCommand"/>)
    /// and returns the rounds it measured. A second window opened in the process the game's window
    /// closed in sometimes crashed inside raylib's window opening on a busy machine; in its own
    /// process the bare loop opens the only window, as a bare raylib program does, and its CPU
    /// is that program's alone.
    /// </summary>
    /// <param name="fontFile">The TrueType font the texts use (raylib's own font when null).</param>
    /// <param name="fps">The frame cap, 0 for none.</param>
    public static IReadOnlyList<FrameRounds.Round> MeasureApart(int shapes, int texts, int width, int height, string? fontFile, int fps, double warmUpSeconds, int rounds, double roundSeconds)
    {
        var info = SelfProcess.With(ChildCommand);
        foreach (var value in new double[] { shapes, texts, width, height, fps, warmUpSeconds, rounds, roundSeconds })
        {
            info.ArgumentList.Add(value.ToString("R", CultureInfo.InvariantCulture));
        }

        if (fontFile is not null)
        {
            info.ArgumentList.Add(fontFile);
        }

        using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the bare raylib loop's process");
        var done = new List<FrameRounds.Round>(rounds);
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (ParseRound(line) is { } round)
            {
                done.Add(round);
            }
            else
            {
                // Whatever else the child says (raylib's errors) is shown, not lost.
                Console.Error.WriteLine("  bare loop: " + line);
            }
        }

        child.WaitForExit();
        if (child.ExitCode != 0 || done.Count != rounds)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"the bare raylib loop's process ended with exit code {child.ExitCode} after {done.Count} of {rounds} rounds"));
        }

        return done;
    }

    /// <summary>
    /// What the child started by <see cref="MeasureApart"/> does: the bare loop in the only window
    /// of its process, printing one line per round measured. Returns the exit code.
    /// </summary>
    /// <param name="args">The numbers <see cref="MeasureApart"/> passes, then the font file if any.</param>
    public static int Child(IReadOnlyList<string> args)
    {
        if (args.Count is not (8 or 9))
        {
            Console.Error.WriteLine($"{ChildCommand}: expected 8 numbers and a font file, got {args.Count} arguments");
            return 2;
        }

        var n = new double[8];
        for (var i = 0; i < n.Length; i++)
        {
            if (!double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]))
            {
                Console.Error.WriteLine($"{ChildCommand}: not a number: {args[i]}");
                return 2;
            }
        }

        var done = Measure((int)n[0], (int)n[1], (int)n[2], (int)n[3], args.Count == 9 ? args[8] : null, (int)n[4], new FrameRounds(n[5], (int)n[6], n[7]));
        foreach (var round in done)
        {
            Console.WriteLine(FormatRound(round));
        }

        return 0;
    }

    /// <summary>A round as one line of text, every number kept exactly.</summary>
    internal static string FormatRound(FrameRounds.Round r) =>
        string.Join(' ', new[] { r.Seconds, r.Cores, r.MainCores, r.Fps, r.RenderMs, r.BytesPerFrame, r.RenderBytesPerFrame, r.RenderCpuMs, r.SendCpuMs, r.FastFrameMs, r.SlowFrameMs }
            .Select(v => v.ToString("R", CultureInfo.InvariantCulture))
            .Prepend(RoundLine));

    /// <summary>The round a line of <see cref="FormatRound"/> holds, or null for any other line.</summary>
    internal static FrameRounds.Round? ParseRound(string line)
    {
        var parts = line.Split(' ');
        if (parts.Length != 12 || parts[0] != RoundLine)
        {
            return null;
        }

        var v = new double[11];
        for (var i = 0; i < v.Length; i++)
        {
            if (!double.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
            {
                return null;
            }
        }

        return new FrameRounds.Round(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8]) { FastFrameMs = v[9], SlowFrameMs = v[10] };
    }

    /// <summary>Runs the bare loop in its own window and measures it in rounds.</summary>
    /// <param name="fontFile">The TrueType font the texts use (raylib's own font when null).</param>
    /// <param name="fps">The frame cap, 0 for none.</param>
    public static IReadOnlyList<FrameRounds.Round> Measure(int shapes, int texts, int width, int height, string? fontFile, int fps, FrameRounds rounds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "Copperpan bare raylib loop");
        Raylib.SetTargetFPS(fps);
        var font = fontFile is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontFile, 24, null, 0);
        var draw = new Stopwatch();
        try
        {
            var more = true;
            while (more && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                draw.Start();
                DrawFrame(shapes, texts, width, height, font);
                draw.Stop();
                Raylib.EndDrawing();
                more = rounds.Frame(draw.Elapsed.TotalSeconds);
            }
        }
        finally
        {
            if (fontFile is not null)
            {
                Raylib.UnloadFont(font);
            }

            Raylib.CloseWindow();
        }

        return rounds.Done;
    }

    /// <summary>A first frame and nothing else (the start-up baseline).</summary>
    public static void ShowFirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        StartupTrace.Mark("window opening");
        Raylib.InitWindow(540, 960, "Copperpan bare raylib start");
        StartupTrace.Mark("InitWindow");
        Raylib.BeginDrawing();
        DrawFrame(12, 4, 540, 960, Raylib.GetFontDefault());
        Raylib.EndDrawing();
        Console.WriteLine(StartupBench.FirstFrameLine);
        Console.Write(StartupTrace.Report());
        Raylib.CloseWindow();
    }

    private static void DrawFrame(int shapes, int texts, int width, int height, Font font)
    {
        Raylib.ClearBackground(new Color(34, 24, 22, 255));
        var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(shapes * width / (float)height)));
        var rows = Math.Max(1, (shapes + columns - 1) / columns);
        var w = width / (float)columns;
        var h = height / (float)rows;
        for (var i = 0; i < shapes; i++)
        {
            var x = i % columns * w;
            var y = i / columns * h;
            var colour = new Color((byte)(180 + (i * 7 % 60)), (byte)(120 + (i * 13 % 80)), (byte)(70 + (i * 5 % 50)), (byte)255);
            Raylib.DrawRectangleRounded(new Rectangle(x + 1, y + 1, w - 2, h - 2), 0.3f, 6, colour);
        }

        for (var i = 0; i < texts; i++)
        {
            var cell = i * shapes / Math.Max(1, texts);
            var at = new Vector2((cell % columns * w) + 4, (cell / columns * h) + 4);
            Raylib.DrawTextEx(font, Words[i % Words.Length], at, 24, 0, Color.White);
        }
    }
}
