using System.Globalization;
using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The shop's components and the labels the game manager writes on it.</summary>
public sealed record ShopScreen(ShopManager Shop, GetFreeCoin FreeCoin, Label Cash, Label Diamond);

/// <summary>
/// The scene data of the diamond shop: the player's cash and diamonds, shortcuts to its three
/// sections, and in a scroll view the free-diamond corner, the instant-cash products and the boost
/// products. The components sit on an always-active object of the popup layer, so the free
/// corner asks for the date at start-up and on every return even while the shop is closed.
/// </summary>
public static class ShopViews
{
    /// <summary>Object paths that tests and scripts click or read.</summary>
    public const string RootPath = GameScene.PopupCanvasName + "/Popups/Shop";
    public const string PopupPath = RootPath + "/Popup";
    public const string ContentPath = PopupPath + "/Card/Sections/Content";
    public const string ClaimPath = ContentPath + "/Free/Card/Claim";
    public const string WatchPath = ContentPath + "/Free/Card/Watch";
    public const string TabsPath = PopupPath + "/Card/Tabs";

    /// <summary>The path of a product's buy button: <paramref name="section"/> "Cash" or "Boosts".</summary>
    public static string BuyPath(string section, int index) =>
        string.Concat(ContentPath, "/", section, "/Product", index.ToString(CultureInfo.InvariantCulture), "/Buy");

    /// <summary>
    /// The instant-cash products: units of one hour of idle income (<c>instantCoinTime</c>). A floor
    /// bought with diamonds costs one diamond per minute of idle income, so a unit is worth about 60
    /// diamonds; the larger packs give up to a tenth more for the diamond.
    /// </summary>
    public static readonly (int Value, int Price)[] CoinProducts = [(1, 60), (3, 170), (10, 540)];

    /// <summary>
    /// The boost items: (multiplier, seconds, price). An ×e boost adds e − 1 times the income while
    /// it runs, about twice the idle income per second, so at a diamond a minute of idle income it
    /// would cost 2(e − 1) diamonds a minute; the price is two thirds of that, since a video gives ×2
    /// for an hour for nothing.
    /// </summary>
    public static readonly (int Effective, int Seconds, int Price)[] BoostProducts =
        [(2, 1800, 40), (3, 1800, 80), (5, 1800, 160), (2, 7200, 160), (3, 7200, 320), (5, 7200, 640)];

    private const float ContentWidth = 900f;
    private const float CardWidth = 280f;
    private const float CardHeight = 360f;
    private const float CardGap = 30f;
    private const float HeaderHeight = 76f;

    private static readonly Color Alert = Color.Hex("#E2483D");

    /// <param name="popupLayer">The layer the shop goes on.</param>
    /// <param name="boostManager">The boost manager the shop's boost items feed.</param>
    /// <param name="coins">The coin flight that pays instant cash.</param>
    /// <param name="menuButton">The menu's Shop button: it opens the shop and carries a badge while the daily diamonds wait.</param>
    /// <param name="diamondChip">The top bar's diamond count, where a player looks for more diamonds: a tap on it opens the shop too.</param>
    public static ShopScreen Build(Transform popupLayer, BoostManager boostManager, CoinItemPool? coins, Button menuButton, Transform? diamondChip = null)
    {
        ArgumentNullException.ThrowIfNull(popupLayer);
        ArgumentNullException.ThrowIfNull(menuButton);
        PopupSprites.RegisterAll();
        BoostSprites.RegisterAll();

        var root = Ui.Stretched(popupLayer, "Shop");
        var shop = root.SceneObject.AddComponent<ShopManager>();
        var free = root.SceneObject.AddComponent<GetFreeCoin>();
        var frame = PopupFrame.Build(root, "Popup", "Shop", 980, 1580, 0);
        var card = frame.Card;
        frame.Close.OnClick.AddListener(() => shop.ShowPopup(false));

        var cash = Chip(card, "Cash", Sprites.Coin, -200, 460, Theme.Gold);
        var diamond = Chip(card, "Diamond", Sprites.Diamond, 250, 340, Color.Hex("#9EDCFF"));

        var (_, content) = PopupFrame.ScrollList(card, "Sections", 330, ContentWidth, 1206, Theme.Wall.WithAlpha(0.6f), 28, 16, 24);

        var freeSection = BuildFree(content, free);
        var cashSection = BuildCoins(content, shop);
        var boostSection = BuildBoosts(content, shop);

        var tabs = PopupFrame.Band(card, "Tabs", 212, ContentWidth, 96);
        var freeTab = Tab(tabs, "Free", "Free", -300, Theme.Purple, Theme.PurpleTop, () => shop.MoveToBoth(freeSection));
        Tab(tabs, "Cash", "Cash", 0, Theme.GoldDark, Theme.Gold, () => shop.MoveToBoth(cashSection));
        Tab(tabs, "Boosts", "Boosts", 300, Theme.OrangeDark, Theme.Orange, () => shop.MoveToBoth(boostSection));

        menuButton.SceneObject.SetActive(true);
        menuButton.OnClick.AddListener(() => shop.ShowPopup(true));
        // The menu's badge stays inside the menu, clear of the building it would cover above.
        free.notification = [Badge(menuButton.Transform, 196, -34), Badge(freeTab, 270, 0)];
        if (diamondChip is not null)
        {
            // The chip itself is the button, so its count is part of what is tapped.
            var open = diamondChip.SceneObject.AddComponent<Button>();
            if (diamondChip.SceneObject.GetComponent<Image>() is { } face)
            {
                face.RaycastTarget = true;
                open.TargetGraphic = face;
            }

            open.OnClick.AddListener(() => shop.ShowPopup(true));
            // Small, on the chip's top-right corner, above the count it would otherwise cover.
            free.notification = [.. free.notification, Badge(diamondChip, diamondChip.SizeDelta.X - 6, -13, 46)];
        }

        shop.shopRectransform = content;
        shop.targetPopup = frame.Root;
        shop.boostManager = boostManager;
        shop.coinItemPool = coins;
        shop.coinTargetLabel = cash.Transform;
        shop.missingPrice = Color.Hex("#FF9E94");

        // Sections are placed by their top edge, so the shortcut lands the section's top at the view's top.
        shop.sectionOffset = 0;
        frame.Root.SetActive(false);
        return new ShopScreen(shop, free, cash, diamond);
    }

    /// <summary>The free corner: the daily claim or the video button in one place, and the state of both in words.</summary>
    private static Transform BuildFree(Transform content, GetFreeCoin free)
    {
        var section = Section(content, "Free", "Free diamonds", 470);
        var face = Ui.Anchored(section, "Card", new Vector2(0.5f, 1f), ContentWidth - 20, 380, 0, -HeaderHeight, new Vector2(0.5f, 1f));
        Ui.Panel(face, Theme.Paper, 30, Theme.Cream, raycast: false);

        var glow = Ui.Anchored(face, "Glow", new Vector2(0f, 1f), 200, 200, 40, -30, new Vector2(0f, 1f));
        Ui.Panel(glow, Color.Hex("#BFE8FF"), 100, raycast: false);
        glow.SceneObject.AddComponent<UI.Effects.Pulse>().Bob = 0f;
        Ui.Icon(glow, "Diamond", Sprites.Diamond, 150, 150);
        var bonus = Ui.Anchored(face, "Bonus", new Vector2(0f, 1f), 200, 60, 40, -236, new Vector2(0f, 1f));
        var bonusText = Ui.Text(bonus, "+0", 50, Theme.BlueInk, bold: true);

        // The daily claim and the video button take turns in the same place.
        var claimT = Ui.Anchored(face, "Claim", new Vector2(0f, 1f), 560, 150, 290, -40, new Vector2(0f, 1f));
        var claim = PopupFrame.RaisedButton(claimT, "Claim free diamonds", Theme.Green, Theme.GreenTop, 46);
        claim.Button.OnClick.AddListener(free.GetFreeCash);

        var watchT = Ui.Anchored(face, "Watch", new Vector2(0f, 1f), 560, 150, 290, -40, new Vector2(0f, 1f));
        var watch = PopupFrame.RaisedButton(watchT, string.Empty, Theme.Purple, Theme.PurpleTop);
        watch.Button.OnClick.AddListener(free.WatchAdsFreeCash);
        Ui.Icon(watchT, "Video", PopupSprites.Video, 96, 72, 80, 0, new Vector2(0f, 0.5f));
        var caption = Ui.Anchored(watchT, "Caption", new Vector2(0f, 0.5f), 400, 120, 140, 0, new Vector2(0f, 0.5f));
        Ui.Text(caption, "Watch a video", 46, Color.White, TextAlignment.MiddleLeft, bold: true, outline: Theme.PurpleDark);
        var remainingT = Ui.Anchored(watchT, "Remaining", new Vector2(0f, 0.5f), 400, 120, 140, 0, new Vector2(0f, 0.5f));
        var remaining = Ui.Text(remainingT, string.Empty, 52, Color.White, TextAlignment.MiddleLeft, bold: true, outline: Theme.PurpleDark);
        remainingT.SceneObject.SetActive(false);
        watchT.SceneObject.SetActive(false);

        var videosT = Ui.Anchored(face, "VideosLeft", new Vector2(0f, 1f), 560, 50, 290, -200, new Vector2(0f, 1f));
        var videos = Ui.Text(videosT, string.Empty, Theme.SmallSize, Theme.InkSoft, TextAlignment.MiddleLeft, bold: true);
        var dailyT = Ui.Anchored(face, "Daily", new Vector2(0f, 1f), 560, 110, 290, -256, new Vector2(0f, 1f));
        var daily = Ui.Text(dailyT, string.Empty, Theme.SmallSize, Theme.Ink, TextAlignment.MiddleLeft);
        daily.LineSpacing = 1.05f;

        free.freeCashButton = claimT.SceneObject;
        free.watchAdsButton = watchT.SceneObject;
        free.watchAdsLabel = caption.SceneObject;
        free.watchAdsRemaining = remaining;
        free.dailyStatus = daily;
        free.videosLeft = videos;
        free.bonusLabel = bonusText;
        return section;
    }

    private static Transform BuildCoins(Transform content, ShopManager shop)
    {
        var section = Section(content, "Cash", "Instant cash", HeaderHeight + CardHeight + 10);
        var products = new CoinProduct[CoinProducts.Length];
        for (var i = 0; i < products.Length; i++)
        {
            var (value, price) = CoinProducts[i];
            var index = i;
            var (cardT, priceLabel) = ProductCard(section, i, () => shop.BuyCoin(index));
            var glow = Ui.Node(cardT, "Glow", 130, 130, 0, 92);
            Ui.Panel(glow, Color.Hex("#FFE9A8"), 65, raycast: false);
            Ui.Icon(cardT, "Coins", value >= 10 ? Sprites.CashPile : Sprites.Coin, 112, 112, 0, 92);
            var amountT = Ui.Node(cardT, "Amount", CardWidth - 20, 60, 0, 2);
            var amount = Ui.Text(amountT, "0", 50, Theme.GoldDark, bold: true, outline: Color.White);
            products[i] = new CoinProduct { value = value, price = price, valueLabel = amount, priceLabel = priceLabel };
        }

        shop.coinProduct = products;
        return section;
    }

    private static Transform BuildBoosts(Transform content, ShopManager shop)
    {
        var rows = (BoostProducts.Length + 2) / 3;
        var section = Section(content, "Boosts", "Boost items", HeaderHeight + (rows * (CardHeight + 24)));
        var products = new BoostProduct[BoostProducts.Length];
        for (var i = 0; i < products.Length; i++)
        {
            var (effective, seconds, price) = BoostProducts[i];
            var index = i;
            var (cardT, priceLabel) = ProductCard(section, i, () => shop.BuyBoost(index));
            Ui.Icon(cardT, "Icon", BoostSprites.ItemName(effective), 124, 124, 0, 92);
            var durationT = Ui.Node(cardT, "Duration", CardWidth - 20, 60, 0, 2);
            var duration = Ui.Text(durationT, "+0s", 46, Theme.Ink, bold: true);
            products[i] = new BoostProduct { time = seconds, value = effective, price = price, valueLabel = duration, priceLabel = priceLabel };
        }

        shop.boostProduct = products;
        return section;
    }

    /// <summary>A section of the shop's content: a heading over its cards.</summary>
    private static Transform Section(Transform content, string name, string title, float height)
    {
        var section = Ui.Row(content, name, ContentWidth, height);
        var header = Ui.Anchored(section, "Header", new Vector2(0.5f, 1f), ContentWidth - 20, HeaderHeight - 12, 0, 0, new Vector2(0.5f, 1f));
        Ui.Text(header, title, Theme.HeadingSize - 4, Theme.WoodDark, TextAlignment.MiddleLeft, bold: true);
        return section;
    }

    /// <summary>A product's card, three to a row, with a diamond-price button along its bottom.</summary>
    private static (Transform Card, Label Price) ProductCard(Transform section, int index, Action buy)
    {
        var column = index % 3;
        var row = index / 3;
        var x = (column - 1) * (CardWidth + CardGap);
        var y = -HeaderHeight - (row * (CardHeight + 24));
        var cardT = Ui.Anchored(section, "Product" + index.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), CardWidth, CardHeight, x, y, new Vector2(0.5f, 1f));
        Ui.Panel(cardT, Theme.WoodDark.WithAlpha(0.3f), 30, raycast: false);
        var face = Ui.Stretched(cardT, "Face", 4, 4, 4, 8);
        Ui.Panel(face, Theme.Paper, 26, Theme.Cream, raycast: false);

        var buyT = Ui.Anchored(cardT, "Buy", new Vector2(0.5f, 0f), CardWidth - 36, 96, 0, 22, new Vector2(0.5f, 0f));
        var button = PopupFrame.RaisedButton(buyT, string.Empty, Theme.DiamondDark, Theme.Diamond);
        button.Button.OnClick.AddListener(buy);
        Ui.Icon(buyT, "Diamond", Sprites.Diamond, 56, 56, 44, 0, new Vector2(0f, 0.5f));
        var priceT = Ui.Anchored(buyT, "Price", new Vector2(0f, 0.5f), CardWidth - 130, 80, 82, 0, new Vector2(0f, 0.5f));
        var price = Ui.Text(priceT, "0", 48, Color.White, bold: true, outline: Theme.DiamondDark);
        UI.Elements.StateMark.Add(buyT, 48);
        return (cardT, price);
    }

    /// <summary>A shortcut to a section.</summary>
    private static Transform Tab(Transform tabs, string name, string caption, float x, Color color, Color top, Action onClick)
    {
        var t = Ui.Node(tabs, name, 270, 92, x, 0);
        var button = PopupFrame.RaisedButton(t, caption, color, top, 44);
        button.Button.OnClick.AddListener(onClick);
        return t;
    }

    /// <summary>The wallet chips at the top of the shop; returns the amount's label.</summary>
    private static Label Chip(Transform card, string name, string icon, float x, float width, Color ink)
    {
        var chip = PopupFrame.Band(card, name, 100, width, 96, x);
        Ui.Panel(chip, Theme.Night.WithAlpha(0.9f), 48, raycast: false);
        Ui.Icon(chip, "Icon", icon, 70, 70, 52, 0, new Vector2(0f, 0.5f));
        var textT = Ui.Anchored(chip, "Text", new Vector2(0f, 0.5f), width - 120, 90, 100, 0, new Vector2(0f, 0.5f));
        var label = Ui.Text(textT, "0", 52, ink, TextAlignment.MiddleLeft, bold: true);

        // The tabs' badges reach up to the chips.
        label.GrowsWithTextSize = false;
        return label;
    }

    /// <summary>A red "!" badge at the top-right corner of a button <paramref name="width"/> wide, <paramref name="top"/> lower (negative: further down).</summary>
    private static SceneObject Badge(Transform button, float width, float top, float size = 58)
    {
        var badge = Ui.Anchored(button, "Badge", new Vector2(0f, 1f), size, size, width - 14, top + 10, new Vector2(0.5f, 0.5f));
        Ui.Panel(badge, Color.White, size / 2f, raycast: false);
        var face = Ui.Stretched(badge, "Face", 4, 4, 4, 4);
        Ui.Panel(face, Alert, (size / 2f) - 4, Color.Lerp(Alert, Color.White, 0.2f), raycast: false);
        Ui.TextChild(face, "Sign", "!", size * 0.69f, Color.White, bold: true, outline: Theme.Deep(Alert));
        badge.SceneObject.AddComponent<UI.Effects.Pulse>().Bob = 0f;
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }
}
