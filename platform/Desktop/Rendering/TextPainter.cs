using System.Numerics;
using Raylib_cs;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>Draws labels: their laid-out runs in their colours, with the outline effect and bold.</summary>
internal sealed unsafe class TextPainter(FontLibrary fonts) : IDisposable
{
    /// <summary>Directions of the outline copies, for 4 to 24 copies around a circle.</summary>
    private static readonly Vector2[][] OutlineRings = BuildRings();

    /// <summary>Frames an outlined label must hold still before its outline is drawn into a texture.</summary>
    private const int SettleFrames = 20;

    private readonly Dictionary<Label, TextLayout> layouts = [];
    private readonly Dictionary<Label, OutlineMask> masks = [];
    private readonly List<Label> forgotten = [];
    private readonly Action<TextLayout, Vector2, Raylib_cs.Color> drawOutlineCopy = (layout, origin, colour) => DrawPieces(layout, origin, colour, useOwnColours: false);

    /// <summary>Layouts built since the counter was last cleared (for the benchmark).</summary>
    public int Rebuilds { get; set; }

    /// <summary>Texts drawn since the counter was last cleared (for the benchmark).</summary>
    public int Drawn { get; set; }

    /// <summary>Outlines drawn into their textures since the counter was last cleared (for the benchmark).</summary>
    public int OutlinesRendered { get; set; }

    /// <summary>The text size of the canvas being drawn (its <see cref="Canvas.TextScale"/>).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// Draws a label in a box given by its top-left corner and size in window pixels, turned by
    /// <paramref name="rotation"/> degrees about that corner. <paramref name="clip"/> is the
    /// scissor in force, set again after an outline was drawn off screen.
    /// </summary>
    public void Draw(Label label, Outline? outline, Vector2 topLeft, float width, float height, float rotation, float pixelsPerUnit, Color tint, int frame, PixelRect clip)
    {
        if (label.Text.Length == 0)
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
            layout = new TextLayout();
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
        Drawn++;
        var rotated = MathF.Abs(rotation) > 0.05f;

        // The text's pieces sit at whole pixels from a whole-pixel origin, so the outline drawn
        // into its texture lines up with the text drawn over it.
        var origin = rotated ? Vector2.Zero : Vector2.Round(topLeft);
        OutlineMask? mask = null;
        var effect = outline is null ? default : outline.EffectColor * tint;
        var d = outline is null ? 0f : MathF.Max(1f, outline.EffectDistance * pixelsPerUnit);

        // Enough copies around the circle that a thick outline stays round, not stepped.
        var copies = Math.Clamp((int)MathF.Ceiling(MathF.PI * 2f * d / 1.5f), 4, 24);
        if (outline is not null && effect.A > 0.002f && OutlineMask.Fits(layout, d))
        {
            mask = MaskFor(label, layout, d, copies, frame, clip);
        }

        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(topLeft.X, topLeft.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
        }

        if (mask is not null)
        {
            mask.Draw(origin, Rgba.From(effect).ToRaylib());
        }
        else if (outline is not null && effect.A > 0.002f)
        {
            // Too large for a texture: copy by copy. Copies overlap, so each is fainter: together they are as dark as four would be.
            var c = Rgba.From(effect with { A = 1f - MathF.Pow(1f - effect.A, 4f / copies) }).ToRaylib();
            foreach (var o in OutlineRings[copies])
            {
                DrawPieces(layout, origin + (o * d), c, useOwnColours: false);
            }
        }

        DrawPieces(layout, origin, Rgba.From(colour).ToRaylib(), useOwnColours: true);
        if (rotated)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>
    /// The label's outline texture, drawn again first when its layout or thickness changed; null
    /// while they keep changing (a pulsing badge, a counting timer), whose outline is drawn copy by
    /// copy until it has held still for <see cref="SettleFrames"/>, since drawing off screen
    /// stalls the frame more than the copies cost.
    /// </summary>
    private OutlineMask? MaskFor(Label label, TextLayout layout, float d, int copies, int frame, PixelRect clip)
    {
        if (!masks.TryGetValue(label, out var mask))
        {
            mask = new OutlineMask();
            masks[label] = mask;
        }

        if (mask.Watch(layout, d, frame) < SettleFrames)
        {
            return null;
        }

        if (!mask.IsCurrent(layout, d, copies))
        {
            // Off-screen drawing sends the batch and takes the scissor with it, which comes back after.
            Raylib.EndScissorMode();
            mask.Render(layout, d, OutlineRings[copies], drawOutlineCopy);
            Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
            OutlinesRendered++;
        }

        return mask;
    }

    private static void DrawPieces(TextLayout layout, Vector2 origin, Raylib_cs.Color colour, bool useOwnColours)
    {
        var face = layout.Face!;
        var size = layout.PixelSize;
        var boldOffset = face.SyntheticBold && layout.Bold ? MathF.Max(1f, size / 28f) : 0f;
        var pieces = layout.Pieces;
        var spacing = face.Spacing(size);
        fixed (int* cps = layout.Codepoints)
        {
            for (var i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                var c = colour;
                if (useOwnColours && p.Colour is { } own)
                {
                    // A marked-up run keeps its colour but fades with the label.
                    c = Rgba.From(own with { A = own.A * colour.A / 255f }).ToRaylib();
                }

                // Whole pixels keep the glyphs' own hinting sharp.
                var pos = new Vector2(MathF.Round(origin.X + p.X), MathF.Round(origin.Y + p.Y));
                Raylib.DrawTextCodepoints(face.Font, cps + p.Start, p.Length, pos, size, spacing, c);
                if (boldOffset > 0f)
                {
                    Raylib.DrawTextCodepoints(face.Font, cps + p.Start, p.Length, pos + new Vector2(boldOffset, 0), size, spacing, c);
                }
            }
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
        foreach (var (label, layout) in layouts)
        {
            if (label.IsDestroyed || frame - layout.LastUsedFrame > maxAge)
            {
                forgotten.Add(label);
            }
        }

        foreach (var l in forgotten)
        {
            layouts.Remove(l);
        }

        foreach (var (label, mask) in masks)
        {
            if (!layouts.ContainsKey(label))
            {
                mask.Dispose();
                forgotten.Add(label);
            }
        }

        foreach (var l in forgotten)
        {
            masks.Remove(l);
        }

        forgotten.Clear();
    }

    public int CachedLayouts => layouts.Count;

    public void Dispose()
    {
        foreach (var mask in masks.Values)
        {
            mask.Dispose();
        }

        masks.Clear();
    }
}
