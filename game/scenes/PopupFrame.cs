using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The parts of a panel card: its root (shown and hidden), the card, and the title and close button on it.</summary>
public readonly record struct PanelCard(SceneObject Root, Transform Card, Label Title, Button Close);

/// <summary>The measures in which the large panels and the smaller dialogs differ.</summary>
public sealed record FrameStyle(float RibbonInset, float RibbonHeight, float RibbonRise, float TitleSize, float CloseSize, float CloseInset)
{
    /// <summary>The large panels: upgrades, boost, inventory, managers, welcome back.</summary>
    public static readonly FrameStyle Panel = new(160, 112, 36, Theme.HeadingSize + 4, 100, 8);

    /// <summary>The settings, rating and message dialogs.</summary>
    public static readonly FrameStyle Dialog = new(120, 110, 40, Theme.HeadingSize, 96, 6);
}

/// <summary>
/// The frame of the game's panels and dialogs: a shade over the screen, a cream card with a
/// wooden border, an orange title ribbon and, but on the message dialogs, a round close button
/// named "Close", so that Esc closes the panel too.
/// </summary>
public static class PopupFrame
{
    public static PanelCard Build(Transform parent, string name, string title, float width, float height, float y = 0, FrameStyle? style = null)
    {
        style ??= FrameStyle.Panel;
        var (root, border, label) = Frame(parent, name, title, width, height, y, style);
        var close = Ui.Anchored(border, "Close", new Vector2(1f, 1f), style.CloseSize, style.CloseSize, -style.CloseInset, -style.CloseInset, new Vector2(0.5f, 0.5f));
        var image = close.SceneObject.AddComponent<Image>();
        image.SetSprite(Sprites.Close);
        var button = close.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return new PanelCard(root, border, label, button);
    }

    /// <summary>A frame without the close button, for a message its own buttons answer.</summary>
    public static (SceneObject Root, Transform Card) Message(Transform parent, string name, string title, float width, float height, float y, FrameStyle style)
    {
        var (root, border, _) = Frame(parent, name, title, width, height, y, style);
        return (root, border);
    }

    private static (SceneObject Root, Transform Card, Label Title) Frame(Transform parent, string name, string title, float width, float height, float y, FrameStyle style)
    {
        var root = Ui.Stretched(parent, name);
        Ui.Panel(root, Theme.Shade);

        var border = Ui.Node(root, "Card", width, height, 0, y);
        Ui.Panel(border, Theme.WoodDark, Theme.Corner + 10);
        var face = Ui.Stretched(border, "Face", 10, 10, 10, 16);
        Ui.Panel(face, Theme.Cream, Theme.Corner, Theme.Paper, raycast: false);

        var ribbon = Ui.Anchored(border, "Title", new Vector2(0.5f, 1f), width - style.RibbonInset, style.RibbonHeight, 0, style.RibbonRise, new Vector2(0.5f, 0.5f));
        Ui.Panel(ribbon, Theme.OrangeDark, 40, raycast: false);
        var ribbonFace = Ui.Stretched(ribbon, "Face", 0, 0, 0, 8);
        Ui.Panel(ribbonFace, Theme.Orange, 40, Theme.OrangeTop, raycast: false);
        var label = Ui.TextChild(ribbonFace, "Text", title, style.TitleSize, Color.White, bold: true, outline: Theme.OrangeDark, inset: 30);
        return (root.SceneObject, border, label);
    }

    /// <summary>A box placed by its top centre, <paramref name="top"/> units below the card's top edge.</summary>
    public static Transform Band(Transform card, string name, float top, float width, float height, float x = 0) =>
        Ui.Anchored(card, name, new Vector2(0.5f, 1f), width, height, x, -top, new Vector2(0.5f, 1f));

    /// <summary>
    /// A scrolling list placed like a band: a tinted, masked viewport and its content, a vertical
    /// layout that grows with its rows. Rows go under the returned content.
    /// </summary>
    public static (Transform Viewport, Transform Content) ScrollList(Transform card, string name, float top, float width, float height, Color tint, float spacing, float paddingTop, float paddingBottom)
    {
        var viewport = Band(card, name, top, width, height);
        Ui.Panel(viewport, tint, 30);
        viewport.SceneObject.AddComponent<Mask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var content = Ui.Anchored(viewport, "Content", new Vector2(0.5f, 1f), width, 0, 0, 0, new Vector2(0.5f, 1f));
        var layout = content.SceneObject.AddComponent<LayoutContainer>();
        layout.FitContent = true;
        layout.Spacing = spacing;
        layout.PaddingTop = paddingTop;
        layout.PaddingBottom = paddingBottom;
        scroll.Viewport = viewport;
        scroll.Content = content;
        return (viewport, content);
    }

    /// <summary>A wide, raised button with a shadow under it.</summary>
    public static LabeledButton RaisedButton(Transform t, string caption, Color color, Color top, float captionSize = Theme.HeadingSize)
    {
        var shadow = Ui.Stretched(t, "Shadow", 0, 0, 8, -8);
        Ui.Panel(shadow, new Color(0, 0, 0, 0.18f), 40, raycast: false);
        shadow.SetAsFirstSibling();
        return Ui.Button(t, caption, color, captionSize, corner: 40, gradientTop: top);
    }
}
