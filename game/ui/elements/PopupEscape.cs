using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// Esc closes the topmost open popup by pressing its close button: the first active, usable
/// button named <see cref="CloseName"/> or <see cref="CancelName"/> found from the top of the
/// highest canvas down. Popups take part by naming their close button so.
/// </summary>
public sealed class PopupEscape : Behaviour
{
    public const string CloseName = "Close";
    public const string CancelName = "No";

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            CloseTopmost();
        }
    }

    /// <summary>Presses the topmost close button; false when no popup is open.</summary>
    public static bool CloseTopmost()
    {
        if (TopmostClose() is { } button)
        {
            button.Click();
            return true;
        }

        return false;
    }

    /// <summary>True while a popup that Esc would close is open.</summary>
    public static bool IsPopupOpen => TopmostClose() is not null;

    private static Button? TopmostClose()
    {
        var canvases = Engine.FindAll<Canvas>();
        canvases.Sort(static (a, b) => b.SortingOrder.CompareTo(a.SortingOrder));
        foreach (var canvas in canvases)
        {
            if (Topmost(canvas.SceneObject) is { } button)
            {
                return button;
            }
        }

        return null;
    }

    // Children are drawn in order, so the last child is on top: search from the end.
    private static Button? Topmost(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return null;
        }

        var children = o.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (Topmost(children[i].SceneObject) is { } found)
            {
                return found;
            }
        }

        return o.Name is CloseName or CancelName && o.GetComponent<Button>() is { IsActiveAndEnabled: true, IsInteractableInHierarchy: true } button ? button : null;
    }
}
