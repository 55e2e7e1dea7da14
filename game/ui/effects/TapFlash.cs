using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Effects;

/// <summary>
/// A short light flash over a tapped room, so a tap on a floor, the cabin or the counter is seen
/// to land. The flash is the first thing drawn over the room's wall, under its cards and numbers.
/// </summary>
public sealed class TapFlash : Behaviour
{
    public const float Seconds = 0.25f;

    /// <summary>The flash: an image over the room's wall, clear while nothing flashes.</summary>
    public Image? flash;

    public float strength = 0.35f;

    private float left;

    /// <summary>Starts the flash; bound to the room's button.</summary>
    public void Play()
    {
        left = Seconds;
        Enabled = true;
        Show();
    }

    protected override void Start()
    {
        if (left <= 0f)
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        left -= Time.DeltaTime;
        Show();
        if (left <= 0f)
        {
            Enabled = false;
        }
    }

    private void Show()
    {
        if (flash is not null)
        {
            flash.Color = Color.White.WithAlpha(strength * Math.Clamp(left / Seconds, 0f, 1f));
        }
    }
}
