using System.Numerics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// One kitchen floor: its saved record, its properties at the current level and its chefs, who
/// cook at <see cref="ExploitedPoint"/> and drop their loads on the floor's pile at
/// <see cref="GatheringPoint"/>, where the elevator collects them.
/// </summary>
public sealed class KitchenController : Behaviour
{
    /// <summary>Scene distance between two neighbouring chefs at rest.</summary>
    public const float ChefSpacing = 0.2f;

    /// <summary>Parent of the chefs; the chefs and both points share its local space.</summary>
    public Transform kitchenEnvironment = null!;
    public Label cashText = null!;
    public Label levelText = null!;
    public Label floorText = null!;
    public SceneObject? tutorial_2;
    public SceneObject? tutorial_5;

    /// <summary>Shown when 1, 10 and 50 levels are affordable.</summary>
    public SceneObject[] levelUp = [];

    /// <summary>Copied once per chef under <see cref="kitchenEnvironment"/>.</summary>
    public Template chefTemplate = null!;

    private readonly List<TransporterController> transporterController = [];
    private readonly AmountText pileText = new();
    private float distance;

    public BoostController BoostController { get; private set; } = null!;

    public ManagerController ManagerController { get; private set; } = null!;

    public KitchenData Data { get; private set; } = null!;

    public KitchenProperties Properties { get; private set; }

    /// <summary>The work station where a chef cooks.</summary>
    public Transform ExploitedPoint { get; set; } = null!;

    /// <summary>Where cooked cash is dropped: the pile.</summary>
    public Transform GatheringPoint { get; set; } = null!;

    /// <summary>The floor's chefs in creation order.</summary>
    public IReadOnlyList<TransporterController> Transporters => transporterController;

    /// <summary>Builds the floor from its saved record; called once when the floor is built or bought.</summary>
    public void Initialize(KitchenData data)
    {
        BoostController = GetComponent<BoostController>()
            ?? throw new InvalidOperationException("A kitchen floor needs a BoostController on its object.");
        ManagerController = GetComponent<ManagerController>()
            ?? throw new InvalidOperationException("A kitchen floor needs a ManagerController on its object.");
        Data = data;
        ManagerController.managerAssign = StartWorking;
        var cashSource = GameManager.Instance;
        cashSource.OnCashChange += OnCashChange;
        WhenDestroyed(() => cashSource.OnCashChange -= OnCashChange);
        transporterController.Clear();
        distance = Vector3.Distance(GatheringPoint.Position, ExploitedPoint.Position);
        Properties = GameProcess.Instance.GetKitchenProperties(distance, Data.floor, Data.level, 1f);
        floorText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", Data.floor + 1);
        pileText.Show(cashText, Data.cash);
        levelText.Text = LocationDisplay.LevelText(Data.level);
        BoostController.Reset();
        SetTransporter(Properties.transporter);
        tutorial_2?.SetActive(!GameManager.HasCompletedTutorial(2));
        tutorial_5?.SetActive(!GameManager.HasCompletedTutorial(5) && GameManager.HasCompletedTutorial(4));
    }

    /// <summary>Creates chefs up to <paramref name="count"/>, each 0.2 units further right of the pile.</summary>
    public void SetTransporter(int count)
    {
        for (var i = transporterController.Count; i < count; i++)
        {
            var chef = Engine.Instantiate<TransporterController>(chefTemplate, kitchenEnvironment);
            chef.Transform.LocalScale = Vector3.One;
            chef.Transform.Position = GatheringPoint.Position + new Vector3(i * ChefSpacing, 0f, 0f);
            transporterController.Add(chef);
            chef.Initialize(this);
        }

        if (ManagerController.HasManager)
        {
            StartWorking();
        }
    }

    /// <summary>Sends every idle chef on a trip; the floor's work button and its manager call it.</summary>
    public void StartWorking()
    {
        foreach (var chef in transporterController)
        {
            if (chef.Idle)
            {
                chef.StartWorking();
            }
        }

        if (!GameManager.HasCompletedTutorial(2))
        {
            GameManager.CompleteTutorial(2);
            tutorial_2?.SetActive(false);
        }
    }

    /// <summary>Adds a signed amount to the pile: chefs add, the elevator takes.</summary>
    public void SetCash(double cash)
    {
        Data.cash += cash;
        pileText.Show(cashText, Data.cash);
        if (!GameManager.HasCompletedTutorial(3))
        {
            GameManager.Instance.Elevator.Tutorial_3();
        }
    }

    /// <summary>Recomputes the properties after the upgrade panel raised the level.</summary>
    public void UpdateUI()
    {
        Properties = GameProcess.Instance.GetKitchenProperties(distance, Data.floor, Data.level, 1f);
        if (transporterController.Count < Properties.transporter)
        {
            SetTransporter(Properties.transporter);
        }

        levelText.Text = LocationDisplay.LevelText(Data.level);
    }

    public void OnCashChange(double cash)
    {
        var n = GameProcess.Instance.GetMaxUpgradeLevel(cash, BoostController.upgradeCostReduced, Data.level, Location.Kitchen, Data.floor);
        LocationDisplay.ShowLevelUp(levelUp, n);
    }

    /// <summary>The floor's manager button: completes tutorial step 5 when it is due.</summary>
    public void ShowManagerProfile()
    {
        if (!GameManager.HasCompletedTutorial(5) && GameManager.HasCompletedTutorial(4))
        {
            GameManager.CompleteTutorial(5);
            tutorial_5?.SetActive(false);
        }

        ManagerPopup.Instance.Show(this);
    }

    /// <summary>The floor's level button: opens the kitchen upgrade panel for this floor.</summary>
    public void ShowKitchenProperties() => KitchenPopup.Instance.Show(this);

    /// <summary>Shows the step-5 hint; the restaurant calls it on its first delivery.</summary>
    public void Tutorial_5() => tutorial_5?.SetActive(true);
}
