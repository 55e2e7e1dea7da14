/*
 * Runs the simulated full-screen video: one player component holds the ad on screen and its clock,
 * and a separate view class draws it. Ensure builds both on the main thread; Open and CloseFor act
 * at once there, or queue their work for the player's next Update from other threads. Each Update
 * drains that queue, syncs the banners and then advances the clock, which leads to the reward, the
 * countdown text and the close button. The ad object hears of opening, reward, closing and failure
 * through its Video methods. Views are touched only on the main thread; the queue and the
 * reference to the current player are what other threads may use.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// Plays full-screen ads in the window: a canvas above everything else, in the persistent scene,
/// that stays empty until an ad is shown. The countdown advances with the frames, so a video in a
/// paused app stands still. Also the SDK's way onto the main thread: work queued from other
/// threads runs in its next frame.
/// </summary>
/// <remarks>
/// Runs after the game's per-frame work, so the reports a frame of video causes (the reward
/// above all) reach the game's main-thread queues only in a later frame, never in the same one.
/// </remarks>
[ExecutionOrder(10000)]
internal sealed class AdVideoPlayer : Behaviour
{
    private static State S => EngineInstance.Current.Local<State>();

    public const string ObjectName = "MobileAdsVideo";

    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// Filled from any thread, drained only by RunQueuedWork.
    /// </summary>
    private readonly ConcurrentQueue<Action> work = new();
    private BannerLayer banners = null!;
    private AdVideoScreen? screen;
    /// <summary>
    /// Set and cleared together with video; both are null while nothing plays.
    /// </summary>
    private FullScreenAd? ad;
    private VideoRequest? video;
    /// <summary>
    /// Seconds played, reset by OpenNow and not by Hide, so the last value stays readable after the
    /// video is gone.
    /// </summary>
    private double elapsed;
    /// <summary>
    /// Latches once the countdown has run out, which keeps the reward to one per opening. Hide
    /// leaves it set, and Close relies on that for its log line.
    /// </summary>
    private bool completed;

    /// <summary>The ad on screen, if any (main thread).</summary>
    public FullScreenAd? ShownAd => ad;

    public VideoRequest? ShownVideo => video;

    public double Elapsed => elapsed;

    public bool Completed => completed;

    /// <summary>The strips of this engine's banners.</summary>
    public BannerLayer Banners => banners;

    /// <summary>The live player, or null (any thread).</summary>
    public static AdVideoPlayer? Current
    {
        get
        {
            // The reference is written on the main thread and read from others, hence the volatile
            // access. A destroyed player counts as none, even if the reference has not been
            // cleared yet.
            var p = Volatile.Read(ref S.current);
            return p is null || p.IsDestroyed ? null : p;
        }
    }

    /// <summary>The player, created in the persistent scene when there is none (main thread).</summary>
    public static AdVideoPlayer Ensure()
    {
        Engine.EnsureMainThread();
        if (Current is { } p)
        {
            return p;
        }

        // The player lives as long as the engine; a new one means the engine was reset for a new
        // host, and nothing owed to the old engine's objects may reach the new ones.
        if (S.everCreated)
        {
            MobileAds.BeginNewEngine();
        }

        S.everCreated = true;
        var root = new SceneObject(ObjectName);
        Engine.SurviveSceneLoads(root);
        Canvas.Setup(root, SortingOrder);
        var player = root.AddComponent<AdVideoPlayer>();
        player.banners = BannerLayer.Build();
        player.screen = AdVideoScreen.Build(root.Transform);
        // The view only exposes its button; whether a click may close the video is decided in
        // CloseClicked.
        player.screen.Close.OnClick.AddListener(player.CloseClicked);
        // Published last, so a thread that finds the player through Current also finds its banners
        // and screen already built.
        Volatile.Write(ref S.current, player);
        return player;
    }

    /// <summary>Opens a video: at once on the main thread, else on the player's next frame. False when there is no player.</summary>
    public static bool Open(FullScreenAd ad, VideoRequest video)
    {
        if (Engine.IsMainThread)
        {
            Ensure().OpenNow(ad, video);
            return true;
        }

        // Creating a player needs the main thread, so from here only an existing one can be used;
        // false tells the caller that nothing was queued.
        var p = Current;
        if (p is null)
        {
            return false;
        }

        // True means queued, not opened: OpenNow checks the ad's state again when the work runs.
        p.work.Enqueue(() => p.OpenNow(ad, video));
        return true;
    }

    /// <summary>Takes the video of a destroyed ad off the screen, without reports.</summary>
    public static void CloseFor(FullScreenAd ad)
    {
        var p = Current;
        if (p is null)
        {
            return;
        }

        // Off the main thread the removal waits in the same queue as openings, so an Open queued
        // earlier by the same thread runs before it.
        if (Engine.IsMainThread)
        {
            p.Dismiss(ad);
        }
        else
        {
            p.work.Enqueue(() => p.Dismiss(ad));
        }
    }

    /// <summary>Runs queued main-thread work now (the simulator, between frames).</summary>
    public void RunQueuedWork()
    {
        // Also runs work that an action adds while the loop is going. An exception is logged per
        // action, so one failure does not hold up the work behind it.
        while (work.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    protected override void Update()
    {
        // Queued work goes first, so a video opened from another thread gets its first Advance in
        // this same Update.
        RunQueuedWork();
        banners.Sync();
        if (ad is not null)
        {
            Advance(Time.DeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        // Gives the slot back when the player goes down with an ad on screen; the ad gets no
        // closing or failure report from here.
        if (ad is { } shown)
        {
            VideoSlot.Release(shown);
        }

        ad = null;
        video = null;
        // Clears the reference only if it is still this player, so a late destruction cannot wipe
        // out a newer one.
        if (ReferenceEquals(Volatile.Read(ref S.current), this))
        {
            Volatile.Write(ref S.current, null);
        }
    }

    private void OpenNow(FullScreenAd shownAd, VideoRequest request)
    {
        // Between the request and this call, which may be a frame later, the ad can have left the
        // Showing state. The slot is then released and nothing appears, so it does not stay taken
        // by an ad that will never play.
        if (shownAd.State != AdState.Showing)
        {
            VideoSlot.Release(shownAd);
            return;
        }

        ad = shownAd;
        video = request;
        elapsed = 0;
        completed = false;
        screen!.Open(request);
        // Draws time zero right away, so the texts and close button of the previous video do not
        // show until the next frame.
        Refresh();
        Log.Info($"[MobileAds] Showing {request.Title} ({request.AdUnitId})");
        // Reported last: whatever the ad does in response finds the fields set and the screen up.
        shownAd.VideoOpened();
    }

    /// <summary>Moves the video on by some seconds: the countdown, the close button, the reward.</summary>
    public void Advance(double seconds)
    {
        if (ad is null || video is null)
        {
            return;
        }

        // Negative steps count as zero, so the clock never runs backwards. It goes on after
        // completion, which keeps the animation moving until the video is closed.
        elapsed += Math.Max(0, seconds);
        // With a 30 second video, a step from 29.9 to 30.1 completes it; later steps find
        // completed set and cannot pay again. The flag is set before the report, so a nested call
        // to Advance cannot earn a second reward either.
        if (!completed && elapsed >= video.Seconds)
        {
            completed = true;
            if (video.Reward is { } reward)
            {
                ad.VideoRewardEarned(reward);
            }
        }

        // Refresh returns early without a video, which covers an ad that is taken down while its
        // reward is being reported.
        Refresh();
    }

    /// <summary>Ends the countdown at once, earning the reward.</summary>
    public void Complete()
    {
        if (video is not null && !completed)
        {
            // Passes the remaining time through Advance, so the reward takes the usual path: at 12
            // of 30 seconds the step is 18.
            Advance(video.Seconds - elapsed);
        }
    }

    /// <summary>Closes the video now, whether or not closing is allowed yet.</summary>
    public void Close()
    {
        // The ad is kept in a local because Hide clears the field before the report is made.
        if (ad is not { } shown)
        {
            return;
        }

        // Hiding comes before the report, so that a new video opened in response to VideoClosed is
        // not hidden by this call.
        Hide();
        Log.Info(completed ? "[MobileAds] Video closed" : "[MobileAds] Video closed early: no reward");
        shown.VideoClosed();
    }

    /// <summary>Stops the video with an error; the ad may be shown again.</summary>
    public void Fail(AdError error)
    {
        if (ad is not { } shown)
        {
            return;
        }

        // Same order as in Close: the screen is free before the ad hears of the error. No reward
        // is paid here.
        Hide();
        shown.VideoFailed(error);
    }

    private void CloseClicked()
    {
        // Must match the canClose rule in Refresh, which decides when the button is visible. With
        // closing allowed after 5 seconds, a click at 4.9 does nothing and one at 5.0 closes the
        // video.
        if (video is not null && (completed || elapsed >= video.CloseAllowedAfterSeconds))
        {
            Close();
        }
    }

    private void Dismiss(FullScreenAd destroyed)
    {
        // A removal that was queued can arrive when another ad is already playing; the identity
        // check leaves that one alone.
        if (ReferenceEquals(ad, destroyed))
        {
            Hide();
        }
    }

    /// <summary>
    /// Only clears the fields and the view. Reporting is left to the callers, and VideoSlot is not
    /// touched here.
    /// </summary>
    private void Hide()
    {
        ad = null;
        video = null;
        screen!.Hide();
    }

    private void Refresh()
    {
        if (video is null)
        {
            return;
        }

        // Stops at zero, since elapsed keeps growing past the end of the video.
        var remaining = Math.Max(0, video.Seconds - elapsed);
        var canClose = completed || elapsed >= video.CloseAllowedAfterSeconds;
        var rewarded = video.Reward is not null;
        string countdown;
        string hint;
        if (completed)
        {
            countdown = rewarded ? "Reward earned!" : "Ad finished";
            hint = "Thanks for watching!";
        }
        else
        {
            // Rounded up, so 4.2 seconds left reads as 5 and the text does not show 0 while time
            // remains.
            var seconds = ((int)Math.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
            countdown = rewarded ? $"Reward in {seconds}" : $"Ad ends in {seconds}";
            // The warning about losing the reward appears only once closing is possible; an ad
            // without a reward gets no hint until it has finished.
            hint = !rewarded ? string.Empty
                : canClose ? "Closing now earns no reward"
                : "Watch to the end to earn your reward";
        }

        // The fourth part of the call aside, the view gets finished values: after 7.5 of 30
        // seconds the progress is 0.25.
        screen!.Update(elapsed, (float)(elapsed / video.Seconds), countdown, hint, canClose, completed);
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        /// <summary>
        /// Accessed through Volatile, because threads other than the main one read it.
        /// </summary>
        public AdVideoPlayer? current;

        /// <summary>
        /// Stays true after a player is destroyed; that is how Ensure tells a replacement from the
        /// first player.
        /// </summary>
        public bool everCreated;
    }
}

/// <summary>The views of the video screen.</summary>
internal sealed class AdVideoScreen
{
    private static readonly Color Backdrop = Color.Hex("#07090FF5");

    /// <summary>
    /// Build assigns these view references before it hands out the instance, so the other methods
    /// use them without null checks.
    /// </summary>
    private SceneObject root = null!;
    private Transform ball = null!;
    private Transform paddle = null!;
    private Transform glow = null!;
    private Transform[] sparks = [];
    private Image progress = null!;
    private Label countdown = null!;
    private Label hint = null!;
    private Label title = null!;
    private Label unit = null!;
    private Label closeLabel = null!;
    private Image closeImage = null!;

    public Button Close { get; private set; } = null!;

    /// <summary>
    /// Creates the whole tree once and leaves it inactive; Open and Hide then only switch the root
    /// on and off. Sizes and positions are in canvas units, and children created later are meant to
    /// lie over earlier ones, so the order of the blocks matters.
    /// </summary>
    public static AdVideoScreen Build(Transform canvas)
    {
        var s = new AdVideoScreen();
        var screen = Node(canvas, "Screen");
        screen.Stretch();
        s.root = screen.SceneObject;

        // The backdrop is a raycast target over the whole canvas, so nothing below hears a click.
        var backdrop = Node(screen, "Backdrop");
        backdrop.Stretch();
        backdrop.SceneObject.AddComponent<Image>().Color = Backdrop;

        var area = Node(screen, "Video");
        area.Anchor(new Vector2(0.5f, 0.5f));
        area.SizeDelta = new Vector2(1000, 1180);
        area.AnchoredPosition = new Vector2(0, 40);
        var areaImage = area.SceneObject.AddComponent<Image>();
        areaImage.Color = Color.Hex("#1B2A4A");
        areaImage.GradientTop = Color.Hex("#5B2A6E");
        areaImage.CornerRadius = 44;
        area.SceneObject.AddComponent<Mask>();

        s.glow = Circle(area, "Glow", 420, Color.Hex("#FFD54F2E"));
        s.glow.AnchoredPosition = new Vector2(260, 330);
        s.sparks = new Transform[5];
        // Diameters grow by 6 from spark to spark: 26, 32, 38, 44 and 50. Positions are left to
        // Update.
        for (var i = 0; i < s.sparks.Length; i++)
        {
            s.sparks[i] = Circle(area, $"Spark{i}", 26 + (i * 6), Color.Hex("#FFF59DCC"));
        }

        s.paddle = Node(area, "Pan");
        s.paddle.SizeDelta = new Vector2(300, 70);
        var pan = s.paddle.SceneObject.AddComponent<Image>();
        pan.Color = Color.Hex("#37474F");
        pan.GradientTop = Color.Hex("#78909C");
        pan.CornerRadius = 35;
        var handle = Node(s.paddle, "Handle");
        handle.Anchor(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f));
        handle.SizeDelta = new Vector2(150, 28);
        handle.AnchoredPosition = Vector2.Zero;
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = Color.Hex("#5D4037");
        handleImage.CornerRadius = 14;

        s.ball = Circle(area, "Coin", 150, Color.Hex("#FFA000"));
        var face = Circle(s.ball, "Face", 110, Color.Hex("#FFD54F"));
        face.SceneObject.GetComponent<Image>()!.GradientTop = Color.Hex("#FFF8E1");

        // This heading is fixed; the title of the request goes into the smaller unit line when a
        // video opens.
        s.title = Text(area, "Title", "Test Ad", 96, Color.White, bold: true);
        s.title.Transform.Anchor(new Vector2(0.5f, 1f));
        s.title.Transform.SizeDelta = new Vector2(900, 140);
        s.title.Transform.AnchoredPosition = new Vector2(0, -150);
        s.title.SceneObject.AddComponent<Outline>().EffectColor = Color.Hex("#00000099");

        // Opaque and outlined: the glow and the sparks pass behind this line.
        s.unit = Text(area, "Unit", string.Empty, 34, Color.Hex("#E1E6F0"));
        s.unit.Transform.Anchor(new Vector2(0.5f, 1f));
        s.unit.Transform.SizeDelta = new Vector2(900, 60);
        s.unit.Transform.AnchoredPosition = new Vector2(0, -240);
        s.unit.SceneObject.AddComponent<Outline>().EffectColor = Color.Hex("#00000099");

        var track = Node(area, "Progress");
        track.Anchor(new Vector2(0.5f, 0f));
        track.SizeDelta = new Vector2(900, 26);
        track.AnchoredPosition = new Vector2(0, 50);
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = Color.Hex("#FFFFFF33");
        trackImage.CornerRadius = 13;
        var fill = Node(track, "Fill");
        // The fill covers the whole track, and progress is shown through FillAmount alone, not by
        // resizing.
        fill.Stretch();
        s.progress = fill.SceneObject.AddComponent<Image>();
        s.progress.Color = Color.Hex("#FFCA28");
        s.progress.CornerRadius = 13;
        s.progress.Type = ImageType.Filled;
        s.progress.FillMethod = FillMethod.Horizontal;
        s.progress.FillAmount = 0;

        var badge = Node(screen, "AdBadge");
        badge.Anchor(new Vector2(0f, 1f));
        badge.SizeDelta = new Vector2(120, 70);
        badge.AnchoredPosition = new Vector2(40, -60);
        var badgeImage = badge.SceneObject.AddComponent<Image>();
        badgeImage.Color = Color.Hex("#FBC02D");
        badgeImage.CornerRadius = 14;
        var badgeText = Text(badge, "Label", "Ad", 44, Color.Hex("#212121"), bold: true);
        badgeText.Transform.Stretch();

        var pill = Node(screen, "Countdown");
        pill.Anchor(new Vector2(0.5f, 1f));
        pill.SizeDelta = new Vector2(460, 90);
        pill.AnchoredPosition = new Vector2(0, -50);
        var pillImage = pill.SceneObject.AddComponent<Image>();
        pillImage.Color = Color.Hex("#000000AA");
        pillImage.CornerRadius = 45;
        s.countdown = Text(pill, "Label", string.Empty, 46, Color.White, bold: true);
        s.countdown.Transform.Stretch();

        s.hint = Text(screen, "Hint", string.Empty, 40, Color.Hex("#E0E0E0"));
        s.hint.Transform.Anchor(new Vector2(0.5f, 0f));
        s.hint.Transform.SizeDelta = new Vector2(1000, 80);
        s.hint.Transform.AnchoredPosition = new Vector2(0, 150);

        var close = Node(screen, "Close");
        close.Anchor(new Vector2(1f, 1f));
        close.SizeDelta = new Vector2(220, 90);
        close.AnchoredPosition = new Vector2(-40, -50);
        s.closeImage = close.SceneObject.AddComponent<Image>();
        s.closeImage.Color = Color.Hex("#FFFFFFE6");
        s.closeImage.CornerRadius = 45;
        s.Close = close.SceneObject.AddComponent<Button>();
        s.Close.TargetGraphic = s.closeImage;
        s.closeLabel = Text(close, "Label", "Close", 44, Color.Hex("#212121"), bold: true);
        s.closeLabel.Transform.Stretch();

        // Hidden until the first Open, so the backdrop does not swallow clicks while no ad is
        // playing.
        screen.SceneObject.SetActive(false);
        return s;
    }

    public void Open(VideoRequest video)
    {
        unit.Text = $"{video.Title} · {video.AdUnitId}";
        root.SetActive(true);
        // Moves the screen behind no sibling: it becomes the last child of the player's canvas.
        root.Transform.SetAsLastSibling();
    }

    public void Hide() => root.SetActive(false);

    /// <summary>
    /// Everything drawn here follows from the arguments, with no animation state kept between
    /// calls. The same time gives the same picture, so a clock that stands still freezes the scene.
    /// </summary>
    public void Update(double time, float progressAmount, string countdownText, string hintText, bool canClose, bool completed)
    {
        var t = (float)time;
        // The two different frequencies make the coin wander instead of tracing a plain ellipse;
        // it stays within 330 units sideways and between -130 and 210 in height.
        ball.AnchoredPosition = new Vector2(MathF.Sin(t * 1.7f) * 330f, (MathF.Cos(t * 2.3f) * 170f) + 40f);
        ball.LocalScale = Vector3.One * (1f + (0.08f * MathF.Sin(t * 6f)));
        // The absolute value makes the pan hop upwards only, from -330 to at most -300, while it
        // swings between -340 and 220 sideways.
        paddle.AnchoredPosition = new Vector2(MathF.Sin(t * 1.1f) * 280f - 60f, -330f + (MathF.Abs(MathF.Sin(t * 3f)) * 30f));
        glow.LocalScale = Vector3.One * (1f + (0.12f * MathF.Sin(t * 1.5f)));
        for (var i = 0; i < sparks.Length; i++)
        {
            // Speed, phase and path width depend on the index, which keeps the sparks apart: the
            // first has speed 0.8, phase 0 and reach 200, the fifth 1.4, 5.2 and 360.
            var a = (t * (0.8f + (i * 0.15f))) + (i * 1.3f);
            sparks[i].AnchoredPosition = new Vector2(MathF.Cos(a) * (200f + (i * 40f)), (MathF.Sin(a * 1.3f) * 260f) + 60f);
        }

        progress.FillAmount = progressAmount;
        countdown.Text = countdownText;
        hint.Text = hintText;
        // The button is absent, not just greyed out, until closing is allowed; it turns green once
        // the video is complete.
        Close.SceneObject.SetActive(canClose);
        closeImage.Color = completed ? Color.Hex("#66BB6A") : Color.Hex("#FFFFFFE6");
        closeLabel.Color = completed ? Color.White : Color.Hex("#212121");
    }

    internal static Transform Node(Transform parent, string name) => new SceneObject(name, parent).Transform;

    private static Transform Circle(Transform parent, string name, float size, Color color)
    {
        var t = Node(parent, name);
        t.SizeDelta = new Vector2(size, size);
        var image = t.SceneObject.AddComponent<Image>();
        image.Color = color;
        // Half the size as corner radius turns the square into a circle. Raycasts are switched off
        // below because these shapes are decoration and should not catch clicks.
        image.CornerRadius = size / 2f;
        image.RaycastTarget = false;
        return t;
    }

    internal static Label Text(Transform parent, string name, string text, float size, Color color, bool bold = false)
    {
        var label = Node(parent, name).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        return label;
    }
}
