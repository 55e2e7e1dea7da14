using net.Tallowfen.Copperpan.Settings;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// The text of one amount a label shows, written anew only when what it shows changes: a pile
/// that grows by a little keeps showing "1.52M", and no new text is made for it at every delivery.
/// </summary>
public sealed class AmountText
{
    private GameUtilities.Currencies.Shown shown;
    private string? text;

    /// <summary>The amount's text in the notation the player chose.</summary>
    public string Of(double amount) => Of(amount, PlayerSettings.ShownNotation);

    /// <summary>The amount's text in a notation; the same string as last time while it shows the same.</summary>
    public string Of(double amount, NumberNotation notation)
    {
        var now = GameUtilities.Currencies.ShownOf(amount, notation);
        if (text is null || now != shown)
        {
            shown = now;
            text = GameUtilities.Currencies.TextOf(now);
        }

        return text;
    }
}
