/*
 * Fills the restaurant's upgrade panel with its current figures and the gains of a level-up, and
 * carries out the purchase. The flow belongs to the base class, which reaches this code through
 * the overrides. They read the live controller through the Restaurant property, found on the same
 * object and then kept. HasTarget tells whether it was found; the level, cost reduction, property
 * and upgrade members use it unchecked, so they need HasTarget to be true.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>The restaurant's upgrade panel; it lives on the restaurant's own object.</summary>
public sealed class RestaurantPopup : UpgradePopup
{
    public const string AnalyticsPosition = "RestaurantPopup";

    /// <summary>Waiter count.</summary>
    public Label? currentWaiter;
    public Label? nextWaiter;

    /// <summary>Cash one waiter carries per trip.</summary>
    public Label? currentLoadPerWaiter;
    public Label? nextLoadPerWaiter;

    /// <summary>Cash per second a waiter picks up and puts down.</summary>
    public Label? currentLoading;
    public Label? nextLoading;

    /// <summary>Walking speed.</summary>
    public Label? currentSpeed;
    public Label? nextSpeed;

    /// <summary>
    /// Null until Start or the first read of Restaurant; a lookup that finds nothing is repeated at
    /// the next read.
    /// </summary>
    private RestaurantController? restaurantController;

    protected override Location Location => Location.Restaurant;

    protected override bool HasTarget => Restaurant is not null;

    protected override int Level => Restaurant!.RestaurantData.level;

    protected override int Reduction => Restaurant!.BoostController.upgradeCostReduced;

    protected override string TitleFormat => "Restaurant Lv.{0}";

    protected override string StepFormat => "Level Up x{0}";

    protected override string Position => AnalyticsPosition;

    // Looked up when the panel starts; a panel asked to show before its first frame finds it here.
    private RestaurantController? Restaurant => restaurantController ??= GetComponent<RestaurantController>();

    /// <summary>Opens the panel, or refreshes it when it is open.</summary>
    public void Show() => Refresh();

    protected override void Start()
    {
        restaurantController = GetComponent<RestaurantController>();
        base.Start();
    }

    protected override void ShowCurrentProperties()
    {
        var p = Restaurant!.RestaurantProperties;
        SetText(currentWaiter, PropertyText.Count(p.waiter));
        SetText(currentLoadPerWaiter, PropertyText.Amount(p.loadPerWaiter));
        SetText(currentLoading, PropertyText.Rate(p.loadingSpeed));
        SetText(currentSpeed, PropertyText.Speed(p.walkingSpeed));
        SetText(currentTotal, PropertyText.Rate(p.transportation));
    }

    /// <summary>
    /// Shows differences, not totals: the properties at the given target level minus the present
    /// ones, so 3 waiters now and 5 at that level read "+2".
    /// </summary>
    protected override void ShowNextProperties(int level)
    {
        var restaurant = Restaurant!;
        var p = restaurant.RestaurantProperties;
        // The properties depend on the walking distance as well as the level, so it is measured
        // between the two points at each call.
        var distance = Vector3.Distance(restaurant.GatheringPoint.Position, restaurant.ExploitedPoint.Position);
        var n = GameProcess.Instance.GetRestaurantProperties(distance, level);
        SetText(nextWaiter, PropertyText.CountGain(n.waiter, p.waiter));
        SetText(nextLoadPerWaiter, PropertyText.AmountGain(n.loadPerWaiter, p.loadPerWaiter));
        SetText(nextLoading, PropertyText.RateGain(n.loadingSpeed, p.loadingSpeed));
        SetText(nextSpeed, PropertyText.SpeedGain(n.walkingSpeed, p.walkingSpeed));
        SetText(nextTotal, PropertyText.RateGain(n.transportation, p.transportation));
    }

    protected override void ShowMaxProperties()
    {
        SetText(nextWaiter, PropertyText.Max);
        SetText(nextLoadPerWaiter, PropertyText.Max);
        SetText(nextLoading, PropertyText.Max);
        SetText(nextSpeed, PropertyText.Max);
    }

    protected override void ApplyUpgrade(int steps, int bonus, double price)
    {
        var game = GameManager.Instance;
        var restaurant = Restaurant!;
        game.SetDiamond(bonus);
        // The level must rise before Upgrade and the idle income computation run, so that both
        // work from the new one.
        restaurant.RestaurantData.level += steps;
        restaurant.Upgrade();
        // SetCash takes a change, not a new balance, so the price goes in negative.
        game.SetCash(-price);
        game.IdleCashCompute();
    }
}
