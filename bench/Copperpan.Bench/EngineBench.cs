using System.Collections;
using System.Diagnostics;
using System.Globalization;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;

namespace Copperpan.Bench;

/// <summary>
/// One engine frame of a busy scene: 2,000 active behaviours with an update and 500 running
/// routines (half waiting frames, half waiting seconds), on the headless host. Prints the time
/// and the bytes allocated per frame in steady state; goals 50 µs or less and 0 bytes.
/// </summary>
public static class EngineBench
{
    private const int Behaviours = 2000;
    private const int Routines = 500;
    private const int WarmUpFrames = 1200;
    private const int FramesPerSample = 2000;
    private const int Samples = 7;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var workers = new List<Worker>(Behaviours);
        for (var i = 0; i < Behaviours; i++)
        {
            // Ten objects per parent, like the rows of a list, so the hierarchy is not flat.
            var parent = i % 10 == 0 ? new SceneObject($"Row{i / 10}") : workers[i - (i % 10)].SceneObject;
            var obj = i % 10 == 0 ? parent : new SceneObject($"Cell{i}", parent.Transform);
            workers.Add(obj.AddComponent<Worker>());
        }

        var wait = new WaitForSeconds(0.25f);
        for (var i = 0; i < Routines; i++)
        {
            var owner = workers[i * (Behaviours / Routines)];
            owner.StartRoutine(i % 2 == 0 ? Worker.EveryFrame(owner) : Worker.EverySeconds(owner, wait));
        }

        host.Step(WarmUpFrames);
        if (Engine.BehaviourCount != Behaviours || Engine.RoutineCount != Routines)
        {
            throw new InvalidOperationException($"expected {Behaviours} behaviours and {Routines} routines, found {Engine.BehaviourCount} and {Engine.RoutineCount}");
        }

        var micros = new double[Samples];
        var bytes = new double[Samples];
        for (var s = 0; s < Samples; s++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var f = 0; f < FramesPerSample; f++)
            {
                Engine.Step(1f / 60f);
            }

            var elapsed = Stopwatch.GetElapsedTime(started);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            micros[s] = elapsed.TotalMicroseconds / FramesPerSample;
            bytes[s] = allocated / (double)FramesPerSample;
        }

        Array.Sort(micros);
        var ticks = workers.Sum(w => (long)w.Ticks);
        Console.WriteLine("Engine frame");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {Behaviours} behaviours, {Routines} routines: {micros[Samples / 2]:0.0} µs per frame (median of {Samples} × {FramesPerSample} frames, best {micros[0]:0.0}; goal ≤ 50)"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  allocated: {bytes.Max():0.##} bytes per frame in steady state (goal 0)   [{ticks} routine steps]"));
    }

    /// <summary>A behaviour with a little per-frame work, like a worker moving toward its target.</summary>
    private sealed class Worker : Behaviour
    {
        private float position;

        public int Ticks { get; private set; }

        protected override void Update()
        {
            position += Time.DeltaTime * 80f;
            if (position > 1000f)
            {
                position -= 1000f;
            }
        }

        public static IEnumerator EveryFrame(Worker owner)
        {
            while (true)
            {
                owner.Ticks++;
                yield return null;
            }
        }

        public static IEnumerator EverySeconds(Worker owner, WaitForSeconds wait)
        {
            while (true)
            {
                owner.Ticks++;
                yield return wait;
            }
        }
    }
}
