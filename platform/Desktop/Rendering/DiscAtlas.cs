using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// One small texture of white discs with soft rims, at radii from 2 to 128 texels, and a block of
/// solid white. Rounded rectangles, ellipses and capsules are drawn as a few quads that sample
/// it with raylib's own shader: a corner samples a quarter disc, an edge the disc's middle row or
/// column (the same rim), the inside the solid centre. Software OpenGL draws that shader on its
/// fast path, several times cheaper per pixel than a shader that works out coverage itself.
/// A copy of it sits below the glyphs in every font texture (<see cref="CopyTexels"/>), so shapes
/// and text drawn one after the other share a texture and one draw call.
/// </summary>
internal sealed class DiscAtlas : IDisposable
{
    /// <summary>Disc radii in texels; a shape uses the smallest at least as large as it shows, so a rim is between half a pixel and one pixel wide.</summary>
    public static readonly int[] Radii = [2, 4, 8, 16, 32, 64, 128];

    /// <summary>Transparent texels around each disc, so bilinear sampling at its rim never reaches a neighbour.</summary>
    private const int Pad = 2;

    private const int WhiteSize = 4;

    private readonly Texture2D texture;
    private readonly Dictionary<uint, DiscPlace> hosts = [];

    /// <summary>The atlas's texels as RGBA, made once per process; the same for every atlas, so a worker can copy them before any window exists.</summary>
    private static readonly Lazy<Texels> made = new(Make);

    public DiscAtlas()
    {
        var pixels = made.Value.Pixels;
        var width = TexelWidth;
        var height = TexelHeight;
        Width = width;
        Height = height;
        InverseWidth = 1f / width;
        InverseHeight = 1f / height;
        WhiteX = Pad + (WhiteSize / 2f);
        WhiteY = Pad + (WhiteSize / 2f);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            unsafe
            {
                image.Data = (void*)handle.AddrOfPinnedObject();
            }

            texture = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            handle.Free();
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Own = new DiscPlace(texture.Id, 0, 0, InverseWidth, InverseHeight);
    }

    public int Width { get; }

    public int Height { get; }

    public float InverseWidth { get; }

    public float InverseHeight { get; }

    /// <summary>The atlas's own texture.</summary>
    public DiscPlace Own { get; }

    /// <summary>A solid white texel, in texels of the atlas.</summary>
    public float WhiteX { get; }

    public float WhiteY { get; }

    /// <summary>Records that a texture holds a copy of the atlas, so shapes may be drawn from it.</summary>
    public void AddHost(uint textureId, int x0, int y0, int textureWidth, int textureHeight) =>
        hosts[textureId] = new DiscPlace(textureId, x0, y0, 1f / textureWidth, 1f / textureHeight);

    public void RemoveHost(uint textureId) => hosts.Remove(textureId);

    /// <summary>Where the discs are in a texture: in it when it holds a copy, else in the atlas's own.</summary>
    public DiscPlace In(uint textureId) => hosts.TryGetValue(textureId, out var place) ? place : Own;

    /// <summary>The disc to draw a curve of <paramref name="pixels"/> radius with.</summary>
    public static int Pick(float pixels)
    {
        for (var i = 0; i < Radii.Length; i++)
        {
            if (Radii[i] >= pixels - 0.01f)
            {
                return i;
            }
        }

        return Radii.Length - 1;
    }

    /// <summary>The centre of a disc in texels.</summary>
    public (float X, float Y) Centre(int disc) => (made.Value.CentreX[disc], Pad + Radii[^1]);

    /// <summary>The atlas's size in texels.</summary>
    public static int TexelWidth
    {
        get
        {
            var width = WhiteSize + (Pad * 2);
            foreach (var r in Radii)
            {
                width += (r * 2) + (Pad * 2);
            }

            return width;
        }
    }

    public static int TexelHeight => (Radii[^1] * 2) + (Pad * 2);

    /// <summary>Copies the atlas's texels into an RGBA image <paramref name="width"/> texels wide, its top-left corner at (<paramref name="x0"/>, <paramref name="y0"/>); needs no window.</summary>
    public static void CopyTexels(Span<byte> rgba, int width, int x0, int y0)
    {
        var pixels = made.Value.Pixels;
        var row = TexelWidth * 4;
        for (var y = 0; y < TexelHeight; y++)
        {
            pixels.AsSpan(y * row, row).CopyTo(rgba.Slice((((y0 + y) * width) + x0) * 4));
        }
    }

    private static Texels Make()
    {
        var width = TexelWidth;
        var height = TexelHeight;
        var centreY = Pad + Radii[^1];

        // Transparent texels are white too, so filtering toward them never darkens a rim.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        }

        Fill(pixels, width, Pad, Pad, WhiteSize, WhiteSize);
        var centreX = new float[Radii.Length];
        var x = WhiteSize + (Pad * 2);
        for (var i = 0; i < Radii.Length; i++)
        {
            var r = Radii[i];
            centreX[i] = x + Pad + r;
            Disc(pixels, width, centreX[i], centreY, r);
            x += (r * 2) + (Pad * 2);
        }

        return new Texels(pixels, centreX);
    }

    private sealed record Texels(byte[] Pixels, float[] CentreX);

    private static void Fill(byte[] pixels, int width, int x0, int y0, int w, int h)
    {
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                Set(pixels, width, x, y, 255);
            }
        }
    }

    /// <summary>A disc whose coverage falls from 1 to 0 over the texel across its outline.</summary>
    /// <remarks>Compiled optimised at once: it runs once, before the first frame, where unoptimised loops cost milliseconds.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Disc(byte[] pixels, int width, float cx, float cy, int r)
    {
        for (var y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
        {
            for (var x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var coverage = Math.Clamp(r - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                Set(pixels, width, x, y, (byte)MathF.Round(coverage * 255f));
            }
        }
    }

    private static void Set(byte[] pixels, int width, int x, int y, byte alpha)
    {
        var i = ((y * width) + x) * 4;
        pixels[i] = 255;
        pixels[i + 1] = 255;
        pixels[i + 2] = 255;
        pixels[i + 3] = alpha;
    }

    public void Dispose() => Raylib.UnloadTexture(texture);
}

/// <summary>A texture holding the disc atlas with its top-left corner at texel (<see cref="X"/>, <see cref="Y"/>).</summary>
internal readonly record struct DiscPlace(uint TextureId, float X, float Y, float InverseWidth, float InverseHeight)
{
    public float U(float atlasX) => (atlasX + X) * InverseWidth;

    public float V(float atlasY) => (atlasY + Y) * InverseHeight;
}
