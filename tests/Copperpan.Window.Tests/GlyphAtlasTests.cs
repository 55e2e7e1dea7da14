using net.Tallowfen.Platform.Desktop.Rendering;
using Raylib_cs;
using Xunit.Abstractions;

namespace Copperpan.Window.Tests;

/// <summary>
/// The faces' glyph atlases as the game lays them out, against raylib's own atlas of the same
/// glyphs: on the CPU, no window needed (the font file must be installed).
/// </summary>
public sealed unsafe class GlyphAtlasTests(ITestOutputHelper output)
{
    private const int Padding = 4;

    // Every glyph's quad reaches its padding past its rectangle, and bilinear sampling one texel
    // more: there each glyph must hold what raylib's atlas holds (its coverage, blank around it),
    // so text looks as it did, wherever the glyphs lie. The atlas is at least as wide as the discs
    // and the raster region beside them, and shorter than raylib's.
    [Theory]
    [InlineData(16, false)]
    [InlineData(20, true)]
    [InlineData(40, false)]
    [InlineData(72, true)]
    [InlineData(160, false)]
    public void EveryGlyphIsSampledAsFromRaylibsOwnAtlas(int size, bool bold)
    {
        var path = FontLibrary.KnownFontFile("DejaVu Sans", bold);
        if (path is null)
        {
            output.WriteLine("DejaVu Sans is not installed in a usual folder: nothing to compare.");
            return;
        }

        var codepoints = FontLibrary.BuildCodepoints();
        Assert.True(FontPreparation.TryLoad(path, size, codepoints, out var font, out var ours));
        try
        {
            var (theirs, theirWidth, theirHeight, theirRecs) = RaylibAtlas(path, size, codepoints);
            Assert.Equal(codepoints.Length, font.GlyphCount);
            Assert.True(ours.Width >= RasterRegion.BlockWidth, $"{ours.Width} texels wide");
            Assert.True((long)ours.Width * ours.Height <= (long)Math.Max(theirWidth, RasterRegion.BlockWidth) * theirHeight, $"{ours.Width} × {ours.Height} against raylib's {theirWidth} × {theirHeight}");
            var texels = ours.Texels;
            var reach = Padding + 1;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var r = font.Recs[i];
                var t = theirRecs[i];
                Assert.Equal((t.Width, t.Height), (r.Width, r.Height));
                for (var y = -reach; y < r.Height + reach; y++)
                {
                    for (var x = -reach; x < r.Width + reach; x++)
                    {
                        var ox = (int)r.X + x;
                        var oy = (int)r.Y + y;
                        var mine = ox >= 0 && oy >= 0 && ox < ours.Width && oy < ours.Height ? texels[(((oy * ours.Width) + ox) * 4) + 3] : 0;
                        var tx = (int)t.X + x;
                        var ty = (int)t.Y + y;
                        var inside = x >= 0 && y >= 0 && x < r.Width && y < r.Height;

                        // Raylib's rows are a fixed pitch apart, so a tall glyph may reach into
                        // the padding of the one below it: outside the glyph, ours is blank.
                        var want = !inside ? 0 : theirs[(ty * theirWidth) + tx];
                        Assert.True(mine == want, $"glyph {codepoints[i]} at ({x}, {y}) of its {r.Width} × {r.Height}: {mine}, raylib's {want}");
                    }
                }

                // White everywhere, as raylib's grey-alpha atlas is sampled.
                var at = (((int)r.Y * ours.Width) + (int)r.X) * 4;
                Assert.Equal((255, 255, 255), (texels[at], texels[at + 1], texels[at + 2]));
            }
        }
        finally
        {
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
            ours.Dispose();
        }
    }

    /// <summary>Raylib's own atlas of the glyphs: each texel's coverage, its size and the glyphs' rectangles.</summary>
    private static (byte[] Alpha, int Width, int Height, Rectangle[] Recs) RaylibAtlas(string path, int size, int[] codepoints)
    {
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            var alpha = new byte[atlas.Width * atlas.Height];
            var source = (byte*)atlas.Data;
            for (var i = 0; i < alpha.Length; i++)
            {
                alpha[i] = source[(i * 2) + 1];
            }

            return (alpha, atlas.Width, atlas.Height, new ReadOnlySpan<Rectangle>(recs, codepoints.Length).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
