using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Effects;

/// <summary>
/// The clip of a cash pop-up: it pops in, rises and fades out over <see cref="Length"/> seconds,
/// starting from wherever the object stands when it is played. Needs a <see cref="CanvasGroup"/>
/// on the same object for the fade.
/// </summary>
public sealed class CashAnimation : Behaviour
{
    private Vector3 start;
    private float time;
    private bool playing;
    private CanvasGroup? group;

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; set; } = 1.1f;

    /// <summary>How far the pop-up rises, in its parent's units.</summary>
    public float Rise { get; set; } = 150f;

    public bool IsPlaying => playing;

    /// <summary>How far the pop-up has risen so far.</summary>
    public float Risen => Rise * (Length > 0 ? time / Length : 1f);

    /// <summary>Plays the clip from the start at the object's current place.</summary>
    public void Play()
    {
        start = Transform.LocalPosition;
        time = 0;
        playing = true;
        Apply();
    }

    protected override void Awake() => group = GetComponent<CanvasGroup>();

    protected override void OnDisable()
    {
        if (playing)
        {
            // Leave the object where it started, so a pooled copy does not drift upward.
            Transform.LocalPosition = start;
            playing = false;
        }
    }

    protected override void Update()
    {
        if (!playing)
        {
            return;
        }

        time += Time.DeltaTime;
        if (time >= Length)
        {
            time = Length;
            playing = false;
        }

        Apply();
    }

    private void Apply()
    {
        // A steady rise: pop-ups that start apart stay apart all the way up.
        var t = Length > 0 ? time / Length : 1f;
        Transform.LocalPosition = start + new Vector3(0, Rise * t, 0);

        // A quick overshoot on appearing, then steady.
        var pop = t < 0.15f ? 0.6f + (0.5f * (t / 0.15f)) : t < 0.25f ? 1.1f - ((t - 0.15f) / 0.1f * 0.1f) : 1f;
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        if (group is not null)
        {
            group.Alpha = t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f);
        }
    }
}
