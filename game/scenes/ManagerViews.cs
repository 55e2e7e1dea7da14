/*
 * Builds the manager panel, its sell dialog and the overview as trees of scene objects, and
 * connects them to their components by filling fields and adding click listeners. Build registers
 * the sprites first, then makes two roots on the popup layer: one carries both ManagerPopup and
 * SellManagerPopup, the other OverviewPopup. List entries are not made here but through two
 * templates, which the panels receive and whose build methods assemble one entry on the object
 * they are given. The small helpers at the end keep portraits, skill lines, buttons and lists
 * alike on all screens. What is shown, and when, is left to the components.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The manager screens of the game scene.</summary>
public sealed record ManagerScreens(ManagerPopup Managers, SellManagerPopup Sell, OverviewPopup Overview);

/// <summary>
/// The scene data of the manager panel (the seated manager, the waiting ones in a scrolling list,
/// the two hire buttons), its sell dialog on top of it, and the overview of every managed
/// location with its activate-all button. The panels' components sit on always-active objects of
/// the popup layer; their cards are shown and hidden.
/// </summary>
public static class ManagerViews
{
    /// <summary>
    /// The card is 80 wider than an entry, which leaves 40 on both sides of the centred bands and
    /// lists. The entry heights also set the portrait's layout and, in the panel, the height of the
    /// seated manager's slot.
    /// </summary>
    public const float CardWidth = 980f;
    public const float EntryWidth = 900f;
    public const float EntryHeight = 220f;
    public const float OverviewEntryHeight = 250f;

    /// <summary>Object paths that tests and scripts click or read.</summary>
    public const string PanelPath = GameScene.PopupCanvasName + "/Popups/Managers/Popup";
    /// <summary>
    /// The parts of these paths are the names passed as strings in the build methods below. The
    /// compiler does not tie the two together, so renaming an object there means changing its path
    /// here too.
    /// </summary>
    public const string HireButtonPath = PanelPath + "/Card/Hire";
    public const string VideoHireButtonPath = PanelPath + "/Card/VideoHire";
    public const string PanelClosePath = PanelPath + "/Card/Close";
    public const string AssignedListPath = PanelPath + "/Card/Assigned/Slot";
    public const string UnassignedListPath = PanelPath + "/Card/List/Content";
    /// <summary>
    /// The sell dialog hangs under the panel's root as a sibling of its card, not inside it, so
    /// this path does not start with PanelPath.
    /// </summary>
    public const string SellPath = GameScene.PopupCanvasName + "/Popups/Managers/Sell";
    public const string SellHalfPath = SellPath + "/Card/SellHalf";
    public const string SellFullPath = SellPath + "/Card/SellFull";
    public const string OverviewPath = GameScene.PopupCanvasName + "/Popups/Overview/Popup";
    public const string ActivateAllPath = OverviewPath + "/Card/ActivateAll";
    public const string OverviewListPath = OverviewPath + "/Card/List/Content";

    /// <summary>
    /// The edge colour fills the whole entry and the back colour a face 4 smaller on each side, so
    /// the edge shows as a thin rim.
    /// </summary>
    private static readonly Color EntryBack = Color.Hex("#FFF9EF");
    private static readonly Color EntryEdge = Color.Hex("#EAD3B0");
    private static readonly Color SectionInk = Theme.InkSoft;

    /// <summary>The entry of the manager panel's lists.</summary>
    public static readonly Template ManagerEntry = new("ManagerItem", BuildManagerEntry);

    /// <summary>The entry of the overview, made fresh each time it is shown.</summary>
    public static readonly Template OverviewEntry = new("OverviewItem", BuildOverviewEntry);

    /// <summary>
    /// Throws on a null layer before anything is registered or built. The roots it makes stay
    /// active and just their cards are hidden, so the returned components can be called while
    /// nothing is on screen.
    /// </summary>
    public static ManagerScreens Build(Transform popupLayer)
    {
        ArgumentNullException.ThrowIfNull(popupLayer);
        // Registration comes before the building because the build methods fetch sprites by name
        // from SpriteLibrary and store the results in the components. ManagerSprites registers
        // behind a lazy value, so building again does not repeat its work.
        PopupSprites.RegisterAll();
        ManagerSprites.RegisterAll();
        UpgradePopupViews.RegisterSprites();

        var root = Ui.Stretched(popupLayer, "Managers");
        var managers = root.SceneObject.AddComponent<ManagerPopup>();
        var sell = root.SceneObject.AddComponent<SellManagerPopup>();
        // The panel is built before the dialog: later siblings are drawn over earlier ones, and
        // the sell dialog has to cover the panel.
        BuildPanel(root, managers);
        BuildSell(root, sell);

        var overviewRoot = Ui.Stretched(popupLayer, "Overview");
        var overview = overviewRoot.SceneObject.AddComponent<OverviewPopup>();
        BuildOverview(overviewRoot, overview);

        return new ManagerScreens(managers, sell, overview);
    }

    /// <summary>
    /// Down the card of 1580 come the seated manager's slot (216 to 436), the waiting list (510 to
    /// 1310) and the hire buttons, which hang from the bottom edge and start at 1580 - 56 - 170 =
    /// 1354. Making the list taller by more than 44 pushes it under the buttons.
    /// </summary>
    private static void BuildPanel(Transform root, ManagerPopup popup)
    {
        var frame = PopupFrame.Build(root, "Popup", "Managers", CardWidth, 1580, 10);
        var card = frame.Card;
        frame.Close.OnClick.AddListener(popup.Close);
        popup.targetPopup = frame.Root;

        var location = PopupFrame.Band(card, "Location", 96, EntryWidth, 60);
        popup.locationText = Ui.Text(location, "Kitchen 1", 46, Theme.Ink, bold: true);

        Section(card, "AssignedTitle", 166, "Working here");
        // Exactly as high as one entry, since a location seats one manager at most here; the slot
        // stretched over it does not grow with its content.
        var assigned = PopupFrame.Band(card, "Assigned", 216, EntryWidth, EntryHeight);
        Ui.Panel(assigned, Theme.Wall.WithAlpha(0.6f), Theme.Corner, raycast: false);
        var note = Ui.TextChild(assigned, "Empty", "No manager yet: hire one below", Theme.BodySize, SectionInk);

        // The note shows only while no manager sits here; the slot holds entries only, for its layout.
        var slot = Ui.Stretched(assigned, "Slot");
        note.SceneObject.AddComponent<EmptyNote>().list = slot;
        Stack(slot, spacing: 0);
        popup.assignContent = slot;

        Section(card, "ListTitle", 460, "Waiting for a job");
        popup.unassignContent = List(card, "List", 510, 800, "Managers you hire while one works here wait in this list.");
        // One template serves the slot and the waiting list: an entry carries the buttons for both
        // cases, and ManagerItem holds the two layouts.
        popup.managerItem = ManagerEntry;

        // The hire buttons: for cash (its look shows whether the price is affordable) and, once
        // the tutorial is done, a better manager for a video.
        var hireT = Ui.Anchored(card, "Hire", new Vector2(0.5f, 0f), 430, 170, -225, 56, new Vector2(0.5f, 0f));
        // The two hire buttons are 430 wide and centred 225 left and right of the middle, which
        // leaves 20 between them.
        var hire = SpriteButton(hireT, UpgradePopupViews.ButtonEnable);
        // The flag tells the popup how the manager is paid for: false for cash, true for a video.
        hire.Button.OnClick.AddListener(() => popup.HireManager(false));
        var hireCaption = Ui.Anchored(hireT, "Title", new Vector2(0.5f, 1f), 400, 70, 0, -16, new Vector2(0.5f, 1f));
        Ui.Text(hireCaption, "Hire", Theme.HeadingSize, Color.White, bold: true, outline: Theme.GreenDark);
        var priceT = Ui.Anchored(hireT, "Price", new Vector2(0.5f, 0f), 330, 64, 24, 22, new Vector2(0.5f, 0f));
        popup.managerPriceText = Ui.Text(priceT, "0", 46, Color.White, bold: true, outline: Theme.GreenDark);
        Ui.Icon(hireT, "Coin", Sprites.Coin, 54, 54, 70, 54, new Vector2(0f, 0f));
        // The popup receives the button's image with a sprite for each look, so it shows whether
        // the price is affordable by swapping the sprite rather than through the button itself.
        popup.hireManagerButton = hire.Image;
        UI.Elements.StateMark.Add(hire.Image.Transform, 60);
        popup.enableSprite = SpriteLibrary.Get(UpgradePopupViews.ButtonEnable);
        popup.disableSprite = SpriteLibrary.Get(UpgradePopupViews.ButtonDisable);

        var videoT = Ui.Anchored(card, "VideoHire", new Vector2(0.5f, 0f), 430, 170, 225, 56, new Vector2(0.5f, 0f));
        // The built-in caption stays empty because the title and the note are laid out as children
        // of their own, beside and below the icon.
        var video = PopupFrame.RaisedButton(videoT, string.Empty, Theme.Purple, Theme.PurpleTop);
        video.Button.OnClick.AddListener(() => popup.HireManager(true));
        Ui.Icon(videoT, "Video", PopupSprites.Video, 76, 58, 62, -52, new Vector2(0f, 1f));
        var videoCaption = Ui.Anchored(videoT, "Title", new Vector2(0f, 1f), 300, 70, 112, -16, new Vector2(0f, 1f));
        Ui.Text(videoCaption, "Free hire", Theme.HeadingSize - 4, Color.White, TextAlignment.MiddleLeft, bold: true, outline: Theme.PurpleDark);
        var videoNote = Ui.Anchored(videoT, "Note", new Vector2(0.5f, 0f), 400, 56, 0, 24, new Vector2(0.5f, 0f));
        Ui.Text(videoNote, "Senior or better", 36, Color.White, bold: true);
        // Starts hidden; the popup holds the whole object, so icon, title and note appear together
        // with the button.
        videoT.SceneObject.SetActive(false);
        popup.hireSpecialButton = videoT.SceneObject;

        // Sits on the middle of the cash button's top edge: x -225 is that button's centre, and
        // 226 is its 56 from the bottom plus its height of 170. Move the anchor along if the
        // button moves.
        var hintRoot = Ui.Anchored(card, "HintAnchor", new Vector2(0.5f, 0f), 10, 10, -225, 226, new Vector2(0.5f, 0.5f));
        var tutorial = Ui.Hint(hintRoot, "Tutorial_6", "Hire a manager!", 0, 0, HintFrom.Above, 420);
        tutorial.SetActive(false);
        popup.tutorial_6 = tutorial;

        // Hidden last, once the tree is complete and the popup holds its references.
        frame.Root.SetActive(false);
    }

    /// <summary>
    /// Fills the dialog from top to bottom: portrait, grade, skill, duration, the price paid, and
    /// the two ways to sell. The frame's close button counts as Cancel, so leaving by it goes
    /// through the component too.
    /// </summary>
    private static void BuildSell(Transform root, SellManagerPopup sell)
    {
        var frame = PopupFrame.Build(root, "Sell", "Sell Manager", 860, 1040, 10);
        var card = frame.Card;
        frame.Close.OnClick.AddListener(sell.Cancel);
        sell.popup = frame.Root;

        var portrait = PopupFrame.Band(card, "Avatar", 110, 220, 220);
        Ui.Panel(portrait, Theme.Wall, 110, Theme.WallTop, raycast: false);
        sell.avatarImage = Ui.Icon(portrait, "Image", "avatar_junior", 200, 200);
        var experienceT = PopupFrame.Band(card, "Experience", 340, 600, 70);
        sell.experience = Ui.Text(experienceT, "Junior", 54, Color.White, bold: true, outline: Theme.Grey);
        // The text has an Outline component because an outline colour was passed just above.
        // Without that argument the lookup would give null and this line would throw.
        sell.experience.SceneObject.GetComponent<Outline>()!.EffectDistance = 4;

        var skillT = PopupFrame.Band(card, "Skill", 430, 720, 90);
        Ui.Panel(skillT, Theme.Wall.WithAlpha(0.7f), 45, raycast: false);
        sell.skillIamge = Ui.Icon(skillT, "Icon", "skill_cooking_speed", 76, 76, 54, 0, new Vector2(0f, 0.5f));
        var effectiveT = Ui.Anchored(skillT, "Effective", new Vector2(0f, 0.5f), 600, 80, 110, 0, new Vector2(0f, 0.5f));
        sell.effective = Ui.Text(effectiveT, "x2 Cooking Speed", 46, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        var durationT = PopupFrame.Band(card, "Duration", 536, 720, 56);
        sell.duration = Ui.Text(durationT, "Duration: 1m", Theme.BodySize, Theme.InkSoft);

        var hiredT = PopupFrame.Band(card, "Hired", 610, 720, 60);
        // Measured from the row's middle, the caption covers -260 to 40, the coin 45 to 95 and the
        // price 100 to 340. The caption is set to the right and the price to the left, so both hug
        // the coin whatever the price's length.
        var hiredLabel = Ui.Anchored(hiredT, "Caption", new Vector2(0.5f, 0.5f), 300, 60, -110, 0);
        Ui.Text(hiredLabel, "Hired for", Theme.BodySize, Theme.InkSoft, TextAlignment.MiddleRight);
        Ui.Icon(hiredT, "Coin", Sprites.Coin, 50, 50, 70, 0);
        var priceT = Ui.Anchored(hiredT, "Price", new Vector2(0.5f, 0.5f), 240, 60, 220, 0);
        sell.price = Ui.Text(priceT, "0", 46, Theme.GoldInk, TextAlignment.MiddleLeft, bold: true);

        var halfT = Ui.Anchored(card, "SellHalf", new Vector2(0.5f, 0f), 360, 190, -195, 60, new Vector2(0.5f, 0f));
        var half = PopupFrame.RaisedButton(halfT, string.Empty, Theme.Orange, Theme.OrangeTop);
        // False sells for half the price; the other button passes true for the full price, which
        // its icon marks as costing a video.
        half.Button.OnClick.AddListener(() => sell.Sell(false));
        sell.halfPrice = PriceCaption(halfT, "Sell for half", Theme.OrangeDark);

        var fullT = Ui.Anchored(card, "SellFull", new Vector2(0.5f, 0f), 360, 190, 195, 60, new Vector2(0.5f, 0f));
        var full = PopupFrame.RaisedButton(fullT, string.Empty, Theme.Purple, Theme.PurpleTop);
        full.Button.OnClick.AddListener(() => sell.Sell(true));
        sell.fullPrice = PriceCaption(fullT, "Full price", Theme.PurpleDark);
        // In the corner, right of the caption rather than over its end.
        Ui.Icon(fullT, "Video", PopupSprites.Video, 48, 36, -18, -20, new Vector2(1f, 1f));

        frame.Root.SetActive(false);
    }

    /// <summary>
    /// The total's strip ends at 210, the list runs from 236 to 1286, and the activate-all button
    /// starts at 1580 - 60 - 150 = 1370.
    /// </summary>
    private static void BuildOverview(Transform root, OverviewPopup overview)
    {
        var frame = PopupFrame.Build(root, "Popup", "Managers Overview", CardWidth, 1580, 10);
        var card = frame.Card;
        frame.Close.OnClick.AddListener(overview.Close);
        overview.overviewPopup = frame.Root;

        var total = PopupFrame.Band(card, "Total", 100, EntryWidth, 110);
        Ui.Panel(total, Color.Hex("#FFE6A3"), 55, raycast: false);
        Ui.Icon(total, "Icon", Sprites.Stove, 120, 82, 90, 0, new Vector2(0f, 0.5f));
        var caption = Ui.Anchored(total, "Caption", new Vector2(0f, 0.5f), 360, 80, 170, 0, new Vector2(0f, 0.5f));
        Ui.Text(caption, "Kitchen output", 44, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        var value = Ui.Anchored(total, "Value", new Vector2(1f, 0.5f), 330, 80, -36, 0, new Vector2(1f, 0.5f));
        overview.totalExtractionText = Ui.Text(value, "0/s", 54, Theme.GreenInk, TextAlignment.MiddleRight, bold: true);

        overview.overviewContent = List(card, "List", 236, 1050, "Seat managers in your kitchens, the elevator and the restaurant.");
        // The popup makes its entries from this template under overviewContent, so the parent and
        // the template have to be set before it is first shown.
        overview.overviewTemplate = OverviewEntry;

        var allT = Ui.Anchored(card, "ActivateAll", new Vector2(0.5f, 0f), 560, 150, 0, 60, new Vector2(0.5f, 0f));
        var all = SpriteButton(allT, ManagerSprites.ActivateOn);
        all.Button.OnClick.AddListener(overview.ActiveAllManager);
        Ui.Icon(allT, "Bolt", Sprites.Bolt, 54, 72, 70, 0, new Vector2(0f, 0.5f));
        var allCaption = Ui.Anchored(allT, "Title", new Vector2(0.5f, 0.5f), 420, 80, 30, 0);
        Ui.Text(allCaption, "Activate all", Theme.HeadingSize, Color.White, bold: true, outline: Theme.OrangeDark);
        // As with the hire button, the image and two sprites are handed over, and the popup picks
        // the look.
        overview.activateButton = all.Image;
        overview.enableSprite = SpriteLibrary.Get(ManagerSprites.ActivateOn);
        overview.disableSprite = SpriteLibrary.Get(ManagerSprites.ActivateOff);

        frame.Root.SetActive(false);
    }

    // An entry of the manager panel: portrait and grade on the left, the skill in the middle, and
    // the layout of its list on the right (activate and unassign, or assign and sell).
    private static void BuildManagerEntry(SceneObject obj)
    {
        // The root comes first because it lays down shadow, edge and face; whatever is added after
        // them is drawn on top.
        var root = EntryRoot(obj, EntryHeight);
        var item = obj.AddComponent<ManagerItem>();
        var (avatar, experience) = Portrait(root, EntryHeight);
        item.avatarImage = avatar;
        item.experienceText = experience;

        var (skill, effective, duration) = SkillLines(root, 230, 30);
        item.skillImage = skill;
        item.effectiveText = effective;
        item.durationText = duration;

        var assigned = ButtonColumn(root, "Assigned");
        // The profile is passed as a function, since the entry is built before it has a manager:
        // the button's state reads whatever profile the item holds at that moment. The upper
        // button spans 82 to -2 around the column's middle and the lower one -12 to -96, which
        // fits the column's 200.
        var activate = ActivateButton(Ui.Node(assigned, "Activate", 220, 84, 0, 40), 26, () => item.Profile);
        activate.OnClick.AddListener(item.Activate);
        SmallButton(assigned, "Unassign", "Unassign", Theme.Grey, Theme.GreyTop, -54).Button.OnClick.AddListener(item.Unassign);
        item.assignedLayout = assigned.SceneObject;
        item.activateButton = activate;

        var waiting = ButtonColumn(root, "Unassigned");
        SmallButton(waiting, "Assign", "Assign", Theme.Green, Theme.GreenTop, 40).Button.OnClick.AddListener(item.Assign);
        SmallButton(waiting, "Sell", "Sell", Theme.Red, Theme.RedTop, -54).Button.OnClick.AddListener(item.Sell);
        // Both columns stand in the same place and are left active here, so ManagerItem has to
        // show one and hide the other through these two fields.
        item.unassignLayout = waiting.SceneObject;
    }

    // An entry of the overview: the location and its level on top, then the manager, its skill,
    // the location's output and an activate button.
    private static void BuildOverviewEntry(SceneObject obj)
    {
        // The title hangs on the root itself and the manager's parts under "Assigned", so the
        // location's name stays visible when that part is switched off.
        var root = EntryRoot(obj, OverviewEntryHeight);
        var item = obj.AddComponent<OverviewItem>();
        var titleT = Ui.Anchored(root, "Title", new Vector2(0f, 1f), 560, 56, 200, -14, new Vector2(0f, 1f));
        item.title = Ui.Text(titleT, "Kitchen Lv. 1", 44, Theme.Ink, TextAlignment.MiddleLeft, bold: true);

        var assigned = Ui.Stretched(root, "Assigned");
        var (avatar, experience) = Portrait(assigned, OverviewEntryHeight);
        item.avatarImage = avatar;
        item.experience = experience;
        // A little below the middle, so that the skill's icon keeps clear of the title above it.
        var (skill, effective, duration) = SkillLines(assigned, 200, 12);
        item.skillImage = skill;
        item.effective = effective;
        item.duration = duration;
        // SkillLines gives these lines widths of 330 and 420; here both become 400.
        effective.Transform.SizeDelta = new Vector2(400, 56);
        duration.Transform.SizeDelta = new Vector2(400, 46);

        var performanceT = Ui.Anchored(assigned, "Performance", new Vector2(1f, 1f), 230, 60, -26, -14, new Vector2(1f, 1f));
        Ui.Panel(performanceT, Color.Hex("#E3F5DF"), 30, raycast: false);
        item.performance = Ui.Text(performanceT, "0/s", 40, Theme.GreenInk, bold: true);
        var activateT = Ui.Anchored(assigned, "Activate", new Vector2(1f, 0f), 230, 96, -26, 26, new Vector2(1f, 0f));
        var activate = ActivateButton(activateT, 28, () => item.Profile);
        activate.OnClick.AddListener(item.ManagerActivate);
        item.activateButton = activate;
        item.assignLayout = assigned.SceneObject;

        var empty = Ui.Stretched(root, "Unassigned");
        Ui.TextChild(empty, "Text", "No manager", Theme.BodySize, SectionInk);
        // The entry starts in its seated form. The item holds both parts and switches between
        // them, and they must not be shown together, as they cover the same area.
        empty.SceneObject.SetActive(false);
        item.unassignLayout = empty.SceneObject;
    }

    // Placed as the lists' vertical containers place their children: by the top centre.
    private static Transform EntryRoot(SceneObject obj, float height)
    {
        var root = obj.Transform;
        root.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        root.SizeDelta = new Vector2(EntryWidth, height);
        // The insets of 6 at the top and -6 at the bottom push the shadow down by 6 without
        // changing its size, so it shows under the entry's lower edge.
        var shadow = Ui.Stretched(root, "Shadow", 0, 0, 6, -6);
        Ui.Panel(shadow, new Color(0, 0, 0, 0.12f), Theme.Corner, raycast: false);
        var edge = Ui.Stretched(root, "Edge");
        Ui.Panel(edge, EntryEdge, Theme.Corner, raycast: false);
        // The corner radius shrinks by the same 4 as the inset, which keeps the rim equally thick
        // round the corners.
        var face = Ui.Stretched(root, "Face", 4, 4, 4, 4);
        Ui.Panel(face, EntryBack, Theme.Corner - 4, Theme.Paper, raycast: false);
        return root;
    }

    private static (Image Avatar, Label Experience) Portrait(Transform root, float height)
    {
        var frame = Ui.Anchored(root, "Avatar", new Vector2(0f, 1f), 150, 150, 100, -16, new Vector2(0.5f, 1f));
        Ui.Panel(frame, Theme.Wall, 75, Theme.WallTop, raycast: false);
        var avatar = Ui.Icon(frame, "Image", "avatar_junior", 140, 140);
        // The portrait takes 16 + 150 = 166 from the top, and the grade's 50 is centred in what is
        // left: 2 from the bottom in an entry of 220, 17 in one of 250. An entry lower than 216
        // would make this negative and push the grade out of the entry.
        var experienceT = Ui.Anchored(root, "Experience", new Vector2(0f, 0f), 180, 50, 100, (height - 166 - 50) / 2f, new Vector2(0.5f, 0f));
        var experience = Ui.Text(experienceT, "Junior", 38, Color.White, bold: true, outline: Theme.Grey);
        experience.SceneObject.GetComponent<Outline>()!.EffectDistance = 3;
        return (avatar, experience);
    }

    // The skill's icon with its description and the duration beside it, centred a little above
    // the middle of the entry by dy.
    private static (Image Skill, Label Effective, Label Duration) SkillLines(Transform root, float left, float dy)
    {
        // Offsets count upwards from the entry's middle, so a larger dy moves both lines down
        // together: with 30 they sit at -2 and -70, with 12 at 16 and -52. The gap between them
        // stays 68.
        var skill = Ui.Icon(root, "Skill", "skill_cooking_speed", 76, 76, left + 38, 28 - dy, new Vector2(0f, 0.5f));
        var effectiveT = Ui.Anchored(root, "Effective", new Vector2(0f, 0.5f), 330, 56, left + 90, 28 - dy, new Vector2(0f, 0.5f));
        var effective = Ui.Text(effectiveT, "x2 Cooking Speed", 40, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        var durationT = Ui.Anchored(root, "Duration", new Vector2(0f, 0.5f), 420, 46, left, -40 - dy, new Vector2(0f, 0.5f));
        var duration = Ui.Text(durationT, "Duration: 1m", 34, Theme.InkSoft, TextAlignment.MiddleLeft);
        return (skill, effective, duration);
    }

    private static Transform ButtonColumn(Transform root, string name)
    {
        // 10 short of the entry at the top and the bottom, with its right edge 20 inside. It uses
        // the panel's entry height, so it suits the manager panel's entries and not the taller
        // ones of the overview.
        var column = Ui.Anchored(root, name, new Vector2(1f, 0.5f), 230, EntryHeight - 20, -20, 0, new Vector2(1f, 0.5f));
        return column;
    }

    /// <summary>
    /// The y is the button's centre, measured up from the middle of the column.
    /// </summary>
    private static LabeledButton SmallButton(Transform column, string name, string caption, Color color, Color top, float y) =>
        Ui.Button(Ui.Node(column, name, 220, 84, 0, y), caption, color, 38, corner: 30, gradientTop: top);

    // An entry's activate button: the caption stands right of the bolt at boltX.
    private static Button ActivateButton(Transform t, float boltX, Func<Data.ManagerProfile?> profileOf)
    {
        // Adds no click listener: the caller attaches its own item's method to the returned
        // button. SkillStateView gets the button, face, caption and bolt, so it can change all of
        // them with the skill's state.
        var button = Ui.Button(t, "Activate", Theme.Orange, 38, corner: 30, gradientTop: Theme.OrangeTop);
        // Keeps 40 free at the left for the bolt, so the caption does not run over it.
        button.Caption.Transform.Stretch(40, 8, 0, 0);
        button.Caption.LineSpacing = 0.9f;
        var bolt = Ui.Icon(t, "Bolt", Sprites.Bolt, 30, 40, boltX, 0, new Vector2(0f, 0.5f));
        var state = t.SceneObject.AddComponent<SkillStateView>();
        state.profileOf = profileOf;
        state.button = button.Button;
        state.face = button.Image;
        state.caption = button.Caption;
        state.icon = bolt.SceneObject;
        return button.Button;
    }

    // A raised button whose face is a sprite of its own, swapped for the state it shows.
    private static LabeledButton SpriteButton(Transform t, string sprite)
    {
        // White face colours and no gradient leave the sprite's own colours untinted. The sprite
        // has to be registered by now, which Build sees to before it makes any panel.
        var button = PopupFrame.RaisedButton(t, string.Empty, Color.White, Color.White);
        button.Image.GradientTop = null;
        button.Image.Sprite = SpriteLibrary.Get(sprite);
        return button;
    }

    // A raised button's two lines: what it does, and the coins it pays.
    private static Label PriceCaption(Transform button, string caption, Color outline)
    {
        // Returns just the amount's label, as that is the line the dialog rewrites with each
        // manager's price; the title stays as passed.
        var titleT = Ui.Anchored(button, "Title", new Vector2(0.5f, 1f), 330, 64, 0, -18, new Vector2(0.5f, 1f));
        Ui.Text(titleT, caption, 44, Color.White, bold: true, outline: outline);
        Ui.Icon(button, "Coin", Sprites.Coin, 54, 54, 66, 56, new Vector2(0f, 0f));
        var amountT = Ui.Anchored(button, "Amount", new Vector2(0.5f, 0f), 240, 64, 30, 50, new Vector2(0.5f, 0f));
        return Ui.Text(amountT, "0", 50, Color.White, bold: true, outline: outline);
    }

    private static void Section(Transform card, string name, float top, string caption)
    {
        // As wide as an entry and set to the left, so the caption starts level with the left edge
        // of the list below it.
        var t = PopupFrame.Band(card, name, top, EntryWidth, 50);
        Ui.Text(t, caption, 38, SectionInk, TextAlignment.MiddleLeft, bold: true);
    }

    /// <summary>
    /// A scrolling list: a masked viewport and its content, which grows with its entries and
    /// covers the <paramref name="emptyNote"/> under it. Returns the content.
    /// </summary>
    private static Transform List(Transform card, string name, float top, float height, string emptyNote)
    {
        // As wide as the seated manager's slot, so that both lists line up.
        var viewport = PopupFrame.Band(card, name, top, EntryWidth, height);
        // Raycasts stay on here, unlike on the decorative panels, so the viewport can also be
        // touched in the gaps between entries.
        Ui.Panel(viewport, Theme.Wall.WithAlpha(0.45f), Theme.Corner);
        viewport.SceneObject.AddComponent<Mask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        // Starts with no height and hangs from the viewport's top edge, so it grows downwards as
        // entries arrive. In the waiting list three entries need 16 + 3 x 220 + 2 x 18 + 16 = 728
        // and fit into 800; a fourth makes 966, and the list has to scroll.
        var content = Ui.Anchored(viewport, "Content", new Vector2(0.5f, 1f), EntryWidth, 0, 0, 0, new Vector2(0.5f, 1f));
        Stack(content, spacing: 18);
        // Stack has just added this component, so the lookup cannot come back empty.
        var layout = content.SceneObject.GetComponent<LayoutContainer>()!;
        layout.FitContent = true;
        layout.PaddingTop = 16;
        layout.PaddingBottom = 16;
        scroll.Viewport = viewport;
        scroll.Content = content;

        // The note belongs to the viewport and not to the content, where the layout would count it
        // as an entry and it would scroll away. As first sibling it lies behind the entries.
        var note = Ui.Anchored(viewport, "Empty", new Vector2(0.5f, 1f), EntryWidth, 120, 0, -40, new Vector2(0.5f, 1f));
        Ui.Text(note, emptyNote, Theme.SmallSize, SectionInk);
        note.SceneObject.AddComponent<EmptyNote>().list = content;
        note.SetAsFirstSibling();
        return content;
    }

    private static void Stack(Transform container, float spacing)
    {
        // Sets no direction and so relies on the container's default, which stacks downwards.
        // FitContent is left alone too: the scrolling lists turn it on themselves, and the slot
        // keeps its fixed size.
        var layout = container.SceneObject.AddComponent<LayoutContainer>();
        layout.Spacing = spacing;
    }
}
