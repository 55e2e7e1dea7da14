using System.Collections.Concurrent;
using System.Reflection;

namespace net.Tallowfen.Platform;

/// <summary>
/// The check that a scene was built with every reference its components need. A component says a
/// reference is needed by declaring a public field of a non-nullable reference type (a field that
/// may stay unset is declared nullable, <c>Label?</c>); any such field still null once the scene's
/// builder is done is a fault. Which fields a type needs is worked out once per type and cached.
/// </summary>
public static class SceneWiring
{
    // The same for every engine: a type's fields never change once it is loaded.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredByType = new();

    /// <summary>Every needed reference left unset on the objects under <paramref name="roots"/>, inactive ones included, in hierarchy order.</summary>
    public static List<WiringFault> Check(IEnumerable<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var faults = new List<WiringFault>();
        foreach (var root in roots)
        {
            Walk(root, faults);
        }

        return faults;
    }

    /// <summary>The public fields of <paramref name="type"/> that must hold a reference after the scene is built.</summary>
    public static IReadOnlyList<FieldInfo> RequiredFields(Type type) => RequiredByType.GetOrAdd(type, Find);

    private static void Walk(SceneObject obj, List<WiringFault> faults)
    {
        foreach (var component in obj.Components)
        {
            foreach (var field in RequiredFields(component.GetType()))
            {
                if (field.GetValue(component) is null)
                {
                    faults.Add(new WiringFault(component.GetType(), field.Name, obj.Path));
                }
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            Walk(child.SceneObject, faults);
        }
    }

    private static FieldInfo[] Find(Type type)
    {
        // One context per type: it is not safe to share between threads.
        var nullability = new NullabilityInfoContext();
        return [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && !f.IsInitOnly && nullability.Create(f).WriteState == NullabilityState.NotNull)];
    }
}

/// <summary>A needed reference a scene's builder left unset: the component's type, the field and the object's path.</summary>
public readonly record struct WiringFault(Type ComponentType, string Field, string ObjectPath)
{
    public override string ToString() => $"{ComponentType.Name}.{Field} on {ObjectPath}";
}

/// <summary>A scene (or a copy of a template) was built with needed references unset; the message names every one.</summary>
/// <param name="built">What was built, as the message's subject: "The scene \"Game\"".</param>
public sealed class SceneWiringException(string built, IReadOnlyList<WiringFault> faults)
    : InvalidOperationException(Describe(built, faults))
{
    public IReadOnlyList<WiringFault> Faults { get; } = faults;

    /// <summary>The one error a build's faults make: every field, and what to do.</summary>
    public static string Describe(string built, IReadOnlyList<WiringFault> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        var what = faults.Count == 1 ? "a needed reference" : $"{faults.Count} needed references";
        return $"{built} was built with {what} unset: {string.Join("; ", faults)}. The code that builds it must set {(faults.Count == 1 ? "it" : "them")}.";
    }
}
