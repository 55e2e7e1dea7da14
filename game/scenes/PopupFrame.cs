using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The parts of a panel card: its root (shown and hidden), the card, and the title and close button on it.</summary>
public readonly record struct PanelCard(SceneObject Root, Transform Card, Label Title, Button Close);

/// <summary>
/// The frame of the game's large panels (upgrades, boost, inventory): a shade over the screen,
/// a cream card with a wooden border, an orange title ribbon and a round close button named
/// "Close", so that Esc closes the panel too.
/// </summary>
public static class PopupFrame
{
    public static PanelCard Build(Transform parent, string name, string title, float width, float height, float y = 0)
    {
        var root = Ui.Stretched(parent, name);
        Ui.Panel(root, Theme.Shade);

        var border = Ui.Node(root, "Card", width, height, 0, y);
        Ui.Panel(border, Theme.WoodDark, Theme.Corner + 10);
        var face = Ui.Stretched(border, "Face", 10, 10, 10, 16);
        Ui.Panel(face, Theme.Cream, Theme.Corner, Theme.Paper, raycast: false);

        var ribbon = Ui.Anchored(border, "Title", new Vector2(0.5f, 1f), width - 160, 112, 0, 36, new Vector2(0.5f, 0.5f));
        Ui.Panel(ribbon, Theme.OrangeDark, 40, raycast: false);
        var ribbonFace = Ui.Stretched(ribbon, "Face", 0, 0, 0, 8);
        Ui.Panel(ribbonFace, Theme.Orange, 40, Color.Hex("#FFA25E"), raycast: false);
        var label = Ui.TextChild(ribbonFace, "Text", title, Theme.HeadingSize + 4, Color.White, bold: true, outline: Theme.OrangeDark, inset: 30);

        var close = Ui.Anchored(border, "Close", new Vector2(1f, 1f), 100, 100, -8, -8, new Vector2(0.5f, 0.5f));
        var image = close.SceneObject.AddComponent<Image>();
        image.SetSprite(Sprites.Close);
        var button = close.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return new PanelCard(root.SceneObject, border, label, button);
    }

    /// <summary>A box placed by its top centre, <paramref name="top"/> units below the card's top edge.</summary>
    public static Transform Band(Transform card, string name, float top, float width, float height, float x = 0) =>
        Ui.Anchored(card, name, new Vector2(0.5f, 1f), width, height, x, -top, new Vector2(0.5f, 1f));

    /// <summary>A wide, raised button with a shadow under it.</summary>
    public static LabeledButton RaisedButton(Transform t, string caption, Color color, Color top, float captionSize = Theme.HeadingSize)
    {
        var shadow = Ui.Stretched(t, "Shadow", 0, 0, 8, -8);
        Ui.Panel(shadow, new Color(0, 0, 0, 0.18f), 40, raycast: false);
        shadow.SetAsFirstSibling();
        return Ui.Button(t, caption, color, captionSize, corner: 40, gradientTop: top);
    }
}
