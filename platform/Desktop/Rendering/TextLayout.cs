using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// A label's text placed in its box, in window pixels relative to the box's top-left corner:
/// runs of one colour per line, already shrunk to fit and wrapped where a line is too long.
/// Kept per label and rebuilt only when the text, the style or the box changes.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>The share of its box's width and height a text grown by the player's text size may fill.</summary>
    public const float GrowthRoom = 0.85f;

    private readonly List<Glyph> glyphs = [];
    private readonly List<int> lineStarts = [];
    private readonly List<Color?> colours = [];

    private int textVersion = -1;
    private bool richText;
    private float fontSize;
    private bool bold;
    private bool shrinkToFit;
    private float lineSpacing;
    private TextAlignment alignment;
    private float boxWidth;
    private float boxHeight;
    private float pixelsPerUnit;
    private float textScale = 1f;
    private bool grows = true;

    /// <summary>Codepoints of every piece, one after the other; pieces point into it.</summary>
    public int[] Codepoints { get; private set; } = [];

    public List<TextPiece> Pieces { get; } = [];

    public FontFace? Face { get; private set; }

    public bool Bold => bold;

    /// <summary>The pixel size the text is drawn at (after shrinking).</summary>
    public float PixelSize { get; private set; }

    /// <summary>Counts the builds, so what was drawn from a layout knows when it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>The box the pieces' advances span, from the layout's top-left corner, in pixels.</summary>
    public float Left { get; private set; }

    public float Top { get; private set; }

    public float Right { get; private set; }

    public float Bottom { get; private set; }

    /// <summary>The last frame the label was drawn, so layouts of vanished labels can be dropped.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>The label's raster in the text cache (a field: the cache updates it in place).</summary>
    public TextRaster Raster;

    private readonly record struct Glyph(int Codepoint, int Colour);

    /// <summary>True when the layout no longer matches the label or its box.</summary>
    public bool IsStale(Label label, float width, float height, float ppu, float scale) =>
        textVersion != label.TextVersion
        || richText != label.RichText
        || grows != label.GrowsWithTextSize
        || fontSize != label.FontSize
        || bold != label.Bold
        || shrinkToFit != label.ShrinkToFit
        || lineSpacing != label.LineSpacing
        || alignment != label.Alignment
        || MathF.Abs(boxWidth - width) > 0.25f
        || MathF.Abs(boxHeight - height) > 0.25f
        || MathF.Abs(pixelsPerUnit - ppu) > 1e-4f
        || textScale != scale;

    /// <summary>
    /// Lays the label out at up to <paramref name="scale"/> times its font size: as large as still
    /// fits <see cref="GrowthRoom"/> of the box, else at the font size as designed.
    /// </summary>
    public void Build(Label label, float width, float height, float ppu, float scale, FontLibrary fonts)
    {
        Version++;
        textVersion = label.TextVersion;
        richText = label.RichText;
        fontSize = label.FontSize;
        bold = label.Bold;
        shrinkToFit = label.ShrinkToFit;
        lineSpacing = label.LineSpacing;
        alignment = label.Alignment;
        boxWidth = width;
        boxHeight = height;
        pixelsPerUnit = ppu;
        textScale = scale;
        grows = label.GrowsWithTextSize;

        Decode(label);
        var natural = MathF.Max(1f, fontSize * ppu);
        var size = natural;
        var face = fonts.Get(bold, size);
        if (scale > 1f && grows)
        {
            // Grown text stays inside most of its box: neighbouring boxes often share their edges.
            var grown = natural * scale;
            for (var i = 0; i < 8 && grown > natural; i++)
            {
                face = fonts.Get(bold, grown);
                Wrap(face, grown, width);
                if (Fits(face, grown, width * GrowthRoom, height * GrowthRoom))
                {
                    size = grown;
                    break;
                }

                grown = MathF.Max(natural, grown * 0.94f);
            }

            face = fonts.Get(bold, size);
        }

        Wrap(face, size, width);
        if (shrinkToFit)
        {
            // Shrink (never below half) until the longest line and the block fit the box.
            for (var i = 0; i < 12 && size > natural * 0.5f && !Fits(face, size, width, height); i++)
            {
                var w = WidestLine(face, size);
                var factor = 0.92f;
                if (w > width && lineStarts.Count == 1)
                {
                    factor = MathF.Min(factor, width / w * 0.99f);
                }

                size = MathF.Max(natural * 0.5f, size * factor);
                face = fonts.Get(bold, size);
                Wrap(face, size, width);
            }
        }

        Face = face;
        PixelSize = size;
        Place(face, size, width, height);
    }

    /// <summary>Splits the markup into glyphs, each with the index of its colour (0: the label's own).</summary>
    private void Decode(Label label)
    {
        glyphs.Clear();
        colours.Clear();
        colours.Add(null);
        var text = label.TextSpan;
        if (!richText || !text.Contains('<'))
        {
            // Read from the label's characters: a text written into its buffer (an amount whose
            // digits change) is laid out without a string ever being made of it.
            AddGlyphs(text, 0);
            return;
        }

        foreach (var run in RichTextParser.Parse(label.Text))
        {
            var index = 0;
            if (run.Color is { } c)
            {
                index = colours.IndexOf(c);
                if (index < 0)
                {
                    colours.Add(c);
                    index = colours.Count - 1;
                }
            }

            AddGlyphs(run.Text, index);
        }
    }

    private void AddGlyphs(ReadOnlySpan<char> s, int colour)
    {
        foreach (var rune in s.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\r')
            {
                continue;
            }

            glyphs.Add(new Glyph(cp == '\t' ? ' ' : cp, colour));
        }
    }

    /// <summary>Breaks the glyphs into lines at newlines, and at spaces where a line is wider than the box.</summary>
    private void Wrap(FontFace face, float size, float width)
    {
        lineStarts.Clear();
        lineStarts.Add(0);
        var lineWidth = 0f;
        var lastSpace = -1;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var cp = glyphs[i].Codepoint;
            if (cp == '\n')
            {
                lineStarts.Add(i + 1);
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }

            var adv = face.Advance(cp, size);
            if (cp == ' ')
            {
                lastSpace = i;
            }
            else if (width > 0 && lineWidth + adv > width + 0.5f && lastSpace > lineStarts[^1])
            {
                // Break after the last space; the next line starts with the word that overflowed.
                lineStarts.Add(lastSpace + 1);
                lineWidth = Measure(face, size, lastSpace + 1, i);
                lastSpace = -1;
            }

            lineWidth += adv;
        }
    }

    private float Measure(FontFace face, float size, int from, int to)
    {
        var w = 0f;
        for (var i = from; i < to; i++)
        {
            var cp = glyphs[i].Codepoint;
            if (cp != '\n')
            {
                w += face.Advance(cp, size);
            }
        }

        return w;
    }

    private int LineEnd(int line) => line + 1 < lineStarts.Count ? lineStarts[line + 1] : glyphs.Count;

    /// <summary>A line's width without the spaces and the newline at its end.</summary>
    private float LineWidth(FontFace face, float size, int line)
    {
        var from = lineStarts[line];
        var to = LineEnd(line);
        while (to > from && (glyphs[to - 1].Codepoint == '\n' || glyphs[to - 1].Codepoint == ' '))
        {
            to--;
        }

        return Measure(face, size, from, to);
    }

    private float WidestLine(FontFace face, float size)
    {
        var w = 0f;
        for (var l = 0; l < lineStarts.Count; l++)
        {
            w = MathF.Max(w, LineWidth(face, size, l));
        }

        return w;
    }

    private float BlockHeight(float size) => size + ((lineStarts.Count - 1) * size * LineHeight * lineSpacing);

    private bool Fits(FontFace face, float size, float width, float height) =>
        WidestLine(face, size) <= width + 0.5f && BlockHeight(size) <= height + 0.5f;

    private void Place(FontFace face, float size, float width, float height)
    {
        Pieces.Clear();
        Left = Top = float.PositiveInfinity;
        Right = Bottom = float.NegativeInfinity;
        if (Codepoints.Length < glyphs.Count)
        {
            Codepoints = new int[Math.Max(glyphs.Count, 16)];
        }

        var block = BlockHeight(size);
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y = row switch
        {
            0 => 0f,
            1 => (height - block) / 2f,
            _ => height - block,
        };
        var cursor = 0;
        for (var l = 0; l < lineStarts.Count; l++)
        {
            var lineW = LineWidth(face, size, l);
            var x = column switch
            {
                0 => 0f,
                1 => (width - lineW) / 2f,
                _ => width - lineW,
            };
            var from = lineStarts[l];
            var to = LineEnd(l);
            var i = from;
            while (i < to)
            {
                var colour = glyphs[i].Colour;
                var start = cursor;
                var pieceX = x;
                while (i < to && glyphs[i].Colour == colour)
                {
                    var cp = glyphs[i].Codepoint;
                    if (cp != '\n')
                    {
                        Codepoints[cursor++] = cp;
                        x += face.Advance(cp, size);
                    }

                    i++;
                }

                if (cursor > start)
                {
                    Pieces.Add(new TextPiece(start, cursor - start, pieceX, y, colours[colour]));
                    Left = MathF.Min(Left, pieceX);
                    Right = MathF.Max(Right, x);
                    Top = MathF.Min(Top, y);
                    Bottom = MathF.Max(Bottom, y + (size * LineHeight));
                }
            }

            y += size * LineHeight * lineSpacing;
        }
    }
}

/// <summary>A run of glyphs of one colour on one line (null colour: the label's own).</summary>
internal readonly record struct TextPiece(int Start, int Length, float X, float Y, Color? Colour);
