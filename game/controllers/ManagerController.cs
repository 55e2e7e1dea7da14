using System.Collections;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Data.ManagerProfile;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// The manager slot of one production location, on the same object as the location's
/// <see cref="Controllers.BoostController"/>. The location controller reads <see cref="HasManager"/>
/// to keep working without taps and registers <see cref="managerAssign"/> so that work starts as
/// soon as a manager sits down. It also runs the manager's skill: a boosting period that writes
/// the skill's effect into the location's multipliers, then a cooldown, both measured against the
/// wall clock from the profile's stamp so that time away is caught up when the manager is seated.
/// </summary>
public sealed class ManagerController : Behaviour
{
    /// <summary>Invoked at the end of every assignment; set by the location controller.</summary>
    public Action? managerAssign;

    /// <summary>Activates the skill; shown only while the manager is ready.</summary>
    public SceneObject? activeButton;

    /// <summary>The empty hiring spot, shown while no manager is assigned.</summary>
    public SceneObject? emptyManager;

    /// <summary>The manager's figure, shown while a manager is assigned.</summary>
    public SceneObject? targetManager;

    /// <summary>Shown while the skill is boosting.</summary>
    public SceneObject? boostEffect;

    /// <summary>Time left of the running boost or cooldown; empty when none runs.</summary>
    public Label? timeText;
    public Image? skillSprite;
    public Figure? skeletonGraphic;

    // The location's multiplier record, written by the skill while it boosts.
    private BoostController? boostController;
    private RoutineHandle cooldown;
    private RoutineHandle boosting;
    private Action? timerUpdate;
    private Action? boostComplete;
    private Action? cooldownComplete;
    private bool buttonWired;

    /// <summary>The assigned manager; null while the slot is empty.</summary>
    public ManagerProfile? ManagerProfile { get; private set; }

    public bool HasManager { get; private set; }

    /// <summary>Raised after the seated manager or its skill's phase (ready, boosting, cooling down) may have changed.</summary>
    public event Action? SeatChanged;

    /// <summary>True while a boosting or cooldown timer runs.</summary>
    public bool IsTiming => boosting.IsRunning || cooldown.IsRunning;

    protected override void Awake()
    {
        boostController = GetComponent<BoostController>();
        timerUpdate = TimerUpdate;
        boostComplete = BoostComplete;
        cooldownComplete = CooldownComplete;
    }

    protected override void Start() => WireActivateButton();

    /// <summary>
    /// Seats a manager on this location, catches its skill's timers up with the time since their
    /// stamp and lets the location start working.
    /// </summary>
    public void ManagerAssign(ManagerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        WireActivateButton();

        // A slot holds one manager: timers of one seated before (a save with two) must not run on.
        StopTimers();
        ManagerProfile = profile;
        HasManager = true;
        emptyManager?.SetActive(false);
        targetManager?.SetActive(true);

        if (skeletonGraphic is not null)
        {
            // A Master keeps whatever skin the figure wears: the figure has no skin of its own for it.
            var skin = SkinOf(profile.experience);
            if (skin is not null)
            {
                skeletonGraphic.SetSkin(skin);
            }

            skeletonGraphic.SetToSetupPose();
        }

        if (skillSprite is not null)
        {
            var sprite = GameProcess.Instance.GetManagerSkillSprite(profile.skill, true);
            skillSprite.Sprite = sprite is null ? null : SpriteLibrary.Get(sprite);

            // An image without a sprite is drawn as a plain box; no icon reads better than that.
            skillSprite.Enabled = skillSprite.Sprite is not null;
        }

        CatchUp(profile);
        var ready = profile.state == ManagerState.Ready;
        if (ready)
        {
            boostEffect?.SetActive(false);
            SetTimeText(string.Empty);
        }

        activeButton?.SetActive(ready);
        SeatChanged?.Invoke();
        managerAssign?.Invoke();
    }

    /// <summary>Takes the manager off: the location's multipliers are neutral at once, and a running boost is forfeited for a full cooldown.</summary>
    public void ManagerUnassign()
    {
        HasManager = false;
        boostController?.Reset();
        emptyManager?.SetActive(true);
        boostEffect?.SetActive(false);
        targetManager?.SetActive(false);

        // An empty slot has nothing to activate.
        activeButton?.SetActive(false);
        StopTimers();
        var profile = ManagerProfile;
        if (profile is not null)
        {
            if (profile.state == ManagerState.Boosting)
            {
                profile.state = ManagerState.Cooldown;
                profile.lastActive = GameUtilities.DateTime.Stamp();
                profile.remainingTime = Cooldown(profile);
            }

            if (profile.skill == ManagerSkill.UpgradeCost)
            {
                GameManager.Instance.SetCash(0);
            }
        }

        SetTimeText(string.Empty);
        ManagerProfile = null;
        SeatChanged?.Invoke();
    }

    /// <summary>Starts the skill. Callers check that the manager is ready; this does not.</summary>
    public void ManagerActivate()
    {
        var profile = ManagerProfile;
        if (profile is null)
        {
            return;
        }

        activeButton?.SetActive(false);
        profile.state = ManagerState.Boosting;
        profile.lastActive = GameUtilities.DateTime.Stamp();
        profile.remainingTime = Duration(profile);
        ActivateSkill();
        SoundManager.Instance.Play("Boost");
        StopTimers();
        boosting = StartRoutine(Boosting());
        SeatChanged?.Invoke();
    }

    /// <summary>Writes the skill's effect into the location's multipliers, replacing what is there.</summary>
    public void ActivateSkill()
    {
        var profile = ManagerProfile;
        if (profile is null || boostController is null)
        {
            return;
        }

        var value = GameProcess.Instance.GetManagerSkillEffective(profile.experience, profile.skill);
        switch (profile.skill)
        {
            case ManagerSkill.UpgradeCost:
                boostController.upgradeCostReduced = value;

                // Every price on screen is recomputed with the reduced cost.
                GameManager.Instance.SetCash(0);
                break;
            case ManagerSkill.WalkingSpeed:
                boostController.walkingSpeedBoost = value;
                break;
            case ManagerSkill.CookingSpeed:
                boostController.cookingSpeedBoost = value;
                break;
            case ManagerSkill.LoadingSpeed:
                boostController.loadingSpeedBoost = value;
                break;
            case ManagerSkill.MovementSpeed:
                boostController.movementSpeedBoost = value;
                break;
            case ManagerSkill.LoadExpansion:
                boostController.loadExpansionBoost = value;
                break;
        }
    }

    /// <summary>The boosting timer of the current profile; the caller starts it and keeps the handle.</summary>
    public BoostingIterator Boosting()
    {
        boostEffect?.SetActive(true);
        return new BoostingIterator(ManagerProfile!, timerUpdate!, boostComplete!);
    }

    /// <summary>The cooldown timer of the current profile; the caller starts it and keeps the handle.</summary>
    public CooldownIterator Cooldown()
    {
        boostEffect?.SetActive(false);
        return new CooldownIterator(ManagerProfile!, timerUpdate!, cooldownComplete!);
    }

    public void TimerUpdate()
    {
        if (ManagerProfile is { } profile)
        {
            LabelText.Duration(timeText, profile.remainingTime);
        }
    }

    /// <summary>The boost is over: every multiplier of the location back to neutral, and the cooldown begins.</summary>
    public void BoostComplete()
    {
        var profile = ManagerProfile;
        if (profile is null)
        {
            return;
        }

        boostController?.Reset();
        profile.state = ManagerState.Cooldown;
        profile.lastActive = GameUtilities.DateTime.Stamp();
        profile.remainingTime = Cooldown(profile);
        if (profile.skill == ManagerSkill.UpgradeCost)
        {
            GameManager.Instance.SetCash(0);
        }

        cooldown = StartRoutine(Cooldown());
        SeatChanged?.Invoke();
    }

    public void CooldownComplete()
    {
        activeButton?.SetActive(true);
        if (ManagerProfile is { } profile)
        {
            profile.state = ManagerState.Ready;
        }

        SetTimeText(string.Empty);
        SeatChanged?.Invoke();
    }

    /// <summary>The figure's skin for a grade; none for <see cref="Experience.Master"/>.</summary>
    public static string? SkinOf(Experience experience) => experience switch
    {
        Experience.Junior => "Manager01",
        Experience.Senior => "Manager02",
        Experience.Expert => "Manager03",
        _ => null,
    };

    /// <summary>
    /// Seconds since a phase's stamp as the catch-up counts them. A stamp in the future (the clock
    /// was moved back) counts as no time elapsed, so a phase never lasts longer than its length.
    /// </summary>
    public static long ElapsedSince(string? stamp) => Math.Max(0, GameUtilities.DateTime.Offline(stamp));

    // The rows of the state table for a manager seated with a phase that was running when it
    // left. The phase's length comes from the configuration and the time elapsed from its stamp.
    private void CatchUp(ManagerProfile profile)
    {
        if (profile.state == ManagerState.Ready)
        {
            return;
        }

        // A phase whose count reached zero in the last frame before a quit never ran its
        // completion; it is over, and is caught up like one that ran out while away rather than
        // left stuck in its state with no timer to end it.
        var counted = profile.remainingTime < 1;
        var elapsed = ElapsedSince(profile.lastActive);
        if (GameUtilities.DateTime.Offline(profile.lastActive) < 0)
        {
            // The phase starts over from now rather than from a stamp that lies ahead.
            profile.lastActive = GameUtilities.DateTime.Stamp();
        }

        if (profile.state == ManagerState.Cooldown)
        {
            var left = counted ? 0 : Cooldown(profile) - elapsed;
            if (left <= 0)
            {
                BecomeReady(profile);
            }
            else
            {
                profile.remainingTime = (int)left;
                cooldown = StartRoutine(Cooldown());
            }

            return;
        }

        var boostLeft = Duration(profile) - elapsed;
        if (boostLeft > 0 && !counted)
        {
            profile.remainingTime = (int)boostLeft;
            ActivateSkill();
            boosting = StartRoutine(Boosting());
            return;
        }

        // The boost ended while away; the cooldown began when it ended, -boostLeft seconds ago.
        boostLeft = Math.Min(boostLeft, 0);
        var cooldownLeft = Cooldown(profile) + boostLeft;
        profile.state = ManagerState.Cooldown;
        if (cooldownLeft <= 0)
        {
            BecomeReady(profile);
            return;
        }

        // The stamp moves to the end of the boost: it must mark the start of the phase now
        // running, or the next catch-up would count the boost's length off the cooldown again.
        profile.lastActive = GameUtilities.DateTime.Stamp(Clock.Now.AddSeconds(boostLeft));
        profile.remainingTime = (int)cooldownLeft;
        cooldown = StartRoutine(Cooldown());
    }

    private static void BecomeReady(ManagerProfile profile)
    {
        profile.remainingTime = 0;
        profile.state = ManagerState.Ready;
    }

    private void StopTimers()
    {
        StopRoutine(boosting);
        StopRoutine(cooldown);
        boosting = default;
        cooldown = default;
    }

    private void SetTimeText(string text)
    {
        if (timeText is not null)
        {
            timeText.Text = text;
        }
    }

    // The seat's activate button is made by the location's views; it starts the skill.
    private void WireActivateButton()
    {
        if (buttonWired || activeButton?.GetComponent<Button>() is not { } button)
        {
            return;
        }

        buttonWired = true;
        button.OnClick.AddListener(ManagerActivate);
    }

    private static int Duration(ManagerProfile profile) => GameProcess.Instance.GetManagerSkillDuration(profile.experience, profile.skill);

    private static int Cooldown(ManagerProfile profile) => GameProcess.Instance.GetManagerSkillCooldown(profile.experience, profile.skill);

    /// <summary>
    /// One phase of the skill counted down in whole seconds of game time. The first step runs as
    /// the routine starts, so a phase of N seconds shows N−1 at once and completes about N−1
    /// seconds and one frame later. Made once per phase; a step allocates nothing.
    /// </summary>
    public abstract class SkillTimer : IEnumerator, IDisposable
    {
        private static readonly WaitForSeconds OneSecond = new(1f);

        protected readonly ManagerProfile mgrProfile;
        protected readonly Action onUpdate;
        protected readonly Action onComplete;
        protected bool isDisposing;

        protected SkillTimer(ManagerProfile mgrProfile, Action onUpdate, Action onComplete)
        {
            this.mgrProfile = mgrProfile;
            this.onUpdate = onUpdate;
            this.onComplete = onComplete;
        }

        public object? Current { get; private set; }

        /// <summary>True once the count has reached zero (or the routine is being disposed).</summary>
        public abstract bool IsFinished { get; protected set; }

        public bool MoveNext()
        {
            if (isDisposing)
            {
                IsFinished = true;
            }

            if (!IsFinished)
            {
                if (mgrProfile.remainingTime > 0)
                {
                    mgrProfile.remainingTime--;
                    if (mgrProfile.remainingTime > 0)
                    {
                        onUpdate();
                        Current = OneSecond;
                        return true;
                    }
                }

                IsFinished = true;
                Current = null;
                return true;
            }

            onComplete();
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => isDisposing = true;
    }

    /// <summary>The boosting period: while it runs the skill's effect is in the location's multipliers.</summary>
    public sealed class BoostingIterator(ManagerProfile mgrProfile, Action onUpdate, Action onComplete)
        : SkillTimer(mgrProfile, onUpdate, onComplete)
    {
        public BoostState state = BoostState.Running;

        public enum BoostState
        {
            Running = 0,
            Finished = 1,
        }

        public override bool IsFinished
        {
            get => state == BoostState.Finished;
            protected set => state = value ? BoostState.Finished : BoostState.Running;
        }
    }

    /// <summary>The cooldown: the skill cannot be activated until it has run out.</summary>
    public sealed class CooldownIterator(ManagerProfile mgrProfile, Action onUpdate, Action onComplete)
        : SkillTimer(mgrProfile, onUpdate, onComplete)
    {
        public CooldownState state = CooldownState.Running;

        public enum CooldownState
        {
            Running = 0,
            Finished = 1,
        }

        public override bool IsFinished
        {
            get => state == CooldownState.Finished;
            protected set => state = value ? CooldownState.Finished : CooldownState.Running;
        }
    }
}
