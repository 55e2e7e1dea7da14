using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.Sprites;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The application's icon: a copper pan with a gold coin jumping out of it, on a warm tile. The
/// window's title bar uses it, and the release builds write it out as each system's icon files.
/// </summary>
public static class AppIcon
{
    /// <summary>The base name of the icon files and of the Linux desktop entry.</summary>
    public const string FileName = "copperpan";

    public static Sprite Sprite { get; } = new("app_icon", new Vector2(1024, 1024),
    [
        // The tile, lighter at the top, with a soft shine along its upper edge.
        Rect(0.04f, 0.04f, 0.92f, 0.92f, Color.Hex("#D9672B"), 0.24f) with { Color2 = Color.Hex("#FFB25E") },
        Rect(0.10f, 0.80f, 0.80f, 0.10f, Color.White.WithAlpha(0.16f), 0.5f),

        // The pan, seen a little from above: its handle, the copper wall, the rim and the dark
        // cooking surface.
        Line(new(0.66f, 0.40f), new(0.93f, 0.47f), Color.Hex("#4A2A16"), 0.085f),
        Ellipse(0.895f, 0.435f, 0.05f, 0.05f, Color.Hex("#D9672B")),
        Ellipse(0.08f, 0.16f, 0.64f, 0.38f, Color.Hex("#8E4319")),
        Ellipse(0.08f, 0.22f, 0.64f, 0.34f, Color.Hex("#D07234")) with { Color2 = Color.Hex("#F2A463") },
        Ellipse(0.13f, 0.26f, 0.54f, 0.26f, Color.Hex("#2E211C")) with { Color2 = Color.Hex("#4A3429") },
        Ellipse(0.19f, 0.38f, 0.16f, 0.07f, Color.White.WithAlpha(0.14f)),

        // The coin, flipped up out of the pan, and two sparks beside it.
        Ellipse(0.23f, 0.45f, 0.40f, 0.40f, Color.Hex("#B57A08")),
        Ellipse(0.25f, 0.48f, 0.36f, 0.36f, Color.Hex("#F5B82E")) with { Color2 = Color.Hex("#FFE27A") },
        Ring(0.31f, 0.54f, 0.24f, 0.24f, Color.Hex("#B57A08"), 0.022f),
        Rect(0.405f, 0.58f, 0.05f, 0.16f, Color.Hex("#B57A08"), 0.5f),
        Line(new(0.70f, 0.70f), new(0.78f, 0.78f), Color.Hex("#FFF3C4"), 0.035f),
        Line(new(0.74f, 0.62f), new(0.86f, 0.64f), Color.Hex("#FFF3C4"), 0.035f),
    ]);
}
