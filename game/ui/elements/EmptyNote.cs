using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>The note of an empty list: its text shows only while the list has no entry to show.</summary>
public sealed class EmptyNote : Behaviour
{
    /// <summary>The list's container; its active children are the entries.</summary>
    public Transform? list;

    private Label? label;

    protected override void Start()
    {
        label = GetComponent<Label>();
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (label is null || list is null)
        {
            return;
        }

        var empty = true;
        for (var i = 0; i < list.ChildCount && empty; i++)
        {
            empty = !list.GetChild(i).SceneObject.ActiveSelf;
        }

        label.Enabled = empty;
    }
}
