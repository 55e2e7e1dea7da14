using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>Draws labels: their laid-out runs in their colours, with the outline effect and bold, as glyph quads in the frame's batch.</summary>
internal sealed class TextPainter(FontLibrary fonts, QuadBatch batch)
{
    /// <summary>Directions of the outline copies, for 4 to 24 copies around a circle.</summary>
    private static readonly Vector2[][] OutlineRings = BuildRings();

    /// <summary>How many layouts of forgotten labels are kept for the labels that come next.</summary>
    private const int SpareLayouts = 64;

    private readonly Dictionary<Label, TextLayout> layouts = [];

    // A pop-up's label goes back to its pool, is forgotten, and comes back with the next delivery:
    // it takes a layout of a forgotten label instead of a new one, lists and all.
    private readonly Stack<TextLayout> spare = new(SpareLayouts);

    /// <summary>Layouts built since the counter was last cleared (for the benchmark).</summary>
    public int Rebuilds { get; set; }

    /// <summary>Texts drawn since the counter was last cleared (for the benchmark).</summary>
    public int Drawn { get; set; }

    /// <summary>Quads of outlines drawn since the counter was last cleared (for the benchmark's census).</summary>
    public int OutlineQuads { get; set; }

    /// <summary>False draws every outline as copies of the text around it.</summary>
    public bool OutlineLayers { get; init; } = true;

    /// <summary>Draws labels that stay the same from rasters of their runs; null draws every label's glyphs.</summary>
    public TextCache? Cache { get; init; }

    /// <summary>Where the layouts drawn are noted, to be fetched from memory ahead of the next frame.</summary>
    public ReadAhead? Ahead { get; init; }

    /// <summary>The text size of the canvas being drawn (its <see cref="Canvas.TextScale"/>).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// Draws a label in a box given by its top-left corner and size in window pixels, turned by
    /// <paramref name="rotation"/> degrees about that corner.
    /// </summary>
    public void Draw(Label label, Outline? outline, Vector2 topLeft, float width, float height, float rotation, float pixelsPerUnit, Color tint, int frame)
    {
        if (label.TextSpan.IsEmpty)
        {
            return;
        }

        var colour = label.Color * tint;
        if (colour.A <= 0.002f)
        {
            return;
        }

        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = spare.Count > 0 ? spare.Pop() : new TextLayout();
            layouts[label] = layout;
            layout.Build(label, width, height, pixelsPerUnit, TextScale, fonts);
            Rebuilds++;
        }
        else if (layout.IsStale(label, width, height, pixelsPerUnit, TextScale))
        {
            layout.Build(label, width, height, pixelsPerUnit, TextScale, fonts);
            Rebuilds++;
        }

        layout.LastUsedFrame = frame;
        Ahead?.Note(layout, 4);
        Drawn++;
        var rotated = MathF.Abs(rotation) > 0.05f;

        // The text's pieces sit at whole pixels from a whole-pixel origin.
        var origin = rotated ? Vector2.Zero : Vector2.Round(topLeft);
        var effect = outline is null ? default : outline.EffectColor * tint;
        var d = outline is null ? 0f : MathF.Max(1f, outline.EffectDistance * pixelsPerUnit);
        var outlined = outline is not null && effect.A > 0.002f;

        // From the glyphs grown by the outline's radius in texels of the face, once it is made.
        var radius = d * layout.Face!.BaseSize / layout.PixelSize;
        var layer = outlined && OutlineLayers ? fonts.Outline(layout.Face!, radius) : null;
        var look = new TextLook(Rgba.From(colour), effect, d, outlined, layer)
        {
            LayerAwaited = outlined && OutlineLayers && layer is null && OutlineLayer.StepFor(radius) >= 0,
        };
        if (rotated)
        {
            OutlineQuads += Record(batch, layout, look, origin, Turn.About(topLeft, rotation));
            return;
        }

        switch (Cache?.TryDraw(batch, layout, look, origin) ?? TextRoute.Glyphs)
        {
            case TextRoute.Drawn:
                return;
            case TextRoute.Measure:
                var from = batch.Vertices;
                OutlineQuads += Record(batch, layout, look, origin, Turn.None);
                TextCache.Measure(layout, batch, from, origin);
                return;
            default:
                OutlineQuads += Record(batch, layout, look, origin, Turn.None);
                return;
        }
    }

    /// <summary>Records a laid-out label's quads into <paramref name="target"/>: its outline (from a layer, or as copies), then its glyphs. Returns the outline's quads.</summary>
    internal static int Record(QuadBatch target, TextLayout layout, in TextLook look, Vector2 origin, in Turn turn)
    {
        var face = layout.Face!;
        var outline = 0;
        if (look.Outlined)
        {
            var before = target.Quads;
            if (look.Layer is { } layer)
            {
                // At the outline's own opacity: where the fainter copies overlap unevenly, the
                // layer is as dark throughout as they are on average.
                DrawPieces(target, layout, layer.Glyphs, origin, Rgba.From(look.Effect), useOwnColours: false, turn);
            }
            else
            {
                DrawCopies(target, layout, face, origin, look.Effect, look.Distance, turn);
            }

            outline = target.Quads - before;
        }

        DrawPieces(target, layout, face.Glyphs, origin, look.Colour, useOwnColours: true, turn);
        return outline;
    }

    /// <summary>
    /// The outline as copies of the text around it, from the same texture as the text, so the
    /// outline never breaks the batch (software OpenGL stalls on textures drawn into off screen).
    /// </summary>
    private static void DrawCopies(QuadBatch target, TextLayout layout, FontFace face, Vector2 origin, Color effect, float d, in Turn turn)
    {
        // Enough copies around the circle that a thick outline stays round, not stepped. Copies
        // overlap, so each is fainter: together they are as dark as four would be.
        var copies = CopiesFor(d);
        var c = Rgba.From(effect with { A = 1f - MathF.Pow(1f - effect.A, 4f / copies) });
        foreach (var o in OutlineRings[copies])
        {
            DrawPieces(target, layout, face.Glyphs, origin + (o * d), c, useOwnColours: false, turn);
        }
    }

    private static int CopiesFor(float d) => Math.Clamp((int)MathF.Ceiling(MathF.PI * 2f * d / 1.5f), 4, 24);

    /// <summary>The label's runs drawn with <paramref name="quads"/>: the face's glyphs or one of its outline layers.</summary>
    private static void DrawPieces(QuadBatch target, TextLayout layout, GlyphQuad[] quads, Vector2 origin, Rgba colour, bool useOwnColours, in Turn turn)
    {
        var face = layout.Face!;
        var size = layout.PixelSize;
        var boldOffset = face.SyntheticBold && layout.Bold ? MathF.Max(1f, size / 28f) : 0f;
        var pieces = layout.Pieces;
        var scale = size / face.BaseSize;
        var spacing = face.Spacing(size);
        target.SetTexture(face.TextureId);
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var c = colour;
            if (useOwnColours && p.Colour is { } own)
            {
                // A marked-up run keeps its colour but fades with the label.
                c = Rgba.From(own with { A = own.A * colour.A / 255f });
            }

            // Whole pixels keep the glyphs' own hinting sharp; halves round up, so a run lies
            // alike from any whole-pixel origin (its cached raster does too).
            var pos = origin + new Vector2(MathF.Floor(p.X + 0.5f), MathF.Floor(p.Y + 0.5f));
            DrawRun(target, face, quads, layout.Codepoints, p.Start, p.Length, pos, scale, spacing, c, turn);
            if (boldOffset > 0f)
            {
                DrawRun(target, face, quads, layout.Codepoints, p.Start, p.Length, pos + new Vector2(boldOffset, 0), scale, spacing, c, turn);
            }
        }
    }

    /// <summary>One run of glyphs from a pen position, placed and advanced as raylib places them.</summary>
    private static void DrawRun(QuadBatch target, FontFace face, GlyphQuad[] quads, int[] codepoints, int start, int length, Vector2 pen, float scale, float spacing, Rgba c, in Turn turn)
    {
        var x = pen.X;
        for (var i = start; i < start + length; i++)
        {
            var cp = codepoints[i];
            ref readonly var g = ref quads[face.GlyphIndex(cp)];
            if (cp != ' ' && cp != '\t')
            {
                var x0 = x + (g.Left * scale);
                var y0 = pen.Y + (g.Top * scale);
                var x1 = x0 + (g.Width * scale);
                var y1 = y0 + (g.Height * scale);
                if (turn.IsNone)
                {
                    target.Rect(x0, y0, x1, y1, g.U0, g.V0, g.U1, g.V1, c);
                }
                else
                {
                    turn.Quad(target, x0, y0, x1, y1, g.U0, g.V0, g.U1, g.V1, c);
                }
            }

            x += (g.Advance * scale) + spacing;
        }
    }

    private static Vector2[][] BuildRings()
    {
        var rings = new Vector2[25][];
        for (var n = 0; n < rings.Length; n++)
        {
            rings[n] = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                // Start between the axes, so four copies sit on the diagonals.
                var a = (MathF.PI / 4f) + (MathF.PI * 2f * i / n);
                rings[n][i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }

        return rings;
    }

    /// <summary>Forgets the layouts of labels that were destroyed or not drawn for a while.</summary>
    public void Sweep(int frame, int maxAge)
    {
        // Removing while enumerating is allowed for a dictionary and leaves the walk intact: no
        // list of the forgotten is made, which would grow with the most ever forgotten at once.
        foreach (var (label, layout) in layouts)
        {
            if (label.IsDestroyed || frame - layout.LastUsedFrame > maxAge)
            {
                layouts.Remove(label);
                if (spare.Count < SpareLayouts)
                {
                    spare.Push(layout);
                }
            }
        }
    }

    public int CachedLayouts => layouts.Count;
}

/// <summary>
/// How a label is drawn this frame: its colour (faded and tinted), and whether an outline goes
/// under it, in which colour, how far, and from which layer (none: as copies of the text).
/// </summary>
internal readonly record struct TextLook(Rgba Colour, Color Effect, float Distance, bool Outlined, OutlineLayer? Layer)
{
    /// <summary>True while the outline is drawn as copies until its layer is made: not worth a raster of its own.</summary>
    public bool LayerAwaited { get; init; }

    /// <summary>The outline's way of drawing as one number: 0 none, a layer's step + 1, or minus the copies' distance in sixteenths of a pixel.</summary>
    public int OutlineKey => !Outlined ? 0 : Layer is { } l ? l.Step + 1 : -(int)MathF.Round(Distance * 16f);
}

/// <summary>A turn about a point of the window, applied to quads laid out unturned.</summary>
internal readonly record struct Turn(Vector2 Pivot, float Cos, float Sin, bool IsNone)
{
    public static readonly Turn None = new(Vector2.Zero, 1f, 0f, true);

    /// <summary>A turn of <paramref name="degrees"/> (clockwise on the screen, whose Y points down) about <paramref name="pivot"/>; the quads are laid out from the pivot.</summary>
    public static Turn About(Vector2 pivot, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Turn(pivot, cos, sin, false);
    }

    public Vector2 Apply(float x, float y) => new(Pivot.X + (x * Cos) - (y * Sin), Pivot.Y + (x * Sin) + (y * Cos));

    public void Quad(QuadBatch target, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba c)
    {
        var a = Apply(x0, y0);
        var b = Apply(x0, y1);
        var d = Apply(x1, y1);
        var e = Apply(x1, y0);
        target.Vertex(a.X, a.Y, u0, v0, c);
        target.Vertex(b.X, b.Y, u0, v1, c);
        target.Vertex(d.X, d.Y, u1, v1, c);
        target.Vertex(e.X, e.Y, u1, v0, c);
    }
}
