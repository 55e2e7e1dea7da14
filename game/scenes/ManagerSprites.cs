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

    // Sprites never change once made and every engine of the process shares them, so they are made once, under the lazy value's lock.
    private static readonly Lazy<bool> registration = new(RegisterShapes);

    public static void RegisterAll() => _ = registration.Value;

    private static bool RegisterShapes()
    {
        Sprites.RegisterAll();
        Sprites.Add(ActivateOn, 300, 110, PopupSprites.ButtonShapes(Theme.OrangeDark, Theme.Orange, Theme.OrangeTop, shine: true));
        Sprites.Add(ActivateOff, 300, 110, PopupSprites.ButtonShapes(PopupSprites.OffDark, PopupSprites.Off, PopupSprites.OffTop, shine: false));
        return true;
    }
}
