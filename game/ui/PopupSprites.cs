using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.Sprites;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>The pictures of the dialogs and of the barrier, drawn from shapes like the rest of the game's.</summary>
public static class PopupSprites
{
    public const string ButtonEnable = "button_enable";
    public const string ButtonDisable = "button_disable";
    public const string ToggleOn = "toggle_on";
    public const string ToggleOff = "toggle_off";

    /// <summary>A switch face with no knob, for a choice among more than two (a label goes on it).</summary>
    public const string ToggleWide = "toggle_wide";
    public const string MusicOn = "music_on";
    public const string MusicOff = "music_off";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string Stripes = "barrier_stripes";
    public const string Video = "video";
    public const string Cone = "traffic_cone";

    /// <summary>The accessibility settings' icons, and the marks beside coloured states: yes (a tick) and no (a cross).</summary>
    public const string Motion = "motion";
    public const string TextSize = "text_size";
    public const string MarkYes = "mark_yes";
    public const string MarkNo = "mark_no";

    /// <summary>The face and the shade of anything switched off or not affordable.</summary>
    public static readonly Color Off = Color.Hex("#A6A1A8");
    public static readonly Color OffDark = Color.Hex("#7E7981");

    /// <summary>The face of the switched-off button, lighter at the top.</summary>
    public static readonly Color OffTop = Color.Hex("#BDB8BF");

    // Sprites never change once made and every engine of the process shares them, so they are made once, under the lazy value's lock.
    private static readonly Lazy<bool> registration = new(RegisterShapes);

    public static void RegisterAll() => _ = registration.Value;

    private static bool RegisterShapes()
    {
        Sprites.RegisterAll();
        Add(ButtonEnable, 300, 110, ButtonShapes(Theme.GreenDark, Theme.Green, Color.Hex("#7ED47F"), shine: true));
        Add(ButtonDisable, 300, 110, ButtonShapes(OffDark, Off, OffTop, shine: false));
        Add(ToggleOn, 200, 96,
            Rect(0f, 0f, 1f, 1f, Theme.GreenDark, 0.5f),
            Rect(0.03f, 0.08f, 0.94f, 0.86f, Theme.Green, 0.5f) with { Color2 = Color.Hex("#7ED47F") },
            Ellipse(0.56f, 0.1f, 0.4f, 0.8f, Color.White));
        Add(ToggleOff, 200, 96,
            Rect(0f, 0f, 1f, 1f, OffDark, 0.5f),
            Rect(0.03f, 0.08f, 0.94f, 0.86f, Off, 0.5f) with { Color2 = OffTop },
            Ellipse(0.04f, 0.1f, 0.4f, 0.8f, Color.White));
        Add(ToggleWide, 200, 96,
            Rect(0f, 0f, 1f, 1f, Color.Hex("#3A6FBF"), 0.5f),
            Rect(0.03f, 0.08f, 0.94f, 0.86f, Theme.Blue, 0.5f) with { Color2 = Color.Hex("#8DB8F0") });
        Add(MusicOn, 96, 96, Note(Theme.Purple));
        Add(MusicOff, 96, 96, [.. Note(Off), Line(new(0.12f, 0.1f), new(0.88f, 0.9f), Theme.Red, 0.1f)]);
        Add(SoundOn, 96, 96, [.. Speaker(Theme.Blue),
            Line(new(0.66f, 0.38f), new(0.72f, 0.5f), Theme.Blue, 0.07f),
            Line(new(0.72f, 0.5f), new(0.66f, 0.62f), Theme.Blue, 0.07f),
            Line(new(0.78f, 0.24f), new(0.9f, 0.5f), Theme.Blue, 0.07f),
            Line(new(0.9f, 0.5f), new(0.78f, 0.76f), Theme.Blue, 0.07f)]);
        Add(SoundOff, 96, 96, [.. Speaker(Off),
            Line(new(0.66f, 0.34f), new(0.92f, 0.66f), Theme.Red, 0.09f),
            Line(new(0.66f, 0.66f), new(0.92f, 0.34f), Theme.Red, 0.09f)]);
        Add(Stripes, 400, 80, StripeShapes());
        Add(Video, 96, 72,
            Rect(0f, 0f, 0.74f, 1f, Color.White, 0.2f),
            Tri(new(0.7f, 0.5f), new(1f, 0.15f), new(1f, 0.85f), Color.White),
            Tri(new(0.24f, 0.28f), new(0.24f, 0.72f), new(0.52f, 0.5f), Theme.Purple));
        Add(Cone, 90, 110,
            Rect(0f, 0f, 1f, 0.12f, Theme.OrangeDark, 0.3f),
            Tri(new(0.12f, 0.1f), new(0.88f, 0.1f), new(0.5f, 1f), Theme.Orange),
            Tri(new(0.28f, 0.42f), new(0.72f, 0.42f), new(0.5f, 0.82f), Color.White),
            Tri(new(0.36f, 0.6f), new(0.64f, 0.6f), new(0.5f, 0.92f), Theme.Orange));
        Add(Motion, 96, 96,
            Line(new(0.06f, 0.62f), new(0.4f, 0.62f), Theme.Blue, 0.08f),
            Line(new(0.14f, 0.44f), new(0.4f, 0.44f), Theme.Blue, 0.08f),
            Line(new(0.06f, 0.26f), new(0.4f, 0.26f), Theme.Blue, 0.08f),
            Ellipse(0.42f, 0.16f, 0.54f, 0.56f, Theme.Orange),
            Rect(0.56f, 0.3f, 0.08f, 0.28f, Color.White, 0.5f),
            Rect(0.74f, 0.3f, 0.08f, 0.28f, Color.White, 0.5f));
        Add(TextSize, 96, 96,
            Line(new(0.06f, 0.1f), new(0.34f, 0.9f), Theme.Purple, 0.12f),
            Line(new(0.34f, 0.9f), new(0.62f, 0.1f), Theme.Purple, 0.12f),
            Line(new(0.18f, 0.42f), new(0.5f, 0.42f), Theme.Purple, 0.1f),
            Line(new(0.64f, 0.1f), new(0.79f, 0.52f), Theme.Purple, 0.08f),
            Line(new(0.79f, 0.52f), new(0.94f, 0.1f), Theme.Purple, 0.08f));
        Add(MarkYes, 64, 64,
            Ellipse(0f, 0f, 1f, 1f, Theme.GreenDark),
            Line(new(0.24f, 0.5f), new(0.43f, 0.3f), Color.White, 0.13f),
            Line(new(0.43f, 0.3f), new(0.76f, 0.7f), Color.White, 0.13f));
        Add(MarkNo, 64, 64,
            Ellipse(0f, 0f, 1f, 1f, Theme.Night),
            Line(new(0.3f, 0.3f), new(0.7f, 0.7f), Color.White, 0.13f),
            Line(new(0.3f, 0.7f), new(0.7f, 0.3f), Color.White, 0.13f));
        return true;
    }

    /// <summary>
    /// The shapes of a round-ended button of 300 by 110: its shade showing below the face, the
    /// face lighter at the top, and a shine on enabled looks.
    /// </summary>
    public static SpriteShape[] ButtonShapes(Color shade, Color face, Color faceTop, bool shine)
    {
        SpriteShape[] shapes =
        [
            Rect(0f, 0f, 1f, 1f, shade, 0.45f),
            Rect(0f, 0.1f, 1f, 0.9f, face, 0.45f) with { Color2 = faceTop },
        ];
        return shine ? [.. shapes, Rect(0.08f, 0.62f, 0.84f, 0.18f, Color.White.WithAlpha(0.22f), 0.5f)] : shapes;
    }

    private static SpriteShape[] Note(Color c) =>
    [
        Ellipse(0.16f, 0.1f, 0.3f, 0.24f, c),
        Ellipse(0.56f, 0.2f, 0.3f, 0.24f, c),
        Rect(0.38f, 0.2f, 0.08f, 0.66f, c, 0.3f),
        Rect(0.78f, 0.3f, 0.08f, 0.6f, c, 0.3f),
        Line(new(0.42f, 0.84f), new(0.82f, 0.9f), c, 0.12f),
    ];

    private static SpriteShape[] Speaker(Color c) =>
    [
        Rect(0.1f, 0.36f, 0.2f, 0.28f, c, 0.2f),
        Tri(new(0.22f, 0.5f), new(0.56f, 0.12f), new(0.56f, 0.88f), c),
    ];

    private static SpriteShape[] StripeShapes()
    {
        var shapes = new List<SpriteShape>
        {
            Rect(0f, 0f, 1f, 1f, Theme.WoodDark, 0.25f),
            Rect(0.01f, 0.06f, 0.98f, 0.88f, Theme.Gold, 0.22f),
        };

        // Black bands leaning right; kept inside the board so their ends do not stick out.
        for (var x = 0.06f; x < 0.9f; x += 0.12f)
        {
            shapes.Add(Tri(new(x, 0.06f), new(x + 0.06f, 0.06f), new(x + 0.1f, 0.94f), Theme.Night));
            shapes.Add(Tri(new(x, 0.06f), new(x + 0.1f, 0.94f), new(x + 0.04f, 0.94f), Theme.Night));
        }

        return [.. shapes];
    }
}
