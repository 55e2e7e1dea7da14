namespace net.Tallowfen.Copperpan.Data;

/// <summary>A boost item in the inventory.</summary>
public sealed class Item
{
    /// <summary>Seconds of boost the item gives.</summary>
    public int duration;

    /// <summary>Its income multiplier.</summary>
    public int effective;

    /// <summary>How many the player holds.</summary>
    public int itemCount;

    public Item()
    {
    }

    public Item(int duration, int effective, int itemCount)
    {
        this.duration = duration;
        this.effective = effective;
        this.itemCount = itemCount;
    }
}
