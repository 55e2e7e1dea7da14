using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// Opens one upgrade or boost panel as the game starts, named by the environment variable
/// <see cref="Variable"/>: "kitchen" (the first floor's), "elevator", "restaurant", "boost" or
/// "inventory", so that a screenshot taken without any click shows it over the building. Without
/// the variable it does nothing.
/// </summary>
[ExecutionOrder(1000)]
public sealed class PanelPreview : Behaviour
{
    public const string Variable = "COPPERPAN_OPEN_PANEL";

    protected override void Start()
    {
        var wanted = Environment.GetEnvironmentVariable(Variable)?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(wanted))
        {
            return;
        }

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
            default:
                Log.Warning(string.Concat("[PanelPreview] Nothing to open for ", Variable, " value \"", wanted, "\"."));
                break;
        }
    }
}
