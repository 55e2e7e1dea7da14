/*
 * Fills the save with boost items, opens the inventory through the menu as a player would, and
 * checks that slots, saved items and running boosts stay in step. Start writes the items before
 * the scene runs, OpenInventory shows the popup, Slots reads what it currently holds and ClickUse
 * spends one item of a slot. The inventory works on the database's own item list, so each change
 * is checked both on the screen and in the save.
 */
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>The boost items in the inventory on the real game scene: slots, use, merging.</summary>
public sealed class InventoryTests
{
    private const string ItemsButton = "Canvas/Menu/Buttons/Items";

    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Looked up on each use, so that after a restart it gives the inventory of the new scene.
    /// </summary>
    private static Inventory Inventory => Inventory.Instance!;

    [Fact]
    public void TheInventoryShowsOneSlotPerSavedItemInListOrder()
    {
        using var game = Start(new Item(1800, 3, 3), new Item(600, 2, 1));

        OpenInventory(game);

        var slots = Slots();
        Assert.Equal(2, slots.Count);
        Assert.Equal(["Left: 3", "Left: 1"], slots.Select(s => s.itemCount!.Text));
        // Durations are in seconds and shown in minutes: 1800 reads "30m" and 600 reads "10m".
        Assert.Equal(["30m", "10m"], slots.Select(s => s.itemValue!.Text));
        Assert.Same(Inventory.GetItemSprite(3), slots[0].itemIcon!.Sprite);
        Assert.Same(Inventory.GetItemSprite(2), slots[1].itemIcon!.Sprite);
        // The comparisons above would also pass if both sprites were null.
        Assert.NotNull(slots[0].itemIcon!.Sprite);
        // The same list, not a copy, which is why a use or an addition reaches the save.
        Assert.Same(game.Database.item, Inventory.Items);
    }

    [Fact]
    public void UsingOneOfThreeLeavesTwoAndUsingTheLastRemovesTheSlot()
    {
        using var game = Start(new Item(1800, 3, 3), new Item(600, 2, 1));
        OpenInventory(game);
        var slots = Slots();
        // Drops the event sent by opening the popup, so only the two uses are counted below.
        game.Analytics.Clear();

        ClickUse(game, slots[0]);

        Assert.Equal("Left: 2", slots[0].itemCount!.Text);
        Assert.Equal(2, game.Database.item[0].itemCount);
        var boost = Assert.Single(game.Current.boost.boosts);
        // The item's whole duration becomes the remaining time, with no game time run off yet.
        Assert.Equal((1800, 3, 1800), (boost.duration, boost.effective, boost.remaining));
        Assert.Equal(3, BoostManager.Instance!.TotalEffective);

        // The slots fetched earlier still serve, because the first item kept its slot at a count
        // of 2.
        ClickUse(game, slots[1]);

        Assert.True(slots[1].IsDestroyed);
        Assert.Single(Slots());
        var item = Assert.Single(game.Database.item);
        Assert.Equal(3, item.effective);
        Assert.Equal(2, game.Current.boost.boosts.Count);
        // Boosts of different strength run side by side and their effects add up: 3 + 2 = 5.
        Assert.Equal(5, BoostManager.Instance.TotalEffective);
        var uses = game.Analytics.Events.Where(e => e.Name == "ui_interaction").ToList();
        Assert.Equal(2, uses.Count);
        Assert.All(uses, e => Assert.Equal(("InventoryPopup", "UseBoostItem"), (e.Parameters["content_id"], e.Parameters["value"])));
    }

    /// <summary>
    /// Equal strength extends the running boost instead of adding a second one, so the total effect
    /// stays 3 and does not become 6.
    /// </summary>
    [Fact]
    public void ASecondX3ItemJoinsTheRunningX3BoostAndKeepsItsDuration()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.item.Add(new Item(1800, 3, 1));
            db.CurrentRestaurant.boost.boosts.Add(new Boost(3600, 3, 600));
        });
        OpenInventory(game);

        ClickUse(game, Slots()[0]);

        var boost = Assert.Single(game.Current.boost.boosts);
        Assert.Equal(3, boost.effective);
        Assert.Equal(3600, boost.duration);
        // 600 seconds were left and the item adds 1800, making 2400; the range allows for up to a
        // second of running time.
        Assert.InRange(boost.remaining, 2399, 2400);
        Assert.Equal(3, BoostManager.Instance!.TotalEffective);
        Assert.Empty(game.Database.item);
    }

    /// <summary>
    /// Items are equal only if both duration and strength match: the second addition differs in
    /// duration alone, the third in strength alone, and each gets its own slot.
    /// </summary>
    [Fact]
    public void AddingEqualItemsRaisesTheCountOfTheirSlotAndOthersGetASlotOfTheirOwn()
    {
        using var game = Start(new Item(1800, 3, 1));
        OpenInventory(game);
        var changes = 0;
        Inventory.OnChange += () => changes++;

        Inventory.Add(new Item(1800, 3, 2));
        Assert.Equal(1, changes);
        Assert.Equal("Left: 3", Slots()[0].itemCount!.Text);

        Inventory.Add(new Item(3600, 3, 1));
        Inventory.Add(new Item(1800, 5, 1));
        game.Step();
        // Still 1 from the first addition: OnChange is raised for a changed count here, not for a
        // new slot.
        Assert.Equal(1, changes);
        Assert.Equal(3, Slots().Count);
        Assert.Equal(3, game.Database.item.Count);
        Assert.Equal(["Left: 3", "Left: 1", "Left: 1"], Slots().Select(s => s.itemCount!.Text));
    }

    [Fact]
    public void ItemsUsedAndAddedAreInTheSaveAfterARestart()
    {
        // Restart returns a new host that replaces this variable, which a using declaration would
        // not allow; the finally block disposes whichever host is current.
        var game = Start(new Item(1800, 3, 2));
        try
        {
            OpenInventory(game);
            ClickUse(game, Slots()[0]);
            Inventory.Add(new Item(600, 2, 4));
            game = game.Restart();

            // One of the two saved items was used, leaving 1, and the added stack of 4 follows it
            // in list order.
            Assert.Equal([(1800, 3, 1), (600, 2, 4)], game.Database.item.Select(i => (i.duration, i.effective, i.itemCount)));
            Assert.Equal(2, Slots().Count);
            var boost = Assert.Single(game.Current.boost.boosts);
            Assert.Equal(3, boost.effective);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void TheInventoryOpensFromTheMenuClosesAndReportsBoth()
    {
        using var game = Start();
        // Removes events from the start, so the list below holds only the opening and the closing.
        game.Analytics.Clear();

        OpenInventory(game);
        game.Click(Inventory.popup!.Path + "/Card/Close");

        Assert.False(Inventory.IsShowing);
        var ui = game.Analytics.Events.Where(e => e.Name.StartsWith("ui_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["ui_open", "ui_close"], ui.Select(e => e.Name));
        Assert.All(ui, e => Assert.Equal("InventoryPopup", e.Parameters["content_id"]));
    }

    private static GameHost Start(params Item[] items) => GameHost.Start(db =>
    {
        db.tutorialCompleted = [.. AllSteps];
        // The order of the arguments becomes the order of the slots, which the tests index by
        // position.
        db.item.AddRange(items);
    });

    private static void OpenInventory(GameHost game)
    {
        game.Click(ItemsButton);
        Assert.True(Inventory.IsShowing);
    }

    /// <summary>
    /// Builds a new list on each call, inactive slots included, so call it again after items are
    /// added or used up.
    /// </summary>
    private static List<InventoryItem> Slots()
    {
        var slots = new List<InventoryItem>();
        Inventory.itemContent!.SceneObject.GetComponentsInChildren(slots, includeInactive: true);
        return slots;
    }

    // Slots share their template's name, so the use button is clicked where it is on the screen.
    private static void ClickUse(GameHost game, InventoryItem slot)
    {
        // The path is relative to this slot, so it finds the slot's own button; the slot must be
        // on the screen for the click to land.
        var use = slot.Transform.Find("Face/Use")!;
        game.Host.ClickAt(Canvas.WorldToCanvas(use.WorldRect.Center));
    }
}
