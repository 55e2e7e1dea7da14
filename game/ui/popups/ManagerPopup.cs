using System.Numerics;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// The manager panel of one location: the manager seated there, the unassigned managers of the
/// same kind, hiring for cash or (once the tutorial is done) a better one for a video, and
/// assigning, swapping, unassigning, selling and activating them.
/// </summary>
public sealed class ManagerPopup : Singleton<ManagerPopup>
{
    public const string Position = "ManagerPopup";

    public Label? managerPriceText;

    /// <summary>The hire button's image; its sprite shows whether the price is affordable.</summary>
    public Image? hireManagerButton;
    public SceneObject? targetPopup;

    /// <summary>The video-hire button; shown once tutorial step 6 is completed.</summary>
    public SceneObject? hireSpecialButton;

    /// <summary>Holds the entry of the seated manager (at most one active).</summary>
    public Transform? assignContent;
    public Transform? unassignContent;

    /// <summary>Copied for a new list entry when no pooled one is free.</summary>
    public Template? managerItem;
    public Sprite? enableSprite;
    public Sprite? disableSprite;
    public SceneObject? tutorial_6;

    /// <summary>Says which location the panel is showing (scene data of our own).</summary>
    public Label? locationText;

    private Restaurant? targetRestaurant;
    private KitchenController? kitchen;
    private ElevatorController? elevator;
    private RestaurantController? restaurant;
    private List<ManagerProfile>? profile;
    private readonly List<ManagerItem> profileItem = [];
    private SellManagerPopup? sellManager;
    private bool started;

    public bool IsShowing => targetPopup is not null && targetPopup.ActiveSelf;

    /// <summary>The location the panel is open for, or null while it is closed.</summary>
    public Location? OpenLocation => Current.Kind;

    /// <summary>The pooled entries, active or not.</summary>
    public IReadOnlyList<ManagerItem> Items => profileItem;

    public SellManagerPopup? SellManager => sellManager;

    public void Show(KitchenController kitchen)
    {
        ArgumentNullException.ThrowIfNull(kitchen);
        Open(kitchen, null, null);
    }

    public void Show(ElevatorController elevator)
    {
        ArgumentNullException.ThrowIfNull(elevator);
        Open(null, elevator, null);
    }

    public void Show(RestaurantController restaurant)
    {
        ArgumentNullException.ThrowIfNull(restaurant);
        Open(null, null, restaurant);
    }

    public void Close()
    {
        kitchen = null;
        elevator = null;
        restaurant = null;
        HideEntries();
        targetPopup?.SetActive(false);
        Tracking.Instance.UI_Interaction(UIEvent.Close, Position);
    }

    /// <summary>The hire button (false) and the video-hire button (true).</summary>
    public void HireManager(bool value)
    {
        if (!value)
        {
            // Step 6 is "the player hires a manager": a tap that could not pay does not complete it.
            if (HireManagerApply(false) && GameManager.HasCompletedTutorial(5) && !GameManager.HasCompletedTutorial(6))
            {
                GameManager.CompleteTutorial(6);
                hireSpecialButton?.SetActive(true);
                tutorial_6?.SetActive(false);
            }

            Tracking.Instance.UI_Interaction(UIEvent.Interact, Position, "HireManager");
            return;
        }

        // The location is taken now: the reward arrives frames later and must seat its manager
        // where the player asked for one.
        var target = Current;
        if (target.Seat is null)
        {
            return;
        }

        if (RewardedVideo.Show(() => Hire(target, noJunior: true)))
        {
            Tracking.Instance.UI_Interaction(UIEvent.Interact, Position, "HireManager");
        }
    }

    /// <summary>Hires a manager for the open location: for its price, or free and never a Junior after a video.</summary>
    public bool HireManagerApply(bool noJunior) => Hire(Current, noJunior);

    /// <summary>Seats <paramref name="profile"/> (already marked assigned) here; a manager seated before goes back to the list.</summary>
    public void Assign(ManagerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var target = Current;
        if (target.Seat is null)
        {
            return;
        }

        if (target.Kitchen is not null)
        {
            profile.kitchenFloor = target.Kitchen.Data.floor;
        }

        if (target.Seat.HasManager)
        {
            var seated = FirstActiveEntry(assignContent);
            if (seated is not null)
            {
                seated.Unassign();
            }
            else if (target.Seat.ManagerProfile is { } other)
            {
                other.assign = false;
                Unassign(other);
            }
        }

        if (assignContent is not null)
        {
            CreateProfileItem(assignContent, profile);
        }

        target.Seat.ManagerAssign(profile);
        GameManager.Instance.IdleCashCompute();
    }

    /// <summary>Takes the seated manager (already marked unassigned) off and lists it with the others.</summary>
    public void Unassign(ManagerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var target = Current;
        if (target.Seat is null)
        {
            return;
        }

        target.Seat.ManagerUnassign();
        if (unassignContent is not null)
        {
            CreateProfileItem(unassignContent, profile);
        }

        GameManager.Instance.IdleCashCompute();
    }

    /// <summary>Opens the sell dialog for a listed manager: half the hire price, or all of it after a video.</summary>
    public void SellConfirm(ManagerProfile profile, ManagerItem entry)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(entry);
        EnsureStarted();
        var half = GameProcessNumbers.RoundEven(profile.price * 0.5);
        var full = GameProcessNumbers.RoundEven(profile.price);
        sellManager?.Show(profile, () => Sell(profile, entry, half), () => Sell(profile, entry, full));
    }

    /// <summary>
    /// Takes the first inactive entry of the pool (or makes one), puts it first in
    /// <paramref name="container"/> and shows <paramref name="profile"/> on it.
    /// </summary>
    public ManagerItem? CreateProfileItem(Transform container, ManagerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(profile);
        ManagerItem? entry = null;
        foreach (var item in profileItem)
        {
            if (!item.SceneObject.ActiveSelf)
            {
                entry = item;
                break;
            }
        }

        if (entry is not null)
        {
            entry.SceneObject.SetActive(true);
            entry.Transform.SetParent(container);
        }
        else if (managerItem is not null)
        {
            entry = Engine.Instantiate<ManagerItem>(managerItem, container);
            profileItem.Add(entry);
        }
        else
        {
            return null;
        }

        entry.Transform.SetAsFirstSibling();
        entry.Initialize(profile);
        if (unassignContent is not null)
        {
            unassignContent.AnchoredPosition = Vector2.Zero;
        }

        return entry;
    }

    /// <summary>Keeps the hire price and its button's look in step with the cash while the panel shows.</summary>
    public void OnCashChange(double cash)
    {
        if (!IsShowing)
        {
            return;
        }

        ShowPrice(cash);
    }

    protected override void Start() => EnsureStarted();

    // The panel may be asked to open before its own start (a tap in the first frame, a test).
    private void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        started = true;
        sellManager = GetComponent<SellManagerPopup>();
        var cashSource = GameManager.Instance;
        cashSource.OnCashChange += OnCashChange;
        WhenDestroyed(() => cashSource.OnCashChange -= OnCashChange);

        // The data manager's record is the game manager's: it exists before the game manager starts.
        targetRestaurant = DataManager.Instance.Database.CurrentRestaurant;
        profile = targetRestaurant.profile;
        tutorial_6?.SetActive(GameManager.HasCompletedTutorial(5) && !GameManager.HasCompletedTutorial(6));
        hireSpecialButton?.SetActive(GameManager.HasCompletedTutorial(6));
    }

    private void Open(KitchenController? kitchen, ElevatorController? elevator, RestaurantController? restaurant)
    {
        EnsureStarted();

        // Opening again without closing must not list the managers twice.
        HideEntries();
        this.kitchen = kitchen;
        this.elevator = elevator;
        this.restaurant = restaurant;
        var target = Current;
        var location = target.Kind!.Value;
        if (target.Seat is { HasManager: true, ManagerProfile: { } seated } && assignContent is not null)
        {
            CreateProfileItem(assignContent, seated);
        }

        if (unassignContent is not null)
        {
            foreach (var p in profile!)
            {
                if (p.location == location && !p.assign)
                {
                    CreateProfileItem(unassignContent, p);
                }
            }
        }

        if (locationText is not null)
        {
            locationText.Text = kitchen is not null
                ? string.Concat("Kitchen ", (kitchen.Data.floor + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
                : ManagerTexts.LocationName(location);
        }

        ShowPrice(GameManager.Instance.Database.cash);
        SoundManager.Instance.Play("Popup");
        targetPopup?.SetActive(true);
        if (kitchen is not null)
        {
            tutorial_6?.SetActive(GameManager.HasCompletedTutorial(5) && !GameManager.HasCompletedTutorial(6));
        }

        Tracking.Instance.UI_Interaction(UIEvent.Open, Position);
    }

    private void ShowPrice(double cash)
    {
        var target = Current;
        var price = target.Kind is { } l ? GameProcess.Instance.GetManagerPrice(Counter(l), l) : 0;
        if (managerPriceText is not null)
        {
            managerPriceText.Text = GameUtilities.Currencies.Convert(price);
        }

        if (hireManagerButton is not null)
        {
            hireManagerButton.Sprite = price > cash ? disableSprite : enableSprite;
            hireManagerButton.GetComponent<StateMark>()?.Show(price <= cash);
        }
    }

    private bool Hire(Target target, bool noJunior)
    {
        EnsureStarted();
        if (target.Seat is null || target.Kind is not { } location)
        {
            return false;
        }

        var game = GameManager.Instance;
        var price = noJunior ? 0 : GameProcess.Instance.GetManagerPrice(Counter(location), location);
        if (game.Database.cash < price)
        {
            return false;
        }

        var hired = GameProcess.Instance.GetManagerProfile(location, price, noJunior);
        SetCounter(location, Counter(location) + 1);

        // Entries belong to the panel as it is open now; a reward that arrives after the panel
        // was closed or moved to another location still hires, without touching the lists.
        var listed = IsShowing && target.IsShownBy(this);
        if (target.Seat.HasManager)
        {
            if (listed && unassignContent is not null)
            {
                CreateProfileItem(unassignContent, hired);
            }
        }
        else
        {
            hired.assign = true;
            if (target.Kitchen is not null)
            {
                hired.kitchenFloor = target.Kitchen.Data.floor;
            }

            if (listed && assignContent is not null)
            {
                CreateProfileItem(assignContent, hired);
            }

            target.Seat.ManagerAssign(hired);
        }

        profile!.Add(hired);
        if (price != 0)
        {
            game.SetCash(-price);
        }

        SoundManager.Instance.Play("Paper");
        game.IdleCashCompute();
        return true;
    }

    private void Sell(ManagerProfile sold, ManagerItem entry, double amount)
    {
        // Whichever action runs first sells; a late video reward for a manager already sold pays nothing.
        if (profile is null || !profile.Remove(sold))
        {
            return;
        }

        GameManager.Instance.SetCash(amount);
        entry.SceneObject.SetActive(false);
        Notification.Instance.Warning(string.Concat("Manager sold for <color=#FBFF00FF>", GameUtilities.Currencies.Convert(amount), "</color> coin"));
    }

    private void HideEntries()
    {
        foreach (var item in profileItem)
        {
            item.SceneObject.SetActive(false);
        }
    }

    private static ManagerItem? FirstActiveEntry(Transform? container)
    {
        if (container is null)
        {
            return null;
        }

        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<ManagerItem>() is { } item)
            {
                return item;
            }
        }

        return null;
    }

    private int Counter(Location location) => location switch
    {
        Location.Kitchen => targetRestaurant!.kitchenRecruitment,
        Location.Elevator => targetRestaurant!.elevatorRecruitment,
        _ => targetRestaurant!.restaurantRecruitment,
    };

    private void SetCounter(Location location, int value)
    {
        switch (location)
        {
            case Location.Kitchen:
                targetRestaurant!.kitchenRecruitment = value;
                break;
            case Location.Elevator:
                targetRestaurant!.elevatorRecruitment = value;
                break;
            default:
                targetRestaurant!.restaurantRecruitment = value;
                break;
        }
    }

    private Target Current => new(kitchen, elevator, restaurant);

    /// <summary>The location the panel was opened for, as one value that can be kept for later.</summary>
    private readonly record struct Target(KitchenController? Kitchen, ElevatorController? Elevator, RestaurantController? Restaurant)
    {
        public ManagerController? Seat => Kitchen?.ManagerController ?? Elevator?.ManagerController ?? Restaurant?.ManagerController;

        public Location? Kind => Kitchen is not null ? Location.Kitchen
            : Elevator is not null ? Location.Elevator
            : Restaurant is not null ? Location.Restaurant
            : null;

        public bool IsShownBy(ManagerPopup popup) =>
            ReferenceEquals(Kitchen, popup.kitchen) && ReferenceEquals(Elevator, popup.elevator) && ReferenceEquals(Restaurant, popup.restaurant);
    }
}
