using net.Tallowfen.Platform.Services;
using System.Diagnostics;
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
    private static readonly string[] Words = ["Level 12", "1.25K", "x2 boost", "Upgrade", "36.7M/s", "Hire", "Floor 7", "Collect"];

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
