using System.Globalization;
using System.Runtime.InteropServices;
using net.Tallowfen.Platform.Services;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// A shared texture's layout and its upload: its blocks (glyph atlases and outline layers) one
/// below the other from the top-left corner, the discs below them from the left edge, the raster
/// region beside the discs. Each part is uploaded from the texels it already has, with nothing
/// laid out in between: the texture is made empty and filled in place. The raster region is
/// filled by <see cref="RasterRegion"/> once it holds rasters, so a texture made before then
/// (every texture of the first frame) uploads only the glyphs and the discs.
/// </summary>
internal static unsafe class SharedTexels
{
    private const PixelFormat Rgba = PixelFormat.UncompressedR8G8B8A8;

    /// <summary>The rows a texture of these blocks and the discs takes.</summary>
    public static int Rows(IEnumerable<GlyphPixels> blocks)
    {
        var rows = DiscAtlas.TexelHeight;
        foreach (var block in blocks)
        {
            rows += block.Height + FontLibrary.Gap;
        }

        return rows;
    }

    /// <summary>The columns a texture of these blocks takes: the widest block's, at least the discs' and the region's together.</summary>
    public static int Columns(IEnumerable<GlyphPixels> blocks)
    {
        var columns = RasterRegion.BlockWidth;
        foreach (var block in blocks)
        {
            columns = Math.Max(columns, block.Width);
        }

        return columns;
    }

    /// <summary>
    /// Makes the texture of <paramref name="blocks"/> and the discs; <paramref name="tops"/> gets
    /// the row each block starts at. Everything but the raster region is written: the blocks, the
    /// discs, and transparent white in the gaps and beside narrower blocks, where sampling at a
    /// glyph quad's edge may reach.
    /// </summary>
    public static Texture2D Upload(IReadOnlyList<GlyphPixels> blocks, int[] tops, out int discsTop)
    {
        var width = Columns(blocks);
        var height = Rows(blocks);
        var id = Rlgl.LoadTexture(null, width, height, Rgba, 1);
        using var blank = new BlankTexels();
        var top = 0;
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            tops[i] = top;
            block.Upload(id, top);
            blank.Upload(id, block.Width, top, width - block.Width, block.Height);
            blank.Upload(id, 0, top + block.Height, width, FontLibrary.Gap);
            top += block.Height + FontLibrary.Gap;
        }

        discsTop = top;
        fixed (byte* discs = DiscAtlas.Pixels)
        {
            Rlgl.UpdateTexture(id, 0, top, DiscAtlas.TexelWidth, DiscAtlas.TexelHeight, Rgba, discs);
        }

        // Past the region, in a texture wider than the discs and the region together.
        blank.Upload(id, RasterRegion.BlockWidth, top, width - RasterRegion.BlockWidth, DiscAtlas.TexelHeight);
        if (StartupTrace.Enabled)
        {
            // What the first frame's textures cost shows in the start-up's trace: software OpenGL
            // clears a new texture whole, so its size, not what is uploaded, is what takes the time.
            StartupTrace.Mark(string.Create(CultureInfo.InvariantCulture, $"shared texture {width} × {height} made ({width * height * 4 / 1e6:0.0} MB)"));
        }

        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = Rgba };
    }

    /// <summary>Transparent white texels for the strips between a texture's parts, grown as a larger strip needs them.</summary>
    private sealed class BlankTexels : IDisposable
    {
        private byte* data;
        private int count;

        public void Upload(uint textureId, int x, int y, int width, int height)
        {
            if (width <= 0 || height <= 0)
            {
                return;
            }

            var needed = width * height;
            if (needed > count)
            {
                NativeMemory.Free(data);
                data = (byte*)NativeMemory.Alloc((nuint)needed * 4);
                count = needed;
                FontLibrary.ClearTexels(new Span<byte>(data, needed * 4));
            }

            Rlgl.UpdateTexture(textureId, x, y, width, height, Rgba, data);
        }

        public void Dispose()
        {
            NativeMemory.Free(data);
            data = null;
        }
    }
}
