using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>What a frame of a running game costs the main thread beyond its time.</summary>
/// <remarks>
/// On its own, after the parallel tests: a game of another test sets process-wide stand-ins (a
/// time service's address, the ads' settings) whose answers can reach this game's main thread
/// at whatever moment the machine's load lets them, and be counted as its frames' work.
/// </remarks>
[Collection(WallClockCollection.Name)]
public sealed class SteadyFrameTests
{
    private const int Floors = 30;

    public static TheoryData<string> Games => ["managed building", "demo with a boost and a skill"];

    [Theory]
    [MemberData(nameof(Games))]
    public void ARunningGameAllocatesNothingFrameAfterFrame(string which)
    {
        using var game = which == "managed building" ? GameHost.Start(ManagedBuilding) : GameHost.StartWithDemo();

        // The autosave writes the whole game as text every half minute: a save, not a frame's work.
        DataManager.Instance.AutosaveSeconds = 0;

        // What must change while the frames are counted: the amounts and, in the demo, the clocks.
        var watched = new List<Label> { game.Kitchens[0].cashText, game.Game.mainScreenCash };
        var seat = game.Kitchens[0].ManagerController;
        if (which != "managed building")
        {
            // A skill started is a tap's work; its countdown's seconds are the frames'.
            seat.ManagerActivate();
            watched.Add(seat.timeText!);
            watched.Add(BoostManager.Instance.mainScreenRemaining!);
        }

        // Warm-up: a minute of play, two for the 30 floors, so that the cabin has been up the
        // floors and back and every label, pool and list has had its first use (a first write
        // sizes a label's buffer, a pool grows to the pop-ups that rise at once): those are
        // one-offs, not a frame's work.
        game.RunSeconds(which == "managed building" ? 120 : 60);
        var versions = watched.Select(l => l.TextVersion).ToArray();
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

        if (which != "managed building")
        {
            Assert.Equal(ManagerProfile.ManagerState.Boosting, seat.ManagerProfile!.state);
        }

        // They did change meanwhile: their characters were written, no string made for them.
        Assert.All(watched.Zip(versions), w => Assert.NotEqual(w.Second, w.First.TextVersion));
        Assert.True(allocating.Count == 0, $"{allocating.Count} frames allocated: {string.Join(", ", allocating.Take(10).Select(a => $"frame {a.Frame} {a.Bytes} B"))}");
        Assert.Empty(game.Errors);
    }

    private static void ManagedBuilding(Database db)
    {
        db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
        var current = db.CurrentRestaurant;
        for (var floor = 0; floor < Floors; floor++)
        {
            current.kitchen.Add(new KitchenData(60, floor, 0));
            current.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = floor });
        }

        current.elevator.level = 60;
        current.restaurant.level = 60;
        current.barrier.nextBarrierFloor = GameHost.Configuration.kitchen.maxFloor;
        current.profile.Add(new ManagerProfile { assign = true, location = Location.Elevator });
        current.profile.Add(new ManagerProfile { assign = true, location = Location.Restaurant });
    }
}
