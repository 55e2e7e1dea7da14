/*
 * Steps a running game frame by frame and watches how chefs, waiters and the elevator cabin move
 * between trips. Each test prepares a save in the callback it hands to GameHost.Start, directly or
 * through Floor, and the presence of a manager profile in that save decides whether workers go on
 * by themselves. The tests keep the previous frame's position, cash or flags and compare them with
 * the current frame, so an event is counted on the frame where something changes. Near decides
 * whether a worker stands at a given point.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace Copperpan.Headless.Tests;

/// <summary>Chefs, waiters and the cabin between trips: back to rest without a manager, straight on with one.</summary>
public sealed class ManagedChefTests
{
    // Level 200 has six chefs, resting 20 canvas units apart beside the pile, so that all but the
    // first rest somewhere on the way between the pile and the station.
    private const int Level = 200;

    /// <summary>
    /// The callback fills the save before the game runs on it. The manager is added only on
    /// request, with floor 0 and assign set, so the same kitchen can be tested with and without
    /// one.
    /// </summary>
    private static GameHost Floor(bool managed) => GameHost.Start(db =>
    {
        ManagerSaves.Done(db, cash: 0);
        db.CurrentRestaurant.kitchen.Add(new KitchenData(Level, 0, 0));
        if (managed)
        {
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true));
        }
    });

    [Fact]
    public void AManagedChefNeverStopsAtItsRestingPlaceBetweenTrips()
    {
        using var game = Floor(managed: true);
        var floor = game.Kitchens[0];
        var chefs = floor.Transporters;
        Assert.Equal(6, chefs.Count);
        var station = floor.ExploitedPoint.LocalPosition;
        var pile = floor.GatheringPoint.LocalPosition;
        var last = chefs.Select(c => c.Transform.LocalPosition).ToArray();
        var trips = new int[chefs.Count];

        // Three trips or so: each takes the walk there, the cooking and the walk back.
        for (var frame = 0; frame < 60 * 25; frame++)
        {
            game.Step();
            for (var i = 0; i < chefs.Count; i++)
            {
                var chef = chefs[i];
                var now = chef.Transform.LocalPosition;
                Assert.False(chef.Idle, $"chef {i} stood idle at frame {frame}");
                Assert.NotEqual(TransporterController.Rest, chef.Animator.Animation);
                // Exact equality means the chef did not move at all in this frame. That is allowed
                // only at the station, where it cooks, and at the pile, where it turns round.
                if (now == last[i] && !Near(now, station) && !Near(now, pile))
                {
                    Assert.Fail($"chef {i} stopped at {now} at frame {frame}, between the pile {pile} and the station {station}");
                }

                // Counts the arrival and not the stay: the chef must be at the pile now and away
                // from it a frame ago, so several frames spent there add one trip.
                if (Near(now, pile) && !Near(last[i], pile))
                {
                    trips[i]++;
                }

                last[i] = now;
            }
        }

        Assert.All(trips, t => Assert.InRange(t, 2, 10));
        Assert.True(floor.Data.cash > 0);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void WithoutAManagerEachChefWalksBackToItsOwnRestingPlaceAndWaits()
    {
        using var game = Floor(managed: false);
        var floor = game.Kitchens[0];
        game.Click(game.FloorRoomPath(0));
        Assert.True(game.RunUntil(() => floor.Transporters.All(c => c.Idle), 30));

        Assert.All(floor.Transporters, c =>
        {
            Assert.Equal(c.RestingPosition, c.Transform.LocalPosition);
            Assert.Equal(TransporterController.Rest, c.Animator.Animation);
        });
        // Six different X values for six chefs show that no two share a resting place.
        Assert.Equal(6, floor.Transporters.Select(c => c.RestingPosition.X).Distinct().Count());
        // Idle at one moment could be a pause between trips, so five more seconds must pass
        // without a new start.
        game.RunSeconds(5);
        Assert.All(floor.Transporters, c => Assert.True(c.Idle));
    }

    [Fact]
    public void ManagedWaitersGoStraightOnFromTheCounterAndOnceTheManagerLeavesWaitThere()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            // Gives the waiters a large stock to fetch, so the elevator's cash does not run dry
            // during the 30 seconds.
            db.CurrentRestaurant.elevator.cash = 1e9;
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Restaurant, assign: true));
        });
        var hall = game.Restaurant;
        hall.SetWaiter(4);
        var waiters = hall.Waiters;
        var counter = hall.GatheringPoint.LocalPosition;
        var deliveries = new int[waiters.Count];
        var carrying = new bool[waiters.Count];
        var cash = game.Database.cash;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            game.Step();
            for (var i = 0; i < waiters.Count; i++)
            {
                var waiter = waiters[i];
                Assert.False(waiter.Idle, $"waiter {i} stood idle at frame {frame}");
                Assert.NotEqual(TransporterController.Rest, waiter.Animator.Animation);
                var now = waiter.cashTag!.ActiveSelf || waiter.progress.ActiveSelf;
                // A delivery is the frame in which both the cash tag and the progress bar have
                // gone while the waiter stands at the counter. The same change at the other end of
                // the walk is not counted.
                if (carrying[i] && !now && Near(waiter.Transform.LocalPosition, counter))
                {
                    deliveries[i]++;
                }

                carrying[i] = now;
            }
        }

        Assert.All(deliveries, d => Assert.InRange(d, 2, 30));
        Assert.True(game.Database.cash > cash);

        // A trip that began at the counter ends there: each waiter finishes the one under way and waits.
        hall.ManagerController.ManagerUnassign();
        Assert.True(game.RunUntil(() => waiters.All(w => w.Idle), 60));
        Assert.All(waiters, w =>
        {
            Assert.Equal(counter, w.Transform.LocalPosition);
            Assert.Equal(TransporterController.Rest, w.Animator.Animation);
        });
        // Taken once all waiters are idle, so no load is still under way and any later rise would
        // mean a new trip.
        var waited = game.Database.cash;
        game.RunSeconds(5);
        Assert.All(waiters, w => Assert.True(w.Idle));
        Assert.Equal(waited, game.Database.cash);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AManagedCabinGoesStraightOnAndOnceTheManagerLeavesFinishesItsTripAndRests()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 0);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 1e9));
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 1, 1e9));
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Elevator, assign: true));
        });
        var cabin = game.Elevator;
        var trips = 0;
        var bottom = cabin.ElevatorData.cash;
        Assert.True(game.RunUntil(
            () =>
            {
                // The assertion sits inside the condition so that it is repeated on each check,
                // not just when the third trip is done.
                Assert.True(cabin.IsTransporting);
                trips += cabin.ElevatorData.cash > bottom ? 1 : 0;
                // Follows the cash down as well as up, so a rise is measured against the last
                // value seen and each unloading counts once.
                bottom = cabin.ElevatorData.cash;
                return trips >= 3;
            },
            120));

        cabin.ManagerController.ManagerUnassign();
        Assert.True(game.RunUntil(() => !cabin.IsTransporting, 60));
        Assert.True(Near(cabin.cabinPoint.Position, cabin.targetCabin.Position), $"the cabin rests at {cabin.targetCabin.Position}, not at {cabin.cabinPoint.Position}");
        var rested = cabin.ElevatorData.cash;
        game.RunSeconds(5);
        Assert.False(cabin.IsTransporting);
        Assert.Equal(rested, cabin.ElevatorData.cash);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AChefWalksEachLegAtTheWalkingBoostItSetOutWithAndABoostMidLegCountsFromTheNextLeg()
    {
        using var game = Floor(managed: true);
        var floor = game.Kitchens[0];
        var chef = floor.Transporters[0].Transform;
        var boost = floor.BoostController;

        // The lengths of the chef's steps, frame by frame, while it walks (0 while it cooks).
        var last = chef.LocalPosition;
        // Advances one frame and returns the distance walked in it. It shares the variable last
        // with the rest of the test, so frames must be stepped through here; a direct game.Step
        // would make the next result cover two frames.
        float Step()
        {
            game.Step();
            var now = chef.LocalPosition;
            var step = Vector3.Distance(now, last);
            last = now;
            return step;
        }

        var plain = 0f;
        // Skips the frames in which the chef stands still. The first step that is not zero becomes
        // the plain pace that later steps are measured against; 600 frames is the limit.
        for (var f = 0; f < 600 && plain == 0f; f++)
        {
            plain = Step();
        }

        Assert.True(plain > 0f, "the chef never walked");
        Step();

        // Doubled in the middle of a leg: the leg goes on at its own pace and ends (a shorter last
        // step onto its end, then the cooking or the turn at the pile).
        boost.walkingSpeedBoost = 2f;
        float step;
        var frames = 0;
        // Full steps keep the loop going, with 0.1 percent left for float error. A shorter step or
        // a standstill ends the leg, while a step at the doubled pace stays in the loop and fails
        // the comparison below.
        while ((step = Step()) > plain * 0.999f)
        {
            Assert.Equal(plain, step, 3);
            Assert.True(++frames < 600, "the leg never ended");
        }

        // The next leg walks at the doubled pace, and so does every leg after it while the boost lasts.
        var boosted = new List<float>();
        for (var f = 0; f < 1200 && boosted.Count < 30; f++)
        {
            // Standing frames return 0 and are left out, so only walking steps are collected.
            if (Step() is var s && s > 0f)
            {
                boosted.Add(s);
            }
        }

        // The median is used because the short steps that end a leg sort to the front. With 30
        // steps it is element 15, which must be twice the plain step.
        Assert.Equal(2 * plain, boosted.Order().ElementAt(boosted.Count / 2), 3);
        Assert.All(boosted, s => Assert.True(s <= 2 * plain * 1.001f, $"a step of {s} with the boost, at most {2 * plain}"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void EveryCookingShowsTheBarFillingAndOnlyThenAndTheTagOnlyWhileTheChefCarries()
    {
        using var game = Floor(managed: true);
        var chefs = game.Kitchens[0].Transporters;
        var cookings = new int[chefs.Count];
        var withBar = new int[chefs.Count];
        var fill = new float[chefs.Count];
        var wasCooking = new bool[chefs.Count];
        var sawBar = new bool[chefs.Count];
        for (var frame = 0; frame < 60 * 25; frame++)
        {
            game.Step();
            for (var i = 0; i < chefs.Count; i++)
            {
                var chef = chefs[i];
                var cooking = chef.Animator.Animation == TransporterController.Work;
                var bar = chef.progress.ActiveSelf;
                var tag = chef.cashTag!.ActiveSelf;
                Assert.False(bar && !cooking, $"chef {i}'s bar shows at frame {frame} while it does not cook");
                Assert.False(tag && chef.Animator.Animation != TransporterController.Carry, $"chef {i}'s tag shows at frame {frame} while it carries nothing");
                Assert.False(bar && tag, $"chef {i}'s bar and tag show together at frame {frame}");
                // The first frame of a cooking resets the fill and the bar flag, since the bar
                // starts again from empty and would otherwise seem to go back.
                if (cooking && !wasCooking[i])
                {
                    cookings[i]++;
                    sawBar[i] = false;
                    fill[i] = 0f;
                }

                if (bar)
                {
                    Assert.True(chef.progressFill.FillAmount >= fill[i], $"chef {i}'s bar went back at frame {frame}");
                    fill[i] = chef.progressFill.FillAmount;
                    // Adds one only the first time the bar is seen in this cooking, which makes
                    // the total comparable with the number of cookings.
                    withBar[i] += sawBar[i] ? 0 : 1;
                    sawBar[i] = true;
                }

                wasCooking[i] = cooking;
            }
        }

        Assert.All(cookings, c => Assert.InRange(c, 2, 10));
        // Compared chef by chef: a cooking that never showed its bar would leave that chef's
        // second count behind.
        Assert.Equal(cookings, withBar);
    }

    /// <summary>
    /// The limit applies to the squared distance, so 1e-6 means closer than 0.001 units.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-6f;
}
