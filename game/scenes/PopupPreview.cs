using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// Opens one screen of the game scene as the game starts (the app's <c>--open NAME</c>), so that
/// a screenshot taken without any click shows it over the building. The scene adds it only when
/// a screen was asked for; it reads nothing from the environment.
/// </summary>
[ExecutionOrder(1000)]
public sealed class PopupPreview : Behaviour
{
    /// <summary>
    /// The screens it opens, with what each one is. A new screen is one line here: the command
    /// line accepts its name and lists it in its help.
    /// </summary>
    public static readonly IReadOnlyList<PreviewScreen> Screens =
    [
        new("kitchen", "the first floor's upgrade panel", OpenKitchen),
        new("elevator", "the elevator's upgrade panel", g => g.Elevator.GetComponent<ElevatorPopup>()?.Show()),
        new("restaurant", "the restaurant's upgrade panel", g => g.Restaurant.GetComponent<RestaurantPopup>()?.Show()),
        new("boost", "the boost panel", _ => BoostManager.Instance.ShowPopup(true)),
        new("inventory", "the inventory", _ => Inventory.Instance.Show(true)),
        new("managers", "the manager panel of the first floor", OpenManagers),
        new("sell", "the sell dialog of the first waiting manager, else the seated one", OpenSell),
        new("overview", "the managers' overview", _ => OverviewPopup.Instance.Show()),
        new("barrier", "the building's top, where the barrier stands (with --demo barrier)", ShowBarrier),
        new("offline", "the welcome-back dialog (only when the save earned while away)", WarnIfNothingEarned),
        new("settings", "the settings dialog", _ => Engine.FindFirst<SettingPopup>()?.Show(true)),
        new("shop", "the diamond shop", _ => ShopManager.Instance.ShowPopup(true)),
        new("income", "the income breakdown", _ => IncomePopup.Instance.Show()),
        new("statistics", "the statistics", _ => StatisticsPopup.Instance.Show()),
        new("saves", "the saves screen: the backups, export and import", _ => SavesPopup.Instance.Show()),
        new("accessibility", "the accessibility settings", _ => AccessibilityPopup.Instance.Show()),
    ];

    /// <summary>The names of <see cref="Screens"/>, in their order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Screens.Select(s => s.Name)];

    /// <summary>The screen to open, one of <see cref="Names"/>.</summary>
    public string Screen { get; set; } = "";

    /// <summary>The screen called <paramref name="name"/> (any case), or null.</summary>
    public static PreviewScreen? Find(string name) =>
        Screens.FirstOrDefault(s => string.Equals(s.Name, name.Trim(), StringComparison.OrdinalIgnoreCase));

    protected override void Start()
    {
        if (Find(Screen) is { } screen)
        {
            screen.Open(GameManager.Instance);
        }
        else
        {
            Log.Warning(string.Concat("[PopupPreview] Nothing to open for \"", Screen, "\"; it opens ", string.Join(", ", Names), "."));
        }
    }

    private static void OpenKitchen(GameManager game)
    {
        if (game.Kitchens.Count > 0)
        {
            KitchenPopup.Instance.Show(game.Kitchens[0]);
        }
    }

    private static void OpenManagers(GameManager game)
    {
        if (game.Kitchens.Count > 0)
        {
            ManagerPopup.Instance.Show(game.Kitchens[0]);
        }
        else
        {
            ManagerPopup.Instance.Show(game.Elevator);
        }
    }

    private static void OpenSell(GameManager game)
    {
        OpenManagers(game);
        var entry = FirstListed();
        if (entry?.Profile is { } profile)
        {
            ManagerPopup.Instance.SellConfirm(profile, entry);
        }
    }

    // The barrier is not a popup: the building scrolls to its top, where the barrier stands.
    private static void ShowBarrier(GameManager game)
    {
        if (SceneObject.Find(GameScene.CanvasName + "/Building")?.GetComponent<ScrollView>() is { } scroll)
        {
            scroll.VerticalNormalizedPosition = 1f;
        }

        if (game.barrier.general.barrierDisable is not { ActiveSelf: true })
        {
            Log.Warning("[PopupPreview] barrier: no barrier stands above this building's floors; --demo barrier starts at one.");
        }
    }

    // Opens by itself after a long enough absence; a saved game without one cannot show it.
    private static void WarnIfNothingEarned(GameManager game)
    {
        if (OfflinePopup.Instance.offlineCashGain == 0)
        {
            Log.Warning("[PopupPreview] offline: the saved game earned nothing while away.");
        }
    }

    // The first waiting manager on the panel, else the seated one.
    private static ManagerItem? FirstListed()
    {
        ManagerItem? seated = null;
        foreach (var item in ManagerPopup.Instance.Items)
        {
            if (!item.SceneObject.ActiveSelf || item.Profile is null)
            {
                continue;
            }

            if (!item.Profile.assign)
            {
                return item;
            }

            seated ??= item;
        }

        return seated;
    }
}

/// <summary>A screen <see cref="PopupPreview"/> can open: its name, what it is, and how to open it.</summary>
public sealed record PreviewScreen(string Name, string Description, Action<GameManager> Open);
