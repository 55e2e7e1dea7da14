using System.Numerics;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// Workers of one place stand a little apart but often walk nearly in step, so their cash tags
/// and progress bars would lie on top of each other. Each worker raises its own by a step per
/// worker before it among its siblings, in a cycle of three.
/// </summary>
public sealed class TagStagger : Behaviour
{
    public const float Step = 50f;

    /// <summary>The parts raised together (the cash tag and the progress bar).</summary>
    public Transform[] parts = [];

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

            if (sibling.SceneObject.GetComponent<TagStagger>() is not null)
            {
                before++;
            }
        }

        var lift = new Vector3(0, (before % 3) * Step, 0);
        foreach (var part in parts)
        {
            part.LocalPosition += lift;
        }
    }
}
