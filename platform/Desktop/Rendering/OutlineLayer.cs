using System.Runtime.CompilerServices;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// A face's glyphs grown by an outline's radius: each glyph's coverage spread over a disc of that
/// radius (<see cref="Dilate"/>), in a cell of its own, the cells laid out in rows beside the
/// face's glyphs in the texture they share. An outlined label draws it once in the outline
/// colour, then its glyphs over it: two quads per glyph, where copies of the text around it took
/// four to twenty-four.
/// </summary>
internal sealed class OutlineLayer
{
    /// <summary>The radii in texels of the face a layer is made at; an outline takes the nearest, so a face needs few layers.</summary>
    public static readonly float[] Radii = [1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 5f, 6f, 7f, 8f, 10f, 12f, 14f, 16f];

    private readonly int[] cellX;
    private readonly int[] cellY;

    public OutlineLayer(int step, int glyphCount)
    {
        Step = step;
        Margin = (int)MathF.Ceiling(Radii[step]) + 2;
        cellX = new int[glyphCount];
        cellY = new int[glyphCount];
        Glyphs = new GlyphQuad[glyphCount];
    }

    /// <summary>The index of the layer's radius in <see cref="Radii"/>.</summary>
    public int Step { get; }

    public float Radius => Radii[Step];

    /// <summary>
    /// Texels a glyph's cell reaches past its rectangle on every side: the dilation's reach, and
    /// one blank texel more, so bilinear sampling at a cell's edge never takes in a neighbour.
    /// </summary>
    public int Margin { get; }

    /// <summary>While being made on a worker: the layer's texels.</summary>
    public Task<GlyphPixels>? Making { get; set; }

    /// <summary>The layer's texels once made, kept to build the face's shared texture again when a weight or a layer joins.</summary>
    public GlyphPixels? Pixels { get; set; }

    /// <summary>Every glyph's quad, as <see cref="FontFace.Glyphs"/>, once the layer is in the face's texture.</summary>
    public GlyphQuad[] Glyphs { get; }

    /// <summary>The library's count of frames when the layer was last drawn.</summary>
    public int LastUsed { get; set; }

    /// <summary>True once the layer is in its face's texture and can be drawn.</summary>
    public bool Placed { get; private set; }

    /// <summary>The step of the nearest radius to <paramref name="texels"/>; -1 past the largest, where copies of the text draw the outline.</summary>
    public static int StepFor(float texels)
    {
        if (texels > Radii[^1] * 1.1f)
        {
            return -1;
        }

        var best = 0;
        for (var i = 1; i < Radii.Length; i++)
        {
            if (MathF.Abs(Radii[i] - texels) < MathF.Abs(Radii[best] - texels))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Makes the layer's texels from the face's glyph atlas; needs no window, so it runs on a worker.
    /// The cells are laid out in rows at most <paramref name="rowWidth"/> texels wide (wider only for
    /// a glyph that does not fit).
    /// </summary>
    public GlyphPixels Make(GlyphPixels atlas, Rectangle[] recs, int rowWidth)
    {
        var m = Margin;
        int x = 0, y = 0, rowHeight = 0, width = rowWidth;
        for (var i = 0; i < recs.Length; i++)
        {
            var w = (int)recs[i].Width + (2 * m);
            var h = (int)recs[i].Height + (2 * m);
            if (x > 0 && x + w > rowWidth)
            {
                y += rowHeight;
                x = rowHeight = 0;
            }

            cellX[i] = x;
            cellY[i] = y;
            x += w;
            width = Math.Max(width, x);
            rowHeight = Math.Max(rowHeight, h);
        }

        var layer = GlyphPixels.Blank(width, Math.Max(1, y + rowHeight));
        var source = atlas.Texels;
        var target = layer.Texels;
        var sourceStride = atlas.Width * 4;
        var targetStride = layer.Width * 4;
        for (var i = 0; i < recs.Length; i++)
        {
            // The alpha bytes, from each rectangle's and each cell's top-left texel.
            var r = recs[i];
            var from = (((int)r.Y * atlas.Width) + (int)r.X) * 4;
            var to = ((cellY[i] * layer.Width) + cellX[i]) * 4;
            Dilate(source[(from + 3)..], sourceStride, 4, (int)r.Width, (int)r.Height, Radius, target[(to + 3)..], targetStride, 4, m);
        }

        return layer;
    }

    /// <summary>
    /// Sets the glyphs' quads for the layer laid out with its top-left corner at (0, <paramref name="top"/>)
    /// of a texture: the face's own quads grown by <see cref="Margin"/>, over the same texels' places.
    /// </summary>
    public void Place(FontFace face, int top, int textureWidth, int textureHeight)
    {
        var inverseW = 1f / Math.Max(1, textureWidth);
        var inverseH = 1f / Math.Max(1, textureHeight);

        // The face's quads already reach its padding past each glyph's rectangle.
        var grow = Margin - face.Font.GlyphPadding;
        for (var i = 0; i < Glyphs.Length; i++)
        {
            var g = face.Glyphs[i];
            var w = g.Width + (2 * grow);
            var h = g.Height + (2 * grow);
            Glyphs[i] = new GlyphQuad(
                g.Left - grow,
                g.Top - grow,
                w,
                h,
                cellX[i] * inverseW,
                (top + cellY[i]) * inverseH,
                (cellX[i] + w) * inverseW,
                (top + cellY[i] + h) * inverseH,
                g.Advance);
        }

        Placed = true;
    }

    /// <summary>
    /// Spreads a coverage grid over a disc of <paramref name="radius"/> texels with a soft rim: a
    /// texel's coverage is the most any source texel q gives it, coverage(q) + radius − distance,
    /// clamped to [0, 1]. So every texel within the radius of a covered one is covered at least as
    /// much, and none further than radius + 1 from coverage is touched; an edge's half-covered
    /// texels move out by the radius and keep their ramp. The target is the source's grid grown by
    /// <paramref name="margin"/> on every side (at least the radius + 1, rounded up), cleared by the caller.
    /// Texels are one byte every <paramref name="sourceStep"/> / <paramref name="targetStep"/> bytes, rows a stride apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Dilate(ReadOnlySpan<byte> source, int sourceStride, int sourceStep, int width, int height, float radius, Span<byte> target, int targetStride, int targetStep, int margin)
    {
        var reach = (int)MathF.Ceiling(radius + 1f);
        if (reach > margin)
        {
            throw new ArgumentOutOfRangeException(nameof(margin), margin, $"A margin of at least {reach} texels is needed for a radius of {radius}.");
        }

        // The disc's offsets, each with what it adds to a coverage of 0 to 255.
        Span<int> offsets = stackalloc int[(2 * reach + 1) * (2 * reach + 1)];
        Span<int> gains = stackalloc int[offsets.Length];
        var n = 0;
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var gain = (int)MathF.Round((radius - MathF.Sqrt((dx * dx) + (dy * dy))) * 255f);
                if (gain > -255)
                {
                    offsets[n] = (dy * targetStride) + (dx * targetStep);
                    gains[n] = gain;
                    n++;
                }
            }
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                int v = source[(y * sourceStride) + (x * sourceStep)];
                if (v == 0)
                {
                    continue;
                }

                var centre = ((y + margin) * targetStride) + ((x + margin) * targetStep);

                // A full texel among full neighbours gives every other texel less than a
                // neighbour nearer to it does: it only covers itself.
                if (v == 255 && IsInside(source, sourceStride, sourceStep, width, height, x, y))
                {
                    target[centre] = 255;
                    continue;
                }

                for (var i = 0; i < n; i++)
                {
                    var t = v + gains[i];
                    ref var texel = ref target[centre + offsets[i]];
                    if (t > texel)
                    {
                        texel = (byte)Math.Min(t, 255);
                    }
                }
            }
        }
    }

    /// <summary>True when the texel's eight neighbours are all fully covered.</summary>
    private static bool IsInside(ReadOnlySpan<byte> source, int stride, int step, int width, int height, int x, int y)
    {
        if (x == 0 || y == 0 || x == width - 1 || y == height - 1)
        {
            return false;
        }

        for (var dy = -1; dy <= 1; dy++)
        {
            var row = (y + dy) * stride;
            for (var dx = -1; dx <= 1; dx++)
            {
                if (source[row + ((x + dx) * step)] != 255)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
