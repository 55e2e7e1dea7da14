using System.Numerics;

namespace net.Tallowfen.Platform.Views;

/// <summary>Kinds of primitive a procedural sprite is made of.</summary>
public enum ShapeKind
{
    RoundedRect = 0,
    Ellipse = 1,
    Triangle = 2,
    Ring = 3,
    Line = 4,
}

/// <summary>
/// One primitive of a procedural sprite, in coordinates from 0 to 1 over the image's rectangle
/// (Y up). <see cref="Color2"/>, when set, makes a vertical gradient from <see cref="Color"/> at
/// the bottom to it at the top.
/// </summary>
public sealed record SpriteShape(ShapeKind Kind, Rect Area, Color Color)
{
    public Color? Color2 { get; init; }

    /// <summary>Corner radius as a fraction of the shorter side of the area (rounded rectangles).</summary>
    public float Radius { get; init; }

    /// <summary>Line or ring thickness as a fraction of the shorter side of the image.</summary>
    public float Thickness { get; init; } = 0.1f;

    /// <summary>The three corners of a triangle, or the two ends of a line, in 0..1 coordinates.</summary>
    public Vector2[]? Points { get; init; }
}

/// <summary>A picture drawn by code from shapes; it has a name and a native size in canvas units.</summary>
public sealed class Sprite(string name, Vector2 nativeSize, IReadOnlyList<SpriteShape> shapes)
{
    public string Name { get; } = name;

    public Vector2 NativeSize { get; } = nativeSize;

    public IReadOnlyList<SpriteShape> Shapes { get; } = shapes;

    public override string ToString() => Name;
}

/// <summary>The sprites known by name; the game registers its own at start-up.</summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> sprites = [];

    public static void Register(Sprite sprite)
    {
        lock (sprites)
        {
            sprites[sprite.Name] = sprite;
        }
    }

    public static Sprite? Get(string name)
    {
        lock (sprites)
        {
            return sprites.TryGetValue(name, out var s) ? s : null;
        }
    }

    public static bool Contains(string name)
    {
        lock (sprites)
        {
            return sprites.ContainsKey(name);
        }
    }
}
