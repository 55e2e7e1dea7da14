using System.Numerics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// The restaurant hall, the last production stage and the only place where the player earns:
/// its waiters carry the elevator's bottom pile to the delivery point, and every delivery is
/// credited times the income multiplier.
/// </summary>
public sealed class RestaurantController : Behaviour
{
    /// <summary>Scene distance between two neighbouring waiters at rest.</summary>
    public const float WaiterSpacing = 0.3f;

    public Label levelText = null!;
    public SceneObject[] levelUp = [];

    /// <summary>Copied once per waiter under <see cref="restaurantGroup"/>.</summary>
    public Template waiterTemplate = null!;

    /// <summary>The rising amount shown on each delivery (taken from the effect pool).</summary>
    public Template? jumpCashTemplate;

    /// <summary>Parent of the waiters; the waiters and both points share its local space.</summary>
    public Transform restaurantGroup = null!;

    /// <summary>Where the cash pop-up is placed, and its parent.</summary>
    public Transform jumpCashPosition = null!;
    public BoostManager boostManager = null!;
    public ElevatorController elevatorController = null!;
    public SceneObject? tutorial_4;

    private readonly List<WaiterController> waiterControllers = [];
    private JumpCash? lastJumpCash;

    public RestaurantData RestaurantData { get; private set; } = null!;

    public RestaurantProperties RestaurantProperties { get; private set; }

    public BoostController BoostController { get; private set; } = null!;

    public ManagerController ManagerController { get; private set; } = null!;

    /// <summary>The restaurant's upgrade panel, on the same object; none in a scene built without it.</summary>
    public RestaurantPopup? RestaurantPopup { get; private set; }

    /// <summary>The delivery point in the hall.</summary>
    public Transform GatheringPoint { get; set; } = null!;

    /// <summary>Where waiters take cash from the elevator's bottom pile.</summary>
    public Transform ExploitedPoint { get; set; } = null!;

    /// <summary>The waiters in creation order.</summary>
    public IReadOnlyList<WaiterController> Waiters => waiterControllers;

    public void Initialize(RestaurantData data)
    {
        BoostController = GetComponent<BoostController>()
            ?? throw new InvalidOperationException("The restaurant needs a BoostController on its object.");
        ManagerController = GetComponent<ManagerController>()
            ?? throw new InvalidOperationException("The restaurant needs a ManagerController on its object.");
        RestaurantPopup = GetComponent<RestaurantPopup>();
        RestaurantData = data;
        waiterControllers.Clear();
        ManagerController.managerAssign = StartTransport;
        var cashSource = GameManager.Instance;
        cashSource.OnCashChange += OnCashChange;
        WhenDestroyed(() => cashSource.OnCashChange -= OnCashChange);
        ComputeProperties();
        levelText.Text = LocationDisplay.LevelText(RestaurantData.level);
        BoostController.Reset();
        SetWaiter(RestaurantProperties.waiter);
    }

    /// <summary>Creates waiters up to <paramref name="count"/>, each 0.3 units further left of the delivery point.</summary>
    public void SetWaiter(int count)
    {
        for (var i = waiterControllers.Count; i < count; i++)
        {
            var waiter = Engine.Instantiate<WaiterController>(waiterTemplate, restaurantGroup);
            waiter.Transform.LocalScale = Vector3.One;
            waiter.Transform.Position = GatheringPoint.Position - new Vector3(i * WaiterSpacing, 0f, 0f);
            waiterControllers.Add(waiter);
            waiter.Initialize(elevatorController, this);
        }

        if (ManagerController.HasManager)
        {
            StartTransport();
        }
    }

    /// <summary>Recomputes the properties after the upgrade panel raised the level.</summary>
    public void Upgrade()
    {
        ComputeProperties();
        if (waiterControllers.Count < RestaurantProperties.waiter)
        {
            SetWaiter(RestaurantProperties.waiter);
        }

        levelText.Text = LocationDisplay.LevelText(RestaurantData.level);
    }

    /// <summary>Sends every idle waiter on a trip; the restaurant's work button and its manager call it.</summary>
    public void StartTransport()
    {
        foreach (var waiter in waiterControllers)
        {
            if (waiter.Idle)
            {
                waiter.StartTransport();
            }
        }

        if (!GameManager.HasCompletedTutorial(4))
        {
            GameManager.CompleteTutorial(4);
            tutorial_4?.SetActive(false);
        }
    }

    /// <summary>Credits a delivery: the amount times the income multiplier.</summary>
    public void SetCash(double cash)
    {
        var m = (double)boostManager.TotalEffective;
        GameManager.Instance.SetCash(m * cash);
        if (cash > 0)
        {
            ShowJumpCash(m * cash);
            var kitchens = GameManager.Instance.Kitchens;
            if (!GameManager.HasCompletedTutorial(5) && kitchens.Count > 0)
            {
                kitchens[0].Tutorial_5();
            }
        }
    }

    public void OnCashChange(double cash)
    {
        var n = GameProcess.Instance.GetMaxUpgradeLevel(cash, BoostController.upgradeCostReduced, RestaurantData.level, Location.Restaurant, 0);
        LocationDisplay.ShowLevelUp(levelUp, n);
    }

    /// <summary>The restaurant's manager button: opens the manager screen for the restaurant.</summary>
    public void ShowManagerProfile() => ManagerPopup.Instance.Show(this);

    /// <summary>The restaurant's level button: opens its upgrade panel.</summary>
    public void ShowRestaurantProperties() => RestaurantPopup?.Show();

    private void ComputeProperties()
    {
        var d = Vector3.Distance(GatheringPoint.Position, ExploitedPoint.Position);
        RestaurantProperties = GameProcess.Instance.GetRestaurantProperties(d, RestaurantData.level);
    }

    // With reduced motion the cash display alone shows the delivery. Waiters out of step may
    // deliver moments apart: a delivery while the last pop-up is still near its start is added
    // to that one, which would otherwise be drawn under the new one.
    private void ShowJumpCash(double amount)
    {
        if (jumpCashTemplate is null || PlayerSettings.MotionReduced)
        {
            return;
        }

        if (lastJumpCash is { NearItsStart: true } rising)
        {
            rising.Add(amount);
            return;
        }

        var popup = ObjectPool.Spawn(jumpCashTemplate, jumpCashPosition.Position, Vector3.Zero, jumpCashPosition);
        popup.Transform.LocalScale = Vector3.One;
        lastJumpCash = popup.GetComponent<JumpCash>();
        lastJumpCash?.Init(amount);
    }
}
