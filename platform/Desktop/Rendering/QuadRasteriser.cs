using System.Runtime.CompilerServices;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// Draws quads on the CPU as OpenGL draws them: each quad as the triangles (0, 1, 2) and (0, 2, 3),
/// a pixel covered when its centre is inside (shared edges owned by one side only), texture
/// coordinates and colours interpolated across, the texture sampled bilinearly with its edges
/// clamped, times the colour, blended over what lies beneath. The result is kept with its alpha
/// applied and given back as plain RGBA, which drawn with ordinary alpha blending over any
/// background shows what the quads drawn one by one would show over it.
/// </summary>
internal sealed class QuadRasteriser
{
    private readonly byte[] ownTexture;
    private readonly int ownWidth;
    private readonly int ownHeight;
    private GlyphPixels? glyphTexture;
    private int textureWidth;
    private int textureHeight;
    private float[] accumulated = [];
    private int width;
    private int height;

    /// <param name="rgba">The sampled texture, RGBA rows of <paramref name="texWidth"/> texels.</param>
    public QuadRasteriser(byte[] rgba, int texWidth, int texHeight)
    {
        ownTexture = rgba;
        ownWidth = textureWidth = texWidth;
        ownHeight = textureHeight = texHeight;
    }

    /// <summary>Samples the quads that follow from a block of glyph texels, or from the texture given at construction for null.</summary>
    public void UseTexture(GlyphPixels? texels)
    {
        glyphTexture = texels;
        (textureWidth, textureHeight) = texels is null ? (ownWidth, ownHeight) : (texels.Width, texels.Height);
    }

    public struct Corner
    {
        public float X;
        public float Y;

        /// <summary>Texture coordinates in texels.</summary>
        public float U;
        public float V;

        /// <summary>Colour, 0..1.</summary>
        public float R;
        public float G;
        public float B;
        public float A;
    }

    /// <summary>Starts a transparent raster of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public void Begin(int w, int h)
    {
        width = w;
        height = h;
        var n = w * h * 4;
        if (accumulated.Length < n)
        {
            accumulated = new float[Math.Max(n, accumulated.Length * 2)];
        }

        Array.Clear(accumulated, 0, n);
    }

    public void Quad(in Corner a, in Corner b, in Corner c, in Corner d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// The raster as RGBA bytes, rows one after the other; untouched pixels are transparent white,
    /// as the texture around them. Returns the box of the pixels that are not transparent (an
    /// empty one at the origin when none is), so that only they need be drawn.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) Finish(Span<byte> rgba)
    {
        var n = width * height;
        int x0 = width, y0 = height, x1 = 0, y1 = 0;
        for (var i = 0; i < n; i++)
        {
            var a = accumulated[(i * 4) + 3];
            var o = i * 4;
            if (a < 0.5f / 255f)
            {
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = 0;
                continue;
            }

            var x = i % width;
            var y = i / width;
            x0 = Math.Min(x0, x);
            y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x + 1);
            y1 = Math.Max(y1, y + 1);

            var inverse = 1f / a;
            rgba[o] = ToByte(accumulated[o] * inverse);
            rgba[o + 1] = ToByte(accumulated[o + 1] * inverse);
            rgba[o + 2] = ToByte(accumulated[o + 2] * inverse);
            rgba[o + 3] = ToByte(a);
        }

        return x1 > x0 ? (x0, y0, x1, y1) : (0, 0, 0, 0);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)((f * 255f) + 0.5f), 0, 255);

    private static float Edge(in Corner a, in Corner b, float px, float py) => ((b.X - a.X) * (py - a.Y)) - ((b.Y - a.Y) * (px - a.X));

    /// <summary>A pixel centre on an edge belongs to the triangle only on its top or left edges, so neighbours sharing it blend it once.</summary>
    private static bool TopLeft(in Corner a, in Corner b) => (b.Y == a.Y && b.X > a.X) || b.Y < a.Y;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Triangle(in Corner a, in Corner b0, in Corner c0)
    {
        var area = Edge(a, b0, c0.X, c0.Y);
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

        // Ordered so that the inside is where every edge function is positive.
        ref readonly var b = ref area > 0 ? ref b0 : ref c0;
        ref readonly var c = ref area > 0 ? ref c0 : ref b0;
        area = MathF.Abs(area);
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.5f));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)) - 0.5f));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f));
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f));
        var tlA = TopLeft(b, c);
        var tlB = TopLeft(c, a);
        var tlC = TopLeft(a, b);
        var inverse = 1f / area;

        // A piece that samples one spot of the texture (a solid inside, a plain triangle) needs one sample.
        ReadOnlySpan<byte> texels = glyphTexture is { } g ? g.Texels : ownTexture;
        var oneSpot = a.U == b.U && a.U == c.U && a.V == b.V && a.V == c.V;
        var spot = oneSpot ? Sample(texels, a.U, a.V) : default;
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var wa = Edge(b, c, px, py);
                var wb = Edge(c, a, px, py);
                var wc = Edge(a, b, px, py);
                if (wa < 0 || wb < 0 || wc < 0 || (wa == 0 && !tlA) || (wb == 0 && !tlB) || (wc == 0 && !tlC))
                {
                    continue;
                }

                wa *= inverse;
                wb *= inverse;
                wc *= inverse;
                var (tr, tg, tb, ta) = oneSpot ? spot : Sample(texels, (a.U * wa) + (b.U * wb) + (c.U * wc), (a.V * wa) + (b.V * wb) + (c.V * wc));
                var sa = ta * ((a.A * wa) + (b.A * wb) + (c.A * wc));
                if (sa <= 0f)
                {
                    continue;
                }

                var sr = tr * ((a.R * wa) + (b.R * wb) + (c.R * wc));
                var sg = tg * ((a.G * wa) + (b.G * wb) + (c.G * wc));
                var sb = tb * ((a.B * wa) + (b.B * wb) + (c.B * wc));
                var o = ((y * width) + x) * 4;
                var keep = 1f - sa;
                accumulated[o] = (sr * sa) + (accumulated[o] * keep);
                accumulated[o + 1] = (sg * sa) + (accumulated[o + 1] * keep);
                accumulated[o + 2] = (sb * sa) + (accumulated[o + 2] * keep);
                accumulated[o + 3] = sa + (accumulated[o + 3] * keep);
            }
        }
    }

    /// <summary>The texture at texel coordinates (u, v), filtered bilinearly between the four nearest texel centres.</summary>
    private (float R, float G, float B, float A) Sample(ReadOnlySpan<byte> t, float u, float v)
    {
        var tx = u - 0.5f;
        var ty = v - 0.5f;
        var fx0 = MathF.Floor(tx);
        var fy0 = MathF.Floor(ty);
        var fx = tx - fx0;
        var fy = ty - fy0;
        var ix = (int)fx0;
        var iy = (int)fy0;
        var x0 = Math.Clamp(ix, 0, textureWidth - 1);
        var x1 = Math.Clamp(ix + 1, 0, textureWidth - 1);
        var y0 = Math.Clamp(iy, 0, textureHeight - 1);
        var y1 = Math.Clamp(iy + 1, 0, textureHeight - 1);
        var i00 = ((y0 * textureWidth) + x0) * 4;
        var i10 = ((y0 * textureWidth) + x1) * 4;
        var i01 = ((y1 * textureWidth) + x0) * 4;
        var i11 = ((y1 * textureWidth) + x1) * 4;
        var w00 = (1f - fx) * (1f - fy);
        var w10 = fx * (1f - fy);
        var w01 = (1f - fx) * fy;
        var w11 = fx * fy;
        const float scale = 1f / 255f;
        return (
            ((t[i00] * w00) + (t[i10] * w10) + (t[i01] * w01) + (t[i11] * w11)) * scale,
            ((t[i00 + 1] * w00) + (t[i10 + 1] * w10) + (t[i01 + 1] * w01) + (t[i11 + 1] * w11)) * scale,
            ((t[i00 + 2] * w00) + (t[i10 + 2] * w10) + (t[i01 + 2] * w01) + (t[i11 + 2] * w11)) * scale,
            ((t[i00 + 3] * w00) + (t[i10 + 3] * w10) + (t[i01 + 3] * w01) + (t[i11 + 3] * w11)) * scale);
    }
}
