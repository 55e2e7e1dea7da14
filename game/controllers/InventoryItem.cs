using System.Globalization;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>One slot of the inventory: a kind of boost item, how many are left, and its use button.</summary>
public sealed class InventoryItem : Behaviour
{
    /// <summary>"Left: {0}".</summary>
    public Label? itemCount;

    /// <summary>The boost's duration.</summary>
    public Label? itemValue;
    public Image? itemIcon;

    private Item? item;
    private Inventory? inventory;

    /// <summary>The item shown; null once the last one was used.</summary>
    public Item? Item => item;

    public void Init(Item item)
    {
        this.item = item;
        inventory = Inventory.Instance;
        if (inventory is not null)
        {
            inventory.OnChange += UpdateItemCount;
        }

        if (itemValue is not null)
        {
            itemValue.Text = GameUtilities.DateTime.Convert(item.duration);
        }

        if (itemIcon is not null)
        {
            itemIcon.Sprite = inventory?.GetItemSprite(item.effective);
            itemIcon.SetNativeSize();
        }

        UpdateItemCount();
    }

    public void UpdateItemCount()
    {
        if (item is not null && itemCount is not null)
        {
            itemCount.Text = string.Format(CultureInfo.InvariantCulture, "Left: {0}", item.itemCount);
        }
    }

    /// <summary>Starts the item's boost and takes one item off the slot; bound to the slot's use button.</summary>
    public void Use()
    {
        // A second tap in the frame that used the last item finds the slot already emptied.
        if (item is null)
        {
            return;
        }

        BoostManager.Instance!.AddBoostItem(new Boost(item.duration, item.effective, item.duration));

        // A count below 1 (a damaged save) counts as the last item, so it cannot be used forever.
        if (item.itemCount <= 1)
        {
            if (inventory is not null)
            {
                inventory.OnChange -= UpdateItemCount;
                inventory.Remove(item);
            }

            item = null;
            Engine.Destroy(SceneObject);
        }
        else
        {
            item.itemCount -= 1;
            UpdateItemCount();
        }

        Tracking.Instance.UI_Interaction(UIEvent.Interact, Inventory.AnalyticsPosition, "UseBoostItem");
    }

    protected override void OnDestroy()
    {
        if (inventory is not null)
        {
            inventory.OnChange -= UpdateItemCount;
        }
    }
}
