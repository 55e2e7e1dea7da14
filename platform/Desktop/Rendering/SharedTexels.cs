using System.Runtime.InteropServices;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// A shared texture's texels laid out outside the managed heap (a face loaded while playing then
/// allocates nothing there): its blocks one below the other, then the discs. Needs no window, so
/// a worker can lay it out ahead of the upload.
/// </summary>
internal sealed unsafe class SharedTexels : IDisposable
{
    private readonly GlyphPixels[] blocks;
    private byte* data;

    private SharedTexels(GlyphPixels[] blocks, int width, int height)
    {
        this.blocks = blocks;
        Width = width;
        Height = height;
        Tops = new int[blocks.Length];
        data = (byte*)NativeMemory.Alloc((nuint)(width * height * 4));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The row each block starts at.</summary>
    public int[] Tops { get; }

    public int DiscsTop { get; private set; }

    /// <summary>The rows a texture of these blocks and the discs takes.</summary>
    public static int Rows(IEnumerable<GlyphPixels> blocks) => blocks.Sum(b => b.Height + FontLibrary.Gap) + DiscAtlas.TexelHeight;

    public static SharedTexels Compose(IReadOnlyList<GlyphPixels> blocks)
    {
        var width = RasterRegion.BlockWidth;
        foreach (var block in blocks)
        {
            width = Math.Max(width, block.Width);
        }

        var texels = new SharedTexels([.. blocks], width, Rows(blocks));
        var rgba = new Span<byte>(texels.data, width * texels.Height * 4);
        FontLibrary.ClearTexels(rgba);
        var top = 0;
        for (var i = 0; i < blocks.Count; i++)
        {
            texels.Tops[i] = top;
            blocks[i].CopyInto(rgba, width, top);
            top += blocks[i].Height + FontLibrary.Gap;
        }

        texels.DiscsTop = top;
        DiscAtlas.CopyTexels(rgba, width, 0, top);
        return texels;
    }

    /// <summary>True when these are the texels of those blocks, in that order.</summary>
    public bool Holds(IReadOnlyList<GlyphPixels> others) => others.SequenceEqual(blocks);

    /// <summary>The texels as an image; valid while this lives.</summary>
    public Image Image() => new() { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Dispose()
    {
        if (data is not null)
        {
            NativeMemory.Free(data);
            data = null;
        }
    }
}
