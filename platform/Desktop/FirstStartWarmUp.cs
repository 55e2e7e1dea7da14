using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>
/// On a first start, with no record of what an earlier start compiled, the main thread would
/// compile after the window opens the collections the first frame uses over our value types
/// (lists of the renderer's commands, tables keyed by texture, the input's events, …): code the
/// framework cannot bring compiled, each instantiation being made for our type. A worker runs
/// those collections' common members once while the window opens, so the main thread finds them
/// compiled. It finds them from the fields of our own classes, so it follows the code as it
/// changes; what it misses is compiled where it is first used, as without it, and a failure only
/// ends the warm-up.
/// </summary>
internal static class FirstStartWarmUp
{
    private static readonly MethodInfo ListMembers = Helper(nameof(RunList));
    private static readonly MethodInfo DictionaryMembers = Helper(nameof(RunDictionary));
    private static readonly MethodInfo SetMembers = Helper(nameof(RunSet));
    private static readonly MethodInfo QueueMembers = Helper(nameof(RunQueue));
    private static readonly MethodInfo ConcurrentMembers = Helper(nameof(RunConcurrent));
    private static readonly MethodInfo PriorityMembers = Helper(nameof(RunPriority));

    /// <summary>Starts the warm-up on a thread of its own, over the fields of the types of these assemblies.</summary>
    public static void Start(IReadOnlyList<Assembly> assemblies)
    {
        new Thread(() =>
        {
            try
            {
                var found = Collections(assemblies);
                Run(found);
                StartupTrace.Mark($"first start's warm-up ({found.Count} collections)");
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or NotSupportedException or InvalidOperationException or MissingMethodException or TypeLoadException)
            {
                // Whatever is left is compiled where it is first used.
                StartupTrace.Mark("first start's warm-up stopped: " + e.Message);
            }
        })
        { IsBackground = true, Name = "First start's warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>Runs the collections' members; a helper that fails throws.</summary>
    internal static void Run(List<(MethodInfo Helper, Type[] Arguments)> collections)
    {
        foreach (var (helper, arguments) in collections)
        {
            helper.MakeGenericMethod(arguments).Invoke(null, null);
        }
    }

    /// <summary>The distinct collections over at least one value type that fields of these assemblies' types hold, with the helper that runs each.</summary>
    internal static List<(MethodInfo Helper, Type[] Arguments)> Collections(IReadOnlyList<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var seen = new HashSet<Type>();
        var found = new List<(MethodInfo, Type[])>();
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var field in type.GetFields(all))
                {
                    var held = field.FieldType;
                    if (!held.IsGenericType || held.ContainsGenericParameters || !Array.Exists(held.GenericTypeArguments, a => a.IsValueType)
                        || HelperFor(held.GetGenericTypeDefinition()) is not { } helper)
                    {
                        continue;
                    }

                    // A class argument shares its code with every other class: object stands for them all.
                    var arguments = Array.ConvertAll(held.GenericTypeArguments, a => a.IsValueType ? a : typeof(object));
                    if (seen.Add(held.GetGenericTypeDefinition().MakeGenericType(arguments)))
                    {
                        found.Add((helper, arguments));
                    }
                }
            }
        }

        return found;
    }

    private static MethodInfo? HelperFor(Type definition) =>
        definition == typeof(List<>) ? ListMembers
        : definition == typeof(Dictionary<,>) ? DictionaryMembers
        : definition == typeof(HashSet<>) ? SetMembers
        : definition == typeof(Queue<>) ? QueueMembers
        : definition == typeof(ConcurrentDictionary<,>) ? ConcurrentMembers
        : definition == typeof(PriorityQueue<,>) ? PriorityMembers
        : null;

    private static MethodInfo Helper(string name) =>
        typeof(FirstStartWarmUp).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static) ?? throw new MissingMethodException(nameof(FirstStartWarmUp), name);

    // Each helper runs, on a throwaway collection, the members the game's code uses most: no more,
    // as what one compiles beyond them costs the worker and, through the record, later starts too.
    private static void RunList<T>()
    {
        var list = new List<T> { default! };
        _ = list[0];
        _ = list.Count;
        foreach (var item in list)
        {
            _ = item;
        }

        list.Clear();
    }

    /// <summary>A key of a value type, or an object (the helpers are run over object for every class).</summary>
    private static T Key<T>() => typeof(T).IsValueType ? default! : (T)new object();

    private static void RunDictionary<TKey, TValue>()
        where TKey : notnull
    {
        var table = new Dictionary<TKey, TValue>();
        var key = Key<TKey>();
        table[key] = default!;
        _ = table.TryGetValue(key, out _);
    }

    private static void RunSet<T>()
    {
        var set = new HashSet<T> { Key<T>() };
        set.Clear();
    }

    private static void RunQueue<T>()
    {
        var queue = new Queue<T>();
        queue.Enqueue(default!);
        _ = queue.Count;
        _ = queue.Dequeue();
    }

    private static void RunConcurrent<TKey, TValue>()
        where TKey : notnull
    {
        var table = new ConcurrentDictionary<TKey, TValue>();
        var key = Key<TKey>();
        table[key] = default!;
        _ = table.TryGetValue(key, out _);
    }

    private static void RunPriority<TElement, TPriority>()
    {
        var queue = new PriorityQueue<TElement, TPriority>();
        queue.Enqueue(default!, default!);
        _ = queue.TryPeek(out _, out _);
        _ = queue.Dequeue();
    }
}
