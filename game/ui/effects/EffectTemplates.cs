using System.Numerics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Effects;

/// <summary>The templates of the cash effects: a flying coin and a cash pop-up.</summary>
public static class EffectTemplates
{
    /// <summary>A coin that flies to the cash display (idle: its <see cref="CoinItem"/> disabled).</summary>
    public static readonly Template Coin = new("CoinItem", root =>
    {
        root.Transform.SizeDelta = new Vector2(76, 76);
        var image = root.AddComponent<Image>();
        image.SetSprite(Sprites.Coin);
        image.RaycastTarget = false;
        var item = root.AddComponent<CoinItem>();
        item.Enabled = false;
    });

    /// <summary>A cash amount with a coin that rises and fades, then goes back to the pool.</summary>
    public static readonly Template JumpCash = new("JumpCash", root =>
    {
        var t = root.Transform;
        t.SizeDelta = new Vector2(320, 84);
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var coin = Ui.Icon(t, "Coin", Sprites.Coin, 64, 64, 0, 0, new Vector2(0f, 0.5f));
        coin.Transform.AnchoredPosition = new Vector2(40, 0);
        var textT = Ui.Stretched(t, "Cash", left: 80);
        var label = Ui.Text(textT, "0", 60, Theme.Gold, TextAlignment.MiddleLeft, bold: true, outline: Theme.WoodDark);
        var anim = root.AddComponent<CashAnimation>();
        var jump = root.AddComponent<JumpCash>();
        jump.cashText = label;
        jump.anim = anim;
    });
}
