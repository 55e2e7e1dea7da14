using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Effects;

/// <summary>
/// A level card that pops when its level goes up: it swells a little and a gold glow behind it
/// fades, so that a level-up is seen and not only read. The number stays in view throughout.
/// It hears of the level's text changing and runs only while a pop shows.
/// </summary>
public sealed class LevelPop : Behaviour
{
    public const float Seconds = 0.45f;

    /// <summary>The card's level label, whose text changes with the level.</summary>
    public Label? level;

    /// <summary>The glow behind the card.</summary>
    public Image? glow;

    private string? shown;
    private float left;

    protected override void Start()
    {
        shown = level?.Text;
        Show(0f);
        if (level is { } watched)
        {
            Action follow = Follow;
            watched.TextChanged += follow;
            WhenDestroyed(() => watched.TextChanged -= follow);
        }

        Enabled = false;
    }

    protected override void Update()
    {
        if (left > 0f)
        {
            left = MathF.Max(0f, left - Time.DeltaTime);
            Show(left / Seconds);
        }

        if (left <= 0f)
        {
            Enabled = false;
        }
    }

    private void Follow()
    {
        if (level is null || string.Equals(level.Text, shown, StringComparison.Ordinal))
        {
            return;
        }

        // A new floor's first text is not a level-up; later changes are.
        var first = shown is null || shown.Length == 0;
        shown = level.Text;
        if (!first)
        {
            left = Seconds;
            Enabled = true;
        }
    }

    private void Show(float t)
    {
        // Up quickly, down slowly: a swell of at most 12%.
        var swell = t <= 0f ? 0f : MathF.Sin(MathF.PI * (1f - t)) * 0.12f;
        Transform.LocalScale = new Vector3(1f + swell, 1f + swell, 1f);
        if (glow is not null)
        {
            glow.Color = glow.Color.WithAlpha(0.8f * t);
        }
    }
}
