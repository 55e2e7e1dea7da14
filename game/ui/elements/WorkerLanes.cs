using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// The drawn parts of one worker that its place's <see cref="TagPlacer"/> arranges: the figure,
/// moved into the worker's lane, and the cash tag and progress bar, put in a free slot beside
/// the figure. The worker's own position, which its trip moves, is never touched.
/// </summary>
public sealed class WorkerLanes : Behaviour
{
    /// <summary>The figure, drawn in the worker's lane.</summary>
    public Transform? figure;

    /// <summary>
    /// The parts placed in a slot (the cash tag and the progress bar; at most one shows at a
    /// time). The placer moves them onto its layer above the figures.
    /// </summary>
    public Transform[] parts = [];

    /// <summary>The slot the parts stand in, an index of the placer's slots; -1 while nothing shows.</summary>
    public int Slot { get; internal set; } = -1;

    /// <summary>The figure's offset in its lane as last written.</summary>
    public float Lane { get; internal set; } = float.NaN;
}
