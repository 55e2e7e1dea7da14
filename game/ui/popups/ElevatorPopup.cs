using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>The elevator's upgrade panel; it lives on the elevator's own object.</summary>
public sealed class ElevatorPopup : UpgradePopup
{
    public const string AnalyticsPosition = "ElevatorPopup";

    /// <summary>Cash one cabin trip carries.</summary>
    public Label? currentLoad;
    public Label? nextLoad;

    /// <summary>Cash per second when loading and unloading.</summary>
    public Label? currentLoading;
    public Label? nextLoading;

    /// <summary>Cabin speed.</summary>
    public Label? currentSpeed;
    public Label? nextSpeed;

    private ElevatorController? elevatorController;
    private BoostController? boostController;

    protected override Location Location => Location.Elevator;

    protected override bool HasTarget => Elevator is not null;

    protected override int Level => Elevator!.ElevatorData.level;

    protected override int Reduction => (boostController ??= GetComponent<BoostController>())?.upgradeCostReduced ?? 0;

    protected override string TitleFormat => "Elevator Lv.{0}";

    protected override string StepFormat => "Level Up x{0}";

    protected override string Position => AnalyticsPosition;

    // Looked up when the panel starts; a panel asked to show before its first frame finds it here.
    private ElevatorController? Elevator => elevatorController ??= GetComponent<ElevatorController>();

    /// <summary>Opens the panel, or refreshes it when it is open.</summary>
    public void Show() => Refresh();

    protected override void Start()
    {
        elevatorController = GetComponent<ElevatorController>();
        boostController = GetComponent<BoostController>();
        base.Start();
    }

    protected override void ShowCurrentProperties()
    {
        var p = Elevator!.ElevatorProperties;
        SetText(currentLoad, PropertyText.Amount(p.load));
        SetText(currentLoading, PropertyText.Rate(p.loadingSpeed));
        SetText(currentSpeed, PropertyText.Speed(p.movementSpeed));
        SetText(currentTotal, PropertyText.Rate(p.transportation));
    }

    protected override void ShowNextProperties(int level)
    {
        var elevator = Elevator!;
        var p = elevator.ElevatorProperties;

        // The same distance the elevator itself uses: the number of floors, at least 1.
        var floors = MathF.Max(1f, elevator.KitchenControllers.Count);
        var n = GameProcess.Instance.GetElevatorProperties(floors, level);
        SetText(nextLoad, PropertyText.AmountGain(n.load, p.load));
        SetText(nextLoading, PropertyText.RateGain(n.loadingSpeed, p.loadingSpeed));
        SetText(nextSpeed, PropertyText.SpeedGain(n.movementSpeed, p.movementSpeed));
        SetText(nextTotal, PropertyText.RateGain(n.transportation, p.transportation));
    }

    protected override void ShowMaxProperties()
    {
        SetText(nextLoad, PropertyText.Max);
        SetText(nextLoading, PropertyText.Max);
        SetText(nextSpeed, PropertyText.Max);
    }

    protected override void ApplyUpgrade(int steps, int bonus, double price)
    {
        var game = GameManager.Instance;
        var elevator = Elevator!;
        elevator.ElevatorData.level += steps;
        game.SetDiamond(bonus);
        game.SetCash(-price);
        elevator.UpdateUI();
        game.IdleCashCompute();
    }
}
