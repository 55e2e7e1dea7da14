using System.Collections.Concurrent;
using System.Reflection;

namespace net.Tallowfen.Platform;

public enum StartupPhase
{
    /// <summary>After the program's modules are loaded.</summary>
    AfterAssembliesLoaded = 0,

    /// <summary>Before the first scene loads (after every <see cref="AfterAssembliesLoaded"/> hook).</summary>
    BeforeSceneLoad = 1,
}

/// <summary>Marks a static method with no parameters (public or not) that the host runs at start-up.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute(StartupPhase phase) : Attribute
{
    public StartupPhase Phase { get; } = phase;
}

/// <summary>Finds and runs the start-up hooks of the game's assemblies and of everything they reference.</summary>
public static class StartupHooks
{
    // What the assemblies declare never changes, so every engine of the process shares one search.
    private static readonly ConcurrentDictionary<string, IReadOnlyList<(StartupPhase Phase, MethodInfo Method)>> found = new(StringComparer.Ordinal);

    /// <summary>Runs the hooks of the given assemblies and their project references, phase by phase.</summary>
    public static void Run(params Assembly[] roots)
    {
        var hooks = Find(roots);
        foreach (var phase in new[] { StartupPhase.AfterAssembliesLoaded, StartupPhase.BeforeSceneLoad })
        {
            foreach (var (p, m) in hooks)
            {
                if (p == phase)
                {
                    try
                    {
                        m.Invoke(null, null);
                    }
                    catch (TargetInvocationException e)
                    {
                        Log.Exception(e.InnerException ?? e);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Looks for the hooks of the given assemblies and their project references without running
    /// them; a host may do this on another thread while its window opens, and <see cref="Run"/>
    /// then finds them already searched.
    /// </summary>
    public static IReadOnlyList<(StartupPhase Phase, MethodInfo Method)> Find(params Assembly[] roots)
    {
        var key = string.Join("|", roots.Select(r => r.FullName));
        return found.GetOrAdd(key, _ => Search(roots));
    }

    private static List<(StartupPhase Phase, MethodInfo Method)> Search(Assembly[] roots)
    {
        var assemblies = Collect(roots);
        var hooks = new List<(StartupPhase Phase, MethodInfo Method)>();
        foreach (var a in assemblies)
        {
            Type[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (var t in types)
            {
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.IsDefined(typeof(StartupHookAttribute), inherit: false) && m.GetParameters().Length == 0)
                    {
                        hooks.Add((m.GetCustomAttribute<StartupHookAttribute>()!.Phase, m));
                    }
                }
            }
        }

        return hooks;
    }

    private static List<Assembly> Collect(Assembly[] roots)
    {
        var seen = new HashSet<string>();
        var result = new List<Assembly>();
        var stack = new Stack<Assembly>(roots);
        while (stack.Count > 0)
        {
            var a = stack.Pop();
            var name = a.GetName().Name ?? string.Empty;
            if (!seen.Add(name))
            {
                continue;
            }

            result.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is { } n && (n.StartsWith("Tallowfen", StringComparison.Ordinal) || n.StartsWith("Copperpan", StringComparison.Ordinal)) && !seen.Contains(n))
                {
                    try
                    {
                        stack.Push(Assembly.Load(r));
                    }
                    catch (FileNotFoundException)
                    {
                    }
                }
            }
        }

        // Referenced assemblies first, so library hooks run before the game's.
        result.Reverse();
        return result;
    }
}
