using System.Text;

namespace net.Tallowfen.Platform.Views;

public enum TextAlignment
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>A text label. With rich text on, <c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c> colours a run of it.</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    // The text is held either as a string or, after Write, in chars of the label's own that are
    // reused from one text to the next; the string is then made only when someone asks for it.
    private string? text = string.Empty;
    private char[] chars = [];
    private int written;

    /// <summary>Raised after the text changed to another one: what follows a label's text listens here instead of asking every frame.</summary>
    public event Action? TextChanged;

    public string Text
    {
        get => text ??= new string(chars, 0, written);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, text))
            {
                return;
            }

            var same = value.AsSpan().SequenceEqual(TextSpan);
            text = value;
            if (!same)
            {
                Changed();
            }
        }
    }

    /// <summary>The text's characters, read without making a string of them.</summary>
    public ReadOnlySpan<char> TextSpan => text is null ? chars.AsSpan(0, written) : text.AsSpan();

    /// <summary>
    /// Counts the changes of the text: equal counts mean the same text, so whoever keeps something
    /// made from the text (a layout, a raster) compares this number instead of the characters.
    /// </summary>
    public int TextVersion { get; private set; }

    /// <summary>
    /// Shows <paramref name="value"/> without making a string of it: the characters are copied
    /// into a buffer the label keeps, and nothing changes when they are the ones it shows already.
    /// </summary>
    public void Write(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan))
        {
            return;
        }

        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, 16)];
        }

        value.CopyTo(chars);
        written = value.Length;
        text = value.IsEmpty ? string.Empty : null;
        Changed();
    }

    private void Changed()
    {
        TextVersion++;
        TextChanged?.Invoke();
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool RichText { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>When true the size shrinks (down to half) so that the longest line fits the width.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// False for a text whose neighbours leave it no room to grow (a badge over its corner, a
    /// line just above another): it keeps its designed size whatever the canvas's text size.
    /// </summary>
    public bool GrowsWithTextSize { get; set; } = true;

    /// <summary>The text without markup, as a reader sees it.</summary>
    public string PlainText => RichText ? RichTextParser.Strip(Text) : Text;
}

/// <summary>Draws a coloured outline around the text of the label on the same object.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the outline copies in canvas units.</summary>
    public float EffectDistance { get; set; } = 2f;
}

/// <summary>One run of text with its colour (null: the label's own colour).</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>Splits colour markup into runs. Unknown or broken tags are kept as plain text.</summary>
public static class RichTextParser
{
    private const string OpenPrefix = "<color=";
    private const string Close = "</color>";

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colours = new Stack<Color>();
        var current = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (string.CompareOrdinal(text, i, OpenPrefix, 0, OpenPrefix.Length) == 0)
                {
                    var end = text.IndexOf('>', i);
                    if (end > 0)
                    {
                        var value = text[(i + OpenPrefix.Length)..end].Trim('"');
                        if (Color.TryParseHex(value, out var c))
                        {
                            Flush(runs, current, colours);
                            colours.Push(c);
                            i = end + 1;
                            continue;
                        }
                    }
                }
                else if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0 && colours.Count > 0)
                {
                    Flush(runs, current, colours);
                    colours.Pop();
                    i += Close.Length;
                    continue;
                }
            }

            current.Append(text[i]);
            i++;
        }

        Flush(runs, current, colours);
        return runs;
    }

    public static string Strip(string text)
    {
        if (!text.Contains('<'))
        {
            return text;
        }

        var sb = new StringBuilder();
        foreach (var r in Parse(text))
        {
            sb.Append(r.Text);
        }

        return sb.ToString();
    }

    private static void Flush(List<TextRun> runs, StringBuilder current, Stack<Color> colours)
    {
        if (current.Length == 0)
        {
            return;
        }

        runs.Add(new TextRun(current.ToString(), colours.Count > 0 ? colours.Peek() : null));
        current.Clear();
    }
}
