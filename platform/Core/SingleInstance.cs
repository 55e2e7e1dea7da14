namespace net.Tallowfen.Platform;

/// <summary>
/// What a kind of single instance does when none is registered and when a second one comes: the
/// one place where the kinds differ. Each kind keeps one policy for its type, made once.
/// </summary>
/// <param name="resolve">Finds, creates or loads an instance when none is registered; null when none can be had.</param>
/// <param name="missing">The error's message when <paramref name="resolve"/> found none: names the type and what to do.</param>
/// <param name="duplicate">
/// The error logged when a second instance claims the slot (the registered instance and the refused
/// one as arguments); null refuses it silently. Either way the refused one's scene object is destroyed.
/// </param>
public sealed class InstancePolicy<T>(Func<T?> resolve, Func<string> missing, Func<T, T, string>? duplicate = null)
    where T : class
{
    internal T? Resolve() => resolve();

    internal string Missing() => missing();

    internal string? Duplicate(T existing, T refused) => duplicate?.Invoke(existing, refused);

    /// <summary>The policy of a component that registers itself when created and is never found, made or loaded.</summary>
    public static InstancePolicy<T> RegisteredOnly(string whatToDo) =>
        new(static () => null, () => $"There is no {typeof(T).Name}: it registers itself when it is created, and none has been. {whatToDo}");
}

/// <summary>
/// One engine's single instance of <typeparamref name="T"/>, behind every kind of <c>X.Instance</c>:
/// it stores the instance, registers a component that claims it, refuses a second one, forgets a
/// destroyed one, and resolves a missing one by its kind's <see cref="InstancePolicy{T}"/>. A
/// resolve that finds none throws <see cref="MissingInstanceException"/> naming the type, at the
/// first use, never a blank or a null that fails far away. Held per engine:
/// <c>EngineInstance.Current.Local&lt;InstanceSlot&lt;T&gt;&gt;()</c>.
/// </summary>
public sealed class InstanceSlot<T>
    where T : class
{
    // The first access of a kind that finds or creates may come from two threads at once; the
    // lock keeps that to one instance. A live read takes no lock.
    private readonly Lock gate = new();

    private T? instance;

    /// <summary>The registered instance, or null when there is none or it was destroyed. Never resolves.</summary>
    public T? Live
    {
        get
        {
            var known = Volatile.Read(ref instance);
            return known is Component { IsDestroyed: true } ? null : known;
        }
    }

    /// <summary>True when an instance is registered and alive; the way to ask without failing.</summary>
    public bool Exists => Live is not null;

    /// <summary>The live instance, or the one <paramref name="policy"/> resolves; throws <see cref="MissingInstanceException"/> when there is none.</summary>
    public T Get(InstancePolicy<T> policy) =>
        Live ?? Resolve(policy) ?? throw new MissingInstanceException(typeof(T), policy.Missing());

    /// <summary>The live instance or the one <paramref name="policy"/> resolves, without failing: null when there is none.</summary>
    public T? Find(InstancePolicy<T> policy) => Live ?? Resolve(policy);

    /// <summary>Stores <paramref name="value"/> as the instance (null forgets it), whatever was there.</summary>
    public void Set(T? value) => Volatile.Write(ref instance, value);

    /// <summary>
    /// Registers <paramref name="candidate"/> unless another live instance is registered; then the
    /// candidate is refused: the policy's error is logged (the registered one's object as context)
    /// and the candidate's scene object destroyed at the end of the frame. True when registered.
    /// </summary>
    public bool Claim(T candidate, InstancePolicy<T> policy)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        ArgumentNullException.ThrowIfNull(policy);
        var existing = Live;
        if (existing is not null && !ReferenceEquals(existing, candidate))
        {
            if (policy.Duplicate(existing, candidate) is { } message)
            {
                Log.Error(message, (existing as Component)?.SceneObject);
            }

            if (candidate is Component refused)
            {
                Engine.Destroy(refused.SceneObject);
            }

            return false;
        }

        Set(candidate);
        return true;
    }

    /// <summary>Forgets <paramref name="candidate"/> when it is the registered instance (its destruction step).</summary>
    public void Release(T candidate)
    {
        if (ReferenceEquals(Volatile.Read(ref instance), candidate))
        {
            Set(null);
        }
    }

    private T? Resolve(InstancePolicy<T> policy)
    {
        lock (gate)
        {
            if (Live is { } live)
            {
                return live;
            }

            var resolved = policy.Resolve();
            if (resolved is not null)
            {
                Set(resolved);
            }

            return resolved;
        }
    }
}

/// <summary>A single instance was asked for where there is none; the message names the type and what to do.</summary>
public sealed class MissingInstanceException(Type type, string message) : InvalidOperationException(message)
{
    public Type Type { get; } = type;
}
