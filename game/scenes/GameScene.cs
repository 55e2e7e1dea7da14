using System.Numerics;
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.BuildingLayout;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The game scene: the services of the running game, the building in a vertical scroll view
/// (the barrier or floor-purchase panel on top, the floors, the shaft beside them, the restaurant
/// hall at the bottom), the top bar, the bottom menu and the popup layer above everything.
/// </summary>
public static class GameScene
{
    /// <summary>Sorting order of the popup layer's canvas; the dialogs built on it go above the building.</summary>
    public const int PopupOrder = 100;

    public const string CanvasName = "Canvas";
    public const string PopupCanvasName = "PopupCanvas";

    /// <summary>Object paths that tests and scripts click or read.</summary>
    public const string ContentPath = "Canvas/Building/Content";
    public const string KitchensPath = ContentPath + "/Kitchens";
    public const string HallPath = ContentPath + "/Ground/Restaurant";
    public const string HallRoomPath = HallPath + "/Room";
    public const string CabinPath = HallPath + "/Elevator/Cabin/Car";
    public const string SettingsButtonPath = "Canvas/Menu/Buttons/Settings";

    private static readonly Color Brick = Color.Hex("#B5653D");
    private static readonly Color BrickTop = Color.Hex("#C9784C");

    /// <summary>
    /// Builds the scene; <paramref name="open"/> names a screen to open at start (see <see cref="PopupPreview"/>),
    /// <paramref name="autosaveSeconds"/> is the data manager's autosave period.
    /// </summary>
    public static void Build(string? open = null, double autosaveSeconds = DataManager.DefaultAutosaveSeconds)
    {
        Sprites.RegisterAll();
        var hasBanner = BuildServices(autosaveSeconds);

        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        var boostManager = new SceneObject("BoostManager").AddComponent<BoostManager>();

        var canvas = Canvas.Create(CanvasName);
        var root = canvas.Transform;
        BuildSky(root);
        var (viewport, content) = BuildScroll(root);

        var sky = Ui.Row(content, "Sky", OuterWidth, 0);
        var fill = sky.SceneObject.AddComponent<FillViewport>();
        fill.viewport = viewport;
        fill.content = content.SceneObject.GetComponent<LayoutContainer>();

        fill.standing = BuildRoof(sky);
        var kitchens = Ui.Row(content, "Kitchens", OuterWidth, 0);
        Ui.Panel(kitchens, Brick, 0, BrickTop, raycast: false);
        var kitchensLayout = kitchens.SceneObject.AddComponent<LayoutContainer>();
        kitchensLayout.FitContent = true;
        kitchensLayout.PaddingLeft = kitchensLayout.PaddingRight = (OuterWidth - Width) / 2f;
        var barrier = BarrierViews.Build(kitchens);

        var ground = Ui.Row(content, "Ground", OuterWidth, HallHeight + 28);
        Ui.Panel(ground, Brick, 0, BrickTop, raycast: false);
        var (restaurant, elevator) = HallViews.Build(ground, boostManager);
        BuildStreet(content);

        var top = HudViews.BuildTopBar(root, boostManager);
        var menu = HudViews.BuildBottomMenu(root);

        var popupCanvas = Canvas.Create(PopupCanvasName, PopupOrder);
        var layer = Ui.Stretched(popupCanvas.Transform, "Popups");
        menu.Layout.viewport = viewport;
        menu.Layout.popups = layer;

        // The banner provider registers itself before this, as the banner's requests need it.
        if (hasBanner)
        {
            menu.Area.SceneObject.AddComponent<ShowAdBanner>().MenuTF = menu.Layout.bar;
        }

        AdsObjects.AddPreviewRequests(menu.Area);
        var popups = PopupViews.Build(layer);
        var managers = ManagerViews.Build(layer);
        UpgradePopupViews.Build(layer, elevator, restaurant);
        var boosts = BoostViews.Build(layer, boostManager);
        var shop = ShopViews.Build(layer, boostManager, popups.Coins, menu.Shop, top.Diamond.Transform.Parent);
        var income = IncomeViews.Build(layer, root);
        var statistics = StatisticsViews.Build(layer);
        AccessibilityViews.Build(layer);
        new SceneObject(nameof(StatisticsTracker)).AddComponent<StatisticsTracker>();
        var saves = SavesViews.Build(layer);
        popups.Settings.savesButton?.OnClick.AddListener(saves.Show);
        top.Income.OnClick.AddListener(income.Show);

        // Last on the layer: the welcome-back dialog opens over whatever panel was left open.
        OfflineViews.Build(layer, popups.Coins, top.Cash.Transform);

        // A save that was repaired or restored from its backup is told once, over everything.
        new SceneObject(nameof(SaveRecoveryNotice), layer).AddComponent<SaveRecoveryNotice>();

        // Screenshots cannot click: the command line may open one of the screens at start.
        if (open is not null)
        {
            new SceneObject(nameof(PopupPreview), layer).AddComponent<PopupPreview>().Screen = open;
        }

        menu.Boost.SceneObject.SetActive(true);
        menu.Boost.OnClick.AddListener(() => boostManager.ShowPopup(true));
        menu.Items.SceneObject.SetActive(true);
        menu.Items.OnClick.AddListener(() => boosts.Inventory.Show(true));
        menu.Managers.SceneObject.SetActive(true);
        menu.Managers.OnClick.AddListener(managers.Overview.Show);
        popupCanvas.SceneObject.AddComponent<PopupEscape>();
        var keys = popupCanvas.SceneObject.AddComponent<KeyboardShortcuts>();
        AddShortcuts(keys, game, boostManager, boosts.Inventory, managers.Overview, popups.Settings);
        keys.Add(Key.P, "P", "Income", income.Show);
        keys.Add(Key.S, "S", "Shop", () => shop.Shop.ShowPopup(true));
        keys.Add(Key.T, "T", "Statistics", statistics.Show);
        barrier.rating = popups.Rating;
        menu.Settings.OnClick.AddListener(() => popups.Settings.Show(true));

        game.Elevator = elevator;
        game.Restaurant = restaurant;
        game.boostManager = boostManager;
        game.barrier = barrier;
        game.mainScreenCash = top.Cash;
        game.mainScreenDiamond = top.Diamond;
        game.shopScreenCash = shop.Cash;
        game.shopScreenDiamond = shop.Diamond;
        game.idleCashText = top.IdleCash;
        game.floorTemplate = FloorViews.Floor;
        game.kitchenContent = kitchens;
    }

    private static void AddShortcuts(KeyboardShortcuts keys, GameManager game, BoostManager boost, Inventory inventory, OverviewPopup overview, SettingPopup settings)
    {
        keys.Add(Key.B, "B", "Boost", () => boost.ShowPopup(true));
        keys.Add(Key.I, "I", "Items", () => inventory.Show(true));
        keys.Add(Key.M, "M", "Managers", overview.Show);
        keys.Add(Key.O, "O", "Settings", () => settings.Show(true));
        keys.Add(Key.K, "K", "Cook on every floor", () =>
        {
            foreach (var floor in game.Kitchens)
            {
                KeyboardShortcuts.Tap(floor.Transform.Find("Room"));
            }
        });
        for (var digit = 1; digit <= 9; digit++)
        {
            var floor = digit - 1;
            keys.Add(Key.Digit0 + digit, "1-9", "Cook on that floor", () =>
            {
                if (floor < game.Kitchens.Count)
                {
                    KeyboardShortcuts.Tap(game.Kitchens[floor].Transform.Find("Room"));
                }
            });
        }

        keys.Add(Key.E, "E", "Elevator", () => KeyboardShortcuts.Tap(SceneObject.Find(CabinPath)?.Transform));
        keys.Add(Key.R, "R", "Waiters", () => KeyboardShortcuts.Tap(SceneObject.Find(HallRoomPath)?.Transform));
    }

    /// <summary>
    /// The long-lived services come with the start scene; a game scene loaded on its own (tests,
    /// tools) makes them itself. The economy and the saved game belong to this scene. True when
    /// the ads come with a banner provider.
    /// </summary>
    private static bool BuildServices(double autosaveSeconds)
    {
        var hasBanner = AdManager.Exists ? AdManager.Instance.GetProvider(AdFormat.Banner) is not null : AdsObjects.WithBanner;
        if (!AnalyticsManager.Exists)
        {
            AnalyticsObjects.Create();
        }

        if (!AdManager.Exists)
        {
            AdsObjects.Create();
        }

        if (!Tracking.Exists)
        {
            new SceneObject(nameof(Tracking)).AddComponent<Tracking>();
        }

        new SceneObject(nameof(PlayerSettings)).AddComponent<PlayerSettings>();
        new SceneObject(nameof(GameProcess)).AddComponent<GameProcess>();
        new SceneObject(nameof(DataManager)).AddComponent<DataManager>().AutosaveSeconds = autosaveSeconds;
        return hasBanner;
    }

    private static void BuildSky(Transform root)
    {
        var sky = Ui.Stretched(root, "Background");
        Ui.Panel(sky, Theme.Sky, 0, Theme.SkyTop, raycast: false);
        Cloud(sky, 220, 1500, 1f);
        Cloud(sky, 820, 1320, 0.8f);
        Cloud(sky, 520, 1080, 0.6f);
    }

    private static void Cloud(Transform sky, float x, float y, float scale)
    {
        var cloud = Ui.Anchored(sky, "Cloud", Vector2.Zero, 260 * scale, 110 * scale, x, y, new Vector2(0.5f, 0.5f));
        var white = Color.White.WithAlpha(0.85f);
        Ui.Panel(Ui.Node(cloud, "A", 260 * scale, 70 * scale, 0, -18 * scale), white, 35 * scale, raycast: false);
        Ui.Panel(Ui.Node(cloud, "B", 120 * scale, 100 * scale, -40 * scale, 4 * scale), white, 50 * scale, raycast: false);
        Ui.Panel(Ui.Node(cloud, "C", 100 * scale, 84 * scale, 50 * scale, 0), white, 42 * scale, raycast: false);
    }

    /// <summary>The viewport between the two bars, and its content: one row after another, top down.</summary>
    private static (Transform Viewport, Transform Content) BuildScroll(Transform root)
    {
        var viewport = Ui.Stretched(root, "Building", 0, 0, TopBarHeight, MenuHeight);
        Ui.Panel(viewport, Color.Clear);
        viewport.SceneObject.AddComponent<Mask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var content = Ui.Anchored(viewport, "Content", new Vector2(0.5f, 1f), OuterWidth, 0, 0, 0, new Vector2(0.5f, 1f));
        var layout = content.SceneObject.AddComponent<LayoutContainer>();
        layout.FitContent = true;
        scroll.Viewport = viewport;
        scroll.Content = content;
        return (viewport, content);
    }

    /// <summary>
    /// The parapet on top of the building, with the restaurant's name on a board. It stands on the
    /// bottom of the sky, so it shows while the building leaves room above it.
    /// </summary>
    private static Transform BuildRoof(Transform sky)
    {
        var roof = Ui.Anchored(sky, "Roof", new Vector2(0.5f, 0f), OuterWidth, 120, 0, 0, new Vector2(0.5f, 0f));
        Fill(roof, "Chimney", 120, 0, 70, 70, Color.Hex("#8E4A2C"), 6);
        Fill(roof, "ChimneyTop", 110, 0, 90, 16, Color.Hex("#6E3A22"), 6);
        Fill(roof, "Parapet", 0, 64, OuterWidth, 56, Color.Hex("#9A5233"), 0, Color.Hex("#B5653D"));
        Fill(roof, "Coping", 0, 56, OuterWidth, 14, Color.Hex("#D8C3A5"), 4);
        var board = Box(roof, "Board", (OuterWidth - 560) / 2f, 4, 560, 96);
        Ui.Panel(board, Theme.WoodDark, 24, raycast: false);
        var face = Ui.Stretched(board, "Face", 6, 6, 6, 8);
        Ui.Panel(face, Theme.Wood, 20, Color.Hex("#B9744A"), raycast: false);
        Ui.TextChild(face, "Name", "COPPERPAN", 56, Theme.Gold, bold: true, outline: Theme.WoodDark);
        return roof;
    }

    private static void BuildStreet(Transform content)
    {
        var street = Ui.Row(content, "Street", OuterWidth, 90);
        Ui.Panel(street, Color.Hex("#8E8A90"), 0, Color.Hex("#A9A4AA"), raycast: false);
        Fill(street, "Kerb", 0, 0, OuterWidth, 14, Color.Hex("#D8D2CC"));
        Fill(street, "Grass", 0, 60, OuterWidth, 30, Theme.GreenDark, 0, Theme.Green);
    }
}
