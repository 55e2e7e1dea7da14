using System.Numerics;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The scene data of the welcome-back dialog: what was earned while away, a collect button and a
/// video button that doubles it. Its component sits on an always-active object of the popup
/// layer so that it runs at start-up and on every return; the card is shown and hidden.
/// </summary>
public static class OfflineViews
{
    /// <summary>Object paths that tests and scripts click or read.</summary>
    public const string PopupPath = GameScene.PopupCanvasName + "/Popups/Offline/Popup";
    public const string CollectPath = PopupPath + "/Card/Collect";
    public const string DoublePath = PopupPath + "/Card/Double";

    private static readonly Color Glow = Color.Hex("#FFE9A8");

    /// <param name="popupLayer">The layer the dialog goes on.</param>
    /// <param name="coins">The coin flight that pays the amount; without it the amount is credited at once.</param>
    /// <param name="cashLabel">Where the coins fly to: the cash display.</param>
    public static OfflinePopup Build(Transform popupLayer, CoinItemPool? coins = null, Transform? cashLabel = null)
    {
        ArgumentNullException.ThrowIfNull(popupLayer);
        PopupSprites.RegisterAll();

        var root = Ui.Stretched(popupLayer, "Offline");
        var popup = root.SceneObject.AddComponent<OfflinePopup>();
        popup.coinItemPool = coins;
        popup.targetCoinLabel = cashLabel;

        var frame = PopupFrame.Build(root, "Popup", "Welcome back!", 860, 1060, 20);
        var card = frame.Card;

        // Leaving the dialog any way collects: the earnings are not put at risk by a stray tap.
        frame.Close.OnClick.AddListener(() => popup.Close(1));
        popup.popup = frame.Root;

        var textT = PopupFrame.Band(card, "Text", 104, 740, 130);
        var text = Ui.Text(textT, "While you were away,\nyour managers kept the restaurant busy.", 42, Theme.InkSoft);
        text.LineSpacing = 1.1f;

        var chestT = PopupFrame.Band(card, "Picture", 250, 320, 250);
        var glow = Ui.Node(chestT, "Glow", 300, 240, 0, 0);
        Ui.Panel(glow, Glow, 120, raycast: false);
        glow.SceneObject.AddComponent<UI.Effects.Pulse>().Bob = 0f;
        Ui.Icon(chestT, "Chest", Sprites.Chest, 240, 192, 0, -6);
        Ui.Icon(chestT, "CoinA", Sprites.Coin, 78, 78, -100, 80);
        Ui.Icon(chestT, "CoinB", Sprites.Coin, 64, 64, 112, 64);

        var amountT = PopupFrame.Band(card, "Amount", 530, 700, 130);
        Ui.Panel(amountT, Color.Hex("#FFF1C9"), 65, raycast: false);
        Ui.Icon(amountT, "Coin", Sprites.Coin, 96, 96, 84, 0, new Vector2(0f, 0.5f));
        var cashT = Ui.Anchored(amountT, "Cash", new Vector2(0f, 0.5f), 540, 120, 150, 0, new Vector2(0f, 0.5f));
        popup.offlineCash = Ui.Text(cashT, "0", 96, Theme.Gold, TextAlignment.MiddleCenter, bold: true, outline: Theme.GoldDark);

        var awayT = PopupFrame.Band(card, "Away", 676, 760, 110);
        popup.awayText = Ui.Text(awayT, string.Empty, 38, Theme.Ink, bold: true);
        popup.awayText.LineSpacing = 1.05f;

        var collectT = Ui.Anchored(card, "Collect", new Vector2(0.5f, 0f), 360, 190, -195, 64, new Vector2(0.5f, 0f));
        var collect = PopupFrame.RaisedButton(collectT, string.Empty, Theme.Green, Theme.GreenTop);
        collect.Button.OnClick.AddListener(() => popup.Close(1));
        var collectCaption = Ui.Anchored(collectT, "Title", new Vector2(0.5f, 0.5f), 330, 90, 0, 0);
        Ui.Text(collectCaption, "Collect", Theme.HeadingSize + 4, Color.White, bold: true, outline: Theme.GreenDark);

        var doubleT = Ui.Anchored(card, "Double", new Vector2(0.5f, 0f), 360, 190, 195, 64, new Vector2(0.5f, 0f));
        var twice = PopupFrame.RaisedButton(doubleT, string.Empty, Theme.Purple, Theme.PurpleTop);
        twice.Button.OnClick.AddListener(popup.DoubleReward);
        Ui.Icon(doubleT, "Video", PopupSprites.Video, 64, 48, 52, -44, new Vector2(0f, 1f));
        var doubleTitle = Ui.Anchored(doubleT, "Title", new Vector2(0f, 1f), 240, 64, 96, -14, new Vector2(0f, 1f));
        Ui.Text(doubleTitle, "Double", 44, Color.White, TextAlignment.MiddleLeft, bold: true, outline: Theme.PurpleDark);
        Ui.Icon(doubleT, "Coin", Sprites.Coin, 50, 50, 64, 52, new Vector2(0f, 0f));
        var rewardT = Ui.Anchored(doubleT, "Amount", new Vector2(0.5f, 0f), 240, 64, 30, 46, new Vector2(0.5f, 0f));
        popup.rewardedCash = Ui.Text(rewardT, "0", 50, Color.White, bold: true, outline: Theme.PurpleDark);

        frame.Root.SetActive(false);
        return popup;
    }
}
