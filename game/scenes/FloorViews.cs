using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.BuildingLayout;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The kitchen floor and its chef, as templates. A floor is a storey of the shaft at the left and
/// a kitchen: the pile by the shaft, the chefs resting beside it, the stove at the far end.
/// </summary>
public static class FloorViews
{
    /// <summary>Where the chefs drop their loads (just right of the pile), from the room's left edge.</summary>
    public const float GatheringX = 156f;

    /// <summary>Where a chef stands to cook, in front of the stove.</summary>
    public const float ExploitedX = 600f;

    /// <summary>
    /// Canvas units between the lanes of two chefs: they rest 20 apart and walk back that much
    /// closer, so lanes of 62 keep two figures apart.
    /// </summary>
    public const float ChefLane = 62f;

    /// <summary>
    /// The middles of the rows a chef's tag may take, above the feet: over the chest, the legs and
    /// the floorboards in turn, and under the cards when those are taken.
    /// </summary>
    private static readonly float[] ChefRows = [96f, 50f, -21f, 138f];

    public static readonly Template Chef = new("Chef", BuildChef);

    public static readonly Template Floor = new("Floor", BuildFloor);

    private static readonly Color Wainscot = Color.Hex("#EFCFA4");

    private static void BuildChef(SceneObject root)
    {
        var chef = root.AddComponent<TransporterController>();
        var (_, cash, tag, progress) = LocationViews.Worker(root, FigureLook.Chef);
        chef.cashText = cash;
        chef.cashTag = tag;
        chef.progress = progress.Root;
        chef.progressFill = progress.Fill;
    }

    private static void BuildFloor(SceneObject root)
    {
        var t = root.Transform;
        t.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        t.SizeDelta = new Vector2(Width, FloorHeight);
        var kitchen = root.AddComponent<KitchenController>();
        root.AddComponent<BoostController>();
        var manager = root.AddComponent<ManagerController>();
        kitchen.chefTemplate = Chef;

        Shaft(t, FloorHeight);
        var room = Box(t, "Room", ShaftWidth, 0, RoomWidth, FloorHeight);
        var wall = Ui.Panel(room, Theme.Wall, 0, Theme.WallTop);
        var tap = room.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = wall;
        tap.NormalTint = Color.White;
        tap.PressedTint = new Color(0.94f, 0.9f, 0.86f);
        tap.OnClick.AddListener(kitchen.StartWorking);
        LocationViews.TapFeedback(tap, room);
        tap.OnClick.AddListener(static () => StatisticsTracker.Instance.CountTap());

        var line = FloorHeight - FloorBoards;
        Fill(room, "Wainscot", 0, line - 86, RoomWidth, 86, Wainscot);
        Fill(room, "Rail", 0, line - 92, RoomWidth, 8, Color.Hex("#D9B486"));
        Picture(room, "Window", Sprites.Window, 300, 104, 150, 126);
        Fill(room, "Boards", 0, line, RoomWidth, FloorBoards, Theme.Wood, 0, Color.Hex("#B9744A"));
        Fill(room, "Edge", 0, line - 4, RoomWidth, 8, Theme.WoodDark);
        Fill(room, "Ceiling", 0, 0, RoomWidth, 14, Theme.WoodDark);
        Picture(room, "Stove", Sprites.Stove, 626, line - 150, 220, 150);
        Picture(room, "Pot", Sprites.Pot, 654, line - 150 - 52, 80, 62);
        Picture(room, "Pile", Sprites.CashPile, 18, line - 96, 116, 96);
        // On the pile's face, left of where the chefs' own tags pass.
        var pileCash = Ui.Pill(BuildingLayout.Box(room, "PileCash", 4, line - 84, 118, 40), "Tag", "0", 118, 40, 0, 0, Theme.Night.WithAlpha(0.85f), Theme.Gold, 28);


        var badge = Box(room, "Number", 18, 24, 78, 78);
        Ui.Panel(badge, Theme.OrangeDark, 39, raycast: false);
        var badgeFace = Ui.Stretched(badge, "Face", 4, 4, 4, 6);
        Ui.Panel(badgeFace, Theme.Orange, 35, Color.Hex("#FFA25E"), raycast: false);
        kitchen.floorText = Ui.TextChild(badgeFace, "Text", "1", 44, Color.White, bold: true, outline: Theme.OrangeDark);

        kitchen.levelText = LocationViews.LevelButton(room, 108, 20, 160, 92, kitchen.ShowKitchenProperties);
        kitchen.levelUp = LevelUpArrows(room, 276, 34, 40);
        // The timer left of the seat, in the band of the cards, above the chefs at the stove.
        var timer = LocationViews.ManagerSeat(room, manager, 710, 22, 104, kitchen.ShowManagerProfile, new Vector2(-52 - 8 - 120, 10), 240);
        kitchen.cashText = pileCash;

        // Chefs and their two points share this space: its origin is the room's top-left corner.
        // It comes after the cards so that a chef's tag is never hidden behind one.
        var environment = Box(room, "Environment", 0, 0, RoomWidth, FloorHeight);
        kitchen.kitchenEnvironment = environment;
        kitchen.GatheringPoint = Ui.Point(environment, "GatheringPoint", GatheringX, -line);
        kitchen.ExploitedPoint = Ui.Point(environment, "ExploitedPoint", ExploitedX, -line);

        kitchen.tutorial_2 = Ui.Hint(room, "Tutorial_2", "Tap to cook!", 60, -50, HintFrom.Above, 300, 30);
        kitchen.tutorial_5 = Ui.Hint(room, "Tutorial_5", "Hire a manager!", 332, 60, HintFrom.Below, 330, -120);
        kitchen.tutorial_2.SetActive(false);
        kitchen.tutorial_5.SetActive(false);
        LocationViews.Tags(
            environment,
            ChefLane,
            GatheringX,
            ExploitedX,
            ChefRows,
            pileCash.Transform.Parent!,
            kitchen.levelText.Transform.Parent!,
            timer.Transform.Parent!,
            timer.Transform,
            kitchen.tutorial_2.Transform,
            kitchen.tutorial_5.Transform);
    }
}
