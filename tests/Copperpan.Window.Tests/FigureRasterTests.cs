using System.Numerics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Views;
using Xunit.Abstractions;

namespace Copperpan.Window.Tests;

/// <summary>Figures drawn a quad a part from rasters of their poses look as their shapes do.</summary>
[Trait("Category", "Window")]
[Collection(RendererTests.InProcessWindows)]
public sealed class FigureRasterTests(ITestOutputHelper output)
{
    private static readonly Color Green = new(0.3f, 0.9f, 0.4f, 1f);

    /// <summary>Look, clip, time into it, height in canvas units, and how it is shown.</summary>
    private static readonly (FigureLook Look, string? Skin, string Clip, float Time, float Height, string Way)[] Cases =
    [
        (FigureLook.Chef, null, "Idle_01", 0.7f, 170, ""),
        (FigureLook.Waiter, null, "Run_01", 0.3f, 170, ""),
        (FigureLook.Waiter, null, "Run_02", 0.9f, 170, ""),
        (FigureLook.Chef, null, "Run_02", 0.2f, 170, ""),
        (FigureLook.Chef, null, "Idle_02", 0.4f, 170, ""),
        (FigureLook.Chef, null, "Making_01", 1.1f, 170, ""),
        (FigureLook.Chef, null, "Making_02", 0.35f, 170, ""),
        (FigureLook.Chef, null, "Making_03", 0.2f, 170, ""),
        (FigureLook.Chef, null, "Making_04", 0.5f, 170, ""),
        (FigureLook.Manager, "Manager01", "Idle_01", 1.3f, 170, ""),
        (FigureLook.Manager, "Manager02", "Run_01", 0.6f, 170, ""),
        (FigureLook.Manager, "Manager03", "Idle_01", 0.1f, 170, "mirrored"),
        (FigureLook.Waiter, null, "Run_01", 0.45f, 170, "mirrored"),
        (FigureLook.Chef, null, "Making_01", 0.8f, 170, "faded"),
        (FigureLook.Waiter, null, "Idle_01", 0.25f, 170, "faded"),
        (FigureLook.Manager, "Manager02", "Idle_02", 0.5f, 170, "tinted"),
        (FigureLook.Chef, null, "Making_02", 0.6f, 60, ""),
        (FigureLook.Waiter, null, "Run_02", 0.15f, 60, "mirrored"),
        (FigureLook.Waiter, null, "Run_02", 0.65f, 300, ""),
        (FigureLook.Chef, null, "Making_03", 0.95f, 300, "mirrored"),
        (FigureLook.Chef, null, "Making_04", 0.3f, 400, ""),
    ];

    [Fact]
    public void FiguresDrawnFromRastersOfTheirPartsLookAsTheirShapesDo()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // Every pose stands still at its time (no clock runs them), on whole pixels of the
        // half-size window, on a light ground the faded ones show through; the tallest is drawn
        // as shapes both times.
        void Build(Transform root)
        {
            Ui.Panel(Ui.Stretched(root, "Ground"), new Color(0.55f, 0.78f, 0.94f), raycast: false);
            for (var i = 0; i < Cases.Length; i++)
            {
                var (look, skin, clip, time, height, way) = Cases[i];
                var big = height > 200;
                var x = big ? -360 + ((i - 18) * 360) : -450 + (i % 6 * 180);
                var y = big ? -900 : 560 - (i / 6 * 340);
                var figure = Ui.Figure(Ui.Node(root, $"Cell{i}", 160, height, x, y), "Figure", look, height);
                figure.SetAnimation(0, clip, true);
                figure.SetSkin(skin);
                figure.TimeScale = 0;
                figure.Seek(time);
                switch (way)
                {
                    case "mirrored":
                        figure.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                        break;
                    case "faded":
                        figure.Color = Color.White with { A = 0.5f };
                        break;
                    case "tinted":
                        figure.Color = Green;
                        break;
                }
            }

            // The rasters live in the font's texture, as in the game, where text is always on screen.
            Ui.Text(Ui.Node(root, "Caption", 600, 60, 0, 900), "Figures", 32, Theme.Ink);
        }

        // The parts are rasterised a few a frame, within the frame's time for rasterising: about
        // 25 frames here on a quiet machine, one a frame at worst on a busy one. The screenshot
        // waits for the drawing to settle, so a slow machine's fewer frames still make them all.
        var (vectors, expected) = RendererTests.Render(Build, seconds: 0.6, cacheFigures: false, settled: true);
        var (cached, shot) = RendererTests.Render(Build, seconds: 0.6, settled: true);
        Assert.Equal(0, vectors.FigureParts);
        Assert.Equal(Cases.Length, cached.Figures);
        Assert.True(cached.FigureParts >= Cases.Length, $"{cached.FigureParts} figure parts drawn from rasters");
        Assert.True(cached.Quads < vectors.Quads / 3, $"{cached.Quads} quads from rasters against {vectors.Quads} as shapes");

        // A part is drawn up to a quarter of a pixel from its pose's shapes and half a pixel from
        // its bob: edges may move by a fraction of a pixel, the figures' insides not at all.
        var (worst, apart, mean) = RendererTests.Apart(expected, shot, 0, shot.Height, over: 48);
        output.WriteLine($"{cached.Quads} quads against {vectors.Quads}; worst {worst}, {apart} pixels more than 48 levels apart, mean {mean:F3}");
        Assert.True(apart <= 700, $"{apart} pixels more than 48 levels apart (worst {worst})");
        Assert.True(mean < 0.3, $"pixels differ by {mean:F3} levels on average");
    }
}
