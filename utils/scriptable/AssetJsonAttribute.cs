using System.Text.Json.Serialization;

namespace net.Tallowfen.Utils.Scriptable;

/// <summary>
/// Names the generated JSON context that reads a settings asset class, so that loading it emits and
/// compiles no accessors by reflection. The context supplies only the shape of the class: the rules
/// (<see cref="net.Tallowfen.Platform.Services.Json.Assets"/>) stay those of every settings asset,
/// and a class without this attribute is read by reflection under the same rules.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class AssetJsonAttribute(Type context) : Attribute
{
    /// <summary>A <see cref="JsonSerializerContext"/> type with a static <c>Default</c> instance.</summary>
    public Type Context { get; } = context ?? throw new ArgumentNullException(nameof(context));
}
