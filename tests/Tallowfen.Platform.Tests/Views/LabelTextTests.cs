/*
 * Checks that a Label treats its string setter and its buffer writer as two ways into one text. A
 * change is judged by the characters alone: TextVersion moves and TextChanged fires once when they
 * differ from what is shown, and neither happens when they match, whichever way the text came in.
 */
using net.Tallowfen.Platform.Views;

namespace Tallowfen.Platform.Tests.Views;

public sealed class LabelTextTests
{
    /// <summary>Steps written as "set:TEXT" (the string setter) or "write:TEXT" (the buffer), each with whether it is a change.</summary>
    [Theory]
    [InlineData("write:1.5K", true, "write:1.5K", false, "set:1.5K", false, "write:1.52K", true)]
    [InlineData("set:12", true, "write:12", false, "write:123", true, "set:123", false)]
    [InlineData("write:12345678901234567890", true, "write:1", true, "write:", true, "set:", false)]
    [InlineData("set:", false, "write:", false, "set:x", true, "write:y", true)]
    public void ATextChangesOnlyWhenItsCharactersDo(params object[] steps)
    {
        var label = new Label();
        var raised = 0;
        label.TextChanged += () => raised++;
        for (var i = 0; i < steps.Length; i += 2)
        {
            // Each step must hold exactly one colon. "write:" splits into "write" and an empty
            // text, while a text with its own colon would give three pieces and throw.
            var (how, text) = ((string)steps[i]).Split(':') is [var h, var t] ? (h, t) : throw new ArgumentException("step");
            var changes = (bool)steps[i + 1];
            var version = label.TextVersion;
            var heard = raised;
            if (how == "set")
            {
                label.Text = text;
            }
            else
            {
                label.Write(text.AsSpan());
            }

            Assert.Equal(changes, label.TextVersion != version);
            Assert.Equal(changes ? heard + 1 : heard, raised);
            Assert.Equal(text, label.TextSpan.ToString());
            Assert.Equal(text, label.Text);
            Assert.Equal(text, label.PlainText);
        }
    }

    [Fact]
    public void AWrittenTextBecomesAStringOnlyWhenAskedAndKeepsIt()
    {
        var label = new Label();
        Span<char> digits = ['4', '2', 'K'];
        label.Write(digits);
        var first = label.Text;
        Assert.Equal("42K", first);
        // The second read must return the very same string object, so repeated reads of an
        // unchanged text do not build it again.
        Assert.Same(first, label.Text);

        // The characters written are copied: changing the caller's buffer changes nothing shown.
        digits[0] = '9';
        Assert.Equal("42K", label.TextSpan.ToString());
        label.Write(digits);
        Assert.Equal("92K", label.Text);
        Assert.NotSame(first, label.Text);
    }
}
