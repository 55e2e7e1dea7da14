using System.Globalization;

namespace Copperpan.Bench;

/// <summary>
/// The bytes the main thread allocates per frame once the game has settled: a building's first
/// minute still does first-time work (the cabin's first trip up the floors and back, a label's
/// first amount, the pop-ups' pool growing to the deliveries that overlap), which the rounds
/// measured in its first seconds include. Call <see cref="Frame"/> once per shown frame; it reads
/// only the thread's byte counter, so it allocates nothing itself.
/// </summary>
internal sealed class SteadyFrames(double fromSeconds, double forSeconds)
{
    private double startedAt = double.NaN;
    private long previous;
    private long bytes;
    private long frames;
    private long allocating;
    private long largest;

    /// <summary>Records a frame shown at <paramref name="now"/> seconds of play; false once the measurement is over.</summary>
    public bool Frame(double now)
    {
        var counter = GC.GetAllocatedBytesForCurrentThread();
        if (now < fromSeconds)
        {
            previous = counter;
            return true;
        }

        if (double.IsNaN(startedAt))
        {
            startedAt = now;
            previous = counter;
            return true;
        }

        var frame = counter - previous;
        previous = counter;
        frames++;
        bytes += frame;
        if (frame != 0)
        {
            allocating++;
            largest = Math.Max(largest, frame);
        }

        return now - startedAt < forSeconds;
    }

    public string Line() => string.Create(
        CultureInfo.InvariantCulture,
        $"  allocated on the main thread once settled (from {fromSeconds:0} s of play, over {forSeconds:0} s): {bytes / (double)Math.Max(1, frames):0.#} bytes per frame (goal 0); {allocating} of {frames} frames allocated anything, the largest {largest} bytes");
}
