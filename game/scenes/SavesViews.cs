/*
 * Builds the saves popup in one pass: a band for the current game, a fixed list of backup rows, a
 * status line and the export and import buttons, stacked by their distance from the card's top.
 * Build creates the changing texts empty and hands them, the rows and the popup object to a
 * SavesPopup component, which also receives the clicks. A second call on the same layer would add
 * a second popup.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The scene data of the saves screen (on the popup layer): the game now, the backups, export and import.</summary>
public static class SavesViews
{
    /// <summary>
    /// The count also moves everything below the list. With 8 rows the buttons end at 1242 of the
    /// card's 1390; each further row adds 96, so ten rows would end at 1434 and leave the card.
    /// </summary>
    private const int Rows = 8;
    private const float RowHeight = 88f;
    private const float RowGap = 8f;
    private const float ListTop = 250f;

    public static SavesPopup Build(Transform popupLayer)
    {
        var root = Ui.Stretched(popupLayer, "Saves");
        var saves = root.SceneObject.AddComponent<SavesPopup>();
        var (popup, card, _, close) = PopupFrame.Build(root, "Popup", "Saves", 900, 1390, 20, FrameStyle.Dialog);
        close.OnClick.AddListener(saves.Close);

        var now = PopupFrame.Band(card, "Now", 100, 820, 130);
        Ui.Panel(now, Theme.Paper, 30, raycast: false);
        saves.currentText = Ui.TextChild(now, "Text", string.Empty, 32, Theme.Ink, bold: true, inset: 16);
        saves.currentText.LineSpacing = 1.15f;

        var list = PopupFrame.Band(card, "Backups", ListTop, 820, (Rows * (RowHeight + RowGap)) + 20);
        Ui.Panel(list, Theme.Wall, 30, raycast: false);
        // The note takes the bottom 110 units of the list, the same space as the last two rows, so
        // text here would collide with those rows if both were shown.
        var noteT = Ui.Anchored(list, "Note", new Vector2(0.5f, 0f), 740, 110, 0, 16, new Vector2(0.5f, 0f));
        saves.emptyText = Ui.Text(noteT, string.Empty, 28, Theme.Ink);
        saves.emptyText.LineSpacing = 1.15f;
        saves.rows = new SavesRow[Rows];
        for (var i = 0; i < Rows; i++)
        {
            // The lambda below needs its own copy: a for loop has one shared i, which is 8 by the
            // time a button is clicked.
            var index = i;
            var rowT = Ui.Anchored(list, $"Row{i + 1}", new Vector2(0.5f, 1f), 780, RowHeight, 0, -10 - (i * (RowHeight + RowGap)), new Vector2(0.5f, 1f));
            Ui.Panel(rowT, Theme.WallTop, 22, raycast: false);
            var whenT = Ui.Anchored(rowT, "When", new Vector2(0f, 1f), 540, 46, 24, -4, new Vector2(0f, 1f));
            var contentsT = Ui.Anchored(rowT, "Contents", new Vector2(0f, 0f), 540, 42, 24, 4, new Vector2(0f, 0f));
            var restoreT = Ui.Anchored(rowT, "Restore", new Vector2(1f, 0.5f), 180, 70, -14, 0, new Vector2(1f, 0.5f));
            var restore = Ui.Button(restoreT, "Restore", Theme.Green, 30, corner: 22, gradientTop: Theme.GreenTop);
            restore.Button.OnClick.AddListener(() => saves.AskRestore(index));
            saves.rows[i] = new SavesRow
            {
                root = rowT.SceneObject,
                when = Ui.Text(whenT, string.Empty, 30, Theme.Ink, TextAlignment.MiddleLeft, bold: true),
                contents = Ui.Text(contentsT, string.Empty, 28, Theme.InkSoft, TextAlignment.MiddleLeft),
                restore = restore.Button,
            };
        }

        // 250 + 8 × 96 + 30 = 1048, which is 10 units under the list's end at 1038.
        var statusTop = ListTop + (Rows * (RowHeight + RowGap)) + 30;
        var status = PopupFrame.Band(card, "Status", statusTop, 820, 76);
        saves.statusText = Ui.Text(status, string.Empty, 28, Theme.GreenInk, bold: true);
        saves.statusText.LineSpacing = 1.1f;

        var buttons = PopupFrame.Band(card, "Buttons", statusTop + 84, 820, 110);
        var exportT = Ui.Anchored(buttons, "Export", new Vector2(0f, 0.5f), 390, 110, 0, 0, new Vector2(0f, 0.5f));
        var export = Ui.Button(exportT, "Export (copy)", Theme.Blue, 36, gradientTop: Theme.Diamond);
        export.Button.OnClick.AddListener(() => saves.Export());
        var importT = Ui.Anchored(buttons, "Import", new Vector2(1f, 0.5f), 390, 110, 0, 0, new Vector2(1f, 0.5f));
        var import = Ui.Button(importT, "Import (paste)", Theme.Orange, 36, gradientTop: Theme.OrangeTop);
        import.Button.OnClick.AddListener(saves.AskImport);

        saves.popup = popup;
        // Only the popup child is hidden; the component sits on the root, which stays active.
        popup.SetActive(false);
        return saves;
    }
}
