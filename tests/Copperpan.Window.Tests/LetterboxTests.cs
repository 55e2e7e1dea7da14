/*
 * Checks by known numbers how the canvas is fitted into a window. Letterbox.Fit yields a scale and
 * bar offsets, through which the tests carry points between window, canvas and world;
 * WindowSizing.Fit is checked apart, for the window's own size on a given screen.
 */
using System.Numerics;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Window.Tests;

/// <summary>Where the canvas sits in the window and how the mouse maps onto it (no display needed).</summary>
public sealed class LetterboxTests
{
    /// <summary>
    /// The tighter side sets the scale: at 900 × 600 it is 600 / 1920 = 0.3125, so the canvas is
    /// 337.5 wide and each bar (900 - 337.5) / 2 = 281.25, expected as a whole 281.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0.5f)]
    [InlineData(900, 600, 281, 0, 0.3125f)]
    [InlineData(540, 1200, 0, 120, 0.5f)]
    [InlineData(1080, 1920, 0, 0, 1f)]
    public void TheCanvasKeepsItsShapeCentredInTheWindow(int w, int h, float ox, float oy, float scale)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal((ox, oy, scale), (box.OffsetX, box.OffsetY, box.Scale));
    }

    [Fact]
    public void TheMouseMapsToCanvasUnitsFromTheBottomLeftThroughTheBars()
    {
        var box = Letterbox.Fit(900, 600);

        // Window y runs down and canvas y up, so the window's top edge maps to the canvas's full
        // height.
        Assert.Equal(new Vector2(0, Canvas.Height), box.ScreenToCanvas(new Vector2(281, 0)));
        Assert.Equal(new Vector2(Canvas.Width, 0), box.ScreenToCanvas(new Vector2(281 + 337.5f, 600)));
        Assert.Equal(new Vector2(540, 960), box.ScreenToCanvas(new Vector2(281 + 168.75f, 300)));
        Assert.False(box.Contains(new Vector2(100, 300)));
        Assert.True(box.Contains(new Vector2(450, 300)));

        var p = new Vector2(123, 456);
        Assert.Equal(p.X, box.ScreenToCanvas(box.CanvasToScreen(p)).X, 3);
        Assert.Equal(p.Y, box.ScreenToCanvas(box.CanvasToScreen(p)).Y, 3);
    }

    [Fact]
    public void WorldUnitsReachTheWindowThroughTheCanvas()
    {
        var box = Letterbox.Fit(540, 960);
        var corner = Vector2.Transform(Canvas.CanvasToWorld(new Vector2(1080, 1920)), box.WorldToScreen);
        var centre = Vector2.Transform(Vector2.Zero, box.WorldToScreen);
        Assert.Equal(540f, corner.X, 3);
        Assert.Equal(0f, corner.Y, 3);
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
    }

    /// <summary>
    /// Where the height binds, 64 pixels of the screen stay free and the width follows: 768 - 64 =
    /// 704, then 704 × 540 / 960 = 396. A screen of zero size leaves the wanted size alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(540, 960, 1366, 768, 396, 704)]
    [InlineData(540, 960, 800, 600, 302, 536)]
    [InlineData(540, 960, 0, 0, 540, 960)]
    public void TheWindowIsNeverTallerThanTheScreen(int w, int h, int screenW, int screenH, int expectedW, int expectedH)
    {
        Assert.Equal((expectedW, expectedH), WindowSizing.Fit(w, h, screenW, screenH));
    }
}
