using System.Runtime.InteropServices;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// The block of texels kept for cached rasters in every shared texture, right of the disc
/// atlas's copy and as tall as it, so that a cached image is drawn from the texture the shapes
/// and the text around it already use. The texels are kept here as well, so a texture made
/// later (a font size first used mid-game) receives everything written so far; a new raster is
/// uploaded into every texture once, with <c>glTexSubImage2D</c>, on the frame that adds it.
/// </summary>
internal sealed unsafe class RasterRegion : IDisposable
{
    public const int Width = 1024;

    /// <summary>The region's rows: those of the disc atlas beside it, so the shared texture grows only in width.</summary>
    public static int Height => DiscAtlas.TexelHeight;

    /// <summary>The region's first column in a shared texture whose disc atlas copy starts at column 0.</summary>
    public static int Left => DiscAtlas.TexelWidth;

    /// <summary>The width of the discs and the region together: a shared texture is at least this wide.</summary>
    public static int BlockWidth => Left + Width;

    private readonly Dictionary<uint, RasterPlace> hosts = [];
    private byte* texels;
    private bool written;

    public RasterRegion()
    {
        var bytes = Width * Height * 4;
        texels = (byte*)NativeMemory.Alloc((nuint)bytes);
        FontLibrary.ClearTexels(new Span<byte>(texels, bytes));
    }

    /// <summary>Records that a texture holds the region with its top-left texel at (<paramref name="x0"/>, <paramref name="y0"/>), and fills it with what the region holds.</summary>
    public void AddHost(uint textureId, int x0, int y0, int textureWidth, int textureHeight)
    {
        var place = new RasterPlace(textureId, x0, y0, 1f / textureWidth, 1f / textureHeight);
        hosts[textureId] = place;
        if (written)
        {
            Rlgl.UpdateTexture(textureId, x0, y0, Width, Height, PixelFormat.UncompressedR8G8B8A8, texels);
        }
    }

    public void RemoveHost(uint textureId) => hosts.Remove(textureId);

    /// <summary>Where the region is in a texture; false when that texture does not hold it.</summary>
    public bool In(uint textureId, out RasterPlace place) => hosts.TryGetValue(textureId, out place);

    /// <summary>Any texture holding the region, for an image drawn before anything else chose one.</summary>
    public bool Any(out RasterPlace place)
    {
        foreach (var p in hosts.Values)
        {
            place = p;
            return true;
        }

        place = default;
        return false;
    }

    /// <summary>Writes a raster (RGBA, <paramref name="slot"/>'s size, rows one after the other) into the region and every texture holding it.</summary>
    public void Write(RasterSlot slot, ReadOnlySpan<byte> rgba)
    {
        var row = slot.Width * 4;
        for (var y = 0; y < slot.Height; y++)
        {
            rgba.Slice(y * row, row).CopyTo(new Span<byte>(texels + ((((slot.Y + y) * Width) + slot.X) * 4), row));
        }

        written = true;
        fixed (byte* data = rgba)
        {
            foreach (var p in hosts.Values)
            {
                Rlgl.UpdateTexture(p.TextureId, p.X + slot.X, p.Y + slot.Y, slot.Width, slot.Height, PixelFormat.UncompressedR8G8B8A8, data);
            }
        }
    }

    public void Dispose()
    {
        if (texels != null)
        {
            NativeMemory.Free(texels);
            texels = null;
        }

        hosts.Clear();
    }
}

/// <summary>A texture holding the raster region with its top-left texel at (<see cref="X"/>, <see cref="Y"/>).</summary>
internal readonly record struct RasterPlace(uint TextureId, int X, int Y, float InverseWidth, float InverseHeight)
{
    public float U(float regionX) => (regionX + X) * InverseWidth;

    public float V(float regionY) => (regionY + Y) * InverseHeight;
}
