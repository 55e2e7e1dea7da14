using net.Tallowfen.Copperpan.UI;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The manager screens' own pictures: the two looks of the activate-all button. The skill icons
/// and the grade avatars are the building's (<see cref="Sprites"/>).
/// </summary>
public static class ManagerSprites
{
    public const string ActivateOn = "button_activate_on";
    public const string ActivateOff = "button_activate_off";

    private static bool registered;

    public static void RegisterAll()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        Sprites.RegisterAll();
        Sprites.Add(ActivateOn, 300, 110, PopupSprites.ButtonShapes(Theme.OrangeDark, Theme.Orange, Theme.OrangeTop, shine: true));
        Sprites.Add(ActivateOff, 300, 110, PopupSprites.ButtonShapes(PopupSprites.OffDark, PopupSprites.Off, PopupSprites.OffTop, shine: false));
    }
}
