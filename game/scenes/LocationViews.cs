using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.BuildingLayout;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The parts every production location shows: its level button, a manager's seat and a worker.</summary>
public static class LocationViews
{
    /// <summary>
    /// Makes <paramref name="space"/>, the parent of a place's workers, lay out their figures in
    /// lanes <paramref name="lane"/> apart and their tags and bars clear of each other and of
    /// <paramref name="keepClear"/>; <paramref name="near"/> and <paramref name="far"/> are the
    /// x of the trips' pile end and far end.
    /// </summary>
    public static UI.Elements.TagPlacer Tags(Transform space, float lane, float near, float far, float[] rows, params Transform[] keepClear)
    {
        var placer = space.SceneObject.AddComponent<UI.Elements.TagPlacer>();
        placer.lane = lane;
        placer.near = near;
        placer.far = far;
        placer.rows = rows;
        placer.keepClear = keepClear;
        return placer;
    }

    /// <summary>A white card with the level label ("Level \n7"); returns the label and wires the button.</summary>
    public static Label LevelButton(Transform parent, float left, float top, float width, float height, Action onClick)
    {
        var box = Box(parent, "Level", left, top, width, height);
        var shadow = Fill(box, "Shadow", 0, 6, width, height, new Color(0, 0, 0, 0.14f), 22);
        shadow.Transform.SetAsFirstSibling();
        var face = Ui.Panel(box, Theme.Paper, 22, Theme.Cream);
        var button = box.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        var label = Ui.TextChild(box, "Text", LocationDisplay.LevelText(1), 34, Theme.Ink, bold: true, inset: 8);
        label.LineSpacing = 0.95f;

        // The glow behind the card when the level goes up.
        var glow = Ui.Stretched(box, "Glow", -10, -10, -10, -10);
        var glowImage = Ui.Panel(glow, Theme.Gold.WithAlpha(0f), 30, raycast: false);
        glow.SetAsFirstSibling();
        var pop = box.SceneObject.AddComponent<UI.Effects.LevelPop>();
        pop.level = label;
        pop.glow = glowImage;
        return label;
    }

    /// <summary>
    /// Makes a room's tap seen: a light flash over its wall (under everything else in it), and
    /// no sinking of the whole room while it is held.
    /// </summary>
    public static void TapFeedback(Button tap, Transform room)
    {
        tap.PressedScale = 1f;
        var flashT = Ui.Stretched(room, "TapFlash");
        flashT.SetAsFirstSibling();
        var flash = Ui.Panel(flashT, Color.White.WithAlpha(0f), 0, raycast: false);
        var effect = room.SceneObject.AddComponent<UI.Effects.TapFlash>();
        effect.flash = flash;
        tap.OnClick.AddListener(effect.Play);
    }

    /// <summary>
    /// The manager's seat of a location: an empty chair to hire into, or the manager's figure with
    /// the skill's icon, timer, effect and activate button. Tapping it opens the manager screen.
    /// </summary>
    /// <param name="timer">
    /// Where the skill's timer goes, from the seat's middle (a pill <paramref name="timerWidth"/>
    /// wide: the time left in the skill's colour while it runs, "Ready in" and the time, grey,
    /// while it recharges), clear of the floor's cards and of the workers' tags.
    /// </param>
    public static SceneObject ManagerSeat(Transform parent, ManagerController manager, float left, float top, float size, Action onClick, Vector2 timer, float timerWidth)
    {
        var seat = Box(parent, "Manager", left, top, size, size);
        var ring = Ui.Panel(seat, Theme.WoodDark.WithAlpha(0.25f), size / 2f);
        var button = seat.SceneObject.AddComponent<Button>();
        button.TargetGraphic = ring;
        button.OnClick.AddListener(onClick);

        var glow = Ui.Stretched(seat, "BoostEffect", -10, -10, -10, -10);
        Ui.Panel(glow, Theme.Gold.WithAlpha(0.55f), (size / 2f) + 10, raycast: false);
        glow.SceneObject.AddComponent<UI.Effects.Pulse>().Bob = 0f;
        glow.SceneObject.SetActive(false);
        glow.SetAsFirstSibling();

        var empty = Ui.Stretched(seat, "Empty", 6, 6, 6, 6);
        Ui.Panel(empty, Theme.Cream.WithAlpha(0.9f), (size / 2f) - 6, raycast: false);
        var person = Ui.Icon(empty, "Person", Sprites.Person, size * 0.5f, size * 0.5f, 0, 4);
        person.Color = Theme.Grey;
        Ui.Icon(empty, "Plus", Sprites.Plus, size * 0.32f, size * 0.32f, size * 0.3f, -size * 0.3f);

        var target = Ui.Stretched(seat, "Seated", 0, 0, 0, 0);
        Ui.Panel(target, Color.Hex("#FFE9C2"), size / 2f, raycast: false);
        var figure = Ui.Figure(target, "Figure", FigureLook.Manager, size * 1.25f);
        figure.Transform.AnchoredPosition = new Vector2(0, -size * 0.5f);
        var skill = Ui.Icon(target, "Skill", Sprites.Bolt, size * 0.3f, size * 0.3f, -size * 0.36f, -size * 0.36f);
        target.SceneObject.SetActive(false);

        var pill = Ui.Node(seat, "Timer", timerWidth, 42, timer.X, timer.Y);
        var pillFace = Ui.Panel(pill, Theme.Grey, 21, raycast: false);
        var prefixT = Ui.Anchored(pill, "Prefix", new Vector2(0f, 0.5f), timerWidth * 0.5f, 42, 10, 0, new Vector2(0f, 0.5f));
        Ui.Text(prefixT, "Ready in", 24, Color.White, TextAlignment.MiddleRight, bold: true, outline: Theme.Deep(Theme.Grey));
        var time = Ui.Anchored(pill, "Time", new Vector2(1f, 0.5f), (timerWidth * 0.5f) - 16, 42, -10, 0, new Vector2(1f, 0.5f));
        var timeText = Ui.Text(time, string.Empty, 28, Color.White, TextAlignment.MiddleLeft, bold: true, outline: Theme.Deep(Theme.Grey));
        var timerView = seat.SceneObject.AddComponent<UI.Elements.SeatTimer>();
        timerView.manager = manager;
        timerView.pill = pillFace;
        timerView.prefix = prefixT.SceneObject;
        timerView.time = timeText;
        pill.SceneObject.SetActive(false);

        var activate = Ui.Anchored(seat, "Activate", new Vector2(1f, 1f), size * 0.42f, size * 0.42f, 0, 0, new Vector2(0.5f, 0.5f));
        var activateButton = Ui.Button(activate, string.Empty, Theme.Orange, corner: size * 0.21f);
        Ui.Icon(activate, "Icon", Sprites.Bolt, size * 0.26f, size * 0.3f);
        activateButton.Button.Interactable = true;
        activate.SceneObject.SetActive(false);

        manager.emptyManager = empty.SceneObject;
        manager.targetManager = target.SceneObject;
        manager.skeletonGraphic = figure;
        manager.skillSprite = skill;
        manager.timeText = timeText;
        manager.boostEffect = glow.SceneObject;
        manager.activeButton = activate.SceneObject;
        return pill.SceneObject;
    }

    /// <summary>
    /// A worker standing on the bottom of its rectangle: the figure, a tag with the cash it
    /// carries and a progress bar, which its place's tag placer sets beside the figure.
    /// </summary>
    public static (Figure Figure, Label Cash, SceneObject CashTag, ProgressBar Progress) Worker(SceneObject root, FigureLook look)
    {
        var t = root.Transform;
        t.Pivot = new Vector2(0.5f, 0f);
        t.SizeDelta = new Vector2(WorkerHeight * 0.6f, WorkerHeight);
        // The figure's feet on the rectangle's bottom, which the trips move along the floorboards;
        // left at the centre anchor it would walk half its height above them.
        var figure = Ui.Figure(t, "Figure", look, WorkerHeight);
        figure.Transform.Anchor(new Vector2(0.5f, 0f));

        // Tag and bar are placed beside the figure by the place's tag placer.
        var tag = Ui.Node(t, "Cash", 124, 44);
        Ui.Panel(tag, Theme.Night.WithAlpha(0.85f), 22, raycast: false);
        Ui.Icon(tag, "Coin", Sprites.Coin, 34, 34, 22, 0, new Vector2(0f, 0.5f));
        var textT = Ui.Stretched(tag, "Text", 42, 8, 0, 0);
        var cash = Ui.Text(textT, string.Empty, 28, Theme.Gold, TextAlignment.MiddleLeft, bold: true);
        tag.SceneObject.SetActive(false);

        var bar = Ui.Bar(t, "Progress", 116, 24, 0, 0, Theme.Green, Theme.Night.WithAlpha(0.7f));
        bar.Fill.GradientTop = Color.Hex("#7ED47F");
        bar.Root.SetActive(false);
        var lanes = root.AddComponent<UI.Elements.WorkerLanes>();
        lanes.figure = figure.Transform;
        lanes.parts = [tag, bar.Root.Transform];
        return (figure, cash, tag.SceneObject, bar);
    }
}
