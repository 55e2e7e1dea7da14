/*
 * Feeds markup to RichTextParser.Parse and compares the runs, flattened by Describe into one
 * string, with the expected text. The cases cover nested, unclosed and empty colour tags, and
 * malformed ones that must stay literal. Each case also requires Strip to give the same text as
 * the joined runs.
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace Tallowfen.Platform.Tests.Views;

public sealed class RichTextParserTests
{
    /// <summary>Runs written as "text|#RRGGBBAA" (coloured) or "text" (the label's own colour), separated by " + ".</summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("", "")]
    [InlineData("<color=#FF0000FF>red</color> rest", "red|#FF0000FF + ' rest'")]
    [InlineData("Cost <color=#00FF00>12K</color>", "'Cost ' + 12K|#00FF00FF")]
    [InlineData("<color=\"#0000FF80\">quoted</color>", "quoted|#0000FF80")]
    [InlineData("<color=#FF0000FF>a<color=#0000FFFF>b</color>c</color>", "a|#FF0000FF + b|#0000FFFF + c|#FF0000FF")]
    [InlineData("<color=#FF0000FF>never closed", "never closed|#FF0000FF")]
    [InlineData("<color=#FF0000FF></color>empty", "empty")]
    [InlineData("a</color>b", "a</color>b")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>")]
    [InlineData("<color=#FF00  >x</color>", "<color=#FF00  >x</color>")]
    [InlineData("<color=# FF0000>x</color>", "<color=# FF0000>x</color>")]
    [InlineData("<color=#FF0000FF", "<color=#FF0000FF")]
    [InlineData("<b>bold</b> 3 < 4 > 2", "<b>bold</b> 3 < 4 > 2")]
    [InlineData("Level\n<color=#FFFFFFFF>7</color>", "'Level\n' + 7|#FFFFFFFF")]
    public void Markup_splits_into_coloured_runs_and_anything_else_stays_text(string markup, string expected)
    {
        var runs = RichTextParser.Parse(markup);

        Assert.Equal(expected, Describe(runs));
        Assert.Equal(string.Concat(runs.Select(r => r.Text)), RichTextParser.Strip(markup));
    }

    /// <summary>
    /// A lone uncoloured run is written without quotes, so a malformed case can expect its own
    /// input. That also proves the text stayed in one run: split in two, it would read 'a' +
    /// '&lt;/color&gt;b'. Quotes elsewhere make edge spaces visible.
    /// </summary>
    private static string Describe(List<TextRun> runs) =>
        runs.Count == 0 ? string.Empty
        : runs.Count == 1 && runs[0].Color is null ? runs[0].Text
        : string.Join(" + ", runs.Select(r => r.Color is { } c ? $"{r.Text}|{c.ToHex()}" : $"'{r.Text}'"));
}
