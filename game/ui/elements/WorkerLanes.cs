using System.Numerics;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// Workers of one place walk the same way, often in step, so each one walks in a lane of its
/// own: its figure is drawn a lane further right per worker before it among its siblings. Its
/// cash tag and progress bar sit over its chest, in one of three rows (the chest, the legs, the
/// floorboards) taken in turn, so that the tags of neighbours in step never meet. Nothing rises
/// above the head, where the cards of the floor are.
/// </summary>
/// <remarks>
/// The workers rest a little apart and so walk a little apart too, one ahead of the other by its
/// resting distance; a lane is wide enough that this never brings two figures together, and
/// three lanes that it never brings two tags of one row together.
/// </remarks>
public sealed class WorkerLanes : Behaviour
{
    /// <summary>Canvas units between two neighbours' lanes.</summary>
    public float lane = 62f;

    /// <summary>How far right of the figure's middle a tag's middle sits, clear of the pile on its left.</summary>
    public const float TagShift = 32f;

    /// <summary>The rows' middles above the feet.</summary>
    public static readonly float[] RowsAboveFeet = [96f, 50f, -21f];

    /// <summary>The figure, moved into the lane.</summary>
    public Transform? figure;

    /// <summary>The parts placed in the row (the cash tag and the progress bar).</summary>
    public Transform[] parts = [];

    /// <summary>Height of the worker's rectangle, whose middle the parts' positions start from.</summary>
    public float height = 140f;

    protected override void Start()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            return;
        }

        var before = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (ReferenceEquals(sibling, Transform))
            {
                break;
            }

            if (sibling.SceneObject.GetComponent<WorkerLanes>() is not null)
            {
                before++;
            }
        }

        var x = before * lane;
        if (figure is not null)
        {
            figure.AnchoredPosition += new Vector2(x, 0f);
        }

        var y = RowsAboveFeet[before % RowsAboveFeet.Length] - (height / 2f);
        foreach (var part in parts)
        {
            part.AnchoredPosition = new Vector2(x + TagShift, y);
        }
    }
}
