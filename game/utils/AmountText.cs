using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// Shows one amount on a label, written anew only when what it shows changes: a pile that grows
/// by a little keeps showing "1.52M", and nothing is written for it at every delivery. The
/// digits go into the label's own buffer, so a pile whose text does change makes no string.
/// </summary>
public sealed class AmountText
{
    private GameUtilities.Currencies.Shown shown;
    private Label? label;
    private int version;
    private string suffix = string.Empty;

    /// <summary>Shows the amount on <paramref name="target"/> in the notation the player chose, with <paramref name="after"/> after it (such as "/s").</summary>
    public void Show(Label target, double amount, string after = "") => Show(target, amount, PlayerSettings.ShownNotation, after);

    /// <summary>Shows the amount in a notation; the label is left alone while it shows the same.</summary>
    public void Show(Label target, double amount, NumberNotation notation, string after = "")
    {
        var now = GameUtilities.Currencies.ShownOf(amount, notation);

        // Someone else may have written the label since (a notation change, an empty pile).
        if (ReferenceEquals(target, label) && version == target.TextVersion && now == shown && ReferenceEquals(after, suffix))
        {
            return;
        }

        Span<char> text = stackalloc char[GameUtilities.Currencies.MaxLength + after.Length];
        var length = GameUtilities.Currencies.Write(now, text);
        after.CopyTo(text[length..]);
        target.Write(text[..(length + after.Length)]);
        shown = now;
        label = target;
        version = target.TextVersion;
        suffix = after;
    }
}
