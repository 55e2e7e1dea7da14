using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.BuildingLayout;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The labels of the top bar that the game manager writes.</summary>
public readonly record struct TopBar(Label Cash, Label Diamond, Label IdleCash, Button Income);

/// <summary>The bottom menu's buttons (those of screens still to come are hidden), its area and its layout.</summary>
public readonly record struct BottomMenu(Button Shop, Button Boost, Button Items, Button Managers, Button Settings, Transform Area, MenuLayout Layout);

/// <summary>The main screen's bars: cash, diamonds, idle income and the boost badge on top; the menu at the bottom.</summary>
public static class HudViews
{
    public static TopBar BuildTopBar(Transform root, BoostManager boostManager)
    {
        var bar = Ui.Anchored(root, "TopBar", new Vector2(0.5f, 1f), OuterWidth, TopBarHeight, 0, 0, new Vector2(0.5f, 1f));
        Ui.Panel(bar, Theme.Night.WithAlpha(0.94f), 0, Color.Hex("#3F2A44"));
        Fill(bar, "Edge", 0, TopBarHeight - 8, OuterWidth, 8, Theme.GoldDark.WithAlpha(0.9f));

        var cash = Chip(bar, "Cash", 20, 410, Sprites.Coin, 80);
        var cashText = Ui.Text(cash, "0", 60, Color.White, TextAlignment.MiddleLeft, bold: true, outline: new Color(0, 0, 0, 0.35f));
        var diamond = Chip(bar, "Diamond", 446, 226, Sprites.Diamond, 74);
        var diamondText = Ui.Text(diamond, "0", 56, Color.White, TextAlignment.MiddleLeft, bold: true, outline: new Color(0, 0, 0, 0.35f));
        diamondText.GrowsWithTextSize = false;

        // The income figure opens the income breakdown.
        var idle = Box(bar, "Idle", 688, 14, 378, 122);
        var income = idle.SceneObject.AddComponent<Button>();
        income.TargetGraphic = Ui.Panel(idle, new Color(0, 0, 0, 0.35f), 53);
        var idleTextT = Box(idle, "Text", 26, 0, 178, 122);
        var idleText = Ui.Text(idleTextT, "0/s", 48, Color.Hex("#8BE08F"), TextAlignment.MiddleLeft, bold: true);

        // Until a manager is seated the income stays 0/s however much the player taps: say why.
        var hint = Box(idle, "Hint", 150, 0, 222, 122);
        hint.SceneObject.AddComponent<UI.Elements.IdleIncomeHint>();
        Ui.Text(Box(hint, "Text", 0, 14, 212, 94), "grows with\nmanagers", 30, Color.White, bold: true).LineSpacing = 0.95f;

        // The boost badge: shown while the multiplier is above 1, with the time left on a dark
        // strip under it, readable at the smallest window; a tap on it opens the boost panel.
        var glow = Box(idle, "BoostVFX", 196, -6, 180, 134);
        Ui.Panel(glow, Theme.Gold.WithAlpha(0.5f), 40, raycast: false);
        glow.SceneObject.AddComponent<UI.Effects.Pulse>().Bob = 0f;
        glow.SceneObject.SetActive(false);
        var badge = Box(idle, "Boost", 206, 4, 164, 114);
        var badgeButton = badge.SceneObject.AddComponent<Button>();
        badgeButton.TargetGraphic = Ui.Panel(badge, Theme.Orange, 26, Theme.OrangeTop);
        badgeButton.OnClick.AddListener(() => boostManager.ShowPopup(true));
        var effective = Ui.Text(Box(badge, "Effective", 0, 0, 164, 60), "x1", 48, Color.White, bold: true, outline: Theme.OrangeDark);
        var strip = Box(badge, "Strip", 6, 60, 152, 48);
        Ui.Panel(strip, Theme.Night.WithAlpha(0.9f), 20, raycast: false);
        var remaining = Ui.Text(Ui.Stretched(strip, "Remaining", 6, 6, 0, 0), "BOOST", 36, Color.White, bold: true);
        badge.SceneObject.SetActive(false);

        // A gold line under the bar while a video boost runs.
        var border = Fill(root, "BoostBorder", 0, 0, 0, 0, Theme.Gold);
        border.Transform.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        border.Transform.SizeDelta = new Vector2(OuterWidth, 10);
        border.Transform.AnchoredPosition = new Vector2(0, -TopBarHeight);
        border.Enabled = false;

        var items = new Image[3];
        for (var i = 0; i < items.Length; i++)
        {
            var slot = Box(bar, $"BoostItem{i + 1}", 730 + (i * 64), TopBarHeight + 14, 56, 56);
            var frame = slot.SceneObject.AddComponent<Image>();
            frame.Color = new Color(0, 0, 0, 0.35f);
            frame.CornerRadius = 28;
            frame.RaycastTarget = false;
            Ui.Node(slot, "Frame", 56, 56);
            Ui.Icon(slot, "Icon", Sprites.Boost2, 48, 48);
            slot.SceneObject.SetActive(false);
            items[i] = frame;
        }

        boostManager.mainScreenEffective = effective;
        boostManager.mainScreenRemaining = remaining;
        boostManager.boostVFX = glow.SceneObject;
        boostManager.boostBorder = border;
        boostManager.boostItem = items;
        boostManager.spriteBoost =
        [
            new BoostManager.SpriteBoost { effective = 2, sprite = SpriteLibrary.Get(Sprites.Boost2) },
            new BoostManager.SpriteBoost { effective = 3, sprite = SpriteLibrary.Get(Sprites.Boost3) },
            new BoostManager.SpriteBoost { effective = 5, sprite = SpriteLibrary.Get(Sprites.Boost5) },
        ];
        return new TopBar(cashText, diamondText, idleText, income);
    }

    /// <summary>
    /// The bottom menu: an area in menu layout units (see <see cref="MenuLayout"/>) holding the
    /// bar, the panel that makes room for the banner, and the buttons, which the layout keeps
    /// centred on the bar and fitted to it.
    /// </summary>
    public static BottomMenu BuildBottomMenu(Transform root)
    {
        const float width = OuterWidth / MenuLayout.LayoutScale;
        var area = Ui.Anchored(root, "Menu", new Vector2(0.5f, 0f), width, 0, 0, 0, new Vector2(0.5f, 0f));
        area.LocalScale = Vector3.One * MenuLayout.LayoutScale;

        var bar = Ui.Anchored(area, "Bar", new Vector2(0.5f, 0f), width, MenuBarHeight, 0, 0, new Vector2(0.5f, 0f));
        Ui.Panel(bar, Theme.Night.WithAlpha(0.96f), 0, Color.Hex("#3F2A44"));
        var edge = Ui.Anchored(bar, "Edge", new Vector2(0.5f, 1f), width, 4, 0, 0, new Vector2(0.5f, 1f));
        Ui.Panel(edge, Theme.GoldDark.WithAlpha(0.9f), 0, raycast: false);

        var row = Ui.Anchored(area, "Buttons", new Vector2(0.5f, 0f), 0, 130, 0, MenuBarHeight / 2f, new Vector2(0.5f, 0.5f));
        var layout = row.SceneObject.AddComponent<LayoutContainer>();
        layout.Direction = LayoutDirection.Horizontal;
        layout.Spacing = 14;
        layout.FitContent = true;

        var shop = MenuButton(row, "Shop", "Shop", Sprites.Diamond, Theme.DiamondDark, Theme.Diamond);
        var boost = MenuButton(row, "Boost", "Boost", Sprites.Bolt, Theme.OrangeDark, Theme.Orange);
        var items = MenuButton(row, "Items", "Items", Sprites.Chest, Theme.GreenDark, Theme.Green);
        var managers = MenuButton(row, "Managers", "Managers", Sprites.Person, Color.Hex("#3A6FBF"), Theme.Blue);
        var settings = MenuButton(row, "Settings", "Settings", Sprites.Gear, Color.Hex("#6F6B75"), Theme.Grey);

        // Their screens come with later features; until then the menu shows only what works.
        shop.SceneObject.SetActive(false);
        boost.SceneObject.SetActive(false);
        items.SceneObject.SetActive(false);
        managers.SceneObject.SetActive(false);

        var menuLayout = area.SceneObject.AddComponent<MenuLayout>();
        menuLayout.bar = bar;
        menuLayout.buttons = row;
        menuLayout.topBarHeight = TopBarHeight;
        return new BottomMenu(shop, boost, items, managers, settings, area, menuLayout);
    }

    /// <summary>A dark rounded chip in the top bar with an icon at its left; returns the text's box.</summary>
    private static Transform Chip(Transform bar, string name, float left, float width, string icon, float iconSize)
    {
        var chip = Box(bar, name, left, 22, width, 106);
        Ui.Panel(chip, new Color(0, 0, 0, 0.35f), 53, raycast: false);
        Ui.Icon(chip, "Icon", icon, iconSize, iconSize, 10 + (iconSize / 2f), 0, new Vector2(0f, 0.5f));
        return Box(chip, "Text", 24 + iconSize, 0, width - iconSize - 40, 106);
    }

    // The horizontal container pivots its children at their left edge: build each one that way first.
    private static Button MenuButton(Transform row, string name, string caption, string icon, Color shade, Color colour)
    {
        var t = Ui.Anchored(row, name, new Vector2(0f, 0.5f), 196, 130, 0, 0, new Vector2(0f, 0.5f));
        Fill(t, "Shadow", 0, 8, 196, 130, new Color(0, 0, 0, 0.3f), 30);
        var face = Box(t, "Face", 0, 0, 196, 122);
        var image = Ui.Panel(face, shade, 30, colour);
        var button = t.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Ui.Icon(face, "Icon", icon, 56, 56, 0, 18);
        var label = Box(face, "Caption", 0, 78, 196, 40);
        Ui.Text(label, caption, 30, Color.White, bold: true, outline: new Color(0, 0, 0, 0.3f));
        return button;
    }
}
