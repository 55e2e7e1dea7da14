using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>A label that hides while another object shows in its place (a hint over a card's subtitle).</summary>
public sealed class GivesWay : Behaviour
{
    /// <summary>What takes the label's place while it is active.</summary>
    public SceneObject? to;

    private Label? label;

    protected override void Start()
    {
        label = GetComponent<Label>();
        Update();
    }

    protected override void Update()
    {
        if (label is not null && to is not null)
        {
            label.Enabled = !to.ActiveInHierarchy;
        }
    }
}
