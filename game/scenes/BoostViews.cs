/*
 * Builds the object trees of the boost popup and the inventory and wires them to their
 * controllers; the income rules and the later updates of the texts and gauges are left to those
 * controllers. Build is the entry point: it registers the sprites, then builds both popups under
 * one layer, each of them starting inactive. The builders hand over their results by assigning
 * fields of the BoostManager passed in and of the Inventory component created here, so a control
 * that is built but not assigned can't be reached that way. The boost manager gets fields from
 * both popups, because the inventory's status header also belongs to it. Slots aren't built along
 * with the list: the inventory receives the slot template and the content transform to put them
 * in.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The boost screens of the game scene.</summary>
public sealed record BoostScreens(Inventory Inventory, SceneObject BoostPopup, SceneObject InventoryPopup);

/// <summary>
/// The scene data of the advertisement-boost panel (what one more video adds, the two gauges and
/// the video button) and of the inventory (the running boost's status and one slot per kind of
/// boost item, each with its use button).
/// </summary>
public static class BoostViews
{
    /// <summary>One slot of the inventory list.</summary>
    public static readonly Template ItemSlot = new("InventoryItem", BuildSlot);

    /// <summary>
    /// Also the width of both status bands, and the scroll list is made 20 wider than this (860),
    /// so header and slots change together.
    /// </summary>
    private const float SlotWidth = 840f;
    private const float SlotHeight = 168f;

    private static readonly Color GaugeNext = Color.Hex("#A9DDF7");

    /// <summary>
    /// The sprites must be registered first, since BuildInventory looks up the item sprites by name
    /// while it builds. Calling this again doesn't add the boost badges twice, because names
    /// already in the library are skipped.
    /// </summary>
    public static BoostScreens Build(Transform popupLayer, BoostManager boostManager)
    {
        ArgumentNullException.ThrowIfNull(popupLayer);
        ArgumentNullException.ThrowIfNull(boostManager);
        PopupSprites.RegisterAll();
        BoostSprites.RegisterAll();
        var boost = BuildBoostPopup(popupLayer, boostManager);
        var (inventory, inventoryPopup) = BuildInventory(popupLayer, boostManager);
        return new BoostScreens(inventory, boost, inventoryPopup);
    }

    private static SceneObject BuildBoostPopup(Transform layer, BoostManager boostManager)
    {
        var frame = PopupFrame.Build(layer, "BoostPopup", "Income Boost", 900, 960, 20);
        var card = frame.Card;
        frame.Close.OnClick.AddListener(() => boostManager.ShowPopup(false));

        // Glow and badge share a middle: 96 + 280 / 2 and 126 + 220 / 2 are both 236. Moving or
        // resizing one means adjusting the other, or the glow no longer rings the badge evenly.
        var glow = PopupFrame.Band(card, "Glow", 96, 280, 280);
        Ui.Panel(glow, Theme.Gold.WithAlpha(0.35f), 140, raycast: false);
        glow.SceneObject.AddComponent<UI.Effects.Pulse>().Bob = 0f;
        var badge = PopupFrame.Band(card, "Badge", 126, 220, 220);
        var badgeImage = badge.SceneObject.AddComponent<Image>();
        badgeImage.SetSprite(BoostSprites.VideoBoost);
        badgeImage.RaycastTarget = false;

        var description = PopupFrame.Band(card, "Description", 400, 800, 96);
        var text = Ui.Text(description, string.Empty, 50, Theme.Ink, bold: true);
        text.RichText = true;

        // The gauge: the boost time now (dark) over the time after one more video (light).
        var gauge = PopupFrame.Band(card, "Gauge", 520, 760, 72);
        Ui.Panel(gauge, Theme.BarBack, 36, raycast: false);
        // Built before the current fill so that it lies beneath it. Both have the same inset of 6,
        // so the light colour shows only where this fill reaches further: with 0.5 here and 0.25
        // in the current one, just the stretch between the two is light.
        var next = Ui.Panel(Ui.Stretched(gauge, "NextFill", 6, 6, 6, 6), GaugeNext, 30, raycast: false);
        next.Type = ImageType.Filled;
        next.FillAmount = 0;
        var current = Ui.Panel(Ui.Stretched(gauge, "CurrentFill", 6, 6, 6, 6), Theme.DiamondDark, 30, Theme.Diamond, raycast: false);
        current.Type = ImageType.Filled;
        current.FillAmount = 0;
        Ui.Icon(gauge, "Clock", Sprites.Clock, 84, 84, -6, 0, new Vector2(0f, 0.5f));
        var timeT = Ui.Stretched(gauge, "Time", 60, 20, 4, 4);
        boostManager.boostTimeText = Ui.Text(timeT, string.Empty, 40, Color.White, bold: true, outline: Theme.Night);

        var hint = PopupFrame.Band(card, "Hint", 606, 800, 60);
        Ui.Text(hint, "Each video adds boost time, up to the limit.", Theme.SmallSize, Theme.InkSoft);

        var watch = PopupFrame.Band(card, "Watch", 700, 520, 150);
        var button = PopupFrame.RaisedButton(watch, "Watch", Theme.Purple, Theme.PurpleTop, 58);
        // The larger left inset, 150 against 30, pushes the caption to the right and leaves room
        // for the video icon.
        button.Caption.Transform.Stretch(150, 30, 0, 0);
        Ui.Icon(watch, "Video", PopupSprites.Video, 96, 72, -140, 0);
        button.Button.OnClick.AddListener(boostManager.WatchAdBoost);

        boostManager.targetPopup = frame.Root;
        boostManager.boostDescription = text;
        boostManager.nextBoostFill = next;
        boostManager.currentBoostFill = current;
        frame.Root.SetActive(false);
        return frame.Root;
    }

    private static (Inventory Inventory, SceneObject Popup) BuildInventory(Transform layer, BoostManager boostManager)
    {
        // The Inventory component sits on this outer object, while only the popup frame inside it
        // is deactivated, so hiding the popup doesn't deactivate the component's own object.
        var root = Ui.Stretched(layer, "Inventory");
        var inventory = root.SceneObject.AddComponent<Inventory>();
        var frame = PopupFrame.Build(root, "Popup", "Inventory", 940, 1300, 10);
        var card = frame.Card;
        frame.Close.OnClick.AddListener(() => inventory.Show(false));
        BuildStatus(card, boostManager);

        // The status band ends at 100 + 170 = 270, so a list starting at 300 leaves a gap of 30; a
        // taller header needs this offset raised too.
        var (viewport, content) = PopupFrame.ScrollList(card, "List", 300, SlotWidth + 20, 930, Theme.Wall.WithAlpha(0.6f), 14, 10, 10);
        var hint = Ui.Anchored(viewport, "Empty", new Vector2(0.5f, 0f), 800, 80, 0, 20, new Vector2(0.5f, 0f));
        Ui.Text(hint, "Boost items bought in the shop wait here.", Theme.SmallSize, Theme.InkSoft);

        // Under the list: the slots cover it as they come.
        hint.SetAsFirstSibling();

        inventory.popup = frame.Root;
        inventory.itemSlot = ItemSlot;
        inventory.itemContent = content;
        // One entry per kind, using the same ItemName as the registration: multiplier 3 gives
        // "item_boost_x3" in both places. A kind added to BoostSprites.Kinds therefore gets its
        // picture here without further changes.
        inventory.itemSprite =
        [
            .. BoostSprites.Kinds.Select(k => new Inventory.ItemSprite
            {
                effective = k.Effective,
                sprite = SpriteLibrary.Get(BoostSprites.ItemName(k.Effective)),
            }),
        ];
        frame.Root.SetActive(false);
        return (inventory, frame.Root);
    }

    /// <summary>The inventory's header: the multiplier now and how long it lasts.</summary>
    private static void BuildStatus(Transform card, BoostManager boostManager)
    {
        // Shares its place and size with the "Disable" band below, so the two cover each other and
        // only one should be active at a time. This one starts active and the other inactive.
        var enable = PopupFrame.Band(card, "Enable", 100, SlotWidth, 170);
        Ui.Panel(enable, Theme.OrangeDark, 34, Theme.Orange, raycast: false);
        Ui.Icon(enable, "Bolt", Sprites.Bolt, 90, 120, 70, 0, new Vector2(0f, 0.5f));
        var captionT = Ui.Anchored(enable, "Caption", new Vector2(0f, 1f), 330, 60, 140, -22, new Vector2(0f, 1f));
        Ui.Text(captionT, "Income now", 38, Color.White, TextAlignment.MiddleLeft, bold: true, outline: Theme.OrangeDark).GrowsWithTextSize = false;
        var effectiveT = Ui.Anchored(enable, "Effective", new Vector2(0f, 0f), 330, 90, 140, 16, new Vector2(0f, 0f));
        var effective = Ui.Text(effectiveT, "x1", 78, Color.White, TextAlignment.MiddleLeft, bold: true, outline: Theme.OrangeDark);

        // The left texts end at 140 + 330 = 470 and this box starts at 840 - 24 - 330 = 486, so
        // only 16 units separate them.
        var timer = Ui.Anchored(enable, "Timer", new Vector2(1f, 0.5f), 330, 110, -24, 0, new Vector2(1f, 0.5f));
        Ui.Panel(timer, new Color(0, 0, 0, 0.22f), 55, raycast: false);
        Ui.Icon(timer, "Clock", Sprites.Clock, 70, 70, 50, 0, new Vector2(0f, 0.5f));
        var remainingT = Ui.Stretched(timer, "Remaining", 96, 16, 0, 0);
        var remaining = Ui.Text(remainingT, "Unlimited", 46, Color.White, bold: true);

        var disable = PopupFrame.Band(card, "Disable", 100, SlotWidth, 170);
        Ui.Panel(disable, Theme.Grey, 34, raycast: false);
        Ui.TextChild(disable, "Text", "No boost running", 46, Color.White, bold: true);
        disable.SceneObject.SetActive(false);

        boostManager.enablePanel = enable.SceneObject;
        boostManager.disablePanel = disable.SceneObject;
        boostManager.inventoryEffective = effective;
        boostManager.inventoryRemaining = remaining;
    }

    private static void BuildSlot(SceneObject root)
    {
        // Placed the way the list's container places it, before its children are built.
        var t = root.Transform;
        t.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        t.SizeDelta = new Vector2(SlotWidth, SlotHeight);
        var slot = root.AddComponent<InventoryItem>();
        Ui.Panel(t, Theme.WoodDark.WithAlpha(0.35f), 30, raycast: false);
        // The insets leave a face of 832 by 156, with the darker panel showing as a thicker edge
        // at the bottom. The positions below are relative to this face, not to the whole slot.
        var face = Ui.Stretched(t, "Face", 4, 4, 4, 8);
        Ui.Panel(face, Theme.Paper, 26, Theme.Cream, raycast: false);

        var iconBack = Ui.Anchored(face, "IconBack", new Vector2(0f, 0.5f), 144, 144, 10, 0, new Vector2(0f, 0.5f));
        Ui.Panel(iconBack, Theme.Wall, 30, raycast: false);
        // A starting picture; the image is handed to the slot as itemIcon. Its 132 by 132 matches
        // the size the boost badges are registered with.
        var icon = Ui.Icon(iconBack, "Icon", Sprites.Boost2, 132, 132);

        // The texts fit between icon and button: the icon's back ends at 10 + 144 = 154, the texts
        // run from 180 to 560, and the button starts at 832 - 20 - 230 = 582.
        var valueT = Ui.Anchored(face, "Duration", new Vector2(0f, 1f), 380, 80, 180, -14, new Vector2(0f, 1f));
        var value = Ui.Text(valueT, "0s", 56, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        var countT = Ui.Anchored(face, "Count", new Vector2(0f, 0f), 380, 60, 180, 16, new Vector2(0f, 0f));
        var count = Ui.Text(countT, "Left: 0", 38, Theme.InkSoft, TextAlignment.MiddleLeft, bold: true);

        var use = Ui.Anchored(face, "Use", new Vector2(1f, 0.5f), 230, 104, -20, 0, new Vector2(1f, 0.5f));
        var button = PopupFrame.RaisedButton(use, "Use", Theme.Green, Theme.GreenTop);
        // Bound to the component added to this same root, so each slot's button uses its own item.
        button.Button.OnClick.AddListener(slot.Use);

        slot.itemIcon = icon;
        slot.itemValue = value;
        slot.itemCount = count;
    }
}
