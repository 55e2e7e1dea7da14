using System.Numerics;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// What a chef and a waiter have alike: the figure that walks and works, the tag of the cash it
/// carries, its progress bar, and the trip's states. The trips themselves differ and stay with
/// each worker.
/// </summary>
public abstract class Worker : Behaviour
{
    /// <summary>Scale from the configured walking speed to canvas units per second.</summary>
    public float movement = 80f;

    /// <summary>The cash the worker carries; its tag is hidden when it carries none.</summary>
    public Label cashText = null!;

    /// <summary>What is shown and hidden with the carried cash (the label's tag).</summary>
    public SceneObject? cashTag;
    public SceneObject progress = null!;
    public Image progressFill = null!;

    /// <summary>Canvas units per second of the walk under way, set whenever a walk starts.</summary>
    protected float walkingSpeed;

    private Time.State? clock;
    private Figure animator = null!;
    private Transform animatorTransform = null!;
    private readonly AmountText carried = new();
    private bool barRunning;

    /// <summary>The states of a trip, one step per frame.</summary>
    public enum TransportState
    {
        Starting = 0,
        MoveForward = 1,
        LoadResource = 2,
        MoveBack = 3,
        UnloadResource = 4,
        Resting = 5,
    }

    /// <summary>True while no trip runs.</summary>
    public bool Idle { get; protected set; } = true;

    public Figure Animator => animator;

    /// <summary>Seconds of this frame (<see cref="Time.DeltaTime"/>), read from the engine's timing the worker holds.</summary>
    protected float FrameSeconds => FrameTiming.DeltaTime;

    /// <summary>The frame timing of the worker's engine, for a trip to hold itself.</summary>
    protected Time.State FrameTiming => clock ??= Time.Frame;

    /// <summary>What the worker is called in the message of a template without a figure.</summary>
    protected abstract string WorkerName { get; }

    protected override void Awake()
    {
        animator = SceneObject.GetComponentInChildren<Figure>(includeInactive: true)
            ?? throw new InvalidOperationException($"A {WorkerName} needs a figure among its children.");
        animatorTransform = animator.Transform;
    }

    public void SetCashText(double cash)
    {
        var tag = cashTag ?? cashText.SceneObject;
        if (cash > 0)
        {
            // A worker carries the same load trip after trip: its text is made again only when it changes.
            carried.Show(cashText, cash);

            // While the progress bar runs it stands where the tag is; the tag comes back after it.
            tag.SetActive(!progress.ActiveSelf);
        }
        else
        {
            cashText.Text = string.Empty;
            tag.SetActive(false);
        }
    }

    public void SetProgress(float percentage)
    {
        var running = percentage >= 0f;
        progressFill.FillAmount = MathF.Max(percentage, 0f);

        // Only a trip shows and hides the bar and the tag, so while the bar runs each further
        // step of it moves only the fill.
        if (running && barRunning)
        {
            return;
        }

        barRunning = running;
        progress.SetActive(running);

        // The bar takes the tag's place while it runs (a waiter handing over the cash it carries).
        var tag = cashTag ?? cashText.SceneObject;
        var shows = !running && !cashText.TextSpan.IsEmpty;
        if (tag.ActiveSelf != shows)
        {
            tag.SetActive(shows);
        }
    }

    /// <summary>Plays the clip looped at the speed, turning the figure round when asked.</summary>
    protected void PlayClip(string clip, float speed, bool flipSprite)
    {
        animator.TimeScale = speed;
        animator.SetAnimation(0, clip, true);
        if (flipSprite)
        {
            animatorTransform.LocalEulerAngles = Walking.Flip(animatorTransform.LocalEulerAngles);
        }
    }

    /// <summary>
    /// Moves a trip's own copy of the worker's position one frame toward the target and writes it
    /// to the transform; false, moving and writing nothing, when the worker already stands there
    /// (<see cref="Walking.StepOn"/>), which is what ends a walk: the step that lands on the
    /// target is a step, and the next frame finds it reached. A trip keeps that copy because the
    /// engine derives a transform's local position from its anchors, and a value read back may
    /// differ from the one written in the last digit, which would keep a worker a hair short of
    /// its target for ever.
    /// </summary>
    protected static bool StepTowards(Transform transform, ref Vector3 position, Vector3 target, float maxStep)
    {
        if (!Walking.StepOn(ref position, target, maxStep))
        {
            return false;
        }

        transform.LocalPosition = position;
        return true;
    }
}
