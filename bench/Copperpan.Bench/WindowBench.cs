using System.Diagnostics;
using System.Globalization;

namespace Copperpan.Bench;

/// <summary>
/// The game's main screen with a 30-floor building in the window at 60 frames per second against
/// a bare raylib loop drawing as many shapes and texts, measured one after the other in this run:
/// the process's CPU (all threads, so the software OpenGL's too), the main thread's time in the
/// renderer and the bytes allocated per frame. Warms up by time, then prints median and spread
/// over several rounds; then plays on until the building has settled (its first minute still does
/// first-time work) and counts the bytes of its steady frames. Run it under xvfb-run where there
/// is no display.
/// </summary>
public static class WindowBench
{
    private const int Floors = 30;
    private const double WarmUpSeconds = 3;
    private const int Rounds = 5;
    private const double RoundSeconds = 2;

    // The cabin of 30 floors is back from its first trip after about half a minute; the autosave
    // (every 30 s of play, the whole game written as text) falls outside 40 to 50 s.
    private const double SettledSeconds = 40;
    private const double SteadySeconds = 10;

    public static void Run()
    {
        if (Display.Missing("Window:"))
        {
            return;
        }

        var gameRounds = new FrameRounds(WarmUpSeconds, Rounds, RoundSeconds);
        var census = new Census();
        var steady = new SteadyFrames(SettledSeconds, SteadySeconds);
        var censusDone = false;
        var clock = Stopwatch.StartNew();
        var measuring = true;
        var game = GameWindow.Run(Floors, uncapped: false, seconds: null, h =>
        {
            if (measuring)
            {
                measuring = gameRounds.Frame(h.RenderSeconds, h.RenderBytes, h.RenderCpuSeconds, h.RenderSendCpuSeconds);
                return true;
            }

            if (!censusDone)
            {
                censusDone = !census.Frame(h, clock.Elapsed.TotalSeconds);
                return true;
            }

            return steady.Frame(clock.Elapsed.TotalSeconds);
        });
        var last = game.Last;
        var bare = BareLoop.MeasureApart(last.Shapes, last.Texts, game.Width, game.Height, game.FontFile, 60, WarmUpSeconds, Rounds, RoundSeconds);
        var g = gameRounds.Done;
        var ratio = Spread.Median(g.Select(r => r.Cores)) / Spread.Median(bare.Select(r => r.Cores));

        // On a busy machine either loop may miss 60 frames a second; per frame they still compare.
        var perFrame = Spread.Median(g.Select(r => r.Cores / r.Fps)) / Spread.Median(bare.Select(r => r.Cores / r.Fps));

        Console.WriteLine($"Window: main screen of a {Floors}-floor building, {game.Width}x{game.Height} at 60 frames per second (median and spread of {Rounds} rounds of {RoundSeconds} s after {WarmUpSeconds} s)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game: {Spread.Of(g.Select(r => r.Cores), "0.00")} cores, {Spread.Of(g.Select(r => r.Fps), "0.0")} fps; {last.Shapes} shapes ({last.Quads} quads in {last.Draws} draw calls; {last.Rastered} images drawn from cached rasters), {last.Texts} texts ({last.TextsRastered} from cached rasters), {last.Nodes} objects walked; {last.LayoutRebuilds} texts laid out, {last.Covered} covered quads dropped and {last.Hidden} hidden ones left out ({last.Cut} cut around what hides them in part) in the last frame"));
        Console.WriteLine(Census.QuadLine(last));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  pixels shaded in the last frame: {last.ShadedAreas:0.00} window areas of quads, {last.HiddenAreas:0.00} more left out as hidden (the bare loop's rectangles cover about 1)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bare raylib loop, {last.Shapes} rounded rectangles and {last.Texts} texts: {Spread.Of(bare.Select(r => r.Cores), "0.00")} cores, {Spread.Of(bare.Select(r => r.Fps), "0.0")} fps"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the loop's own thread: game {Spread.Of(g.Select(r => r.MainCores), "0.000")} cores (its frame wait sleeps, then spins {game.WaitSpinSeconds / Math.Max(1, game.Frames) * 1e6:0} µs per frame), bare loop {Spread.Of(bare.Select(r => r.MainCores), "0.000")} (the window library's frame cap, which spins through the end of each wait)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame lengths, 1st to 99th percentile: game {Spread.Median(g.Select(r => r.FastFrameMs)):0.00}–{Spread.Median(g.Select(r => r.SlowFrameMs)):0.00} ms, bare loop {Spread.Median(bare.Select(r => r.FastFrameMs)):0.00}–{Spread.Median(bare.Select(r => r.SlowFrameMs)):0.00} ms (a steady 60 is 16.67)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  CPU ratio game / bare: {ratio:0.00} (goal at most 1.3); per frame shown: {perFrame:0.00} ({Spread.Median(g.Select(r => r.Cores / r.Fps)) * 1000:0.0} against {Spread.Median(bare.Select(r => r.Cores / r.Fps)) * 1000:0.0} ms of CPU)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  main thread in the renderer: {Spread.Of(g.Select(r => r.RenderCpuMs), "0.00")} ms of CPU per frame (goal under 1), of which {Spread.Of(g.Select(r => r.SendCpuMs), "0.00")} handing the quads to OpenGL (its vertex work included); {Spread.Of(g.Select(r => r.RenderMs), "0.00")} ms of wall time with the waits for OpenGL (bare loop {Spread.Of(bare.Select(r => r.RenderMs), "0.00")})"));
        Console.WriteLine(census.PhaseLine());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated on the main thread in the rounds (its first seconds of play, first trips and first amounts included): {Spread.Of(g.Select(r => r.BytesPerFrame), "0")} bytes per frame, of which the renderer {Spread.Of(g.Select(r => r.RenderBytesPerFrame), "0")}"));
        Console.WriteLine(steady.Line());
    }
}
