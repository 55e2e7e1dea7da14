using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// The managers overview: one entry per managed location (the elevator, the restaurant, then the
/// kitchen floors in order), the output of the managed kitchens, and a button that activates
/// every ready manager at once.
/// </summary>
public sealed class OverviewPopup : Singleton<OverviewPopup>
{
    public const string Position = "OverviewPopup";

    public Sprite? enableSprite;
    public Sprite? disableSprite;

    /// <summary>The activate-all button's image.</summary>
    public Image? activateButton;
    public Label? totalExtractionText;
    public Transform? overviewContent;
    public SceneObject? overviewPopup;

    /// <summary>Copied for every entry each time the overview is shown.</summary>
    public Template? overviewTemplate;

    private ElevatorController? elevator;
    private RestaurantController? restaurant;
    private List<KitchenController>? kitchen;
    private List<OverviewItem> overviewItem = [];

    public bool IsShowing => overviewPopup is not null && overviewPopup.ActiveSelf;

    /// <summary>The entries shown, in order.</summary>
    public IReadOnlyList<OverviewItem> Items => overviewItem;

    public void Show()
    {
        var game = GameManager.Instance;
        elevator = game.Elevator;
        restaurant = game.Restaurant;
        kitchen = game.Kitchens;

        // Shown again while open: the old entries go first, so no location is listed twice.
        ClearEntries();
        if (elevator?.ManagerController is { HasManager: true, ManagerProfile: { } e })
        {
            Add(e, Location.Elevator, elevator.ElevatorProperties.transportation, elevator.ElevatorData.level);
        }

        if (restaurant?.ManagerController is { HasManager: true, ManagerProfile: { } r })
        {
            Add(r, Location.Restaurant, restaurant.RestaurantProperties.transportation, restaurant.RestaurantData.level);
        }

        double total = 0;
        foreach (var floor in kitchen)
        {
            if (floor.ManagerController is { HasManager: true, ManagerProfile: { } k })
            {
                Add(k, Location.Kitchen, floor.Properties.totalExtraction, floor.Data.level);
                total += floor.Properties.totalExtraction;
            }
        }

        var ready = 0;
        foreach (var item in overviewItem)
        {
            if (item.Profile is { state: Data.ManagerProfile.ManagerState.Ready })
            {
                ready++;
            }
        }

        if (totalExtractionText is not null)
        {
            totalExtractionText.Text = string.Concat(GameUtilities.Currencies.Convert(total), "/s");
        }

        if (activateButton is not null)
        {
            activateButton.Sprite = ready == 0 ? disableSprite : enableSprite;
        }

        SoundManager.Instance.Play("Popup");
        overviewPopup?.SetActive(true);
        Tracking.Instance.UI_Interaction(UIEvent.Open, Position);
    }

    public void Close()
    {
        overviewItem.Clear();

        // The entries destroy themselves as they are disabled.
        overviewPopup?.SetActive(false);
        Tracking.Instance.UI_Interaction(UIEvent.Close, Position);
    }

    public void ActiveAllManager()
    {
        if (activateButton is not null)
        {
            activateButton.Sprite = disableSprite;
        }

        foreach (var item in overviewItem)
        {
            item.ManagerActivate();
        }

        Tracking.Instance.UI_Interaction(UIEvent.Interact, Position, "ActivateAllManagers");
    }

    protected override void Start() => overviewItem = [];

    private void Add(Data.ManagerProfile profile, Location location, double totalExtraction, int level)
    {
        if (overviewTemplate is null || overviewContent is null)
        {
            return;
        }

        var item = Engine.Instantiate<OverviewItem>(overviewTemplate, overviewContent);
        item.Initialize(profile, location, totalExtraction, level);
        overviewItem.Add(item);
    }

    private void ClearEntries()
    {
        foreach (var item in overviewItem)
        {
            Engine.Destroy(item.SceneObject);
        }

        overviewItem.Clear();
        if (overviewContent is not null)
        {
            // Entries of an earlier showing are already on their way out; hide them so the
            // container does not lay them out for the rest of this frame.
            for (var i = 0; i < overviewContent.ChildCount; i++)
            {
                overviewContent.GetChild(i).SceneObject.SetActive(false);
            }
        }
    }
}
