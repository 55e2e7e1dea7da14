using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>What the last frame drew.</summary>
/// <remarks><see cref="Shapes"/> and <see cref="Texts"/> count what reached the window: each shape of a sprite or figure, each label with text; <see cref="Nodes"/> the objects walked; <see cref="Draws"/> the draw calls sent to OpenGL; <see cref="Covered"/> the quads dropped because an opaque panel covered them; <see cref="Hidden"/> those left out because later opaque quads hid them, <see cref="Cut"/> those drawn in pieces around them; <see cref="ShadedAreas"/> the window pixels the quads sent cover, overlaps counted each time, in areas of the canvas, and <see cref="HiddenAreas"/> what the hidden ones would have covered; <see cref="Rastered"/> the images drawn as one quad from their cached raster, <see cref="Rasterised"/> the rasters made this frame; <see cref="TextsRastered"/> the labels drawn as one quad from their cached raster, <see cref="TextRasterised"/> the label rasters made this frame; <see cref="FigureParts"/> the parts of figures drawn as one quad each from theirs, <see cref="RasterTexels"/> the texels of the raster region in use and <see cref="PartTexels"/> those of figure parts, <see cref="TextTexels"/> those of labels.</remarks>
public readonly record struct RenderStats(int Canvases, int Images, int Labels, int Figures, long Quads, int LayoutRebuilds, int Shapes, int Texts, int Nodes, int Draws, int Covered, int Hidden, int Cut, float ShadedAreas, float HiddenAreas, int Rastered = 0, int Rasterised = 0, QuadCensus Census = default, int TextsRastered = 0, int TextRasterised = 0, int FigureParts = 0, long RasterTexels = 0, long PartTexels = 0, DrawBreaks Breaks = default, long TextTexels = 0);

/// <summary>What split a frame's quads into draw calls: changes of texture, of blending (opaque quads drawn without it), and of the scissor.</summary>
public readonly record struct DrawBreaks(int Textures, int Blends, int Scissors);

/// <summary>
/// The quads a frame recorded, by what drew them: figures, the glyphs of texts, the outlines of
/// texts (grown layers or copies), images drawn as one quad from a cached raster, labels drawn as one quad from a cached raster of their run, sprites drawn as
/// their shapes, plain boxes drawn as shapes, and anything else. Quads dropped under a covering
/// panel are not counted; those the batch leaves out as hidden or cuts into pieces are (see
/// <see cref="RenderStats.Hidden"/> and <see cref="RenderStats.Cut"/>).
/// </summary>
public readonly record struct QuadCensus(int Figures, int Glyphs, int Outlines, int CachedImages, int VectorImages, int Boxes, int Other, int CachedTexts = 0);

/// <summary>
/// Where the renderer's time went, in seconds of CPU added up over <see cref="Frames"/>
/// frames (the walk and each view's painting by the clock) while <see cref="ViewRenderer.MeasurePhases"/> was on: the frame's start (the font and
/// raster caches' uploads), walking the views (and what
/// the renderer does around them), painting each kind of view into quads, the batch's pass that
/// leaves out hidden quads, and handing the quads to OpenGL (with the window's clear, unless
/// the opaque quads cover it all).
/// </summary>
public readonly record struct RenderPhases(long Frames, double Start, double Walk, double Figures, double Texts, double CachedImages, double VectorImages, double Boxes, double LeaveOut, double OpenGl)
{
    public double Painting => Figures + Texts + CachedImages + VectorImages + Boxes;
}

/// <summary>
/// Draws the view trees of the loaded scenes. Canvases draw in order of their sorting order
/// (scene order among equals), each depth first in child order, so later siblings and higher
/// sorting orders land on top. Canvas groups fade their subtree, masks clip it (nested masks
/// intersect), and a button's tint colours its target graphic. The renderer reads the views and
/// never changes them.
/// </summary>
public sealed class ViewRenderer : IDisposable
{
    /// <summary>The colour of the bars beside or above the canvas: a dark, warm brown.</summary>
    public static readonly Raylib_cs.Color BarColour = new(34, 24, 22, 255);

    private readonly DiscAtlas discs;
    private readonly FontLibrary fonts;
    private readonly ShapePainter shapes;
    private readonly ImagePainter images;
    private readonly TextPainter texts;
    private readonly FigurePainter figures;
    private readonly RasterRegion rasters;
    private readonly ImageCache cachedImages;
    private readonly TextCache cachedTexts;
    private readonly List<Canvas> canvases = [];
    private readonly List<(Graphic Target, Color Tint)> buttonTints = [];
    private readonly QuadBatch batch = new();
    private PixelRect clip;
    private PixelRect viewport;
    private int covered;
    private int frame;
    private int imageCount;
    private int labelCount;
    private int figureCount;
    private int nodeCount;

    // What the walk and the painters read this frame, asked of memory at the start of the next.
    private readonly ReadAhead ahead = new();

    /// <summary>Quads of this frame so far and, while the phases are measured, timestamp ticks, by <see cref="Kind"/>.</summary>
    private readonly int[] quadsBy = new int[KindCount];
    private readonly long[] ticksBy = new long[KindCount];
    private bool measurePhases;
    private long phaseFrames;
    private double startSeconds;
    private double walkSeconds;
    private double leaveOutSeconds;
    private double openGlSeconds;

    private const int KindCount = 7;

    /// <summary>What drew a quad, for the census.</summary>
    private enum Kind
    {
        Figure,
        Glyph,
        Outline,
        CachedImage,
        VectorImage,
        Box,
        CachedText,
    }

    /// <param name="outlineLayers">False draws outlines as copies of their text (<see cref="DesktopHostOptions.OutlineLayers"/>).</param>
    /// <param name="cacheImages">Whether sprites and rounded boxes are drawn from rasters cached in the shared textures (one quad each) rather than as their shapes.</param>
    /// <param name="cacheTexts">Whether labels that stay the same are drawn from rasters of their runs cached in the shared textures (one quad each) rather than glyph by glyph.</param>
    /// <param name="cacheFigures">Whether figures are drawn a quad a part from rasters of their parts in their poses rather than as their shapes.</param>
    public ViewRenderer(bool outlineLayers = true, bool cacheImages = true, bool cacheTexts = true, bool cacheFigures = true)
    {
        discs = new DiscAtlas();
        rasters = new RasterRegion();
        fonts = new FontLibrary { Discs = discs, Rasters = rasters };
        shapes = new ShapePainter(batch, discs);
        images = new ImagePainter(shapes);
        cachedImages = new ImageCache(batch, shapes, discs, rasters) { Enabled = cacheImages };
        cachedTexts = new TextCache(cachedImages) { Enabled = cacheTexts };
        texts = new TextPainter(fonts, batch) { OutlineLayers = outlineLayers, Cache = cachedTexts, Ahead = ahead };
        figures = new FigurePainter(shapes, cachedImages) { Cached = cacheFigures };
    }

    public RenderStats LastFrame { get; private set; }

    /// <summary>Frames in a row without a new raster or an outline layer in the making after which the drawing counts as settled: a look that stays is rasterised within a few frames.</summary>
    public const int SettledFrames = 8;

    /// <summary>Frames in a row, up to the last one drawn, that made no raster and had no outline layer in the making.</summary>
    public int QuietFrames { get; private set; }

    /// <summary>The texels of the region of cached rasters (sprites, boxes, figure parts) in every shared texture.</summary>
    public static int RasterRegionTexels => RasterRegion.Width * RasterRegion.Height;

    /// <summary>
    /// Whether each frame times its phases (<see cref="Phases"/>), for the benchmark: two
    /// timestamps around each view painted. Turning it on starts the sums again.
    /// </summary>
    public bool MeasurePhases
    {
        get => measurePhases;
        set
        {
            if (value && !measurePhases)
            {
                phaseFrames = 0;
                startSeconds = walkSeconds = leaveOutSeconds = openGlSeconds = 0;
                Array.Clear(ticksBy);
            }

            measurePhases = value;
            batch.TimeLeaveOut = value;
        }
    }

    /// <summary>The phases' times added up since <see cref="MeasurePhases"/> was turned on.</summary>
    public RenderPhases Phases
    {
        get
        {
            static double S(long ticks) => ticks / (double)Stopwatch.Frequency;
            return new RenderPhases(phaseFrames, startSeconds, walkSeconds, S(ticksBy[(int)Kind.Figure]), S(ticksBy[(int)Kind.Glyph]), S(ticksBy[(int)Kind.CachedImage]), S(ticksBy[(int)Kind.VectorImage]), S(ticksBy[(int)Kind.Box]), leaveOutSeconds, openGlSeconds);
        }
    }

    /// <summary>CPU seconds this thread spent handing the frames' quads to OpenGL, which on software OpenGL includes its vertex work (for the benchmark).</summary>
    public double SendCpuSeconds { get; private set; }

    /// <summary>The painter of shapes, for tests that compare its ways of drawing.</summary>
    internal ShapePainter Shapes => shapes;

    /// <summary>Whether the last frame left out clearing the window, as its opaque quads covered all of it.</summary>
    public bool ClearLeftOut => batch.LastClearLeftOut;

    /// <summary>The font file text is drawn with, or null for raylib's own font.</summary>
    public string? FontFile => fonts.RegularPath;

    /// <summary>Clears the window to the bar colour and draws every canvas into the letterbox.</summary>
    public void Draw(Letterbox box)
    {
        var started = measurePhases ? ThreadCpu.Seconds() : 0;
        var painted = measurePhases ? PaintTicks() : 0;
        frame++;
        fonts.StartFrame();
        imageCount = labelCount = figureCount = nodeCount = covered = 0;
        shapes.Quads = 0;
        shapes.Shapes = 0;
        texts.Rebuilds = 0;
        texts.Drawn = 0;
        texts.OutlineQuads = 0;
        Array.Clear(quadsBy);
        cachedImages.Drawn = 0;
        cachedImages.Made = 0;
        cachedTexts.Drawn = 0;
        cachedTexts.Made = 0;
        cachedImages.PartsDrawn = 0;
        cachedImages.BeginFrame(frame);
        batch.ClearFirst(BarColour);

        var walking = measurePhases ? ThreadCpu.Seconds() : 0;
        var walkingTicks = measurePhases ? Stopwatch.GetTimestamp() : 0;
        ahead.Fetch();
        CollectCanvases();
        var world = box.WorldToScreen;
        clip = viewport = box.Viewport;
        batch.SetScissor(clip);
        foreach (var canvas in canvases)
        {
            var t = canvas.Transform;
            var m = t.Parent is null ? t.LocalMatrix * world : t.LocalToWorld * world;
            texts.TextScale = canvas.TextScale;
            var (min, max) = t.Rect.BoundsAfter(m);
            var input = true;
            for (var above = t.Parent; above is not null && input; above = above.Parent)
            {
                input = Button.LetsInputThrough(above.SceneObject);
            }

            Walked(t);
            DrawNode(t, m, 1f, input, min, max);
        }

        batch.SetScissor(null);
        buttonTints.Clear();
        ahead.EndFrame();
        if (frame % 300 == 0)
        {
            texts.Sweep(frame, 300);
        }

        var quads = batch.Quads;
        var canvasPixels = Math.Max(1.0, (double)viewport.Width * viewport.Height);
        var census = new QuadCensus(
            quadsBy[(int)Kind.Figure],
            quadsBy[(int)Kind.Glyph],
            quadsBy[(int)Kind.Outline],
            quadsBy[(int)Kind.CachedImage],
            quadsBy[(int)Kind.VectorImage],
            quadsBy[(int)Kind.Box],
            quads - Sum(quadsBy),
            quadsBy[(int)Kind.CachedText]);
        var walkedTicks = measurePhases ? Stopwatch.GetTimestamp() : 0;
        var cpu = ThreadCpu.Seconds();
        batch.Execute();
        var sent = ThreadCpu.Seconds();
        SendCpuSeconds += sent - cpu;
        if (measurePhases)
        {
            // The frame's start and the batch, which may wait for OpenGL, are timed by the thread's
            // CPU, which leaves the waits out; the walk and each view's painting, which never wait,
            // by the clock, which costs less to read.
            var leaveOut = batch.LastLeaveOutSeconds;
            phaseFrames++;
            startSeconds += walking - started;
            walkSeconds += (walkedTicks - walkingTicks - (PaintTicks() - painted)) / (double)Stopwatch.Frequency;
            leaveOutSeconds += leaveOut;
            openGlSeconds += sent - cpu - leaveOut;
        }

        QuietFrames = cachedImages.Made + cachedTexts.Made == 0 && !fonts.MakingLayers ? QuietFrames + 1 : 0;
        LastFrame = new RenderStats(canvases.Count, imageCount, labelCount, figureCount, quads, texts.Rebuilds, shapes.Shapes, texts.Drawn, nodeCount, batch.LastDraws, covered, batch.LastHidden, batch.LastCut, (float)(batch.LastShadedPixels / canvasPixels), (float)(batch.LastHiddenPixels / canvasPixels), cachedImages.Drawn, cachedImages.Made, census, cachedTexts.Drawn, cachedTexts.Made, cachedImages.PartsDrawn, cachedImages.TexelsUsed, cachedImages.PartTexelsUsed, new DrawBreaks(batch.LastBreaks.Textures, batch.LastBreaks.Blends, batch.LastBreaks.Scissors), cachedTexts.TexelsUsed);
    }

    private long PaintTicks()
    {
        var sum = 0L;
        foreach (var t in ticksBy)
        {
            sum += t;
        }

        return sum;
    }

    private static int Sum(int[] values)
    {
        var sum = 0;
        foreach (var v in values)
        {
            sum += v;
        }

        return sum;
    }

    /// <summary>Counts the quads recorded since <paramref name="before"/> as drawn by <paramref name="kind"/> and, when the phases are measured, the time since <paramref name="since"/>.</summary>
    private void Counted(Kind kind, int before, long since)
    {
        quadsBy[(int)kind] += batch.Quads - before;
        if (measurePhases)
        {
            ticksBy[(int)kind] += Stopwatch.GetTimestamp() - since;
        }
    }

    /// <summary>Notes a transform the walk reads and its object, to be fetched ahead next frame.</summary>
    private void Walked(Transform t)
    {
        ahead.Note(t, 5);
        ahead.Note(t.SceneObject, 2);
    }

    /// <summary>The active canvases of the loaded scenes, stably sorted by sorting order.</summary>
    private void CollectCanvases()
    {
        canvases.Clear();
        var scenes = Engine.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                FindCanvases(roots[r]);
            }
        }

        // Insertion sort: stable, and the list is short and nearly always in order already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    private void FindCanvases(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        if (o.GetComponent<Canvas>() is { } canvas)
        {
            canvases.Add(canvas);
            return;
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindCanvases(children[i].SceneObject);
        }
    }

    /// <summary>Draws an object and what lies under it; <paramref name="min"/> and <paramref name="max"/> bound its own rectangle in window pixels, <paramref name="input"/> tells whether the canvas groups above it let input through (a button's tint shows it).</summary>
    private void DrawNode(Transform transform, Matrix3x2 m, float alpha, bool input, Vector2 min, Vector2 max)
    {
        var o = transform.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        nodeCount++;

        // What drawing it reads is kept on the object: most have one graphic at most, and their
        // component lists and the components that draw nothing are not read at all.
        ref readonly var parts = ref o.ViewParts;
        Mask? mask;
        Outline? outline;
        var tintsPushed = 0;
        if (parts.Several)
        {
            input &= Button.LetsInputThrough(o);
            (mask, outline) = ReadComponents(o, input, ref alpha, ref tintsPushed);
        }
        else
        {
            mask = parts.Mask;
            outline = parts.Outline;
            if (parts.Group is { } group)
            {
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                input &= group.Interactable || group.IsDestroyed;
            }

            if (parts.Button is { TargetGraphic: { } target } button && !button.IsDestroyed)
            {
                ahead.Note(button, 2);
                buttonTints.Add((target, button.TintWhere(input)));
                tintsPushed = 1;
            }
        }

        if (alpha <= 0.002f)
        {
            PopTints(tintsPushed);
            return;
        }

        var rect = transform.Rect;
        if (clip.Overlaps(min.X, min.Y, max.X, max.Y))
        {
            if (parts.Several)
            {
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
                    {
                        ahead.Note(g, 3);
                        DrawGraphic(g, outline, rect, m, min, max, TintOf(g, alpha));
                    }
                }
            }
            else if (parts.Graphic is { Enabled: true, IsDestroyed: false } g)
            {
                ahead.Note(g, 3);
                DrawGraphic(g, outline, rect, m, min, max, TintOf(g, alpha));
            }
        }

        var saved = clip;
        if (mask is not null)
        {
            clip = clip.Intersect(PixelRect.Covering(min.X, min.Y, max.X, max.Y));
            if (clip.IsEmpty)
            {
                clip = saved;
                PopTints(tintsPushed);
                return;
            }

            batch.SetScissor(clip);
        }

        var children = transform.ChildList;
        if (children.Count > 0)
        {
            ahead.Note(children, 1);
            ahead.NoteItems(children);
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Walked(child);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            // A subtree wholly outside the clip is not walked at all: rows scrolled away, floors out of sight.
            var cm = child.LocalMatrix * m;
            if (child.SubtreeBoundsKept)
            {
                var (bmin, bmax) = child.SubtreeBounds.BoundsAfter(cm);
                if (!clip.Overlaps(bmin.X, bmin.Y, bmax.X, bmax.Y))
                {
                    continue;
                }

                var (cmin, cmax) = child.Rect.BoundsAfter(cm);
                DrawNode(child, cm, alpha, input, cmin, cmax);
            }
            else
            {
                // Something under it moved: when its own rectangle shows it is walked anyway, and
                // its bounds, which would take a walk of its children to work out, are not needed.
                var (cmin, cmax) = child.Rect.BoundsAfter(cm);
                if (clip.Overlaps(cmin.X, cmin.Y, cmax.X, cmax.Y))
                {
                    DrawNode(child, cm, alpha, input, cmin, cmax);
                    continue;
                }

                var (bmin, bmax) = child.SubtreeBounds.BoundsAfter(cm);
                if (clip.Overlaps(bmin.X, bmin.Y, bmax.X, bmax.Y))
                {
                    DrawNode(child, cm, alpha, input, cmin, cmax);
                }
            }
        }

        if (mask is not null)
        {
            clip = saved;
            batch.SetScissor(clip);
        }

        PopTints(tintsPushed);
    }

    /// <summary>The mask and outline of an object with several graphics, groups or buttons, its groups' fade applied to <paramref name="alpha"/> and its buttons' tints pushed (<paramref name="input"/>: whether the groups on it and above let input through).</summary>
    private (Mask? Mask, Outline? Outline) ReadComponents(SceneObject o, bool input, ref float alpha, ref int tintsPushed)
    {
        Mask? mask = null;
        Outline? outline = null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group:
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    break;
                case Mask mk:
                    mask = mk;
                    break;
                case Outline ol:
                    outline = ol;
                    break;
                case Button { TargetGraphic: { } target } button when !button.IsDestroyed:
                    buttonTints.Add((target, button.TintWhere(input)));
                    tintsPushed++;
                    break;
            }
        }

        return (mask, outline);
    }

    private void PopTints(int pushed)
    {
        if (pushed > 0)
        {
            buttonTints.RemoveRange(buttonTints.Count - pushed, pushed);
        }
    }

    private Color TintOf(Graphic g, float alpha)
    {
        var tint = new Color(1f, 1f, 1f, alpha);
        for (var i = 0; i < buttonTints.Count; i++)
        {
            if (ReferenceEquals(buttonTints[i].Target, g))
            {
                tint *= buttonTints[i].Tint;
            }
        }

        return tint;
    }

    private void DrawGraphic(Graphic g, Outline? outline, Rect rect, Matrix3x2 m, Vector2 min, Vector2 max, Color tint)
    {
        switch (g)
        {
            case Views.Image image:
                if (clip == viewport && ImagePainter.CoversOpaquely(image, rect, m, tint, min, max, clip))
                {
                    // Nothing drawn so far can show through: it is not sent at all.
                    covered += batch.Quads;
                    batch.Discard();
                    Array.Clear(quadsBy);
                }

                var before = batch.Quads;
                var since = measurePhases ? Stopwatch.GetTimestamp() : 0;
                if (cachedImages.TryDraw(image, rect, m, tint))
                {
                    Counted(Kind.CachedImage, before, since);
                }
                else
                {
                    shapes.SetTransform(m);
                    images.Draw(image, rect, tint);
                    Counted(image.Sprite is null ? Kind.Box : Kind.VectorImage, before, since);
                }

                imageCount++;
                break;
            case Label label:
                before = batch.Quads;
                since = measurePhases ? Stopwatch.GetTimestamp() : 0;
                var outlines = texts.OutlineQuads;
                var rastered = cachedTexts.Quads;
                DrawLabel(label, outline, rect, m, min, max, tint);
                quadsBy[(int)Kind.Outline] += texts.OutlineQuads - outlines;
                quadsBy[(int)Kind.CachedText] += cachedTexts.Quads - rastered;
                before += texts.OutlineQuads - outlines + cachedTexts.Quads - rastered;
                Counted(Kind.Glyph, before, since);
                labelCount++;
                break;
            case Figure figure:
                before = batch.Quads;
                since = measurePhases ? Stopwatch.GetTimestamp() : 0;
                shapes.SetTransform(m);
                figures.Draw(figure, rect, tint, m);
                Counted(Kind.Figure, before, since);
                figureCount++;
                break;
        }
    }

    private void DrawLabel(Label label, Outline? outline, Rect rect, Matrix3x2 m, Vector2 min, Vector2 max, Color tint)
    {
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        var sx = xAxis.Length();
        var sy = yAxis.Length();
        if (sx < 1e-6f || sy < 1e-6f)
        {
            return;
        }

        // Local Y up maps to window Y down, so an unturned, unmirrored view has a negative determinant.
        var mirrored = m.GetDeterminant() > 0f;
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        if (mirrored || MathF.Abs(rotation) < 0.05f)
        {
            // Text stays readable in mirrored views: it is laid out in the view's box on the screen.
            texts.Draw(label, outline, min, max.X - min.X, max.Y - min.Y, 0f, sy, tint, frame);
            return;
        }

        var topLeft = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        texts.Draw(label, outline, topLeft, rect.Width * sx, rect.Height * sy, rotation, sy, tint, frame);
    }

    public void Dispose()
    {
        batch.Dispose();
        cachedTexts.Dispose();
        discs.Dispose();
        fonts.Dispose();
        rasters.Dispose();
    }
}
