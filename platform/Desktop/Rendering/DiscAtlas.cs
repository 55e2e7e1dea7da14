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
/// <remarks>
/// Besides the discs, two kinds of texels let a shape be fewer quads, each using an edge of the
/// texture it sits in, where clamped sampling repeats the last row or column without end:
/// <list type="bullet">
/// <item>Along the bottom, one rounded corner per radius up to 64: a rim on the right and on top,
/// solid to the left for <see cref="CornerReach"/> texels and downward to the texture's bottom
/// edge. A quarter of a rounded rectangle maps onto it as one quad, its long side downward.</item>
/// <item>Along the left edge, one round end per radius up to 16: a half disc on the right with
/// its middle stretched to the texture's left edge. Half a capsule maps onto it as one quad.</item>
/// </list>
/// <item>Above the small discs, quarters of rings of radius 4, 8 and 16 with bands from half a
/// texel to half the radius thick, in steps of half a texel: a ring of those sizes is four quads.</item>
/// Round ends and corners hold only where the copy touches that edge of its texture (<see cref="DiscPlace.OnBottom"/>,
/// <see cref="DiscPlace.OnLeft"/>); elsewhere shapes are cut into slices of the discs.
/// </remarks>
internal sealed class DiscAtlas : IDisposable
{
    /// <summary>Disc radii in texels; a shape uses the smallest at least as large as it shows, so a rim is between half a pixel and one pixel wide.</summary>
    public static readonly int[] Radii = [2, 4, 8, 16, 32, 64, 128];

    /// <summary>Transparent texels around each disc, so bilinear sampling at its rim never reaches a neighbour.</summary>
    private const int Pad = 2;

    private const int WhiteSize = 4;

    /// <summary>Round ends exist for the first radii up to this index (16 texels).</summary>
    private const int LastEnd = 3;

    /// <summary>Rounded corners exist for the first radii up to this index (64 texels).</summary>
    private const int LastCorner = 5;

    /// <summary>Solid columns left of each rounded corner's centre; a quad may sample one texel less far.</summary>
    private const int CornerLength = 65;

    /// <summary>Quarter rings exist for these radii (indices into <see cref="Radii"/>).</summary>
    private const int FirstRing = 1;

    private const int LastRing = 3;

    /// <summary>How far left of a rounded corner's centre, in texels, a quad may reach.</summary>
    public const float CornerReach = CornerLength - 1;

    /// <summary>The column of round ends and the white block, at the atlas's left edge.</summary>
    private static int EndColumn => Radii[LastEnd] + 1 + (Pad * 2) + 3;

    /// <summary>The row of rounded corners below the discs: tall enough for the largest, its centre two rows above the bottom.</summary>
    private static int CornerBand => Radii[LastCorner] + 1 + Pad + 2;

    private readonly Texture2D texture;
    private readonly Dictionary<uint, DiscPlace> hosts = [];

    /// <summary>The atlas's texels as RGBA, made once per process; the same for every atlas, so a worker can copy them before any window exists.</summary>
    private static readonly Lazy<Texels> made = new(Make);

    /// <param name="upload">False for an atlas with no texture (id 0), whose geometry alone is used, as by tests without a window.</param>
    public DiscAtlas(bool upload = true)
    {
        var pixels = made.Value.Pixels;
        var width = TexelWidth;
        var height = TexelHeight;
        Width = width;
        Height = height;
        InverseWidth = 1f / width;
        InverseHeight = 1f / height;
        WhiteX = Pad + (WhiteSize / 2f);
        WhiteY = made.Value.WhiteTop + (WhiteSize / 2f);
        if (!upload)
        {
            Own = new DiscPlace(0, 0, 0, InverseWidth, InverseHeight, OnLeft: true, OnBottom: true);
            return;
        }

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
        Own = new DiscPlace(texture.Id, 0, 0, InverseWidth, InverseHeight, OnLeft: true, OnBottom: true);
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
        hosts[textureId] = new DiscPlace(textureId, x0, y0, 1f / textureWidth, 1f / textureHeight, x0 == 0, y0 + TexelHeight == textureHeight);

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

    /// <summary>The centre of the rounded corner of a disc's radius, in texels; false when there is none that large.</summary>
    public static bool Corner(int disc, out float x, out float y)
    {
        var ok = disc <= LastCorner;
        x = ok ? made.Value.CornerX[disc] : 0f;
        y = TexelHeight - 2;
        return ok;
    }

    /// <summary>
    /// The centre of the quarter ring of a disc's radius whose band is nearest
    /// <paramref name="thickness"/> texels thick (the band's outer edge at the radius, like the disc's
    /// rim); false when there is none of that radius or none within a quarter texel of that thickness.
    /// </summary>
    public static bool RingQuarter(int disc, float thickness, out float x, out float y)
    {
        var steps = (int)MathF.Round(thickness * 2f);
        x = y = 0f;
        if (disc is < FirstRing or > LastRing || steps < 1 || steps > Radii[disc] || MathF.Abs((steps / 2f) - thickness) > 0.25f)
        {
            return false;
        }

        (x, y) = RingBlock(disc, steps - 1);
        (x, y) = (x + 1, y + 1);
        return true;
    }

    /// <summary>The top-left texel of the block of a quarter ring: one texel of the mirrored ring above and left of the centre, then the quarter and its padding.</summary>
    private static (int X, int Y) RingBlock(int disc, int variant)
    {
        // Radius 16 in two rows of eight, then radius 8 in a row, then radius 4.
        var top = 0;
        for (var d = LastRing; d > disc; d--)
        {
            top += (Radii[d] + 3 + Pad) * (Radii[d] > 8 ? 2 : 1);
        }

        var size = Radii[disc] + 3 + Pad;
        var perRow = Radii[disc] > 8 ? Radii[disc] / 2 : Radii[disc];
        return (EndColumn + (size * (variant % perRow)), top + (size * (variant / perRow)));
    }

    /// <summary>The centre of the round end of a disc's radius, in texels; false when there is none that large.</summary>
    public static bool End(int disc, out float x, out float y)
    {
        var ok = disc <= LastEnd;
        x = ok ? EndColumn - Pad - 1 - Radii[disc] : 0f;
        y = ok ? made.Value.EndY[disc] : 0f;
        return ok;
    }

    /// <summary>The atlas's texels as RGBA rows of <see cref="TexelWidth"/>, for drawing its shapes on the CPU; never changed.</summary>
    public static byte[] Pixels => made.Value.Pixels;

    /// <summary>The atlas's size in texels.</summary>
    public static int TexelWidth
    {
        get
        {
            var width = EndColumn;
            foreach (var r in Radii)
            {
                width += (r * 2) + (Pad * 2);
            }

            return width;
        }
    }

    public static int TexelHeight => (Radii[^1] * 2) + (Pad * 2) + CornerBand;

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
        FontLibrary.ClearTexels(pixels);

        // The round ends, one below the other at the left edge, then the white block.
        var endY = new float[LastEnd + 1];
        var y = 0;
        for (var i = 0; i <= LastEnd; i++)
        {
            var r = Radii[i];
            endY[i] = y + Pad + r + 1;
            Rounded(pixels, width, 0, y, EndColumn, (r + 1 + Pad) * 2, EndColumn - Pad - 1 - r, endY[i], r, flatLeft: true, flatDown: false);
            y += (r + 1 + Pad) * 2;
        }

        var whiteTop = y + Pad;
        Fill(pixels, width, Pad, whiteTop, WhiteSize, WhiteSize);

        var centreX = new float[Radii.Length];
        var x = EndColumn;
        for (var i = 0; i < Radii.Length; i++)
        {
            var r = Radii[i];
            centreX[i] = x + Pad + r;
            Disc(pixels, width, centreX[i], centreY, r);
            x += (r * 2) + (Pad * 2);
        }

        // The quarter rings, in the free rows above the discs.
        for (var d = FirstRing; d <= LastRing; d++)
        {
            var r = Radii[d];
            for (var v = 0; v < r; v++)
            {
                var (bx, by) = RingBlock(d, v);
                Ring(pixels, width, bx, by, r + 3 + Pad, bx + 1, by + 1, r, r - ((v + 1) / 2f));
            }
        }

        // The rounded corners side by side along the bottom.
        var cornerX = new float[LastCorner + 1];
        var top = height - CornerBand;
        x = 0;
        for (var i = 0; i <= LastCorner; i++)
        {
            var r = Radii[i];
            var w = CornerLength + r + 1 + Pad;
            cornerX[i] = x + CornerLength;
            Rounded(pixels, width, x, top, w, CornerBand, cornerX[i], height - 2, r, flatLeft: true, flatDown: true);
            x += w;
        }

        return new Texels(pixels, centreX, cornerX, endY, whiteTop);
    }

    private sealed record Texels(byte[] Pixels, float[] CentreX, float[] CornerX, float[] EndY, int WhiteTop);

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

    /// <summary>
    /// A block of a disc's rim around a centre with its middle stretched: left of the centre the
    /// coverage is that of the centre's column, and with <paramref name="flatDown"/> below the
    /// centre that of its row, so the block's left and bottom edges can be repeated without end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Rounded(byte[] pixels, int width, int x0, int y0, int w, int h, float cx, float cy, int r, bool flatLeft, bool flatDown)
    {
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                dx = flatLeft ? MathF.Max(0f, dx) : dx;
                dy = flatDown ? MathF.Min(0f, dy) : dy;
                var coverage = Math.Clamp(r - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                Set(pixels, width, x, y, (byte)MathF.Round(coverage * 255f));
            }
        }
    }

    /// <summary>A square block of a ring around a centre: coverage falls from 1 to 0 over the texel across each of its two outlines.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ring(byte[] pixels, int width, int x0, int y0, int size, float cx, float cy, float r, float inner)
    {
        for (var y = y0; y < y0 + size; y++)
        {
            for (var x = x0; x < x0 + size; x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var coverage = Math.Clamp(MathF.Min(r - d, d - inner) + 0.5f, 0f, 1f);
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

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
        }
    }
}

/// <summary>A texture holding the disc atlas with its top-left corner at texel (<see cref="X"/>, <see cref="Y"/>).</summary>
/// <remarks><see cref="OnLeft"/> and <see cref="OnBottom"/> say the copy touches that edge of the texture, which the round ends and the rounded corners need.</remarks>
internal readonly record struct DiscPlace(uint TextureId, float X, float Y, float InverseWidth, float InverseHeight, bool OnLeft, bool OnBottom)
{
    public float U(float atlasX) => (atlasX + X) * InverseWidth;

    public float V(float atlasY) => (atlasY + Y) * InverseHeight;
}
