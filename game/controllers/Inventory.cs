using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// The boost items bought and not yet used: the saved game's own list (shared, not copied) with
/// one slot per item in the inventory panel.
/// </summary>
public sealed class Inventory : Behaviour
{
    private static readonly InstancePolicy<Inventory> Policy = InstancePolicy<Inventory>.RegisteredOnly("The game scene must build one.");

    private static InstanceSlot<Inventory> Slot => EngineInstance.Current.Local<InstanceSlot<Inventory>>();

    public const string AnalyticsPosition = "InventoryPopup";

    /// <summary>The inventory panel.</summary>
    public SceneObject? popup;

    /// <summary>Copied once per item under <see cref="itemContent"/>; carries an <see cref="InventoryItem"/>.</summary>
    public Template? itemSlot;
    public Transform? itemContent;
    public ItemSprite[] itemSprite = [];

    private List<Item> items = [];

    /// <summary>Raised when a slot's count may have changed.</summary>
    public event Action? OnChange;

    /// <summary>The scene's inventory; throws <see cref="MissingInstanceException"/> before one is created.</summary>
    public static Inventory Instance => Slot.Get(Policy);

    /// <summary>True while the scene's inventory lives; never fails.</summary>
    public static bool Exists => Slot.Exists;

    /// <summary>The saved game's item list.</summary>
    public IReadOnlyList<Item> Items => items;

    public bool IsShowing => popup is not null && popup.ActiveSelf;

    /// <summary>Adds bought items: to the slot of equal items (same multiplier and duration), or in a new slot.</summary>
    public void Add(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        foreach (var existing in items)
        {
            if (existing.effective == item.effective && existing.duration == item.duration)
            {
                existing.itemCount += item.itemCount;
                OnChange?.Invoke();
                return;
            }
        }

        items.Add(item);
        CreateInventoryItem(item);
    }

    public void Remove(Item item)
    {
        if (items.Remove(item))
        {
            OnChange?.Invoke();
        }
    }

    /// <summary>Opens (true) or closes (false) the panel; bound to the inventory buttons.</summary>
    public void Show(bool value)
    {
        if (value)
        {
            SoundManager.Instance.Play("Popup");
        }

        popup?.SetActive(value);
        Tracking.Instance.UI_Interaction(value ? UIEvent.Open : UIEvent.Close, AnalyticsPosition);
    }

    /// <summary>The icon of a multiplier value; none when the scene has no icon for it.</summary>
    public Sprite? GetItemSprite(int effective)
    {
        foreach (var entry in itemSprite)
        {
            if (entry.effective == effective)
            {
                return entry.sprite;
            }
        }

        return null;
    }

    public InventoryItem? CreateInventoryItem(Item item)
    {
        if (itemSlot is null || itemContent is null)
        {
            return null;
        }

        var slot = Engine.Instantiate<InventoryItem>(itemSlot, itemContent);
        slot.Init(item);
        return slot;
    }

    // The first one registers; a second destroys its own object.
    protected override void Awake() => Slot.Claim(this, Policy);

    protected override void Start()
    {
        items = DataManager.Instance.Database.item;
        foreach (var item in items)
        {
            CreateInventoryItem(item);
        }
    }

    protected override void OnDestroy() => Slot.Release(this);

    /// <summary>An icon per multiplier value.</summary>
    public struct ItemSprite
    {
        public int effective;
        public Sprite? sprite;
    }
}
