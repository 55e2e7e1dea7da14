using System.Numerics;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>What the text cache tells the painter to do with a label this frame.</summary>
internal enum TextRoute
{
    /// <summary>Draw its glyphs.</summary>
    Glyphs,

    /// <summary>Draw its glyphs and hand the quads to <see cref="TextCache.Measure"/>: the label has changed, and the size of a raster of it is not known yet.</summary>
    Measure,

    /// <summary>Drawn from its raster: nothing more to do.</summary>
    Drawn,
}

/// <summary>
/// A label's raster as the cache knows it: what it was made from (the layout's build, the
/// colours, the outline's way of drawing) and the box its quads cover, from the label's origin.
/// Kept in the label's layout, so a label shown for the first time allocates nothing more.
/// </summary>
internal struct TextRaster
{
    public int Version;
    public Rgba Colour;
    public Rgba Effect;
    public int Outline;

    /// <summary>Changes whenever anything above does, so the raster's key changes with it.</summary>
    public int Stamp;

    /// <summary>The key of the label's last raster placed in the region, for a new one to take its slot.</summary>
    public RasterKey Key;

    public bool Placed;

    /// <summary>Frames the label was drawn alike since it last changed.</summary>
    public int SameFrames;

    /// <summary>True when the last change was only the outline's layer coming, after the label had stayed the same.</summary>
    public bool Settled;

    /// <summary>True when the look before the last change lasted less than <see cref="TextCache.RestlessFrames"/>.</summary>
    public bool Restless;

    /// <summary>True once <see cref="X0"/> to <see cref="Height"/> hold the box of the label's quads.</summary>
    public bool Measured;

    /// <summary>The raster's top-left pixel from the label's origin, and its size, in whole pixels.</summary>
    public int X0;
    public int Y0;
    public int Width;
    public int Height;
}

/// <summary>
/// Draws a label that has stayed the same for a few frames as one quad from a raster of its
/// whole run (outline, shadow and glyphs, in their colours) kept in the shared textures' raster
/// region beside the images' rasters. The raster is made on the CPU from the very quads the glyph
/// path sends (<see cref="TextPainter.Record"/>), sampled from the face's texels as OpenGL samples
/// its texture, and sits on whole pixels as the glyph runs do (a label's origin is a whole pixel),
/// so the two ways agree but for rounding (the raster composes outline and glyphs before one
/// blend, OpenGL blends each in turn: a level or two of 255). Its key is the label's layout with a
/// stamp that changes with the text, the layout, the colours (a fade too) or the outline's way of
/// drawing: a label that changes every frame keeps drawing its glyphs, one that changes now and
/// then draws glyphs for a few frames before a new raster is made, and one whose last look lasted
/// under <see cref="RestlessFrames"/> waits that long.
/// </summary>
internal sealed class TextCache(ImageCache images) : IDisposable
{
    /// <summary>Transparent pixels kept around the quads' box.</summary>
    private const int Pad = 1;

    /// <summary>A run of text is long and low: it may be wider than an image's raster.</summary>
    private const int MaxSide = RasterCache.MaxSide * 2;

    /// <summary>
    /// Frames a look must have lasted for its label to count as settled: one that changed sooner
    /// (a counter ticking up) must stay the same this long before it is rasterised again: each
    /// new raster costs its making and an upload into every shared texture, worth it only for a
    /// raster drawn many times.
    /// </summary>
    public const int RestlessFrames = 120;

    /// <summary>The share of the region labels' rasters may fill, beside the images' and the figure parts'.</summary>
    public const int TextTexels = RasterRegion.Width * 128;

    private static readonly Rgba White = new(255, 255, 255, 255);

    private readonly QuadBatch capture = new(256);
    private readonly QuadRasteriser rasteriser = new(DiscAtlas.Pixels, DiscAtlas.TexelWidth, DiscAtlas.TexelHeight);
    private readonly QuadRasteriser.Corner[] corners = new QuadRasteriser.Corner[4];
    private readonly RasterShare share = new(images.Cache, TextTexels);
    private byte[] pixels = [];
    private int stamps;

    /// <summary>When false, every label draws its glyphs.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Texels of the region that labels' rasters fill now.</summary>
    public long TexelsUsed => share.Used;

    /// <summary>Labels drawn from a raster since the counter was last cleared.</summary>
    public int Drawn { get; set; }

    /// <summary>Quads sent from rasters, ever (for the census).</summary>
    public int Quads { get; private set; }

    /// <summary>Rasters made since the counter was last cleared.</summary>
    public int Made { get; set; }

    /// <summary>
    /// Draws an unturned label at <paramref name="origin"/> (a whole pixel) from its raster when it
    /// has one or its time has come, into <paramref name="batch"/>; else says how the glyphs are drawn.
    /// </summary>
    public TextRoute TryDraw(QuadBatch batch, TextLayout layout, in TextLook look, Vector2 origin)
    {
        if (!Enabled || layout.Face is not { } face)
        {
            return TextRoute.Glyphs;
        }

        ref var state = ref layout.Raster;
        var outline = look.OutlineKey;
        var effect = look.Outlined ? Rgba.From(look.Effect) : default;
        var same = state.Version == layout.Version && state.Colour == look.Colour && state.Effect == effect;
        if (!same || state.Outline != outline)
        {
            // A label that only gained its outline's layer has shown the same text for a while: its
            // raster is made at once, and its look goes on counting as the one it had.
            state.Settled = same && state.SameFrames >= RasterCache.StableFrames - 1;
            if (!same)
            {
                state.Restless = state.Stamp != 0 && state.SameFrames < RestlessFrames;
                state.SameFrames = 0;
            }

            state.Version = layout.Version;
            state.Colour = look.Colour;
            state.Effect = effect;
            state.Outline = outline;
            state.Stamp = ++stamps;
            state.Measured = false;
            return TextRoute.Measure;
        }

        state.SameFrames++;

        // The outline is drawn as copies until its layer is made: not worth a raster of its own.
        if (look.LayerAwaited || (state.Restless && state.SameFrames < RestlessFrames))
        {
            return TextRoute.Glyphs;
        }

        if (!state.Measured)
        {
            return TextRoute.Measure;
        }

        // Every shared texture holds the region: the one bound already saves a draw call.
        if (!images.Region.In(batch.Texture, out var place) && !images.Region.In(face.TextureId, out place))
        {
            return TextRoute.Glyphs;
        }

        var cache = images.Cache;
        var key = new RasterKey(null, 0, 0, 0, 0, layout, state.Stamp);
        // Drawn the same on the frame it changed and the frames since: three in a row, as an image's.
        switch (cache.Find(key, state.Width, state.Height, out var slot, MaxSide, state.Settled ? 1 : RasterCache.StableFrames - 1))
        {
            case RasterLookup.Vectors:
                return TextRoute.Glyphs;
            case RasterLookup.New:
                // A label whose text changed writes its new raster over its old one where it fits.
                if (images.OutOfTime || (!(state.Placed && cache.Reuse(state.Key, key, state.Width, state.Height, out slot)) && !PlaceNew(key, state.Width, state.Height, out slot)))
                {
                    return TextRoute.Glyphs;
                }

                state.Key = key;
                state.Placed = true;

                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                var made = Rasterise(layout, look, key, ref slot);
                images.Spent(System.Diagnostics.Stopwatch.GetTimestamp() - started);
                if (!made)
                {
                    cache.KeepVectors(key);
                    return TextRoute.Glyphs;
                }

                break;
        }

        Send(batch, place, slot, origin.X + state.X0, origin.Y + state.Y0);
        Drawn++;
        return TextRoute.Drawn;
    }

    /// <summary>Finds room for a new raster within the labels' share of the region.</summary>
    private bool PlaceNew(in RasterKey key, int width, int height, out RasterSlot slot)
    {
        slot = default;
        if (!share.Fits(width, height) || !images.Cache.Place(key, width, height, out slot))
        {
            return false;
        }

        share.Add(width, height);
        return true;
    }

    /// <summary>Keeps the box of the quads the glyph path just recorded into <paramref name="batch"/> from vertex <paramref name="from"/>, around <paramref name="origin"/>.</summary>
    public static void Measure(TextLayout layout, QuadBatch batch, int from, Vector2 origin)
    {
        ref var state = ref layout.Raster;
        var (x0, y0, x1, y1) = batch.Bounds(from);
        state.Measured = true;
        if (x1 < x0)
        {
            // Nothing but spaces: no raster.
            state.Width = state.Height = 0;
            return;
        }

        state.X0 = (int)MathF.Floor(x0 - origin.X) - Pad;
        state.Y0 = (int)MathF.Floor(y0 - origin.Y) - Pad;
        state.Width = (int)MathF.Ceiling(x1 - origin.X) + Pad - state.X0;
        state.Height = (int)MathF.Ceiling(y1 - origin.Y) + Pad - state.Y0;
    }

    /// <summary>Records the label's quads with its raster's top-left corner at the origin and draws them into <paramref name="slot"/>; false when a quad samples texels the face's blocks do not hold.</summary>
    private bool Rasterise(TextLayout layout, in TextLook look, in RasterKey key, ref RasterSlot slot)
    {
        ref readonly var state = ref layout.Raster;
        var face = layout.Face!;
        capture.Discard();
        TextPainter.Record(capture, layout, look, new Vector2(-state.X0, -state.Y0), Turn.None);
        var blocks = face.Blocks;
        var tw = face.TextureWidth;
        var th = face.TextureHeight;
        rasteriser.Begin(slot.Width, slot.Height);
        var made = true;
        for (var i = 0; i + 3 < capture.Vertices && made; i += 4)
        {
            var (_, _, _, va, _) = capture.Recorded(i);
            var (_, _, _, vb, _) = capture.Recorded(i + 2);
            var middle = (va + vb) * 0.5f * th;
            var block = -1;
            for (var b = 0; b < blocks.Length; b++)
            {
                if (middle >= blocks[b].Top && middle < blocks[b].Top + blocks[b].Pixels.Height)
                {
                    block = b;
                    break;
                }
            }

            if (block < 0)
            {
                made = false;
                break;
            }

            var top = blocks[block].Top;
            rasteriser.UseTexture(blocks[block].Pixels);
            for (var k = 0; k < 4; k++)
            {
                var (x, y, u, v, c) = capture.Recorded(i + k);
                corners[k] = new QuadRasteriser.Corner
                {
                    X = x,
                    Y = y,
                    U = u * tw,
                    V = (v * th) - top,
                    R = c.R / 255f,
                    G = c.G / 255f,
                    B = c.B / 255f,
                    A = c.A / 255f,
                };
            }

            rasteriser.Quad(corners[0], corners[1], corners[2], corners[3]);
        }

        rasteriser.UseTexture(null);
        capture.Discard();
        if (!made)
        {
            return false;
        }

        var n = slot.Width * slot.Height * 4;
        if (pixels.Length < n)
        {
            pixels = new byte[Math.Max(n, pixels.Length * 2)];
        }

        var bytes = pixels.AsSpan(0, n);
        var (x0, y0, x1, y1) = rasteriser.Finish(bytes);
        images.Region.Write(slot, bytes);
        slot = slot with { ShownX0 = x0, ShownY0 = y0, ShownX1 = x1, ShownY1 = y1 };
        images.Cache.Shown(key, slot);
        Made++;
        return true;
    }

    /// <summary>The raster's shown part as one quad, its top-left texel at window pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private void Send(QuadBatch batch, RasterPlace place, RasterSlot slot, float x, float y)
    {
        if (slot.ShownX1 <= slot.ShownX0 || slot.ShownY1 <= slot.ShownY0)
        {
            return;
        }

        batch.SetTexture(place.TextureId);
        batch.SetOpaque(false);
        batch.Rect(
            x + slot.ShownX0,
            y + slot.ShownY0,
            x + slot.ShownX1,
            y + slot.ShownY1,
            place.U(slot.X + slot.ShownX0),
            place.V(slot.Y + slot.ShownY0),
            place.U(slot.X + slot.ShownX1),
            place.V(slot.Y + slot.ShownY1),
            White);
        Quads++;
    }

    public void Dispose() => capture.Dispose();
}
