namespace net.Tallowfen.Platform.Views;

/// <summary>What a figure looks like; the renderer draws a puppet for each.</summary>
public enum FigureLook
{
    Chef = 0,
    Waiter = 1,
    Manager = 2,
}

/// <summary>
/// An animated figure: one named looping clip on track 0 ("Run_01", "Run_02" carrying, "Idle_01",
/// "Idle_02" working, "Making_01" to "Making_04"), a time scale, a named skin ("Manager01" to
/// "Manager03") and a reset to the setup pose. The renderer draws a procedural puppet from it.
/// </summary>
public sealed class Figure : Graphic
{
    public Figure() => RaycastTarget = false;

    public FigureLook Look { get; set; } = FigureLook.Chef;

    public string Animation { get; private set; } = "Idle_01";

    public bool Loop { get; private set; } = true;

    // The clip's time is worked out from the game clock when it is read, instead of being added
    // up by an update every frame: a building holds hundreds of figures and the renderer reads
    // only those on screen. It runs while the figure is enabled in an active hierarchy, as an
    // update would; 'time' is the clip's time at the game time 'since'.
    private float timeScale = 1f;
    private float time;
    private double since;
    private bool running;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            Seek(AnimationTime);
            timeScale = value;
        }
    }

    public string? Skin { get; private set; }

    /// <summary>Seconds into the current clip (already multiplied by the time scale).</summary>
    public float AnimationTime => running ? time + (float)((Time.Elapsed - since) * timeScale) : time;

    /// <summary>Plays a clip on a track; only track 0 exists. The same looping clip keeps its time.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (track != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(track), track, "Figures have only track 0.");
        }

        if (name == Animation && loop && Loop)
        {
            return;
        }

        Animation = name;
        Loop = loop;
        Restart();
    }

    public void SetSkin(string? name) => Skin = name;

    /// <summary>Moves the current clip to <paramref name="seconds"/> into it; it runs on from there at its time scale.</summary>
    public void Seek(float seconds)
    {
        time = seconds;
        since = running ? Time.Elapsed : since;
    }

    /// <summary>Back to the rest pose: the clip starts again from its first frame.</summary>
    public void SetToSetupPose() => Restart();

    protected override void OnEnable()
    {
        since = Time.Elapsed;
        running = true;
    }

    protected override void OnDisable()
    {
        time = AnimationTime;
        running = false;
    }

    private void Restart() => Seek(0);
}
