/*
 * Assembles the panel at the top of the building as scene objects and hands its parts to a
 * BarrierController through the controller's fields. Build places the root first, then adds three
 * overlapping siblings: the purchase card, the barrier and the roof. The barrier holds the locked,
 * process and opened stages, and button taps call the controller's methods directly. Process,
 * opened and roof start inactive, while the purchase card, the barrier panel and the locked stage
 * are left active; nothing here chooses between them.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The scene data of the top of the building: the floor-purchase panel, the barrier in its three
/// stages and the roof shown once the building is complete, with their <see cref="BarrierController"/>.
/// </summary>
public static class BarrierViews
{
    /// <summary>Height of the panel in canvas units.</summary>
    public const float Height = 250f;

    private static readonly Color DiamondTop = Color.Hex("#7CC8FF");

    /// <summary>
    /// Builds the panel as the next child of <paramref name="kitchenContent"/> (call it before the
    /// floors exist, so it is the container's first child) and returns its controller.
    /// </summary>
    public static BarrierController Build(Transform kitchenContent)
    {
        ArgumentNullException.ThrowIfNull(kitchenContent);
        // Registration comes first because the sprites below are looked up by name.
        PopupSprites.RegisterAll();
        var root = new SceneObject("Barrier", kitchenContent).Transform;
        PlaceLikeTheLayout(root, kitchenContent);
        var controller = root.SceneObject.AddComponent<BarrierController>();
        // Both sprites must be set before the panels are built: the cash and start buttons read
        // buttonEnableSprite from the controller while they are being made.
        controller.general.buttonEnableSprite = SpriteLibrary.Get(PopupSprites.ButtonEnable);
        controller.general.buttonDisableSprite = SpriteLibrary.Get(PopupSprites.ButtonDisable);

        BuildPurchase(root, controller);
        BuildBarrier(root, controller);
        BuildRoof(root, controller);
        return controller;
    }

    // The container places its children with their pivot at the top; children built inside must
    // be placed against that final rectangle, because a later change of the parent's pivot or
    // size does not move them.
    private static void PlaceLikeTheLayout(Transform root, Transform container)
    {
        var layout = container.SceneObject.GetComponent<LayoutContainer>();
        root.Pivot = new Vector2(0.5f, 1f);
        // A container without a layout fails this pattern too and takes the other branch, where
        // its paddings count as 0.
        if (layout is { Direction: LayoutDirection.Vertical, StretchChildren: true })
        {
            root.AnchorMin = new Vector2(0, 1);
            root.AnchorMax = new Vector2(1, 1);
            // With the anchors spread over the full width, the size is relative to the container.
            // Paddings of 20 left and 40 right give a width 60 less than the container's and a
            // centre moved 10 to the left, so the edges land exactly 20 and 40 units in.
            root.SizeDelta = new Vector2(-(layout.PaddingLeft + layout.PaddingRight), Height);
            root.AnchoredPosition = new Vector2((layout.PaddingLeft - layout.PaddingRight) / 2f, -layout.PaddingTop);
        }
        else
        {
            root.Anchor(new Vector2(0.5f, 1f));
            var padLeft = layout?.PaddingLeft ?? 0;
            var padRight = layout?.PaddingRight ?? 0;
            // Here the width is a fixed number taken from the container's size at this moment, so
            // it does not follow a later resize. It is at least 600: a container 500 wide without
            // padding still gets 600, which overhangs by 50 on each side.
            root.SizeDelta = new Vector2(MathF.Max(600f, container.Size.X - padLeft - padRight), Height);
            root.AnchoredPosition = new Vector2((padLeft - padRight) / 2f, -(layout?.PaddingTop ?? 0));
        }
    }

    private static void BuildPurchase(Transform root, BarrierController controller)
    {
        var panel = Ui.Stretched(root, "Purchase", 16, 16, 18, 18);
        controller.general.barrierEnabled = panel.SceneObject;
        // Insets of 8 at the top and -8 at the bottom move the shadow down by 8 without changing
        // its height, so a strip of it shows below the card.
        var shadow = Ui.Stretched(panel, "Shadow", 0, 0, 8, -8);
        Ui.Panel(shadow, new Color(0, 0, 0, 0.16f), Theme.Corner + 4, raycast: false);
        var card = Ui.Stretched(panel, "Card");
        Ui.Panel(card, Theme.Paper, Theme.Corner + 4, Theme.Cream, raycast: false);

        var title = Ui.Anchored(card, "Title", new Vector2(0f, 0.5f), 400, 70, 34, 26, new Vector2(0f, 0.5f));
        Ui.Text(title, "New kitchen", Theme.HeadingSize, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        var subtitle = Ui.Anchored(card, "Subtitle", new Vector2(0f, 0.5f), 400, 50, 34, -34, new Vector2(0f, 0.5f));
        var subtitleText = Ui.Text(subtitle, "Open one more floor", Theme.SmallSize, Theme.InkSoft, TextAlignment.MiddleLeft);

        // Offsets run leftward from the card's right edge: this button covers -28 to -258, and
        // after a gap of 22 the cash button covers -280 to -580. Widening one means moving the
        // other, and the tutorial hand with them.
        var diamond = PriceButton(card, "DiamondButton", Sprites.Diamond, 230, -28, DiamondFace, controller.UnlockKitchenWithDiamond, out var diamondText);
        var cash = PriceButton(
            card, "CashButton", Sprites.Coin, 300, -28 - 230 - 22, t => SpriteFace(t, controller.general.buttonEnableSprite), controller.UnlockKitchenWithCoin, out var cashText);

        // The controller gets the button's face, the image whose sprite it swaps, and not the
        // Button component.
        controller.enable.unlockCashButton = cash;
        // SpriteFace adds no state mark, so the callers that use it add one themselves;
        // DiamondFace brings its own.
        StateMark.Add(cash.Transform, 48);
        controller.enable.kitchenPriceCashText = cashText;
        controller.enable.kitchenPriceDiamondText = diamondText;
        controller.enable.unlockButtonDiamond = diamond.SceneObject;

        // The first hint of the game: a hand at the cash button and a word of what to do.
        var tutorial = Ui.Stretched(card, "Tutorial_1");
        // Same anchor, offset and height as the subtitle, so the caption lands exactly on its
        // line.
        var caption = Ui.Anchored(tutorial, "Caption", new Vector2(0f, 0.5f), 380, 50, 34, -34, new Vector2(0f, 0.5f));
        Ui.Panel(caption, Theme.Paper, 0, raycast: false);
        Ui.TextChild(caption, "Text", "Buy your first kitchen!", Theme.SmallSize, Theme.OrangeDark, TextAlignment.MiddleLeft, bold: true);
        // The sum starts at the cash button's right edge (-280), goes back half its width to the
        // centre (-430) and then 135 to the right, giving -295. The hand's top centre therefore
        // sits 15 units inside that edge, just below mid-height. The numbers repeat the button's
        // layout and must change with it.
        var handHolder = Ui.Anchored(tutorial, "Hand", new Vector2(1f, 0.5f), 96, 112, -28 - 230 - 22 - 150 + 135, -2, new Vector2(0.5f, 1f));
        var hand = handHolder.SceneObject.AddComponent<Image>();
        hand.SetSprite(Sprites.Hand);
        // The hand overlaps the cash button and must not catch the taps meant for it.
        hand.RaycastTarget = false;
        handHolder.SceneObject.AddComponent<Pulse>();
        controller.tutorial_1 = tutorial.SceneObject;

        // The hint's caption takes the subtitle's place while it shows.
        subtitleText.SceneObject.AddComponent<UI.Elements.GivesWay>().to = tutorial.SceneObject;
    }

    private static void BuildBarrier(Transform root, BarrierController controller)
    {
        var panel = Ui.Stretched(root, "BarrierPanel", 16, 16, 10, 10);
        controller.general.barrierDisable = panel.SceneObject;
        var shadow = Ui.Stretched(panel, "Shadow", 0, 0, 8, -8);
        Ui.Panel(shadow, new Color(0, 0, 0, 0.2f), Theme.Corner + 4, raycast: false);
        var frame = Ui.Stretched(panel, "Frame");
        Ui.Panel(frame, Theme.SteelDark, Theme.Corner + 4, Theme.Steel, raycast: false);
        // The top inset of 62 clears the striped board, which starts 8 units down and is 48 high,
        // and leaves 6 units between them.
        var inner = Ui.Stretched(frame, "Inner", 10, 10, 62, 10);
        Ui.Panel(inner, Theme.Wall, Theme.Corner - 6, Theme.WallTop, raycast: false);

        StripesBoard(frame, 48);

        BuildLocked(inner, controller);
        BuildProcess(inner, controller);
        // The opened stage goes on the panel and not in the inner area, after the frame, so that
        // it covers the frame and its stripes as well.
        BuildOpened(panel, controller);
    }

    private static void BuildLocked(Transform inner, BarrierController controller)
    {
        var content = Ui.Stretched(inner, "Locked");
        controller.locked.lockedContent = content.SceneObject;
        Ui.Icon(content, "Lock", Sprites.Lock, 62, 72, 96, 22, new Vector2(0f, 0.5f));
        var title = Ui.Anchored(content, "Title", new Vector2(0f, 0.5f), 360, 60, 142, 26, new Vector2(0f, 0.5f));
        Ui.Text(title, "Barrier ahead", 46, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        Ui.Icon(content, "Clock", Sprites.Clock, 44, 44, 164, -36, new Vector2(0f, 0.5f));
        var time = Ui.Anchored(content, "Duration", new Vector2(0f, 0.5f), 300, 50, 196, -36, new Vector2(0f, 0.5f));
        var timeText = Ui.Text(time, "10m", Theme.SmallSize + 4, Theme.InkSoft, TextAlignment.MiddleLeft, bold: true);

        var start = PriceButton(
            content, "StartButton", Sprites.Coin, 300, -24, t => SpriteFace(t, controller.general.buttonEnableSprite), controller.StartProcess, out var fee, height: 104);

        controller.locked.processTimeText = timeText;
        controller.locked.barrierPriceText = fee;
        // As with the cash button, this is the face, so that its sprite can be swapped.
        controller.locked.unlockButtonImage = start;
        StateMark.Add(start.Transform, 48);
    }

    private static void BuildProcess(Transform inner, BarrierController controller)
    {
        var content = Ui.Stretched(inner, "Process");
        controller.process.processContent = content.SceneObject;
        var title = Ui.Anchored(content, "Title", new Vector2(0f, 0.5f), 360, 56, 70, 34, new Vector2(0f, 0.5f));
        Ui.Text(title, "Clearing the way…", 40, Theme.Ink, TextAlignment.MiddleLeft, bold: true);

        var barT = Ui.Anchored(content, "Bar", new Vector2(0f, 0.5f), 330, 60, 70, -30, new Vector2(0f, 0.5f));
        Ui.Panel(barT, Theme.BarBack, 30, raycast: false);
        var fillT = Ui.Stretched(barT, "Fill", 5, 5, 5, 5);
        // The corner radius is the bar's 30 less the 5-unit inset, which keeps the two rounded
        // ends parallel.
        var fill = Ui.Panel(fillT, Theme.Orange, 25, Color.Hex("#FFA25E"), raycast: false);
        // A filled image is cut off by FillAmount and keeps its rectangle, so progress is shown by
        // changing that one number, from 0 for empty to 1 for full.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        Ui.Icon(barT, "Clock", Sprites.Clock, 52, 52, 6, 0, new Vector2(0f, 0.5f));
        var remaining = Ui.TextChild(barT, "Remaining", "10m", 36, Color.White, bold: true, outline: new Color(0, 0, 0, 0.45f), inset: 30);

        // The returned face is dropped: DiamondFace attaches the component that watches the price,
        // so the controller needs the label alone.
        PriceButton(content, "DiamondButton", Sprites.Diamond, 200, -24, DiamondFace, controller.UnlockBarrierWithDiamond, out var diamondText, height: 104);
        // The right edge is at -242: past the diamond button's 24 and 200, plus a gap of 18. The
        // face is a plain panel, with no enabled and disabled sprites.
        PriceButton(
            content, "VideoButton", PopupSprites.Video, 220, -24 - 200 - 18, t => Ui.Panel(t, Theme.Purple, 40, Color.Hex("#A989E6")), controller.ReduceProcess, out var reduce, height: 104);

        controller.process.diamondText = diamondText;
        controller.process.remainingText = remaining;
        // The label that PriceButton makes for a price serves here for the time a video takes off.
        controller.process.reduceTimeText = reduce;
        controller.process.processFillBar = fill;
        content.SceneObject.SetActive(false);
    }

    private static void BuildOpened(Transform panel, BarrierController controller)
    {
        var opened = Ui.Stretched(panel, "Opened");
        // Unlike the other panels, this one does not switch raycasts off, because the whole face
        // is the button.
        var face = Ui.Panel(opened, Theme.Green, Theme.Corner + 4, Color.Hex("#7ED47F"));
        var button = opened.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(controller.UnlockBarrierFinal);
        // The frame's own stripes are hidden behind this face, so it gets a board of its own,
        // ending 48 units down; the text starts at 52.
        var stripes = StripesBoard(opened, 40);
        stripes.Color = new Color(1, 1, 1, 0.55f);
        var text = Ui.Stretched(opened, "Text", 120, 120, 52, 10);
        var label = Ui.Text(text, "The way is clear!\nTap to open", 50, Color.White, bold: true, outline: Theme.GreenDark);
        label.LineSpacing = 1.05f;
        var starLeft = Ui.Icon(opened, "StarLeft", Sprites.Star, 84, 84, 80, -20, new Vector2(0f, 0.5f));
        starLeft.SceneObject.AddComponent<Pulse>().Bob = 0;
        var starRight = Ui.Icon(opened, "StarRight", Sprites.Star, 84, 84, -80, -20, new Vector2(1f, 0.5f));
        starRight.SceneObject.AddComponent<Pulse>().Bob = 0;
        controller.unlocked = opened.SceneObject;
        opened.SceneObject.SetActive(false);
    }

    private static void BuildRoof(Transform root, BarrierController controller)
    {
        // The roof is a child of the root, beside the purchase and barrier panels, so it can show
        // while both are inactive.
        var roof = Ui.Stretched(root, "Roof", 16, 16, 40, 18);
        Ui.Panel(roof, Theme.Red, Theme.Corner, Color.Hex("#EE6A5E"), raycast: false);
        Ui.Icon(roof, "Star", Sprites.Star, 72, 72, 70, 0, new Vector2(0f, 0.5f));
        Ui.TextChild(roof, "Text", "The building is complete!", Theme.HeadingSize - 6, Color.White, bold: true, outline: Theme.WoodDark, inset: 130);
        controller.general.roof = roof.SceneObject;
        roof.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A price button anchored at the right edge, <paramref name="right"/> from it (negative:
    /// leftward): the face that <paramref name="face"/> puts on it, an icon and a price label in
    /// a "Content" child; a tap calls <paramref name="onClick"/>. Returns the face.
    /// </summary>
    private static Image PriceButton(
        Transform parent, string name, string icon, float width, float right, Func<Transform, Image> face, Action onClick, out Label price, float height = 110)
    {
        // The pivot is on the button's right edge, so a wider button grows to the left and the
        // right offset stays as given.
        var t = Ui.Anchored(parent, name, new Vector2(1f, 0.5f), width, height, right, 0, new Vector2(1f, 0.5f));
        var content = Ui.Stretched(t, "Content", 16, 16, 0, 0);
        Ui.Icon(content, "Icon", icon, 62, 62, 36, 0, new Vector2(0f, 0.5f));
        var priceT = Ui.Stretched(content, "Price", 74, 0, 0, 0);
        price = Ui.Text(priceT, "0", 46, Color.White, bold: true, outline: new Color(0, 0, 0, 0.3f));
        // The face is made only after the content exists, because DiamondFace looks up the price
        // label at "Content/Price". Called earlier, it would find nothing and leave its price null
        // without an error.
        var image = face(t);
        var button = t.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return image;
    }

    /// <summary>The striped board across the top of <paramref name="parent"/>, <paramref name="height"/> high.</summary>
    private static Image StripesBoard(Transform parent, float height)
    {
        var board = Ui.Stretched(parent, "Stripes", 14, 14, 8, 0);
        // From here the stretched rectangle is replaced by a strip fixed to the top edge: the
        // width is the parent's less 14 on each side, and a height of 48 covers 8 to 56 units
        // down.
        board.AnchorMin = new Vector2(0, 1);
        board.AnchorMax = new Vector2(1, 1);
        board.Pivot = new Vector2(0.5f, 1f);
        board.SizeDelta = new Vector2(-28, height);
        board.AnchoredPosition = new Vector2(0, -8);
        var stripes = board.SceneObject.AddComponent<Image>();
        stripes.SetSprite(PopupSprites.Stripes);
        stripes.RaycastTarget = false;
        return stripes;
    }

    // Greyed while the diamonds fall short of the price, as the cash buttons are.
    private static Image DiamondFace(Transform t)
    {
        var face = Ui.Panel(t, Theme.Diamond, 40, DiamondTop);
        var look = t.SceneObject.AddComponent<UI.Elements.DiamondPriceLook>();
        look.face = face;
        // The path must match the names PriceButton gives its children; after a rename the lookup
        // yields null and nothing reports it.
        look.price = t.Find("Content/Price")?.SceneObject.GetComponent<Label>();
        StateMark.Add(t, 48);
        return face;
    }

    /// <summary>A face whose sprite the controller swaps between its enabled and disabled looks.</summary>
    private static Image SpriteFace(Transform t, Sprite? sprite)
    {
        var image = t.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }
}
