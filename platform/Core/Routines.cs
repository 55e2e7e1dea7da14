using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace net.Tallowfen.Platform;

/// <summary>Yielded by a routine to wait seconds of game time. Immutable, so one instance can be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Identifies a started routine; stopping a finished routine's handle does nothing.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(ScheduledRoutine routine, int generation)
    {
        Routine = routine;
        Generation = generation;
    }

    internal ScheduledRoutine? Routine { get; }

    internal int Generation { get; }

    public bool IsRunning => Routine is not null && Routine.Generation == Generation && Routine.Alive;

    public bool IsValid => Routine is not null;

    public bool Equals(RoutineHandle other) => ReferenceEquals(Routine, other.Routine) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Routine, Generation);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

/// <summary>What the scheduler keeps of a started routine, and what its handle points at.</summary>
public abstract class ScheduledRoutine
{
    private protected ScheduledRoutine(bool plain) => Plain = plain;

    /// <summary>Whether this is an <see cref="EveryFrameRoutine"/>, stepped straight.</summary>
    internal readonly bool Plain;

    internal Behaviour? Owner;

    internal int StartFrame;

    internal int Generation;

    internal bool Alive;

    /// <summary>Whether it stands in the scheduler's list; one that ended stays there until the list is compacted.</summary>
    internal bool Listed;
}

/// <summary>
/// A routine that waits for nothing and runs no other inside it: it takes one step every frame
/// until <see cref="Step"/> returns false. The scheduler keeps it in its list itself and calls
/// that step straight, without asking what was yielded or keeping a stack of nested routines,
/// which is what a trip that moves a worker every frame needs and no more. Yielded inside
/// another routine, or started again while it still stands in the list, it runs as any
/// routine does.
/// </summary>
public abstract class EveryFrameRoutine : ScheduledRoutine, IEnumerator
{
    protected EveryFrameRoutine()
        : base(plain: true)
    {
    }

    public object? Current => null;

    /// <summary>Takes this frame's step; false when the routine is done.</summary>
    public abstract bool Step();

    public bool MoveNext() => Step();

    public void Reset() => throw new NotSupportedException();
}

/// <summary>A running routine of any body. Pooled: its object is reused with a new generation after it ends.</summary>
internal sealed class Routine() : ScheduledRoutine(plain: false)
{
    public readonly IEnumerator?[] Stack = new IEnumerator?[8];

    public int Depth;

    /// <summary>Game time before which it does not step (it waits for seconds); an every-frame routine never waits.</summary>
    public double ResumeAt;
}

/// <summary>The engine's routine scheduler.</summary>
internal static class Routines
{
    private static State S => EngineInstance.Current.RoutineState;

    public static int Count => S.running.Count;

    public static RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        Engine.EnsureMainThread();
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive.", owner);
            return default;
        }

        var state = S;
        ScheduledRoutine r;
        if (body is EveryFrameRoutine { Listed: false } plain)
        {
            r = plain;
        }
        else
        {
            var general = state.pool.Count > 0 ? state.pool.Pop() : new Routine();
            general.Depth = 1;
            general.Stack[0] = body;
            general.ResumeAt = 0;
            r = general;
        }

        r.Generation++;
        r.Owner = owner;
        // A routine started between frames takes its second step in the next frame; one started
        // during a frame has already taken this frame's step.
        r.StartFrame = Time.InFrame ? Time.FrameCount : Time.FrameCount - 1;
        r.Alive = true;
        r.Listed = true;
        owner.SceneObject.RunningRoutines++;
        var handle = new RoutineHandle(r, r.Generation);
        state.running.Add(r);
        Step(r);
        return handle;
    }

    public static void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            End(handle.Routine!);
        }
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.SceneObject.RunningRoutines == 0)
        {
            return;
        }

        foreach (var r in S.running)
        {
            if (r.Alive && ReferenceEquals(r.Owner, owner))
            {
                End(r);
            }
        }
    }

    /// <summary>Stops every routine whose owner sits on <paramref name="root"/> or below it.</summary>
    public static void StopAllUnder(SceneObject root)
    {
        // Hiding a bar or a label happens every frame; most subtrees run no routine at all.
        if (!AnyRunningUnder(root))
        {
            return;
        }

        var running = S.running;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.Alive || r.Owner is null)
            {
                continue;
            }

            for (var t = r.Owner.SceneObject.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t.SceneObject, root))
                {
                    End(r);
                    break;
                }
            }
        }
    }

    private static bool AnyRunningUnder(SceneObject o)
    {
        if (o.RunningRoutines > 0)
        {
            return true;
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (AnyRunningUnder(children[i].SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    public static void StopAllOn(SceneObject obj)
    {
        if (obj.RunningRoutines == 0)
        {
            return;
        }

        foreach (var r in S.running)
        {
            if (r.Alive && r.Owner is not null && ReferenceEquals(r.Owner.SceneObject, obj))
            {
                End(r);
            }
        }
    }

    /// <summary>Advances every routine once; routines started during this frame already took their first step.</summary>
    public static void AdvanceAll()
    {
        var state = S;
        var frame = Time.FrameCount;
        var now = Time.Elapsed;

        // The routines of the list as the frame found it: those started meanwhile join after
        // them (in a larger array, should the list grow, leaving this one as it was), and those
        // that end keep their places until the compaction below.
        var running = CollectionsMarshal.AsSpan(state.running);
        for (var i = 0; i < running.Length; i++)
        {
            var r = running[i];
            if (!r.Alive || r.StartFrame == frame)
            {
                continue;
            }

            if (r.Plain)
            {
                StepPlain(Unsafe.As<EveryFrameRoutine>(r));
            }
            else if (!(Unsafe.As<Routine>(r).ResumeAt > now))
            {
                Step(r);
            }
        }

        if (state.ended > 0)
        {
            Compact(state);
        }
    }

    private static void Step(ScheduledRoutine routine)
    {
        if (routine.Plain)
        {
            StepPlain(Unsafe.As<EveryFrameRoutine>(routine));
            return;
        }

        var r = Unsafe.As<Routine>(routine);
        while (r.Alive && r.Depth > 0)
        {
            var top = r.Stack[r.Depth - 1]!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }

            if (!r.Alive)
            {
                return;
            }

            if (!more)
            {
                r.Stack[--r.Depth] = null;
                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.ResumeAt = 0;
                    return;
                case WaitForSeconds w:
                    r.ResumeAt = Time.Elapsed + w.Seconds;
                    return;
                case IEnumerator nested when r.Depth < r.Stack.Length:
                    r.Stack[r.Depth++] = nested;
                    continue;
                default:
                    r.ResumeAt = 0;
                    return;
            }
        }

        if (r.Alive && r.Depth == 0)
        {
            End(r);
        }
    }

    /// <summary>
    /// The step of a routine that only ever yields null: what <see cref="Step"/> does for it, in
    /// the same order (a throw ends it, a stop during the step is kept, false ends it).
    /// </summary>
    private static void StepPlain(EveryFrameRoutine r)
    {
        bool more;
        try
        {
            more = r.Step();
        }
        catch (Exception e)
        {
            Fail(r, e);
            return;
        }

        if (!more && r.Alive)
        {
            End(r);
        }
    }

    /// <summary>A routine whose step threw: the error is logged with its owner, and the routine ends.</summary>
    private static void Fail(ScheduledRoutine r, Exception e)
    {
        Log.Exception(e, r.Owner);
        End(r);
    }

    private static void End(ScheduledRoutine r)
    {
        if (!r.Alive)
        {
            return;
        }

        if (r.Owner is { } owner)
        {
            owner.SceneObject.RunningRoutines--;
        }

        r.Alive = false;
        S.ended++;
        r.Owner = null;
        if (!r.Plain)
        {
            var general = Unsafe.As<Routine>(r);
            for (var i = 0; i < general.Depth; i++)
            {
                general.Stack[i] = null;
            }

            general.Depth = 0;
        }
    }

    /// <summary>Takes the routines that ended out of the list, back into the pool; the frames in between skip them.</summary>
    private static void Compact(State state)
    {
        var running = state.running;
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var r = running[read];
            if (r.Alive)
            {
                running[write++] = r;
                continue;
            }

            r.Listed = false;
            if (!r.Plain)
            {
                state.pool.Push(Unsafe.As<Routine>(r));
            }
        }

        running.RemoveRange(write, running.Count - write);
        state.ended = 0;
    }

    public static void Reset()
    {
        var state = S;
        foreach (var r in state.running)
        {
            End(r);
            r.Listed = false;
        }

        state.running.Clear();
        state.pool.Clear();
        state.ended = 0;
    }

    /// <summary>An engine's own routines, read by every start and frame, so the engine holds them in a field.</summary>
    internal sealed class State
    {
        public readonly List<ScheduledRoutine> running = new(1024);

        public readonly Stack<Routine> pool = new();

        /// <summary>Routines ended since the list was last compacted.</summary>
        public int ended;
    }
}
