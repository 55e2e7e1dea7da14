using net.Tallowfen.Platform.Desktop;

namespace Copperpan.Window.Tests;

/// <summary>The frame wait's arithmetic on a clock the test moves (no display, no real sleeping).</summary>
public sealed class FramePacerTests
{
    private const double Period = 1.0 / 60;

    /// <summary>Microsecond ticks; sleeping wakes a set time late, spinning takes a microsecond.</summary>
    private sealed class FakeClock(double lateSeconds) : IFrameClock
    {
        public long Now { get; private set; } = 5_000_000;

        public long Frequency => 1_000_000;

        public double LateSeconds { get; set; } = lateSeconds;

        public double Seconds => Now / 1e6;

        public void Sleep(long ticks) => Now += ticks + (long)(LateSeconds * 1e6);

        public void Spin() => Now += 1;

        public void Work(double seconds) => Now += (long)(seconds * 1e6);
    }

    /// <summary>Runs frames of the given work, each followed by the wait; returns when each wait released the next frame.</summary>
    private static List<double> Frames(FramePacer pacer, FakeClock clock, int rate, params double[] work)
    {
        var starts = new List<double>();
        foreach (var w in work)
        {
            clock.Work(w);
            pacer.Wait(rate);
            starts.Add(clock.Seconds);
        }

        return starts;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(80e-6)]
    [InlineData(400e-6)]
    public void FramesComeAPeriodApartAndTheWaitSleepsThroughAllButAFractionOfAMillisecond(double late)
    {
        var clock = new FakeClock(late);
        var pacer = new FramePacer(clock);
        var work = Enumerable.Repeat(0.004, 300).ToArray();
        var starts = Frames(pacer, clock, 60, work);

        // Once the margin has learnt how late the sleeps wake, every frame is released when due.
        var gaps = starts.Skip(101).Zip(starts.Skip(100), (b, a) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, Period - 2e-6, Period + 2e-6));
        Assert.InRange(pacer.SpunSeconds, 0, Math.Max(2 * late, FramePacer.LeastSpin) + 2e-6);
        Assert.InRange(pacer.SleptSeconds, Period - 0.004 - pacer.Margin - 2e-6, Period);

        // 60 frames a second over the whole run, the first ones included.
        Assert.Equal(299 * Period, starts[^1] - starts[0], 3);
    }

    [Fact]
    public void AFrameReturnsTheSecondsSinceTheLastAndTheFirstThoseSinceThePacerWasMade()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock);
        clock.Work(0.4);

        Assert.Equal(0.4, pacer.Wait(60), 5);
        clock.Work(0.003);
        Assert.Equal(Period, pacer.Wait(60), 5);
        clock.Work(0.030);
        Assert.Equal(0.030, pacer.Wait(60), 5);
    }

    [Fact]
    public void AFrameLateByUpToTwoMillisecondsIsMadeUpByTheNextAndALaterOneMovesTheGrid()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock);
        Frames(pacer, clock, 60, 0.004, 0.004);

        // 1.5 ms over the period: the next frame is that much shorter, and the grid holds.
        var a = clock.Seconds;
        var starts = Frames(pacer, clock, 60, Period + 0.0015, 0.004, 0.004);
        Assert.Equal(Period + 0.0015, starts[0] - a, 5);
        Assert.Equal(Period - 0.0015, starts[1] - starts[0], 5);
        Assert.Equal(Period, starts[2] - starts[1], 5);

        // 40 ms: no burst of frames to catch up; a period each from where it is.
        a = clock.Seconds;
        starts = Frames(pacer, clock, 60, 0.040, 0.004, 0.004);
        Assert.Equal(0.040, starts[0] - a, 5);
        Assert.Equal(Period, starts[1] - starts[0], 5);
        Assert.Equal(Period, starts[2] - starts[1], 5);
    }

    [Fact]
    public void RoughSleepsSpinAtMostAQuarterOfAMillisecondAndTheFramesStillComeAtTheRate()
    {
        var clock = new FakeClock(0.0015);
        var pacer = new FramePacer(clock);
        var starts = Frames(pacer, clock, 60, Enumerable.Repeat(0.004, 600).ToArray());

        Assert.Equal(FramePacer.MostSpin, pacer.Margin, 6);
        Assert.InRange(pacer.SpunSeconds, 0, FramePacer.MostSpin);

        // Each sleep wakes 1.25 ms past its due time, which the next frame makes up: the rate holds.
        var rate = (starts.Count - 101) / (starts[^1] - starts[100]);
        Assert.Equal(60, rate, 0);
    }

    [Fact]
    public void UncappedItNeverWaitsAndANewRateCountsFromTheLastFrame()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock);
        var starts = Frames(pacer, clock, 0, 0.004, 0.004, 0.004);
        Assert.Equal(0.004, starts[2] - starts[1], 6);
        Assert.Equal(0, pacer.SleptSeconds + pacer.SpunSeconds);

        // The background's 10 a second: the first slow frame is due a tenth after the last one.
        var uncapped = starts[2];
        starts = Frames(pacer, clock, 10, 0.004, 0.004);
        Assert.Equal(0.1, starts[0] - uncapped, 5);
        Assert.Equal(0.1, starts[1] - starts[0], 5);
        var last = starts[1];
        starts = Frames(pacer, clock, 60, 0.004, 0.004);
        Assert.Equal(Period, starts[0] - last, 5);
        Assert.Equal(Period, starts[1] - starts[0], 5);
    }
}
