using System.Globalization;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// Writes the texts that count down every second (boosts, skills, a barrier's unlocking) into
/// their labels' own buffers, so that a ticking clock on the screen makes no string per tick.
/// </summary>
public static class LabelText
{
    /// <summary>Shows <paramref name="before"/> and then a duration as <see cref="GameUtilities.DateTime.Convert(int)"/> writes it.</summary>
    public static void Duration(Label? label, int seconds, string before = "")
    {
        if (label is null)
        {
            return;
        }

        Span<char> text = stackalloc char[before.Length + GameUtilities.DateTime.MaxLength];
        before.CopyTo(text);
        var length = before.Length + GameUtilities.DateTime.Write(seconds, text[before.Length..]);
        label.Write(text[..length]);
    }

    /// <summary>Shows a whole number in the invariant culture's digits.</summary>
    public static void Number(Label? label, int value)
    {
        if (label is null)
        {
            return;
        }

        Span<char> text = stackalloc char[11];
        value.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        label.Write(text[..length]);
    }
}
