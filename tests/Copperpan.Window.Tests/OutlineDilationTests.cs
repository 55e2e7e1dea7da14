using net.Tallowfen.Platform.Desktop.Rendering;

namespace Copperpan.Window.Tests;

/// <summary>The growing of glyph coverage by an outline's radius, on the CPU: needs no window.</summary>
public sealed class OutlineDilationTests
{
    private const int Width = 24;
    private const int Height = 20;

    /// <summary>A full texel alone, a block with a full inside, a thin slanted stroke with soft edges, and coverage at the grid's edges.</summary>
    private static byte[] Glyph()
    {
        var g = new byte[Width * Height];
        g[(3 * Width) + 4] = 255;
        for (var y = 10; y < 17; y++)
        {
            for (var x = 2; x < 9; x++)
            {
                g[(y * Width) + x] = 255;
            }
        }

        for (var y = 2; y < 18; y++)
        {
            var x = 12 + (y / 2.5f);
            var i = (int)x;
            g[(y * Width) + i] = (byte)(255 * (1 - (x - i)));
            g[(y * Width) + i + 1] = (byte)(255 * (x - i));
        }

        g[Width - 1] = 128;
        g[((Height - 1) * Width) + 10] = 40;
        return g;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    [InlineData(4f)]
    [InlineData(7f)]
    public void ALayerCoversEveryTexelWithinTheRadiusOfTheCoverageAndNoMore(float radius)
    {
        var source = Glyph();
        var margin = (int)MathF.Ceiling(radius) + 2;
        var w = Width + (2 * margin);
        var h = Height + (2 * margin);
        var layer = new byte[w * h];
        OutlineLayer.Dilate(source, Width, 1, Width, Height, radius, layer, w, 1, margin);

        for (var py = 0; py < h; py++)
        {
            for (var px = 0; px < w; px++)
            {
                // What the texels of the glyph can give this one: their coverage where they are
                // within the radius, falling to nothing one texel further.
                var within = 0;
                var reach = 0f;
                for (var qy = 0; qy < Height; qy++)
                {
                    for (var qx = 0; qx < Width; qx++)
                    {
                        var v = source[(qy * Width) + qx];
                        var distance = MathF.Sqrt(MathF.Pow(px - margin - qx, 2) + MathF.Pow(py - margin - qy, 2));
                        if (distance <= radius)
                        {
                            within = Math.Max(within, v);
                        }

                        if (v > 0)
                        {
                            reach = Math.Max(reach, v - ((distance - radius) * 255));
                        }
                    }
                }

                var got = layer[(py * w) + px];
                Assert.True(got >= within, $"radius {radius}: ({px}, {py}) has {got}, under the {within} of a texel within the radius");
                Assert.True(got <= Math.Clamp(reach, 0, 255) + 1, $"radius {radius}: ({px}, {py}) has {got}, more than the {reach:0} its nearest coverage reaches");
            }
        }

        // Nothing reaches the cell's outermost texels, which bilinear sampling at the quad's edge takes in.
        for (var x = 0; x < w; x++)
        {
            Assert.Equal(0, layer[x] | layer[((h - 1) * w) + x]);
        }

        for (var y = 0; y < h; y++)
        {
            Assert.Equal(0, layer[y * w] | layer[(y * w) + w - 1]);
        }
    }
}
