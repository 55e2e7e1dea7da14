using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.BuildingLayout;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The ground floor: the foot of the shaft with the cabin's resting place and the elevator's
/// card, the elevator's pile at the foot of the shaft, and the restaurant hall where the waiters
/// walk from that pile to the counter between the tables.
/// </summary>
public static class HallViews
{
    /// <summary>Where waiters take cash, just right of the elevator's pile, from the hall room's left edge.</summary>
    public const float ExploitedX = 150f;

    /// <summary>The delivery point in front of the counter.</summary>
    public const float GatheringX = 610f;

    /// <summary>
    /// Canvas units between the lanes of two waiters. They rest 30 apart the other way (to the
    /// left) and walk toward the pile that much closer, so lanes of 72 keep two figures apart
    /// at rest and in step.
    /// </summary>
    public const float WaiterLane = 72f;

    /// <summary>The middles of the rows a waiter's tag may take, above the feet: the chest, the legs and two on the tiles.</summary>
    private static readonly float[] WaiterRows = [96f, 50f, -21f, -66f];

    public static readonly Template Waiter = new("Waiter", BuildWaiter);

    private static readonly Color HallWall = Color.Hex("#FFF1DC");
    private static readonly Color HallWallTop = Color.Hex("#FDE3C0");
    private static readonly Color TileLight = Color.Hex("#F4E6D0");
    private static readonly Color TileDark = Color.Hex("#D9BFA0");

    /// <summary>Builds the hall as a row of <paramref name="content"/> and returns its two controllers.</summary>
    public static (RestaurantController Restaurant, ElevatorController Elevator) Build(Transform content, BoostManager boostManager)
    {
        var hall = Ui.Row(content, "Restaurant", Width, HallHeight);
        var restaurant = hall.SceneObject.AddComponent<RestaurantController>();
        hall.SceneObject.AddComponent<BoostController>();
        var restaurantManager = hall.SceneObject.AddComponent<ManagerController>();
        restaurant.waiterTemplate = Waiter;
        restaurant.jumpCashTemplate = EffectTemplates.JumpCash;
        restaurant.boostManager = boostManager;

        Shaft(hall, HallHeight);
        var room = BuildRoom(hall, restaurant, restaurantManager);
        var elevator = BuildElevator(hall);
        restaurant.elevatorController = elevator;

        // One hint for step 4: the elevator shows it when cash reaches the bottom, the restaurant hides it.
        // Left of the restaurant's title and level card, over the bare wall and the plant.
        var serve = Ui.Hint(room, "Tutorial_4", "Tap to serve!", -250, -40, HintFrom.Above, 300, 0);
        serve.SetActive(false);
        restaurant.tutorial_4 = serve;
        elevator.tutorial_4 = serve;
        LocationViews.Tags(
            restaurant.restaurantGroup,
            WaiterLane,
            ExploitedX,
            GatheringX,
            WaiterRows,
            elevator.cashText.Transform.Parent!,
            room.Find("Sign")!,
            restaurant.levelText.Transform.Parent!,
            room.Find("Manager")!,
            room.Find("Manager/Timer")!,
            serve.Transform);
        return (restaurant, elevator);
    }

    private static Transform BuildRoom(Transform hall, RestaurantController restaurant, ManagerController manager)
    {
        var room = Box(hall, "Room", ShaftWidth, 0, RoomWidth, HallHeight);
        var wall = Ui.Panel(room, HallWall, 0, HallWallTop);
        var tap = room.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = wall;
        tap.PressedTint = new Color(0.94f, 0.9f, 0.86f);
        tap.OnClick.AddListener(restaurant.StartTransport);
        LocationViews.TapFeedback(tap, room);
        tap.OnClick.AddListener(static () => StatisticsTracker.Instance.CountTap());

        var line = HallHeight - HallFloor;
        Fill(room, "Wainscot", 0, line - 120, RoomWidth, 120, Color.Hex("#F3D9B5"));
        Fill(room, "Rail", 0, line - 126, RoomWidth, 8, Color.Hex("#D9B486"));
        // Between the level card above and the rail below, so the card does not cover a window.
        Picture(room, "WindowLeft", Sprites.Window, 300, 240, 150, 104);
        Picture(room, "WindowRight", Sprites.Window, 470, 240, 150, 104);
        const int tiles = 12;
        var tile = RoomWidth / tiles;
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < tiles; i++)
            {
                Fill(room, $"Tile{row}_{i}", i * tile, line + (row * (HallFloor / 2f)), tile, HallFloor / 2f, (i + row) % 2 == 0 ? TileLight : TileDark);
            }
        }

        Fill(room, "Baseboard", 0, line - 6, RoomWidth, 10, Theme.WoodDark);
        Picture(room, "Awning", Sprites.Awning, 0, 0, RoomWidth, 90);
        Picture(room, "PlantLeft", Sprites.Plant, 236, line - 128, 76, 128);
        Customer(room, "GuestLeft", 344, line, false);
        Customer(room, "GuestRight", 586, line, true);
        Picture(room, "TableLeft", Sprites.Table, 300, line - 104, 160, 104);
        Picture(room, "TableRight", Sprites.Table, 470, line - 104, 160, 104);
        Plate(room, "PlateLeft", 352, line - 108);
        Plate(room, "PlateRight", 522, line - 108);
        Picture(room, "Counter", Sprites.Counter, 640, line - 200, 220, 200);
        // High on the counter, above the waiters' tags that pass in front of it.
        var sign = Box(room, "Sign", 652, line - 194, 196, 46);
        Ui.Text(sign, "Counter", 34, Color.White, bold: true, outline: Color.Hex("#9E2F26"));

        var title = Box(room, "Title", 440, 104, 210, 34);
        Ui.Text(title, "Restaurant", 30, Theme.Ink, bold: true);
        restaurant.levelText = LocationViews.LevelButton(room, 450, 140, 190, 92, restaurant.ShowRestaurantProperties);
        restaurant.levelUp = LevelUpArrows(room, 648, 158, 40);
        // The timer above the seat, over the awning's edge, right of the restaurant's title.
        LocationViews.ManagerSeat(room, manager, 758, 104, 92, restaurant.ShowManagerProfile, new Vector2(-46, 75), 196);

        // The waiters and both points share this space: its origin is the room's top-left corner.
        var group = Box(room, "Waiters", 0, 0, RoomWidth, HallHeight);
        restaurant.restaurantGroup = group;
        restaurant.ExploitedPoint = Ui.Point(group, "ExploitedPoint", ExploitedX, -line);
        restaurant.GatheringPoint = Ui.Point(group, "GatheringPoint", GatheringX, -line);
        // The "+N" of a delivery rises over the bare wall left of the restaurant's title and card,
        // above the waiters' tags.
        restaurant.jumpCashPosition = Ui.Point(room, "JumpCash", 170, -(line - 170));
        return room;
    }

    // A guest at a table, seen from the side; the table in front hides the legs.
    private static void Customer(Transform room, string name, float x, float line, bool facingLeft)
    {
        var guest = Box(room, name, x - 42, line - 140 + 36, 84, 140);
        var figure = guest.SceneObject.AddComponent<Figure>();
        figure.Look = FigureLook.Manager;
        figure.SetSkin(facingLeft ? "Manager02" : "Manager03");
        figure.SetAnimation(0, TransporterController.Rest, true);
        if (facingLeft)
        {
            guest.LocalEulerAngles = new Vector3(0, 180, 0);
        }
    }

    private static void Plate(Transform room, string name, float left, float top)
    {
        Fill(room, name, left, top, 56, 16, Color.White, 8);
        Fill(room, name + "Food", left + 12, top - 12, 32, 18, Theme.Orange, 9);
    }

    private static ElevatorController BuildElevator(Transform hall)
    {
        var column = Box(hall, "Elevator", 0, 0, ShaftWidth, HallHeight);
        var elevator = column.SceneObject.AddComponent<ElevatorController>();
        column.SceneObject.AddComponent<BoostController>();
        var manager = column.SceneObject.AddComponent<ManagerController>();
        var line = HallHeight - HallFloor;

        // The elevator's pile lies at the foot of the shaft, in the hall where the waiters take from it.
        var fx = Box(column, "ProductFX", ShaftWidth - 2, line - 130, 150, 142);
        Ui.Panel(fx, Theme.Gold.WithAlpha(0.45f), 60, raycast: false);
        fx.SceneObject.AddComponent<Pulse>().Bob = 0f;
        fx.SceneObject.SetActive(false);
        elevator.productFX = fx.SceneObject;
        Picture(column, "Pile", Sprites.CashPile, ShaftWidth + 14, line - 100, 120, 100);
        // On the pile's face, left of where the waiters' own tags pass.
        elevator.cashText = Ui.Pill(Box(column, "PileCash", ShaftWidth + 2, line - 84, 114, 40), "Tag", "0", 114, 40, 0, 0, Theme.Night.WithAlpha(0.85f), Theme.Gold, 28);

        var card = Box(column, "Card", 10, 334, ShaftWidth - 20, 216);
        Ui.Panel(card, Theme.Night.WithAlpha(0.55f), 22, raycast: false);
        var title = Box(card, "Title", 0, 6, ShaftWidth - 20, 36);
        var titleText = Ui.Text(title, "Elevator", 30, Color.White, bold: true);
        elevator.levelText = LocationViews.LevelButton(card, 10, 44, ShaftWidth - 40, 88, elevator.ShowElevatorProperties);
        elevator.levelUp = LevelUpArrows(card, 8, 154, 28);
        // The card is narrow: the timer takes the title's row while it shows.
        var timer = LocationViews.ManagerSeat(card, manager, 84, 142, 70, elevator.ShowManagerProfile, new Vector2(-84 - 35 + 80, 35 + 142 - 24), 152);
        titleText.SceneObject.AddComponent<UI.Elements.GivesWay>().to = timer;

        elevator.cabinPoint = Ui.Point(column, "CabinPoint", ShaftWidth / 2f, 0);
        var cabin = BuildCabin(column, elevator);
        elevator.targetCabin = cabin;

        elevator.tutorial_3 = Ui.Hint(column, "Tutorial_3", "Tap the elevator!", 80, 120, HintFrom.Right, 320);
        elevator.tutorial_3.SetActive(false);
        return elevator;
    }

    /// <summary>The cabin: its pivot is its top edge, like a floor's, and it hangs on its cable from there.</summary>
    private static Transform BuildCabin(Transform column, ElevatorController elevator)
    {
        var cabin = new SceneObject("Cabin", column).Transform;
        cabin.Pivot = new Vector2(0.5f, 1f);
        cabin.SizeDelta = new Vector2(160, FloorHeight);
        cabin.LocalPosition = new Vector3(ShaftWidth / 2f, 0, 0);

        var cable = Ui.Anchored(cabin, "Cable", new Vector2(0.5f, 1f), 8, 64, 0, 0, new Vector2(0.5f, 1f));
        Ui.Panel(cable, Color.Hex("#22242A"), 0, raycast: false);
        var car = Ui.Anchored(cabin, "Car", new Vector2(0.5f, 1f), 150, 244, 0, -60, new Vector2(0.5f, 1f));
        var body = Ui.Panel(car, Theme.Cabin, 20, Color.Hex("#FFD36B"));
        var button = car.SceneObject.AddComponent<Button>();
        button.TargetGraphic = body;
        button.OnClick.AddListener(elevator.StartTransport);
        LocationViews.TapFeedback(button, car);
        button.OnClick.AddListener(static () => StatisticsTracker.Instance.CountTap());
        var roof = Ui.Anchored(car, "Roof", new Vector2(0.5f, 1f), 150, 18, 0, 0, new Vector2(0.5f, 1f));
        Ui.Panel(roof, Theme.CabinDark, 9, raycast: false);
        var load = Ui.Anchored(car, "Load", new Vector2(0.5f, 1f), 140, 60, 0, -22, new Vector2(0.5f, 1f));
        elevator.cabinText = Ui.Text(load, "0", 42, Color.White, bold: true, outline: Theme.WoodDark);

        var window = Ui.Anchored(car, "Window", new Vector2(0.5f, 0f), 118, 128, 0, 16, new Vector2(0.5f, 0f));
        Ui.Panel(window, Color.Hex("#3A2A1E"), 12, raycast: false);
        var fill = Ui.Anchored(window, "Fill", new Vector2(0.5f, 0f), 106, 0, 0, 6, new Vector2(0.5f, 0f));
        Ui.Panel(fill, Theme.GoldDark, 8, Theme.Gold, raycast: false);
        elevator.productFill = fill;

        var bar = Ui.Bar(cabin, "Progress", 150, 24, 0, (FloorHeight / 2f) - 36, Theme.Green, Theme.Night.WithAlpha(0.6f));
        bar.Fill.GradientTop = Color.Hex("#7ED47F");
        bar.Root.SetActive(false);
        elevator.progress = bar.Root;
        elevator.processFill = bar.Fill;
        return cabin;
    }

    private static void BuildWaiter(SceneObject root)
    {
        var waiter = root.AddComponent<WaiterController>();
        var (figure, cash, tag, progress) = LocationViews.Worker(root, FigureLook.Waiter);

        // Waiters rest by the counter and set off to the left, toward the elevator's pile.
        figure.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        waiter.cashText = cash;
        waiter.cashTag = tag;
        waiter.progress = progress.Root;
        waiter.progressFill = progress.Fill;
    }
}
