/*
 * Builds the kitchen, elevator and restaurant upgrade panels and leaves them hidden. Build
 * registers the sprites first, then runs BuildCard once per panel, which lays out the header,
 * property rows, total, step tabs and upgrade button from top to bottom and fills the fields
 * common to every UpgradePopup. The label pairs BuildCard returns come in the order of the rows
 * passed in, and Build assigns them by index to the panel's own fields. The caption lists and
 * those assignments therefore have to change together.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The three upgrade panels of the game scene.</summary>
public sealed record UpgradePanels(KitchenPopup Kitchen, ElevatorPopup Elevator, RestaurantPopup Restaurant);

/// <summary>
/// The scene data of the upgrade panels: one card design for the three, with the location's
/// picture, the level and milestone bar, one row per property (its value now and the gain), the
/// step tabs and the upgrade button with the price. The kitchen panel is a component of its own
/// object on the popup layer; the elevator's and the restaurant's live on their locations' objects.
/// </summary>
public static class UpgradePopupViews
{
    /// <summary>
    /// Sprite library keys. This one is also what RegisterSprites looks for to tell whether its
    /// sprites are already there.
    /// </summary>
    public const string ElevatorBadge = "upgrade_elevator";
    public const string RestaurantBadge = "upgrade_restaurant";
    public const string ButtonEnable = "upgrade_enable";
    public const string ButtonDisable = "upgrade_disable";

    private const float CardWidth = 960f;
    private const float RowWidth = 860f;
    private const float RowHeight = 100f;
    private const float RowGap = 14f;
    /// <summary>
    /// The header band starts at 96 and is 210 high, so it ends at 306 and leaves 24 units before
    /// the first row.
    /// </summary>
    private const float RowsTop = 330f;

    /// <summary>
    /// The order counts: the index sets a tab's place on the strip, and BuildTabs puts the
    /// highlight on the first entry, which has to match the step of 1 it stores in the panel.
    /// </summary>
    private static readonly (string Name, int Value, string Caption)[] Tabs =
    [
        ("Step1", 1, "x1"),
        ("Step10", 10, "x10"),
        ("Step50", 50, "x50"),
        ("StepMax", UpgradePopup.MaxStep, "Max"),
    ];

    private static readonly Color RowBack = Color.Hex("#F7E6CC");
    private static readonly Color TotalBack = Color.Hex("#FFE6A3");
    private static readonly Color FillNext = Color.Hex("#A8E6A1");

    public static UpgradePanels Build(Transform popupLayer, ElevatorController elevator, RestaurantController restaurant)
    {
        // The arguments are checked before anything is registered or created, so a null leaves no
        // half-built panel behind.
        ArgumentNullException.ThrowIfNull(popupLayer);
        ArgumentNullException.ThrowIfNull(elevator);
        ArgumentNullException.ThrowIfNull(restaurant);
        PopupSprites.RegisterAll();
        // This has to come before the first BuildCard, because BuildUpgradeButton fetches the two
        // button sprites from the library while it builds.
        RegisterSprites();

        var kitchenRoot = Ui.Stretched(popupLayer, "KitchenPopup");
        var kitchen = kitchenRoot.SceneObject.AddComponent<KitchenPopup>();
        // k[0] to k[3] follow this list: chefs fill the transporter fields, then capacity, working
        // (the cooking speed) and speed (the walking speed). Swapping two rows here without the
        // assignments below would show values under the wrong captions.
        var k = BuildCard(kitchen, kitchenRoot, "Kitchen Lv.1", Sprites.Stove,
        [
            ("Chefs", Sprites.Person),
            ("Chef Capacity", Sprites.Box),
            ("Cooking Speed", Sprites.Clock),
            ("Walking Speed", Sprites.Bolt),
        ]);
        (kitchen.currentTransporter, kitchen.nextTransporter) = k[0];
        (kitchen.currentCapacity, kitchen.nextCapacity) = k[1];
        (kitchen.currentWorking, kitchen.nextWorking) = k[2];
        (kitchen.currentSpeed, kitchen.nextSpeed) = k[3];

        var elevatorRoot = Ui.Stretched(popupLayer, "ElevatorPopup");
        // The component and its card hang in different branches of the scene, so they are tied
        // together only by the fields and listeners BuildCard sets up.
        var elevatorPopup = elevator.SceneObject.AddComponent<ElevatorPopup>();
        var e = BuildCard(elevatorPopup, elevatorRoot, "Elevator Lv.1", ElevatorBadge,
        [
            ("Load", Sprites.Box),
            ("Loading Speed", Sprites.Clock),
            ("Movement Speed", Sprites.Bolt),
        ]);
        (elevatorPopup.currentLoad, elevatorPopup.nextLoad) = e[0];
        (elevatorPopup.currentLoading, elevatorPopup.nextLoading) = e[1];
        (elevatorPopup.currentSpeed, elevatorPopup.nextSpeed) = e[2];

        var restaurantRoot = Ui.Stretched(popupLayer, "RestaurantPopup");
        var restaurantPopup = restaurant.SceneObject.AddComponent<RestaurantPopup>();
        var r = BuildCard(restaurantPopup, restaurantRoot, "Restaurant Lv.1", RestaurantBadge,
        [
            ("Waiters", Sprites.Person),
            ("Load per Waiter", Sprites.Box),
            ("Loading Speed", Sprites.Clock),
            ("Walking Speed", Sprites.Bolt),
        ]);
        (restaurantPopup.currentWaiter, restaurantPopup.nextWaiter) = r[0];
        (restaurantPopup.currentLoadPerWaiter, restaurantPopup.nextLoadPerWaiter) = r[1];
        (restaurantPopup.currentLoading, restaurantPopup.nextLoading) = r[2];
        (restaurantPopup.currentSpeed, restaurantPopup.nextSpeed) = r[3];

        return new UpgradePanels(kitchen, elevatorPopup, restaurantPopup);
    }

    /// <summary>Builds a panel's card under <paramref name="root"/>, fills the panel's common fields and returns the property rows' label pairs.</summary>
    private static (Label Current, Label Gain)[] BuildCard(UpgradePopup panel, Transform root, string title, string picture, (string Caption, string Icon)[] rows)
    {
        // Each offset builds on the one before, so the card grows with its rows. Four rows give a
        // total at 330 + 4 × 114 + 6 = 792, tabs at 922, the button at 1052 and a height of 1252;
        // three rows give 678, 808, 938 and 1138. The button is 170 high, which leaves 30 below
        // it.
        var totalTop = RowsTop + (rows.Length * (RowHeight + RowGap)) + 6;
        var tabsTop = totalTop + RowHeight + 30;
        var buttonTop = tabsTop + 130;
        var height = buttonTop + 200;
        var frame = PopupFrame.Build(root, "Popup", title, CardWidth, height, 10);
        var card = frame.Card;
        frame.Close.OnClick.AddListener(panel.Close);
        panel.popup = frame.Root;
        panel.title = frame.Title;

        BuildHeader(panel, card, picture);

        var labels = new (Label, Label)[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are 114 apart, their height plus the gap, so they start at 330, 444, 558 and so
            // on.
            labels[i] = Row(card, $"Row{i + 1}", RowsTop + (i * (RowHeight + RowGap)), rows[i].Caption, rows[i].Icon, RowBack);
        }

        (panel.currentTotal, panel.nextTotal) = Row(card, "Total", totalTop, "Total per Second", Sprites.Coin, TotalBack);
        BuildTabs(panel, card, tabsTop);
        BuildUpgradeButton(panel, card, buttonTop);

        // Hides the frame and not the panel: in all three cases the component sits on an object
        // outside the frame.
        frame.Root.SetActive(false);
        return labels;
    }

    /// <summary>The location's picture, the level, the milestone bar with its two fills, the next milestone and the diamonds.</summary>
    private static void BuildHeader(UpgradePopup panel, Transform card, string picture)
    {
        var header = PopupFrame.Band(card, "Header", 96, RowWidth, 210);
        var frame = Ui.Anchored(header, "Picture", new Vector2(0f, 0.5f), 200, 200, 0, 0, new Vector2(0f, 0.5f));
        Ui.Panel(frame, Theme.Wall, 40, Theme.WallTop, raycast: false);
        var image = Ui.Icon(frame, "Icon", picture, 170, 150);
        image.PreserveAspect = true;

        // The three lines right of the picture start at 230, its width of 200 plus 30. Measured
        // from the header's top they take 6 to 70 for the level, 82 to 138 for the bar and 148 to
        // 204 for the next boost, within the band's 210.
        var levelT = Ui.Anchored(header, "Level", new Vector2(0f, 1f), 380, 64, 230, -6, new Vector2(0f, 1f));
        panel.currentLevel = Ui.Text(levelT, "Level 1", 48, Theme.Ink, TextAlignment.MiddleLeft, bold: true);

        // The diamonds of the milestones the upgrade passes: the label sits on the pill itself, so
        // the pill and its icon hide with it.
        var bonusT = Ui.Anchored(header, "BonusDiamond", new Vector2(1f, 1f), 190, 64, 0, -6, new Vector2(1f, 1f));
        Ui.Panel(bonusT, Theme.DiamondDark, 32, Theme.Diamond, raycast: false);
        panel.bonusDiamond = Ui.Text(bonusT, "+0", 42, Color.White, bold: true, outline: Theme.DiamondDark);
        Ui.Icon(bonusT, "Icon", Sprites.Diamond, 50, 50, 36, 0, new Vector2(0f, 0.5f));
        bonusT.SceneObject.SetActive(false);

        var barT = Ui.Anchored(header, "Bar", new Vector2(0f, 1f), RowWidth - 230, 56, 230, -82, new Vector2(0f, 1f));
        Ui.Panel(barT, Theme.BarBack, 28, raycast: false);
        // Both fills cover the same inset rectangle. The light one is made first so that the green
        // one lies over it, and just the part beyond the current progress shows light. The corner
        // of 23 is half the inner height, (56 - 10) / 2.
        var nextFill = Ui.Panel(Ui.Stretched(barT, "NextFill", 5, 5, 5, 5), FillNext, 23, raycast: false);
        nextFill.Type = ImageType.Filled;
        nextFill.FillAmount = 0;
        var currentFill = Ui.Panel(Ui.Stretched(barT, "CurrentFill", 5, 5, 5, 5), Theme.Green, 23, Theme.GreenTop, raycast: false);
        currentFill.Type = ImageType.Filled;
        currentFill.FillAmount = 0;
        panel.nextLevelFill = nextFill;
        panel.currentLevelFill = currentFill;
        var star = Ui.Icon(barT, "Star", Sprites.Star, 74, 74, 14, 0, new Vector2(1f, 0.5f));
        star.PreserveAspect = true;

        var nextT = Ui.Anchored(header, "NextBoost", new Vector2(0f, 1f), RowWidth - 230, 56, 230, -148, new Vector2(0f, 1f));
        panel.nextLevel = Ui.Text(nextT, "Next boost at level 10", 38, Theme.InkSoft, TextAlignment.MiddleLeft, bold: true);
    }

    /// <summary>One property: icon, name, the value now and the gain in a green tag.</summary>
    private static (Label Current, Label Gain) Row(Transform card, string name, float top, string caption, string icon, Color back)
    {
        // Columns across the 860 units: icon 14 to 92, caption 108 to 408, current value 410 to
        // 640, gain tag 650 to 846. Widening one means moving its neighbours.
        var row = PopupFrame.Band(card, name, top, RowWidth, RowHeight);
        Ui.Panel(row, back, 26, raycast: false);
        var circle = Ui.Anchored(row, "IconBack", new Vector2(0f, 0.5f), 78, 78, 14, 0, new Vector2(0f, 0.5f));
        Ui.Panel(circle, Theme.Paper, 39, raycast: false);
        Ui.Icon(circle, "Icon", icon, 56, 56);

        var captionT = Ui.Anchored(row, "Caption", new Vector2(0f, 0.5f), 300, RowHeight, 108, 0, new Vector2(0f, 0.5f));
        Ui.Text(captionT, caption, 36, Theme.InkSoft, TextAlignment.MiddleLeft, bold: true);

        var currentT = Ui.Anchored(row, "Current", new Vector2(0f, 0.5f), 230, RowHeight, 410, 0, new Vector2(0f, 0.5f));
        var current = Ui.Text(currentT, "0", 44, Theme.Ink, TextAlignment.MiddleRight, bold: true);

        var gainT = Ui.Anchored(row, "Gain", new Vector2(1f, 0.5f), 196, 70, -14, 0, new Vector2(1f, 0.5f));
        Ui.Panel(gainT, Theme.GreenDark, 35, Theme.Green, raycast: false);
        // The label returned is a child of the tag, so hiding the label's own object would leave
        // an empty green tag.
        var gain = Ui.TextChild(gainT, "Text", "+0", 40, Color.White, bold: true, outline: Theme.GreenDark, inset: 14);
        return (current, gain);
    }

    /// <summary>The ×1, ×10, ×50 and Max tabs over a dark strip, with the highlight behind the chosen one.</summary>
    private static void BuildTabs(UpgradePopup panel, Transform card, float top)
    {
        var strip = PopupFrame.Band(card, "Tabs", top, RowWidth, 108);
        Ui.Panel(strip, Theme.Night.WithAlpha(0.14f), 40, raycast: false);
        // Made before the tabs so that it lies behind their captions.
        var handle = Ui.Node(strip, "Handle", 200, 88);
        Ui.Panel(handle, Theme.OrangeDark, 34, Theme.Orange, raycast: false);

        var positions = new Transform[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            // These variables are new in each pass, so every click handler keeps its own step
            // value.
            var (name, value, caption) = Tabs[i];
            // The 1.5 is half of the tab count less one and centres four tabs: x is -321, -107,
            // 107 and 321, with 14 units between them. Another number of tabs needs another
            // middle.
            var tab = Ui.Node(strip, name, 200, 88, (i - 1.5f) * 214f, 0);
            var button = Ui.HitArea(tab);
            Ui.TextChild(tab, "Caption", caption, 46, Color.White, bold: true, outline: Theme.WoodDark.WithAlpha(0.8f));
            button.OnClick.AddListener(() => panel.SelectUpgradeStep(value));
            positions[i] = tab;
        }

        panel.handle = handle;
        panel.selection = positions;

        // Scene data: the panels open on ×1.
        panel.upgradeStep = 1;
        // Setting the field does not go through SelectUpgradeStep, so the highlight is placed by
        // hand. The local position can be copied as it is because the handle and the tabs share
        // the strip as parent.
        handle.LocalPosition = positions[0].LocalPosition;
    }

    /// <summary>The upgrade button: the step label over the price with a coin.</summary>
    private static void BuildUpgradeButton(UpgradePopup panel, Transform card, float top)
    {
        // The size equals that of the two button sprites, 620 by 170, so they are shown
        // unstretched.
        var t = PopupFrame.Band(card, "Upgrade", top, 620, 170);
        // An inset of 10 at the top and -10 at the bottom moves the shadow down by 10 without
        // changing its height.
        var shadow = Ui.Stretched(t, "Shadow", 0, 0, 10, -10);
        Ui.Panel(shadow, new Color(0, 0, 0, 0.2f), 50, raycast: false);
        var image = t.SceneObject.AddComponent<Image>();
        image.SetSprite(ButtonEnable);
        var button = t.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(panel.Upgrade);

        var stepT = Ui.Anchored(t, "Step", new Vector2(0.5f, 1f), 560, 70, 0, -16, new Vector2(0.5f, 1f));
        panel.levelNumber = Ui.Text(stepT, "Level Up x1", 44, Color.White, bold: true, outline: new Color(0, 0, 0, 0.3f));
        panel.levelNumber.GrowsWithTextSize = false;
        var priceRow = Ui.Anchored(t, "Price", new Vector2(0.5f, 0f), 560, 76, 0, 24, new Vector2(0.5f, 0f));
        Ui.Icon(priceRow, "Coin", Sprites.Coin, 62, 62, -150, 0);
        // The left pivot keeps the price's start at -110, just past the coin's right edge at -119,
        // so a longer number grows to the right and not over the coin.
        var priceT = Ui.Anchored(priceRow, "Text", new Vector2(0.5f, 0.5f), 300, 76, -110, 0, new Vector2(0f, 0.5f));
        panel.upgradePrice = Ui.Text(priceT, "0", 58, Color.White, TextAlignment.MiddleLeft, bold: true, outline: new Color(0, 0, 0, 0.35f));

        panel.upgradeButton = image;
        UI.Elements.StateMark.Add(t, 60);
        panel.enableSprite = SpriteLibrary.Get(ButtonEnable);
        panel.disableSprite = SpriteLibrary.Get(ButtonDisable);
    }

    /// <summary>Registers the panels' pictures and the tall two-line button sprites, which the manager panel's hire button uses too; once.</summary>
    public static void RegisterSprites()
    {
        // One key stands for all four sprites, since they are registered together below. Without
        // the check, each later call would register them again.
        if (SpriteLibrary.Contains(ElevatorBadge))
        {
            return;
        }

        // Shape positions and sizes are fractions of the sprite, with y counted from the bottom:
        // the first rectangle, from 0.82 to 1, is the piece on top of the cabin. Later shapes
        // cover earlier ones, so the order of the list matters.
        SpriteLibrary.Register(new Sprite(ElevatorBadge, new Vector2(150, 170),
        [
            Sprites.Rect(0.44f, 0.82f, 0.12f, 0.18f, Color.Hex("#22242A")),
            Sprites.Rect(0f, 0f, 1f, 0.84f, Theme.CabinDark, 0.14f),
            Sprites.Rect(0.04f, 0.04f, 0.92f, 0.76f, Theme.Cabin, 0.12f) with { Color2 = Color.Hex("#FFD36B") },
            Sprites.Rect(0.16f, 0.1f, 0.68f, 0.5f, Color.Hex("#3A2A1E"), 0.1f),
            Sprites.Rect(0.2f, 0.12f, 0.6f, 0.26f, Theme.Gold, 0.1f),
            Sprites.Ellipse(0.3f, 0.3f, 0.18f, 0.1f, Theme.GoldDark),
            Sprites.Ellipse(0.52f, 0.32f, 0.18f, 0.1f, Color.Hex("#FFE27A")),
        ]));

        // The hall in small: the striped awning over a laid table.
        var hall = new List<SpriteShape>
        {
            Sprites.Rect(0.06f, 0f, 0.88f, 0.7f, Color.Hex("#FFF1DC"), 0.08f),
            Sprites.Rect(0.06f, 0f, 0.88f, 0.12f, Theme.WoodDark, 0.1f),
        };
        // Six stripes, each a sixth of the width, alternate from red to white. The ellipse reaches
        // down to 0.62, below the rectangle's edge at 0.72, and gives the awning its scalloped
        // hem. Dividing by 6f matters, as integer division would put every stripe at 0.
        for (var i = 0; i < 6; i++)
        {
            var colour = i % 2 == 0 ? Theme.Red : Color.White;
            hall.Add(Sprites.Rect(i / 6f, 0.72f, 1f / 6f, 0.24f, colour));
            hall.Add(Sprites.Ellipse(i / 6f, 0.62f, 1f / 6f, 0.2f, colour));
        }

        // The bar along the top comes after the stripes so that it covers their upper ends; the
        // plates follow the table for the same reason.
        hall.Add(Sprites.Rect(0f, 0.92f, 1f, 0.08f, Color.Hex("#B3332B"), 0.3f));
        hall.Add(Sprites.Ellipse(0.16f, 0.3f, 0.68f, 0.16f, Theme.Wood) with { Color2 = Color.Hex("#B9744A") });
        hall.Add(Sprites.Rect(0.46f, 0.1f, 0.08f, 0.24f, Theme.WoodDark, 0.2f));
        hall.Add(Sprites.Ellipse(0.3f, 0.38f, 0.18f, 0.08f, Color.White));
        hall.Add(Sprites.Ellipse(0.52f, 0.38f, 0.18f, 0.08f, Color.White));
        hall.Add(Sprites.Ellipse(0.56f, 0.42f, 0.1f, 0.06f, Theme.Orange));
        SpriteLibrary.Register(new Sprite(RestaurantBadge, new Vector2(170, 150), [.. hall]));

        // Tall two-line buttons: the shine is a thin line along the top, clear of the captions.
        SpriteLibrary.Register(new Sprite(ButtonEnable, new Vector2(620, 170),
        [
            Sprites.Rect(0f, 0f, 1f, 1f, Theme.GreenDark, 0.3f),
            Sprites.Rect(0f, 0.07f, 1f, 0.93f, Theme.Green, 0.3f) with { Color2 = Theme.GreenTop },
            Sprites.Rect(0.06f, 0.86f, 0.88f, 0.06f, Color.White.WithAlpha(0.3f), 0.5f),
        ]));
        // Same size and same two base shapes as the enabled sprite, so exchanging them does not
        // move the button's outline. The face starts at 0.07, which leaves about 12 units of the
        // darker base showing as a lower edge.
        SpriteLibrary.Register(new Sprite(ButtonDisable, new Vector2(620, 170),
        [
            Sprites.Rect(0f, 0f, 1f, 1f, Color.Hex("#7E7981"), 0.3f),
            Sprites.Rect(0f, 0.07f, 1f, 0.93f, Color.Hex("#A6A1A8"), 0.3f) with { Color2 = Theme.GreyTop },
        ]));
    }
}
