using System.Numerics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// A tick or a cross at the corner of a button whose colour says whether it can be used (a
/// price the cash reaches or not), so the state is not told by colour alone. It shows while the
/// player's state marks are switched on.
/// </summary>
public sealed class StateMark : Behaviour
{
    public Image? icon;
    public Sprite? yes;
    public Sprite? no;

    /// <summary>False for a choice among several, where only the chosen one carries a tick.</summary>
    public bool marksNo = true;

    private bool state = true;
    private bool shown;

    /// <summary>The state shown: true for the tick.</summary>
    public bool State => state;

    /// <summary>Whether the mark is drawn (the setting is on, and the state has a mark).</summary>
    public bool IsShown => icon is { Enabled: true };

    /// <summary>Shows a tick for <paramref name="ok"/>, else a cross.</summary>
    public void Show(bool ok)
    {
        state = ok;
        Apply();
    }

    /// <summary>Adds a mark, off until the setting is on, at the top-right corner of <paramref name="button"/>.</summary>
    public static StateMark Add(Transform button, float size = 52)
    {
        ArgumentNullException.ThrowIfNull(button);
        PopupSprites.RegisterAll();
        var image = Ui.Icon(button, "Mark", PopupSprites.MarkYes, size, size, -size * 0.3f, -size * 0.3f, new Vector2(1f, 1f));
        image.Enabled = false;
        var mark = button.SceneObject.AddComponent<StateMark>();
        mark.icon = image;
        mark.yes = SpriteLibrary.Get(PopupSprites.MarkYes);
        mark.no = SpriteLibrary.Get(PopupSprites.MarkNo);
        return mark;
    }

    protected override void Start() => Apply();

    // The setting can change while the button is on screen; comparing a flag costs nothing.
    protected override void Update()
    {
        if (PlayerSettings.MarksShown != shown)
        {
            Apply();
        }
    }

    private void Apply()
    {
        shown = PlayerSettings.MarksShown;
        if (icon is not null)
        {
            icon.Enabled = shown && (state || marksNo);
            icon.Sprite = state ? yes : no;
        }
    }
}
