using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// Opens one screen of the game scene as the game starts, named by the environment variable
/// <see cref="Variable"/> (one of <see cref="Names"/>), so that a screenshot taken without any
/// click shows it over the building. Without the variable it does nothing.
/// </summary>
[ExecutionOrder(1000)]
public sealed class PopupPreview : Behaviour
{
    public const string Variable = "COPPERPAN_OPEN_POPUP";

    /// <summary>
    /// The screens it opens: the first floor's upgrade panel, the elevator's and the restaurant's,
    /// the boost panel, the inventory, the manager panel (of the first floor), its sell dialog for
    /// the first waiting manager (else the seated one), the overview, and the welcome-back dialog.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
        ["kitchen", "elevator", "restaurant", "boost", "inventory", "managers", "sell", "overview", "offline"];

    protected override void Start()
    {
        var wanted = Environment.GetEnvironmentVariable(Variable)?.Trim().ToLowerInvariant();
        if (!string.IsNullOrEmpty(wanted))
        {
            Open(wanted);
        }
    }

    private static void Open(string wanted)
    {
        var game = GameManager.Instance;
        switch (wanted)
        {
            case "kitchen" when game.Kitchens.Count > 0:
                KitchenPopup.Instance?.Show(game.Kitchens[0]);
                break;
            case "elevator":
                game.Elevator.GetComponent<ElevatorPopup>()?.Show();
                break;
            case "restaurant":
                game.Restaurant.GetComponent<RestaurantPopup>()?.Show();
                break;
            case "boost":
                BoostManager.Instance?.ShowPopup(true);
                break;
            case "inventory":
                Inventory.Instance?.Show(true);
                break;
            case "managers":
                OpenManagers(game);
                break;
            case "sell":
                OpenManagers(game);
                var entry = FirstListed();
                if (entry?.Profile is { } profile)
                {
                    ManagerPopup.Instance.SellConfirm(profile, entry);
                }

                break;
            case "overview":
                OverviewPopup.Instance.Show();
                break;
            case "offline":
                // Opens by itself after a long enough absence; a saved game without one cannot show it.
                if (OfflinePopup.Instance.offlineCashGain == 0)
                {
                    Log.Warning(string.Concat("[PopupPreview] ", Variable, "=offline: the saved game earned nothing while away."));
                }

                break;
            default:
                Log.Warning(string.Concat("[PopupPreview] Nothing to open for ", Variable, " value \"", wanted,
                    "\"; it opens ", string.Join(", ", Names), "."));
                break;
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
