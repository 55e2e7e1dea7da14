using System.Globalization;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// A diamond price button that looks greyed while the player has fewer diamonds than its price,
/// as the cash buttons do. It stays pressable: a tap then tells the player why it cannot buy.
/// </summary>
public sealed class DiamondPriceLook : Behaviour
{
    public Image? face;
    public Label? price;

    private Color colour;
    private Color? top;
    private string? shownText;
    private int shownPrice;
    private bool? shownAffordable;

    protected override void Start()
    {
        if (face is not null)
        {
            colour = face.Color;
            top = face.GradientTop;
        }
    }

    protected override void Update()
    {
        if (face is null || price is null || GameManager.Instance.Database is not { } database)
        {
            return;
        }

        if (!ReferenceEquals(price.Text, shownText))
        {
            shownText = price.Text;
            shownPrice = int.TryParse(shownText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
        }

        var affordable = database.diamond >= shownPrice;
        if (affordable == shownAffordable)
        {
            return;
        }

        shownAffordable = affordable;
        face.Color = affordable ? colour : Theme.Grey;
        face.GradientTop = affordable ? top : Theme.GreyTop;
        GetComponent<StateMark>()?.Show(affordable);
    }
}
