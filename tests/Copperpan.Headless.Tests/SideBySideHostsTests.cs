/*
 * Runs two hosts in one process and checks that neither leaks into the other. One test plays them
 * on two threads, held in step by a Barrier, and compares each result with the same flow played
 * alone. The other takes turns on one thread, where the engine currently entered decides what
 * static members such as GameManager.Instance, Time and Clock refer to. Play owns its host from
 * start to quit and hands back an Outcome for comparison.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Platform;

namespace Copperpan.Headless.Tests;

/// <summary>Two games in one process: each host's engine keeps its own scenes, clock, time, log and save.</summary>
public sealed class SideBySideHostsTests
{
    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    /// <summary>What one game ends with.</summary>
    private sealed record Outcome(double Cash, double FloorPile, int Frames, string Save, int Errors, GameManager Game, int Thread);

    /// <summary>Plays three rounds of six seconds, tapping the first floor in each when <paramref name="tapping"/>.</summary>
    private static Outcome Play(double cash, bool tapping, Barrier? together = null)
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.cash = cash;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
        });
        // Neither game plays before both have started. Without a barrier the null result becomes
        // true; with one, a partner missing for 60 seconds fails the test instead of hanging it.
        Assert.True(together?.SignalAndWait(TimeSpan.FromSeconds(60)) ?? true, "the other game stopped");
        for (var round = 0; round < 3; round++)
        {
            if (tapping)
            {
                game.Click(game.FloorRoomPath(0));
            }

            game.RunSeconds(6);
            Assert.True(together?.SignalAndWait(TimeSpan.FromSeconds(60)) ?? true, "the other game stopped");
        }

        // Taken before Quit, while the engine still runs; Save is filled in afterwards, because
        // quitting writes the final text.
        var outcome = new Outcome(game.Database.cash, game.Kitchens[0].Data.cash, Time.FrameCount, "", game.Errors.Count(), game.Game, Environment.CurrentManagedThreadId);
        game.Quit();
        return outcome with { Save = game.SavedText ?? "" };
    }

    [Fact]
    public async Task TwoGamesPlayingAtOnceOnTwoThreadsEndAsEachWouldAlone()
    {
        using var together = new Barrier(2);
        // LongRunning asks for a thread of its own, as each game blocks at the barrier and would
        // otherwise hold a pool thread.
        var tapping = Task.Factory.StartNew(() => Play(cash: 111, tapping: true, together), TaskCreationOptions.LongRunning);
        var waiting = Task.Factory.StartNew(() => Play(cash: 222, tapping: false, together), TaskCreationOptions.LongRunning);
        await Task.WhenAll(tapping, waiting).WaitAsync(TimeSpan.FromMinutes(2));

        // The same flows alone, one after the other on this thread.
        var tappingAlone = Play(cash: 111, tapping: true);
        var waitingAlone = Play(cash: 222, tapping: false);

        var (a, b) = (await tapping, await waiting);
        Assert.NotEqual(a.Thread, b.Thread);
        Assert.NotSame(a.Game, b.Game);
        Assert.Equal((0, 0), (a.Errors, b.Errors));
        Assert.True(a.FloorPile > 0, "the tapping game's chef brought nothing");
        Assert.Equal(0, b.FloorPile);
        // The amounts are compared exactly: the same steps must give the same result, whatever the
        // other thread does.
        Assert.Equal((tappingAlone.Cash, tappingAlone.FloorPile, tappingAlone.Frames), (a.Cash, a.FloorPile, a.Frames));
        Assert.Equal((waitingAlone.Cash, waitingAlone.FloorPile, waitingAlone.Frames), (b.Cash, b.FloorPile, b.Frames));
        // The starting amounts 111 and 222 differ so that they can mark whose save this is.
        Assert.Contains("111", a.Save, StringComparison.Ordinal);
        Assert.DoesNotContain("222", a.Save, StringComparison.Ordinal);
        Assert.Contains("222", b.Save, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoGamesTakingTurnsOnOneThreadEachSeeTheirOwnEngine()
    {
        using var first = GameHost.Start(db => db.cash = 5);
        var firstEngine = first.Host.Engine;
        using var second = GameHost.Start(db => db.cash = 7);
        var secondEngine = second.Host.Engine;
        // The host started last is the current one on this thread.
        Assert.Same(secondEngine, EngineInstance.Current);

        for (var i = 0; i < 30; i++)
        {
            // Stepping the first host must not leave its engine current; the checks further down
            // read the second one's values without entering it.
            first.Step();
        }

        second.Step(3);
        first.Host.Clock.AdvanceSeconds(3600);

        using (firstEngine.Enter())
        {
            Assert.Equal(5, GameManager.Instance.Database.cash);
            // One frame from Start and 30 steps make 31; for the second game, 1 + 3 make 4.
            Assert.Equal(31, Time.FrameCount);
            Assert.Same(first.Game, GameManager.Instance);
        }

        // Back in the second game: its own frames, clock and objects.
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(7, GameManager.Instance.Database.cash);
        // Four frames at 60 a second are about 0.067 seconds, so the hour added to the first clock
        // would show here.
        Assert.Equal(GameHost.DefaultStart.AddSeconds(4 / 60.0), Clock.UtcNow, TimeSpan.FromMilliseconds(1));
        Assert.Empty(second.Errors);
        using (firstEngine.Enter())
        {
            Assert.Empty(first.Errors);
        }
    }
}
