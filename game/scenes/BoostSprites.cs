using System.Globalization;
using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.Sprites;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The pictures of the boost items: a coloured badge with a bolt and its multiplier written on it
/// ("x2", "x3", "x5"), drawn with line strokes like a seven-segment display.
/// </summary>
public static class BoostSprites
{
    /// <summary>The multipliers the shop sells, with the badge colour of each.</summary>
    public static readonly (int Effective, Color Colour, Color Shade)[] Kinds =
    [
        (2, Theme.Orange, Theme.OrangeDark),
        (3, Theme.Red, Color.Hex("#A8322A")),
        (5, Theme.Purple, Color.Hex("#5E3FA6")),
    ];

    /// <summary>The video boost's badge on the boost panel.</summary>
    public const string VideoBoost = "boost_video";

    // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
    private static readonly string[] Digits =
        ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    public static string ItemName(int effective) => string.Concat("item_boost_x", effective.ToString(CultureInfo.InvariantCulture));

    public static void RegisterAll()
    {
        Sprites.RegisterAll();
        foreach (var (effective, colour, shade) in Kinds)
        {
            Register(ItemName(effective), Badge(colour, shade, effective));
        }

        Register(VideoBoost, Badge(Theme.Blue, Theme.DiamondDark, 2));
    }

    private static void Register(string name, SpriteShape[] shapes)
    {
        if (!SpriteLibrary.Contains(name))
        {
            Add(name, 132, 132, shapes);
        }
    }

    private static SpriteShape[] Badge(Color colour, Color shade, int effective)
    {
        var shapes = new List<SpriteShape>
        {
            Rect(0f, 0f, 1f, 1f, shade, 0.3f),
            Rect(0.03f, 0.05f, 0.94f, 0.92f, colour, 0.28f) with { Color2 = colour.WithAlpha(0.75f) },
            Rect(0.1f, 0.62f, 0.8f, 0.28f, Color.White.WithAlpha(0.16f), 0.4f),
            Tri(new(0.6f, 0.96f), new(0.28f, 0.6f), new(0.52f, 0.6f), Theme.Gold),
            Tri(new(0.42f, 0.4f), new(0.72f, 0.7f), new(0.48f, 0.7f), Theme.Gold),
            Rect(0.12f, 0.08f, 0.76f, 0.34f, new Color(0, 0, 0, 0.28f), 0.4f),
        };

        // "x" and the digits, white strokes in the dark band at the bottom.
        var text = effective.ToString(CultureInfo.InvariantCulture);
        const float h = 0.24f;
        const float w = 0.13f;
        const float gap = 0.05f;
        var width = 0.11f + gap + (text.Length * (w + gap)) - gap;
        var x = 0.5f - (width / 2f);
        const float y = 0.13f;
        shapes.Add(Line(new(x, y), new(x + 0.11f, y + 0.14f), Color.White, 0.05f));
        shapes.Add(Line(new(x, y + 0.14f), new(x + 0.11f, y), Color.White, 0.05f));
        x += 0.11f + gap;
        foreach (var ch in text)
        {
            shapes.AddRange(Digit(Digits[ch - '0'], x, y, w, h));
            x += w + gap;
        }

        return [.. shapes];
    }

    private static IEnumerable<SpriteShape> Digit(string segments, float x, float y, float w, float h)
    {
        var top = y + h;
        var mid = y + (h / 2f);
        foreach (var s in segments)
        {
            var (a, b) = s switch
            {
                'a' => (new Vector2(x, top), new Vector2(x + w, top)),
                'b' => (new Vector2(x + w, top), new Vector2(x + w, mid)),
                'c' => (new Vector2(x + w, mid), new Vector2(x + w, y)),
                'd' => (new Vector2(x, y), new Vector2(x + w, y)),
                'e' => (new Vector2(x, mid), new Vector2(x, y)),
                'f' => (new Vector2(x, top), new Vector2(x, mid)),
                _ => (new Vector2(x, mid), new Vector2(x + w, mid)),
            };
            yield return Line(a, b, Color.White, 0.05f);
        }
    }
}
