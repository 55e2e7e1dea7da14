using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace Copperpan.Headless.Tests;

/// <summary>What a frame of a running game costs the main thread beyond its time.</summary>
public sealed class SteadyFrameTests
{
    [Fact]
    public void AManagedThirtyFloorBuildingAllocatesNothingFrameAfterFrame()
    {
        const int floors = 30;
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
            var current = db.CurrentRestaurant;
            for (var floor = 0; floor < floors; floor++)
            {
                current.kitchen.Add(new KitchenData(60, floor, 0));
                current.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = floor });
            }

            current.elevator.level = 60;
            current.restaurant.level = 60;
            current.barrier.nextBarrierFloor = GameHost.Configuration.kitchen.maxFloor;
            current.profile.Add(new ManagerProfile { assign = true, location = Location.Elevator });
            current.profile.Add(new ManagerProfile { assign = true, location = Location.Restaurant });
        });

        // The autosave writes the whole game as text every half minute: a save, not a frame's work.
        DataManager.Instance.AutosaveSeconds = 0;

        // Warm-up: two minutes of play, so that the cabin has been up the 30 floors and back and
        // every label, pool and list has had its first use (a first write sizes a label's buffer,
        // a pool grows to the pop-ups that rise at once): those are one-offs, not a frame's work.
        game.RunSeconds(120);
        Assert.Equal(floors, game.Kitchens.Count);
        Assert.True(game.Elevator.IsTransporting);

        var pile = game.Kitchens[floors / 2].cashText;
        var cash = game.Game.mainScreenCash;
        var (pileShown, cashShown) = (pile.TextVersion, cash.TextVersion);
        var allocating = new List<(int Frame, long Bytes)>();
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                allocating.Add((frame, bytes));
            }
        }

        // The amounts did change meanwhile: their digits were written, no string made for them.
        Assert.NotEqual(pileShown, pile.TextVersion);
        Assert.NotEqual(cashShown, cash.TextVersion);
        Assert.True(allocating.Count == 0, $"{allocating.Count} frames allocated: {string.Join(", ", allocating.Take(10).Select(a => $"frame {a.Frame} {a.Bytes} B"))}");
        Assert.Empty(game.Errors);
    }
}
