/*
 * Measures how fast the renderer draws one busy scene, then prints it beside a bare raylib loop
 * given the same load. Run opens an uncapped window, loads the scene that Build lays out, and lets
 * the window's frame callback steer the run: frames go to the timing rounds first, then to the
 * census, and then the window quits. BusyScreen, which Build hangs on the canvas, keeps rewriting
 * labels and bars meanwhile, so the drawn content changes from frame to frame. The last frame's
 * shape and text counts, the window size and the font are carried out of the window's scope,
 * because the bare loop needs them as its load.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Desktop.Rendering;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Bench;

/// <summary>
/// The renderer drawing 2,000 views in the window (run it under Xvfb on a machine without a
/// display): rounded panels with gradients, sprite icons, filled bars, labels with colour
/// markup and a few walking figures, with some labels and bars changing every frame as a busy
/// game screen does. Prints frames per second with no frame cap (goal a steady 60, above 120
/// uncapped) beside a bare raylib loop drawing as many shapes and texts, measured in the same run.
/// "render gallery FILE.png" instead shows <see cref="RenderGallery"/> and saves a screenshot.
/// </summary>
public static class RenderBench
{
    private const string SceneName = "RenderBench";
    /// <summary>
    /// 20 columns by 25 rows make 500 cells, and a cell holds a panel, an icon, a bar fill and a
    /// label, which gives the 2,000 views.
    /// </summary>
    private const int Columns = 20;
    private const int Rows = 25;
    private const double WarmUpSeconds = 3;
    /// <summary>
    /// Five rounds of two seconds after three of warm-up take about 13 seconds, before the census
    /// begins.
    /// </summary>
    private const int Rounds = 5;
    private const double RoundSeconds = 2;

    public static void Run()
    {
        if (Display.Missing("Renderer:"))
        {
            return;
        }

        // "render gallery FILE.png" shows every kind of view instead, for looking at.
        var args = Environment.GetCommandLineArgs();
        // The search is by exact, case-sensitive value, so the program's own path at index 0 does
        // no harm. The argument right after "gallery" is the file name; without one, null is
        // passed and the gallery is only shown.
        var gallery = Array.IndexOf(args, "gallery");
        if (gallery >= 0)
        {
            RenderGallery.Run(gallery + 1 < args.Length ? args[gallery + 1] : null);
            return;
        }

        // Other benchmarks can have run earlier in this process, so the engine is reset before the
        // window and the scene are made.
        Engine.Reset();
        var rounds = new FrameRounds(WarmUpSeconds, Rounds, RoundSeconds);
        var census = new Census();
        var clock = Stopwatch.StartNew();
        // Stays true while the rounds still want frames and turns false once. The census gets its
        // first frame only after that, so its work stays out of the timed rounds.
        var measuring = true;
        int views;
        RenderStats last;
        (int W, int H) size;
        string? font;
        using (var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "Copperpan render benchmark",
            Uncapped = true,
            CacheImages = DrawingFlags.CacheImages,
            CacheTexts = DrawingFlags.CacheTexts,
            CacheFigures = DrawingFlags.CacheFigures,
            OutlineLayers = DrawingFlags.OutlineLayers,
            SlicedShapes = DrawingFlags.SlicedShapes,
            BackgroundWhenUnfocused = false,
            FrameShown = h =>
            {
                if (measuring)
                {
                    measuring = rounds.Frame(h.RenderSeconds, h.RenderBytes, h.RenderCpuSeconds, h.RenderSendCpuSeconds);
                }
                else if (!census.Frame(h, clock.Elapsed.TotalSeconds))
                {
                    // Ends the loop inside host.Run below, so that the results can be read and
                    // printed.
                    Application.Quit();
                }
            },
        }))
        {
            Sprites.RegisterAll();
            Engine.RegisterScene(SceneName, Build);
            Engine.LoadScene(SceneName);
            // Counted after the scene is loaded and before the first frame; BusyScreen changes
            // existing views and adds none, so the count holds for the run.
            views = CountViews();
            host.Run();
            // These are read while the host is still open, since it is disposed at the end of this
            // block. The counts describe the final frame alone, not an average.
            last = host.LastFrame;
            size = host.WindowSize;
            font = host.FontFile;
        }

        // Runs only after the window has closed, both because its load is the last frame's counts
        // and so that the two loops don't compete for the machine.
        var bare = BareLoop.MeasureApart(last.Shapes, last.Texts, size.W, size.H, font, 0, WarmUpSeconds, Rounds, RoundSeconds);
        var done = rounds.Done;
        Console.WriteLine($"Renderer: {views} views, uncapped (median and spread of {Rounds} rounds of {RoundSeconds} s after {WarmUpSeconds} s)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {last.Images} images, {last.Labels} labels, {last.Figures} figures in a {size.W}x{size.H} window: {last.Shapes} shapes ({last.Quads} quads in {last.Draws} draw calls, {last.Hidden} hidden ones left out; {last.Rastered} images drawn from cached rasters), {last.Texts} texts ({last.TextsRastered} from cached rasters); {last.ShadedAreas:0.00} window areas of quads shaded"));
        Console.WriteLine(Census.QuadLine(last));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {Spread.Of(done.Select(r => r.Fps), "0.0")} frames per second (goal a steady 60: slowest round {done.Min(r => r.Fps):0.0}; above 120 uncapped), {Spread.Of(done.Select(r => r.Cores), "0.00")} cores"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  main thread in the renderer: {Spread.Of(done.Select(r => r.RenderMs), "0.00")} ms per frame, {Spread.Of(done.Select(r => r.RenderCpuMs), "0.00")} ms of CPU, of which {Spread.Of(done.Select(r => r.SendCpuMs), "0.00")} handing the quads to OpenGL"));
        Console.WriteLine(census.PhaseLine());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bare raylib loop, {last.Shapes} rounded rectangles and {last.Texts} texts: {Spread.Of(bare.Select(r => r.Fps), "0.0")} frames per second, {Spread.Of(bare.Select(r => r.Cores), "0.00")} cores"));
        Console.WriteLine($"  font: {font ?? "raylib's built-in font"}");
    }

    private static int CountViews()
    {
        // Inactive views are counted too, so the printed number can be higher than the images,
        // labels and figures drawn.
        var graphics = Engine.FindAll<Graphic>(includeInactive: true);
        return graphics.Count;
    }

    private static void Build()
    {
        var root = Canvas.Create("Canvas").Transform;
        var background = Ui.Stretched(root, "Background");
        Ui.Panel(background, Theme.Wall, gradientTop: Theme.WallTop, raycast: false);

        // On a canvas of 1080 by 1920 a cell is 54 wide and (1920 - 220) / 25 = 68 high. The 220
        // left out is 200 above the grid and 20 below it.
        const float cellW = 1080f / Columns;
        const float cellH = (1920f - 220f) / Rows;
        var bars = new List<Image>();
        var labels = new List<Label>();
        var icons = new[] { Sprites.Coin, Sprites.Diamond, Sprites.Star, Sprites.Clock, Sprites.Gear, Sprites.Box, Sprites.Lock, Sprites.Bolt };
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                // Row by row index, also the position in both lists, so Bars[i] and Labels[i]
                // belong to the same cell. As the column count is even, the odd and even colours
                // form upright stripes, not a chequerboard.
                var i = (r * Columns) + c;
                // Centre of the cell, measured from the middle of the canvas with y upwards: the
                // first cell is at x -513, y 726 and the last at x 513, y -906.
                var x = -540f + (cellW * (c + 0.5f));
                var y = 960f - 200f - (cellH * (r + 0.5f));
                var cell = Ui.Node(root, $"Cell{i}", cellW - 4, cellH - 4, x, y);
                Ui.Panel(cell, i % 2 == 0 ? Theme.Cream : Theme.Paper, corner: 10, gradientTop: Theme.WallTop, raycast: false);
                Ui.Icon(cell, "Icon", icons[i % icons.Length], 26, 26, 0, 12);
                var bar = Ui.Node(cell, "Bar", cellW - 14, 8, 0, -26);
                var fill = Ui.Panel(bar, Theme.Green, corner: 4, raycast: false);
                fill.Type = ImageType.Filled;
                // Starting fills go from 0 to 0.9 in tenths: cell 47 starts at 0.7.
                fill.FillAmount = (i % 10) / 10f;
                bars.Add(fill);
                var label = Ui.TextChild(cell, "Label", $"<color=#C95A22FF>{i}</color>", 18, Theme.Ink, bold: i % 3 == 0);
                label.Transform.Stretch(2, 2, 26, 10);
                labels.Add(label);
            }
        }

        var title = Ui.Anchored(root, "Title", new Vector2(0.5f, 1f), 1000, 120, 0, -90, new Vector2(0.5f, 0.5f));
        Ui.Text(title, "Renderer benchmark", 72, Color.White, bold: true, outline: Theme.WoodDark);

        string[] clips = ["Run_01", "Run_02", "Idle_01", "Idle_02", "Making_01", "Making_02", "Making_03", "Making_04"];
        // The clip names are indexed by f, so the loop must not run past the eight of them; looks
        // and skins repeat every three figures.
        for (var f = 0; f < 8; f++)
        {
            var figure = Ui.Figure(root, $"Figure{f}", (FigureLook)(f % 3), 150);
            figure.Transform.AnchoredPosition = new Vector2(-470 + (f * 135), 700);
            figure.SetAnimation(0, clips[f], loop: true);
            figure.SetSkin($"Manager0{(f % 3) + 1}");
        }

        // Both lists must be set before the first Update, which divides by Labels.Count; the empty
        // default would make it throw.
        var animator = root.SceneObject.AddComponent<BusyScreen>();
        animator.Bars = bars;
        animator.Labels = labels;
    }

    /// <summary>Changes some labels and bars every frame, as a running game does.</summary>
    private sealed class BusyScreen : Behaviour
    {
        /// <summary>
        /// Made once up front, so that changing a label costs the renderer's work on a new text and
        /// not the building of a string.
        /// </summary>
        private readonly string[] numbers = Enumerable.Range(0, 1000).Select(n => $"<color=#C95A22FF>{n}</color>").ToArray();
        private int frame;

        public List<Image> Bars { get; set; } = [];

        public List<Label> Labels { get; set; } = [];

        protected override void Update()
        {
            frame++;
            for (var k = 0; k < 20; k++)
            {
                // Takes the next 20 cells each frame and wraps round: frame 1 changes cells 20 to
                // 39, frame 25 cells 0 to 19, so 500 cells are gone through in 25 frames.
                var i = ((frame * 20) + k) % Labels.Count;
                // Adding the frame makes a cell's value differ at its next turn: cell 65 shows 68
                // in frame 3 and 93 in frame 28, with its bar at 0.68 and then 0.93.
                Labels[i].Text = numbers[(frame + i) % numbers.Length];
                Bars[i].FillAmount = (frame + i) % 100 / 100f;
            }
        }
    }
}
