using net.Tallowfen.Platform.Desktop.Rendering;
using Raylib_cs;
using Xunit.Abstractions;

namespace Copperpan.Window.Tests;

/// <summary>A shared texture as the window receives it, read back from OpenGL.</summary>
[Trait("Category", "Window")]
[Collection(RendererTests.InProcessWindows)]
public sealed unsafe class SharedTextureTests(ITestOutputHelper output)
{
    // The texture is made empty and filled part by part: every texel a glyph's quad can sample must
    // be what a texture laid out whole would hold. Blocks one below the other from the top-left,
    // transparent white in the gaps and beside a narrower block, the discs below, and past the
    // raster region in a texture wider than the discs and the region.
    [Theory]
    [InlineData(300, 2100)]
    [InlineData(1584, 400)]
    public void EveryPartIsWhereAWholeLayoutPutsItAndTheGapsAreBlank(int firstWidth, int secondWidth)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        RendererTests.Render(_ => { }, setUp: _ =>
        {
            using var first = Patterned(firstWidth, 37, 3);
            using var second = Patterned(secondWidth, 21, 5);
            var tops = new int[2];
            var texture = SharedTexels.Upload([first, second], tops, out var discsTop);
            var image = Raylib.LoadImageFromTexture(texture);
            try
            {
                var width = Math.Max(RasterRegion.BlockWidth, Math.Max(firstWidth, secondWidth));
                Assert.Equal((width, 37 + 21 + (2 * FontLibrary.Gap) + DiscAtlas.TexelHeight), (image.Width, image.Height));
                Assert.Equal([0, 37 + FontLibrary.Gap], tops);
                Assert.Equal(tops[1] + 21 + FontLibrary.Gap, discsTop);
                var read = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
                var blank = BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u;
                var discs = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(DiscAtlas.Pixels);
                var wrong = 0;
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        uint? want =
                            y < discsTop ? Expected(y < tops[1] ? first : second, x, y - (y < tops[1] ? 0 : tops[1]), blank)
                            : x < DiscAtlas.TexelWidth ? discs[((y - discsTop) * DiscAtlas.TexelWidth) + x]
                            : x >= RasterRegion.BlockWidth ? blank
                            : null;
                        if (want is { } w && read[(y * image.Width) + x] != w && wrong++ < 5)
                        {
                            output.WriteLine($"({x}, {y}): {read[(y * image.Width) + x]:x8}, expected {w:x8}");
                        }
                    }
                }

                Assert.Equal(0, wrong);
            }
            finally
            {
                Raylib.UnloadImage(image);
                Raylib.UnloadTexture(texture);
            }
        });
    }

    /// <summary>A block's texel, or blank in the gap rows below it and beside it.</summary>
    private static uint Expected(GlyphPixels block, int x, int y, uint blank) =>
        x < block.Width && y < block.Height
            ? System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(block.Texels)[(y * block.Width) + x]
            : blank;

    /// <summary>A block of texels that differ from their neighbours and from the other block's.</summary>
    private static GlyphPixels Patterned(int width, int height, int seed)
    {
        var block = GlyphPixels.Blank(width, height);
        var texels = block.Texels;
        for (var i = 0; i < width * height; i++)
        {
            texels[i * 4] = (byte)(i * seed);
            texels[(i * 4) + 1] = (byte)((i / width) * 7);
            texels[(i * 4) + 2] = (byte)seed;
            texels[(i * 4) + 3] = (byte)((i % width) + seed);
        }

        return block;
    }
}
