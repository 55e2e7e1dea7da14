using System.Collections;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Animations;

/// <summary>
/// A decorative cook: plays one of the four cooking clips of its figure at random and changes
/// to another one every <see cref="animTimer"/> seconds, never the same clip twice in a row.
/// </summary>
public sealed class RandomChef : Behaviour
{
    private static readonly List<string> animations = ["Making_01", "Making_02", "Making_03", "Making_04"];

    /// <summary>Seconds each clip plays before the next is chosen.</summary>
    public int animTimer = 5;

    private Figure? animator;

    // Starts at 0, so the first clip is never the first of the list.
    private int lastIndex;

    private WaitForSeconds? wait;

    public static IReadOnlyList<string> Animations => animations;

    /// <summary>Index of the clip playing now.</summary>
    public int LastIndex => lastIndex;

    /// <summary>Sets the figure's time scale.</summary>
    public void SetSpeed(int value)
    {
        if (animator is not null)
        {
            animator.TimeScale = value;
        }
    }

    protected override void Start()
    {
        animator = GetComponent<Figure>();
        if (animator is null)
        {
            Log.Error("[RandomChef] needs a figure on the same object.", this);
            return;
        }

        Run();
    }

    // A figure that was hidden (its routine stopped with it) picks up again when it is shown.
    protected override void OnEnable()
    {
        if (animator is not null)
        {
            Run();
        }
    }

    protected override void OnDisable() => StopAllRoutines();

    private void Run()
    {
        if (animator is null || !IsActiveAndEnabled)
        {
            return;
        }

        if (wait is null || (int)wait.Seconds != animTimer)
        {
            wait = new WaitForSeconds(animTimer);
        }

        StartRoutine(new AnimationIterator(animator, animations, lastIndex, wait, index => lastIndex = index, Run));
    }

    /// <summary>One clip: choose a different one, play it, wait, then hand over to the next iterator.</summary>
    public sealed class AnimationIterator : IEnumerator, IDisposable
    {
        private readonly Figure animator;
        private readonly List<string> animations;
        private readonly int lastIndex;
        private readonly WaitForSeconds duration;
        private readonly Action<int> setIndex;
        private readonly Action onRun;
        private AnimationState state;
        private bool isDisposing;
        private int randomIndex;

        public AnimationIterator(Figure animator, List<string> animations, int lastIndex, WaitForSeconds duration, Action<int> setIndex, Action onRun)
        {
            this.animator = animator;
            this.animations = animations;
            this.lastIndex = lastIndex;
            this.duration = duration;
            this.setIndex = setIndex;
            this.onRun = onRun;
        }

        public enum AnimationState
        {
            Starting = 0,
            Finished = 1,
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (isDisposing)
            {
                state = AnimationState.Finished;
            }

            switch (state)
            {
                case AnimationState.Starting:
                    randomIndex = Draw();
                    setIndex(randomIndex);
                    animator.SetAnimation(0, animations[randomIndex], true);
                    Current = duration;
                    state = AnimationState.Finished;
                    return true;
                default:
                    Current = null;
                    onRun();
                    return false;
            }
        }

        /// <summary>Makes the next step the last one.</summary>
        public void Dispose()
        {
            isDisposing = true;
            state = AnimationState.Finished;
        }

        public void Reset() => throw new NotSupportedException("An animation iterator cannot be reset.");

        private int Draw()
        {
            // With a single clip there is nothing else to pick.
            if (animations.Count < 2)
            {
                return 0;
            }

            int index;
            do
            {
                index = Rng.Range(0, animations.Count);
            }
            while (index == lastIndex);
            return index;
        }
    }
}
