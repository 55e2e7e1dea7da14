using System.Diagnostics;
using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// Draws a sprite image or a plain rounded box as one quad from a raster of it kept in the shared
/// textures, instead of its shapes' quads. The raster is made on the CPU from the very quads the
/// vector path sends (recorded into a batch of its own and drawn by <see cref="QuadRasteriser"/>),
/// at the size the image shows at, so its edges and colours are the vector path's. A sprite's
/// raster holds its shapes' colours, each faded by the image's alpha as the vector path fades
/// them, and is coloured by the image's colour through the quad; a box's is white coverage,
/// coloured (its gradient too) by the quad's corners. The quad lands on whole window pixels, one
/// texel a pixel. Anything the raster would not show alike keeps the vector path: turned views,
/// radial fills, boxes opaque and large enough to hide what lies beneath unblended, a size not
/// yet seen on a few frames in a row, and whatever the region or the frame has no room for.
/// </summary>
internal sealed class ImageCache
{
    /// <summary>Transparent texels around the image in its raster, room for the anti-aliased rim.</summary>
    private const int Pad = 2;

    /// <summary>Time one frame may spend rasterising, besides the cache's budget of texels: a raster of many shapes costs more than its texels say.</summary>
    private static readonly long FrameTicks = Stopwatch.Frequency * 2 / 1000;

    /// <summary>The largest raster of a plain box, in texels.</summary>
    private const int MaxBoxTexels = 64 * 64;

    private readonly QuadBatch batch;
    private readonly ShapePainter shapes;
    private readonly RasterRegion region;
    private readonly QuadBatch capture = new(256);
    private readonly ShapePainter captureShapes;
    private readonly ImagePainter captureImages;
    private readonly QuadRasteriser rasteriser = new(DiscAtlas.Pixels, DiscAtlas.TexelWidth, DiscAtlas.TexelHeight);
    private readonly RasterCache cache = new(RasterRegion.Width, RasterRegion.Height);
    private readonly Dictionary<Sprite, Rect> extents = new(ReferenceEqualityComparer.Instance);
    private readonly byte[] pixels = new byte[RasterCache.MaxSide * RasterCache.MaxSide * 4];
    private readonly QuadRasteriser.Corner[] corners = new QuadRasteriser.Corner[4];
    private long ticksThisFrame;

    public ImageCache(QuadBatch batch, ShapePainter shapes, DiscAtlas discs, RasterRegion region)
    {
        this.batch = batch;
        this.shapes = shapes;
        this.region = region;
        parts = new RasterShare(cache, PartTexels);
        captureShapes = new ShapePainter(capture, discs);
        captureImages = new ImagePainter(captureShapes);
    }

    /// <summary>When false, every image takes the vector path.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Images drawn from a raster since the counter was last cleared.</summary>
    public int Drawn { get; set; }

    /// <summary>Rasters made since the counter was last cleared.</summary>
    public int Made { get; set; }

    /// <summary>The bookkeeping of the region, shared with the other painters that keep rasters there.</summary>
    internal RasterCache Cache => cache;

    /// <summary>The region of the shared textures the rasters are kept in.</summary>
    internal RasterRegion Region => region;

    /// <summary>True once this frame has spent its time on rasters, whoever made them.</summary>
    internal bool OutOfTime => ticksThisFrame >= FrameTicks;

    /// <summary>Counts time another painter spent making a raster this frame against the frame's bound.</summary>
    internal void Spent(long ticks) => ticksThisFrame += ticks;

    public void BeginFrame(int frame)
    {
        cache.BeginFrame(frame);
        ticksThisFrame = 0;
    }

    /// <summary>Draws the image from its raster, making the raster when its time has come; false when the caller must draw the vectors.</summary>
    public bool TryDraw(Image image, Rect rect, Matrix3x2 m, Color tint)
    {
        if (!Enabled || MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f || rect.Width <= 0 || rect.Height <= 0)
        {
            return false;
        }

        var colour = image.Color * tint;
        var filled = image.Type == ImageType.Filled && image.FillAmount < 1f;
        if (colour.A <= 0.002f || (filled && (image.FillMethod == FillMethod.Radial360 || image.FillAmount <= 0f)))
        {
            return false;
        }

        // One texel a pixel along both axes: a view stretched unevenly keeps its vectors.
        var sx = MathF.Abs(m.M11);
        var sy = MathF.Abs(m.M22);
        if (MathF.Abs(sx - sy) > 1e-3f * MathF.Max(sx, sy) || !Hosted(out var place))
        {
            return false;
        }

        var sprite = image.Sprite;
        var top = colour;
        Rect area;
        Rect extent;
        RasterKey key;
        if (sprite is null)
        {
            area = rect;
            var radius = MathF.Min(MathF.Max(0f, image.CornerRadius), MathF.Min(rect.Width, rect.Height) / 2f) * sx;
            top = image.GradientTop is { } g ? g * tint : colour;
            var inside = ((rect.Width * sx) - (2f * radius)) * ((rect.Height * sy) - (2f * radius));

            // A sharp box is one quad already; a large opaque one is drawn partly unblended and hides what lies beneath it.
            if (radius < 0.5f || (colour.A >= 1f && top.A >= 1f && inside >= ShapePainter.OpaqueArea))
            {
                return false;
            }

            key = new RasterKey(null, Sixteenths(rect.Width * sx), Sixteenths(rect.Height * sy), Sixteenths(radius), 255);
            extent = new Rect(0, 0, 1, 1);
        }
        else
        {
            area = image.PreserveAspect ? ImagePainter.FitAspect(rect, sprite.NativeSize) : rect;
            key = new RasterKey(sprite, Sixteenths(area.Width * sx), Sixteenths(area.Height * sy), 0, (byte)Math.Clamp((int)((colour.A * 255f) + 0.5f), 0, 255));
            extent = ExtentOf(sprite);
        }

        // The image's area in its raster: (ox, oy) to (ox + w, oy + h), the shapes' overhang and the rim around it.
        var w = key.Width16 / 16f;
        var h = key.Height16 / 16f;
        var ox = Pad + (int)MathF.Ceiling(MathF.Max(0f, -extent.XMin) * w);
        var oy = Pad + (int)MathF.Ceiling(MathF.Max(0f, extent.YMax - 1f) * h);
        var width = ox + (int)MathF.Ceiling((MathF.Max(1f, extent.XMax) * w) - 1e-3f) + Pad;
        var height = oy + (int)MathF.Ceiling((MathF.Max(1f, 1f - extent.YMin) * h) - 1e-3f) + Pad;

        // A large box is only four quads as shapes, too few to be worth as many texels.
        if (sprite is null && width * height > MaxBoxTexels)
        {
            return false;
        }

        switch (cache.Find(key, width, height, out var slot))
        {
            case RasterLookup.Vectors:
                return false;
            case RasterLookup.New:
                if (ticksThisFrame >= FrameTicks || !cache.Place(key, width, height, out slot))
                {
                    return false;
                }

                var started = Stopwatch.GetTimestamp();
                var made = Rasterise(key, sprite, area, ox, oy, ref slot);
                var spent = Stopwatch.GetTimestamp() - started;
                ticksThisFrame += spent;
                if (!made)
                {
                    cache.KeepVectors(key);
                    return false;
                }

                break;
        }

        Send(image, area, m, colour, top, sprite is null, place, slot, ox + (w / 2f), oy + (h / 2f));
        shapes.Shapes += sprite?.Shapes.Count ?? 1;
        shapes.Quads++;
        Drawn++;
        return true;
    }

    private static int Sixteenths(float pixels) => (int)MathF.Round(pixels * 16f);

    /// <summary>Where the region lies in the texture bound now, or else in any texture holding it; false before any does.</summary>
    private bool Hosted(out RasterPlace place) => region.In(batch.Texture, out place) || region.Any(out place);

    /// <summary>
    /// Records the image's shapes as the vector path sends them, mapped onto the raster, and draws
    /// them into <paramref name="slot"/>; false when they hold a quad drawn unblended that would hide
    /// what lies beneath, which a cached quad could not.
    /// </summary>
    private bool Rasterise(in RasterKey key, Sprite? sprite, Rect area, int ox, int oy, ref RasterSlot slot)
    {
        var scaleX = key.Width16 / 16f / area.Width;
        var scaleY = key.Height16 / 16f / area.Height;
        capture.Discard();
        captureShapes.SetTransform(new Matrix3x2(scaleX, 0, 0, -scaleY, ox - (area.XMin * scaleX), oy + (area.YMax * scaleY)));
        if (sprite is null)
        {
            captureImages.DrawBox(area, key.Radius16 / 16f / MathF.Min(scaleX, scaleY), Color.White, Color.White, null);
        }
        else
        {
            captureImages.DrawShapes(sprite, area, Color.White with { A = key.Alpha / 255f }, null);
        }

        if (capture.Occluders > 0)
        {
            capture.Discard();
            return false;
        }

        Draw(ref slot, 0f, 0f);
        cache.Shown(key, slot);
        Made++;
        return true;
    }

    /// <summary>Draws the captured quads, moved by (<paramref name="dx"/>, <paramref name="dy"/>), into the slot and writes it to the region; the slot keeps the part that shows.</summary>
    private void Draw(ref RasterSlot slot, float dx, float dy)
    {
        rasteriser.Begin(slot.Width, slot.Height);
        for (var i = 0; i + 3 < capture.Vertices; i += 4)
        {
            for (var k = 0; k < 4; k++)
            {
                var (x, y, u, v, c) = capture.Recorded(i + k);
                corners[k] = new QuadRasteriser.Corner
                {
                    X = x + dx,
                    Y = y + dy,
                    U = u * DiscAtlas.TexelWidth,
                    V = v * DiscAtlas.TexelHeight,
                    R = c.R / 255f,
                    G = c.G / 255f,
                    B = c.B / 255f,
                    A = c.A / 255f,
                };
            }

            rasteriser.Quad(corners[0], corners[1], corners[2], corners[3]);
        }

        capture.Discard();
        var bytes = pixels.AsSpan(0, slot.Width * slot.Height * 4);
        var (x0, y0, x1, y1) = rasteriser.Finish(bytes);
        region.Write(slot, bytes);
        slot = slot with { ShownX0 = x0, ShownY0 = y0, ShownX1 = x1, ShownY1 = y1 };
    }

    /// <summary>
    /// The share of the region figure parts may fill: a clip's poses each have rasters of their
    /// own, and a large figure walking could otherwise take the room the sprites need.
    /// </summary>
    public const int PartTexels = RasterRegion.Width * 160;

    private readonly RasterShare parts;

    /// <summary>Texels of the region that figure parts fill now.</summary>
    public long PartTexelsUsed => parts.Used;

    /// <summary>Texels of the region that rasters fill now.</summary>
    public long TexelsUsed => cache.Texels;

    /// <summary>Figure parts drawn from a raster since the counter was last cleared.</summary>
    public int PartsDrawn { get; set; }

    /// <summary>
    /// What to do with a figure part of this key: as <see cref="RasterCache.Find"/>, with a size
    /// at least the raster's, and <see cref="RasterLookup.Vectors"/> when no texture holds the
    /// region yet or half this frame's time for rasterising is spent. An opaque part's key is
    /// rasterised the first time it is asked for: a pose comes back every cycle of its clip, and a
    /// moving one would never be asked for on frames in a row. A faded one waits as images do.
    /// </summary>
    public RasterLookup FindPart(in RasterKey key, int width, int height, out RasterSlot slot)
    {
        slot = default;
        if (!Hosted(out _))
        {
            return RasterLookup.Vectors;
        }

        var found = cache.Find(key, width, height, out slot, stableFrames: key.Alpha == 255 ? 1 : RasterCache.StableFrames);
        if (found != RasterLookup.New)
        {
            return found;
        }

        if (!parts.Fits(width, height))
        {
            // The share is full: the region is emptied once much of what it holds has gone unused.
            return RasterLookup.Vectors;
        }

        // Half the frame's time for rasterising at most, so labels and sprites coming in with them
        // are not held back by a clip's poses.
        return ticksThisFrame >= FrameTicks / 2 ? RasterLookup.Vectors : found;
    }

    /// <summary>
    /// Starts a figure part's raster: what is drawn through the painter returned, in window
    /// pixels with the part's anchor at (0, 0) and y downwards, until <see cref="FinishPart"/>.
    /// </summary>
    public ShapePainter BeginPart()
    {
        capture.Discard();
        captureShapes.SetTransform(new Matrix3x2(1, 0, 0, -1, 0, 0));
        captureShapes.Shapes = 0;
        return captureShapes;
    }

    /// <summary>
    /// Makes the raster of the part captured since <see cref="BeginPart"/>, as tight as its quads
    /// with the rim around them; false (the caller draws the vectors) when the region has no room,
    /// or, for good, when the part is too large or holds a quad drawn unblended.
    /// </summary>
    public bool FinishPart(in RasterKey key, out RasterSlot slot)
    {
        slot = default;
        var (x0, y0, x1, y1) = capture.Bounds(0);
        var left = (int)MathF.Floor(x0) - Pad;
        var top = (int)MathF.Floor(y0) - Pad;
        var width = (int)MathF.Ceiling(x1) + Pad - left;
        var height = (int)MathF.Ceiling(y1) + Pad - top;
        if (capture.Occluders > 0 || capture.Vertices < 4 || width > RasterCache.MaxSide || height > RasterCache.MaxSide)
        {
            capture.Discard();
            cache.KeepVectors(key);
            return false;
        }

        if (!cache.Place(key, width, height, out slot))
        {
            capture.Discard();
            return false;
        }

        parts.Add(width, height);
        var started = Stopwatch.GetTimestamp();
        slot = slot with { OriginX = -left, OriginY = -top, Shapes = captureShapes.Shapes };
        Draw(ref slot, -left, -top);
        cache.Shown(key, slot);
        ticksThisFrame += Stopwatch.GetTimestamp() - started;
        Made++;
        return true;
    }

    /// <summary>
    /// Sends a figure part's raster as one quad, its origin on the window pixel corner
    /// (<paramref name="x"/>, <paramref name="y"/>), mirrored about it when the figure is,
    /// coloured by <paramref name="colour"/> (its alpha is the raster's).
    /// </summary>
    public void SendPart(in RasterSlot slot, int x, int y, bool mirrored, Color colour)
    {
        if (!Hosted(out var place) || slot.ShownX1 <= slot.ShownX0 || slot.ShownY1 <= slot.ShownY0)
        {
            return;
        }

        float x0, x1, u0, u1;
        if (mirrored)
        {
            x0 = x + slot.OriginX - slot.ShownX1;
            x1 = x + slot.OriginX - slot.ShownX0;
            u0 = place.U(slot.X + slot.ShownX1);
            u1 = place.U(slot.X + slot.ShownX0);
        }
        else
        {
            x0 = x - slot.OriginX + slot.ShownX0;
            x1 = x - slot.OriginX + slot.ShownX1;
            u0 = place.U(slot.X + slot.ShownX0);
            u1 = place.U(slot.X + slot.ShownX1);
        }

        float y0 = y - slot.OriginY + slot.ShownY0;
        float y1 = y - slot.OriginY + slot.ShownY1;
        var v0 = place.V(slot.Y + slot.ShownY0);
        var v1 = place.V(slot.Y + slot.ShownY1);
        var c = Rgba.From(colour with { A = 1f });
        batch.SetTexture(place.TextureId);
        batch.SetOpaque(false);
        batch.Rect(x0, y0, x1, y1, u0, v0, u1, v1, c);
        shapes.Shapes += slot.Shapes;
        shapes.Quads++;
        PartsDrawn++;
    }

    /// <summary>
    /// Sends the quad: the raster placed so the image's area lands where the view puts it, moved to
    /// the nearest whole pixel, mirrored as the view is, cut to the shown part of a linear fill.
    /// (<paramref name="cx"/>, <paramref name="cy"/>) is the area's centre in the raster.
    /// </summary>
    private void Send(Image image, Rect area, Matrix3x2 m, Color bottom, Color top, bool box, RasterPlace place, RasterSlot slot, float cx, float cy)
    {
        var centre = Vector2.Transform(area.Center, m);
        var mirrorX = m.M11 < 0f;
        var mirrorY = m.M22 > 0f;

        // The raster's centre in window pixels is the area's centre moved by its offset in the raster.
        var rx = mirrorX ? slot.Width - cx : cx;
        var ry = mirrorY ? slot.Height - cy : cy;
        // Halves round up everywhere (not to even), so images half a pixel off the grid all move the same way.
        var x0 = MathF.Floor(centre.X - rx + 0.5f);
        var y0 = MathF.Floor(centre.Y - ry + 0.5f);
        var shift = new Vector2(x0 + rx - centre.X, y0 + ry - centre.Y);
        var x1 = x0 + slot.Width;
        var y1 = y0 + slot.Height;
        float u0 = slot.X, u1 = slot.X + slot.Width, v0 = slot.Y, v1 = slot.Y + slot.Height;
        if (mirrorX)
        {
            (u0, u1) = (u1, u0);
        }

        if (mirrorY)
        {
            (v0, v1) = (v1, v0);
        }

        // Only the part of the raster that is not wholly transparent is sent.
        var cutX0 = mirrorX ? x1 - slot.ShownX1 : x0 + slot.ShownX0;
        var cutX1 = mirrorX ? x1 - slot.ShownX0 : x0 + slot.ShownX1;
        var cutY0 = mirrorY ? y1 - slot.ShownY1 : y0 + slot.ShownY0;
        var cutY1 = mirrorY ? y1 - slot.ShownY0 : y0 + slot.ShownY1;
        if (cutX1 <= cutX0 || cutY1 <= cutY0)
        {
            return;
        }

        if (image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            // The kept side of the fill's cut, in local units, then in the window.
            var amount = image.FillAmount;
            var vertical = image.FillMethod == FillMethod.Vertical;
            var fromEnd = image.FillOrigin == 1;
            var local = vertical
                ? (fromEnd ? area.YMax - (amount * area.Height) : area.YMin + (amount * area.Height))
                : (fromEnd ? area.XMax - (amount * area.Width) : area.XMin + (amount * area.Width));
            var scale = vertical ? m.M22 : m.M11;
            var at = (scale * local) + (vertical ? m.M32 + shift.Y : m.M31 + shift.X);
            var keepsAbove = fromEnd == (scale > 0f);
            if (vertical)
            {
                (cutY0, cutY1) = keepsAbove ? (MathF.Max(cutY0, at), cutY1) : (cutY0, MathF.Min(cutY1, at));
            }
            else
            {
                (cutX0, cutX1) = keepsAbove ? (MathF.Max(cutX0, at), cutX1) : (cutX0, MathF.Min(cutX1, at));
            }

            if (cutX1 <= cutX0 || cutY1 <= cutY0)
            {
                return;
            }
        }

        var ua = place.U(u0 + ((u1 - u0) * (cutX0 - x0) / (x1 - x0)));
        var ub = place.U(u0 + ((u1 - u0) * (cutX1 - x0) / (x1 - x0)));
        var va = place.V(v0 + ((v1 - v0) * (cutY0 - y0) / (y1 - y0)));
        var vb = place.V(v0 + ((v1 - v0) * (cutY1 - y0) / (y1 - y0)));
        Rgba upper;
        Rgba lower;
        if (!box)
        {
            upper = lower = Rgba.From(bottom with { A = 1f });
        }
        else if (bottom == top)
        {
            upper = lower = Rgba.From(bottom);
        }
        else
        {
            // The gradient runs from the area's bottom edge to its top edge, carried on past them to the quad's rows.
            var yBottom = (m.M22 * area.YMin) + m.M32 + shift.Y;
            var yTop = (m.M22 * area.YMax) + m.M32 + shift.Y;
            var span = yTop - yBottom;
            upper = Rgba.From(ShapePainter.Extend(bottom, top, (cutY0 - yBottom) / span));
            lower = Rgba.From(ShapePainter.Extend(bottom, top, (cutY1 - yBottom) / span));
        }

        batch.SetTexture(place.TextureId);
        batch.SetOpaque(false);
        batch.Vertex(cutX0, cutY0, ua, va, upper);
        batch.Vertex(cutX0, cutY1, ua, vb, lower);
        batch.Vertex(cutX1, cutY1, ub, vb, lower);
        batch.Vertex(cutX1, cutY0, ub, va, upper);
    }

    /// <summary>The union of a sprite's shapes and its own rectangle, in its 0..1 units: shapes may reach past the rectangle.</summary>
    private Rect ExtentOf(Sprite sprite)
    {
        if (extents.TryGetValue(sprite, out var known))
        {
            return known;
        }

        float x0 = 0, y0 = 0, x1 = 1, y1 = 1;
        foreach (var s in sprite.Shapes)
        {
            var grow = s.Kind == ShapeKind.Line ? s.Thickness : 0f;
            x0 = MathF.Min(x0, s.Area.XMin - grow);
            y0 = MathF.Min(y0, s.Area.YMin - grow);
            x1 = MathF.Max(x1, s.Area.XMax + grow);
            y1 = MathF.Max(y1, s.Area.YMax + grow);
            foreach (var p in s.Points ?? [])
            {
                var at = ImagePainter.Map(s.Area, p);
                x0 = MathF.Min(x0, at.X - grow);
                y0 = MathF.Min(y0, at.Y - grow);
                x1 = MathF.Max(x1, at.X + grow);
                y1 = MathF.Max(y1, at.Y + grow);
            }
        }

        var extent = new Rect(x0, y0, x1 - x0, y1 - y0);
        extents[sprite] = extent;
        return extent;
    }
}
