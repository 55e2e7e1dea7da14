using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Desktop.Rendering;

namespace Copperpan.Window.Tests;

/// <summary>
/// The window's clear is left out only when the opaque quads cover every pixel of it: anywhere
/// else the previous frame would show through. Recorded quads only; no display needed.
/// </summary>
public sealed class ClearLeftOutTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly Rgba Solid = new(90, 60, 40, 255);

    // Each quad: x0, y0, x1, y1 and its alpha; a scissor, when given, is set before them all.
    public static TheoryData<string, float[][], bool> Cases => new()
    {
        { "one quad over the whole window", [[0, 0, Width, Height, 255]], true },
        { "one quad beyond every side", [[-20, -20, Width + 20, Height + 20, 255]], true },
        { "two halves meeting on a pixel edge", [[0, 0, Width, 400, 255], [0, 400, Width, Height, 255]], true },
        { "four bands out of order, one overlapping", [[0, 700, Width, Height, 255], [0, 0, Width, 300, 255], [0, 250, 270, 700, 255], [270, 300, Width, 700, 255]], true },
        { "a row of pixels left between two", [[0, 0, Width, 400, 255], [0, 401, Width, Height, 255]], false },
        { "a column left at the right side", [[0, 0, Width - 1, Height, 255]], false },
        { "halves meeting through pixel centres", [[0, 0, Width, 400.5f, 255], [0, 400.5f, Width, Height, 255]], false },
        { "a quad over the whole window short of opaque", [[0, 0, Width, Height, 254]], false },
        { "nothing drawn", [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheClearIsLeftOutOnlyWhenOpaqueQuadsCoverTheWindow(string name, float[][] quads, bool covered)
    {
        using var batch = new QuadBatch(16);
        foreach (var q in quads)
        {
            batch.Rect(q[0], q[1], q[2], q[3], 0.5f, 0.5f, 0.5f, 0.5f, Solid with { A = (byte)q[4] });
            batch.MarkOccluder();
        }

        Assert.True(batch.Covers(Width, Height) == covered, name);
    }

    [Fact]
    public void AQuadClippedByAScissorOrTurnedCoversOnlyWhatItShows()
    {
        using var clipped = new QuadBatch(16);
        clipped.SetScissor(new PixelRect(0, 0, Width, Height - 100));
        clipped.Rect(0, 0, Width, Height, 0.5f, 0.5f, 0.5f, 0.5f, Solid);
        clipped.MarkOccluder();
        Assert.False(clipped.Covers(Width, Height));

        // A quad whose sides leave the axes is no occluder, however much it covers.
        using var turned = new QuadBatch(16);
        turned.Vertex(Width / 2f, -Height, 0.5f, 0.5f, Solid);
        turned.Vertex(-Width, Height / 2f, 0.5f, 0.5f, Solid);
        turned.Vertex(Width / 2f, 2 * Height, 0.5f, 0.5f, Solid);
        turned.Vertex(2 * Width, Height / 2f, 0.5f, 0.5f, Solid);
        turned.MarkOccluder();
        Assert.False(turned.Covers(Width, Height));
    }
}
