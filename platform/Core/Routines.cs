using System.Collections;

namespace net.Tallowfen.Platform;

/// <summary>Yielded by a routine to wait seconds of game time. Immutable, so one instance can be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Identifies a started routine; stopping a finished routine's handle does nothing.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(Routine routine, int generation)
    {
        Routine = routine;
        Generation = generation;
    }

    internal Routine? Routine { get; }

    internal int Generation { get; }

    public bool IsRunning => Routine is not null && Routine.Generation == Generation && Routine.Alive;

    public bool IsValid => Routine is not null;

    public bool Equals(RoutineHandle other) => ReferenceEquals(Routine, other.Routine) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Routine, Generation);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

/// <summary>A running routine. Pooled: its object is reused with a new generation after it ends.</summary>
internal sealed class Routine
{
    public readonly IEnumerator?[] Stack = new IEnumerator?[8];

    public int Depth;
    public Behaviour? Owner;
    public double ResumeAt;
    public int StartFrame;
    public int Generation;
    public bool Alive;
}

/// <summary>The engine's routine scheduler.</summary>
internal static class Routines
{
    private static State S => EngineInstance.Current.Local<State>();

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

        var r = S.pool.Count > 0 ? S.pool.Pop() : new Routine();
        r.Generation++;
        r.Owner = owner;
        r.Depth = 1;
        r.Stack[0] = body;
        r.ResumeAt = 0;
        // A routine started between frames takes its second step in the next frame; one started
        // during a frame has already taken this frame's step.
        r.StartFrame = Time.InFrame ? Time.FrameCount : Time.FrameCount - 1;
        r.Alive = true;
        owner.SceneObject.RunningRoutines++;
        var handle = new RoutineHandle(r, r.Generation);
        S.running.Add(r);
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

        for (var i = 0; i < S.running.Count; i++)
        {
            var r = S.running[i];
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
        var frame = Time.FrameCount;
        var now = Time.Elapsed;
        var count = S.running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = S.running[i];
            if (!r.Alive || r.StartFrame == frame || r.ResumeAt > now)
            {
                continue;
            }

            Step(r);
        }

        Compact();
    }

    private static void Step(Routine r)
    {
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
                Log.Exception(e, r.Owner);
                End(r);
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

    private static void End(Routine r)
    {
        if (r.Alive && r.Owner is { } owner)
        {
            owner.SceneObject.RunningRoutines--;
        }

        r.Alive = false;
        for (var i = 0; i < r.Depth; i++)
        {
            r.Stack[i] = null;
        }

        r.Depth = 0;
        r.Owner = null;
    }

    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < S.running.Count; read++)
        {
            var r = S.running[read];
            if (r.Alive)
            {
                S.running[write++] = r;
            }
            else
            {
                S.pool.Push(r);
            }
        }

        S.running.RemoveRange(write, S.running.Count - write);
    }

    public static void Reset()
    {
        foreach (var r in S.running)
        {
            End(r);
        }

        S.running.Clear();
        S.pool.Clear();
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly List<Routine> running = new(1024);

        public readonly Stack<Routine> pool = new();
    }
}
