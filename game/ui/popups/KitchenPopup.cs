using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// The upgrade panel of the kitchen floors: one for the whole scene, opened with the floor whose
/// level button was tapped and showing that floor until it is closed.
/// </summary>
public sealed class KitchenPopup : UpgradePopup
{
    private static readonly InstancePolicy<KitchenPopup> Policy = InstancePolicy<KitchenPopup>.RegisteredOnly("The game scene must build one.");

    private static InstanceSlot<KitchenPopup> Slot => EngineInstance.Current.Local<InstanceSlot<KitchenPopup>>();

    public const string AnalyticsPosition = "KitchenPopup";

    /// <summary>Chef count.</summary>
    public Label? currentTransporter;
    public Label? nextTransporter;

    /// <summary>Cash one chef carries per trip.</summary>
    public Label? currentCapacity;
    public Label? nextCapacity;

    /// <summary>Cash one chef cooks per second.</summary>
    public Label? currentWorking;
    public Label? nextWorking;

    /// <summary>Walking speed.</summary>
    public Label? currentSpeed;
    public Label? nextSpeed;

    private KitchenController? kitchenController;

    /// <summary>The scene's kitchen panel; throws <see cref="MissingInstanceException"/> before one is created.</summary>
    public static KitchenPopup Instance => Slot.Get(Policy);

    /// <summary>True while the scene's kitchen panel lives; never fails.</summary>
    public static bool Exists => Slot.Exists;

    /// <summary>The floor the panel shows; null while it is closed.</summary>
    public KitchenController? KitchenController => kitchenController;

    protected override Location Location => Location.Kitchen;

    protected override bool HasTarget => kitchenController is not null;

    protected override int Level => kitchenController!.Data.level;

    protected override int Reduction => kitchenController!.BoostController.upgradeCostReduced;

    protected override int Floor => kitchenController!.Data.floor;

    protected override string TitleFormat => "Kitchen Lv.{0}";

    protected override string StepFormat => "Level Up x{0}";

    protected override string Position => AnalyticsPosition;

    /// <summary>Opens the panel for a floor, or refreshes it when it is open.</summary>
    public void Show(KitchenController kitchenController)
    {
        ArgumentNullException.ThrowIfNull(kitchenController);
        this.kitchenController = kitchenController;
        Refresh();
    }

    public override void Close()
    {
        kitchenController = null;
        base.Close();
    }

    // The first one registers; a second destroys its own object.
    protected override void Awake() => Slot.Claim(this, Policy);

    protected override void OnDestroy() => Slot.Release(this);

    protected override void ShowCurrentProperties()
    {
        var p = kitchenController!.Properties;
        SetText(currentTransporter, PropertyText.Count(p.transporter));
        SetText(currentCapacity, PropertyText.Amount(p.transporterCapacity));
        SetText(currentWorking, PropertyText.Rate(p.workingSpeed));
        SetText(currentSpeed, PropertyText.Speed(p.walkingSpeed));
        SetText(currentTotal, PropertyText.Rate(p.totalExtraction));
    }

    protected override void ShowNextProperties(int level)
    {
        var floor = kitchenController!;
        var p = floor.Properties;
        var distance = Vector3.Distance(floor.GatheringPoint.Position, floor.ExploitedPoint.Position);
        var n = GameProcess.Instance.GetKitchenProperties(distance, floor.Data.floor, level, 1f);
        SetText(nextTransporter, PropertyText.CountGain(n.transporter, p.transporter));
        SetText(nextCapacity, PropertyText.AmountGain(n.transporterCapacity, p.transporterCapacity));
        SetText(nextWorking, PropertyText.RateGain(n.workingSpeed, p.workingSpeed));
        SetText(nextSpeed, PropertyText.SpeedGain(n.walkingSpeed, p.walkingSpeed));
        SetText(nextTotal, PropertyText.RateGain(n.totalExtraction, p.totalExtraction));
    }

    protected override void ShowMaxProperties()
    {
        SetText(nextTransporter, PropertyText.Max);
        SetText(nextCapacity, PropertyText.Max);
        SetText(nextWorking, PropertyText.Max);
        SetText(nextSpeed, PropertyText.Max);
    }

    protected override void ApplyUpgrade(int steps, int bonus, double price)
    {
        var game = GameManager.Instance;
        var floor = kitchenController!;
        game.SetDiamond(bonus);
        floor.Data.level += steps;
        floor.UpdateUI();
        game.SetCash(-price);
        game.IdleCashCompute();
    }
}
