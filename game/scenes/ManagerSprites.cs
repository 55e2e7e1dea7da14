using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Scenes.Sprites;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The manager screens' own pictures: the two looks of the activate-all button. The skill icons
/// and the grade avatars are the building's (<see cref="Sprites"/>).
/// </summary>
public static class ManagerSprites
{
    public const string ActivateOn = "button_activate_on";
    public const string ActivateOff = "button_activate_off";

    private static readonly Color Off = Color.Hex("#A6A1A8");
    private static readonly Color OffDark = Color.Hex("#7E7981");

    private static bool registered;

    public static void RegisterAll()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        Sprites.RegisterAll();
        Add(ActivateOn, 300, 110,
            Rect(0f, 0f, 1f, 1f, Theme.OrangeDark, 0.45f),
            Rect(0f, 0.1f, 1f, 0.9f, Theme.Orange, 0.45f) with { Color2 = Color.Hex("#FFA25E") },
            Rect(0.08f, 0.62f, 0.84f, 0.18f, Color.White.WithAlpha(0.22f), 0.5f));
        Add(ActivateOff, 300, 110,
            Rect(0f, 0f, 1f, 1f, OffDark, 0.45f),
            Rect(0f, 0.1f, 1f, 0.9f, Off, 0.45f) with { Color2 = Color.Hex("#BDB8BF") });
    }

    private static void Add(string name, float w, float h, params SpriteShape[] shapes) =>
        SpriteLibrary.Register(new Sprite(name, new Vector2(w, h), shapes));
}
