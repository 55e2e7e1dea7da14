using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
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

    [Fact]
    public void DraggingTheBuildingAndTurningTheWheelAllocateNothing()
    {
        using var game = GameHost.StartWithDemo();
        DataManager.Instance.AutosaveSeconds = 0;
        game.RunSeconds(60);
        var scroll = HeadlessHost.Find("Canvas/Building").GetComponent<ScrollView>()!;
        var point = new Vector2(540, 1000);

        // Each gesture once first: what it meets for the first time is not a frame's work.
        var (first, again) = (Gestures(game, point, scroll), Gestures(game, point, scroll));
        Assert.True(first.Moved > 0.05f && again.Moved > 0.05f, $"the building scrolled by {first.Moved} and {again.Moved}");
        Assert.True(again.Allocating.Count == 0, $"{again.Allocating.Count} frames allocated: {string.Join(", ", again.Allocating.Take(10))}");
        Assert.Empty(game.Errors);
    }

    // A drag down and back up, then the wheel turned both ways, a step each frame: how far the
    // building scrolled at most, and the frames that allocated.
    private static (float Moved, List<string> Allocating) Gestures(GameHost game, Vector2 point, ScrollView scroll)
    {
        var allocating = new List<string>();
        var from = scroll.VerticalNormalizedPosition;
        var moved = 0f;
        void Frame(string what, int i, Action input)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            input();
            game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                allocating.Add($"{what} {i}: {bytes} B");
            }

            moved = MathF.Max(moved, MathF.Abs(scroll.VerticalNormalizedPosition - from));
        }

        Input.PointerDown(point);
        for (var i = 0; i < 200; i++)
        {
            var at = point + new Vector2(0, (i < 100 ? i : 200 - i) * 6);
            Frame("drag", i, () => Input.PointerMove(at));
        }

        Frame("release", 0, () => Input.PointerUp(point));
        game.RunSeconds(2);
        for (var i = 0; i < 120; i++)
        {
            var notches = i < 60 ? -1 : 1;
            Frame("wheel", i, () => Input.Wheel(point, notches));
        }

        return (moved, allocating);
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
