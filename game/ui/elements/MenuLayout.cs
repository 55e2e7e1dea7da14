using System.Numerics;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// Keeps the screen around the bottom menu in step with it: when the menu bar moves up and
/// shrinks to make room for the banner, the menu's buttons shrink to fit the bar, the building
/// ends at the bar's top and the popups stay above the banner, so nothing of the game is behind it.
/// </summary>
/// <remarks>
/// The bar lives in menu layout units: its parent, the menu area, is scaled by
/// <see cref="LayoutScale"/>, so that a banner <c>h</c> pixels high, which the menu makes room
/// for by rising <c>0.6 h</c> layout units, is exactly <c>h</c> canvas units high.
/// </remarks>
public sealed class MenuLayout : Behaviour
{
    /// <summary>Canvas units per menu layout unit.</summary>
    public const float LayoutScale = 5f / 3f;

    /// <summary>The buttons' full height in canvas units, with their shadow; they shrink below it, never grow.</summary>
    public const float ButtonsHeight = 138f;

    /// <summary>Room left above and below the buttons, in canvas units.</summary>
    public const float ButtonsMargin = 20f;

    public Transform bar = null!;
    public Transform buttons = null!;
    public Transform viewport = null!;
    public Transform? popups;
    public float topBarHeight;

    private Vector2 appliedSize = new(float.NaN);
    private Vector2 appliedPosition = new(float.NaN);

    /// <summary>The canvas height the banner takes below the menu.</summary>
    public float BannerRoom => bar.AnchoredPosition.Y * LayoutScale;

    /// <summary>The menu bar's top edge on the canvas: where the building ends.</summary>
    public float MenuTop => (bar.AnchoredPosition.Y + bar.Size.Y) * LayoutScale;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (bar.SizeDelta != appliedSize || bar.AnchoredPosition != appliedPosition)
        {
            Apply();
        }
    }

    /// <summary>Fits the buttons, the building and the popup layer to the bar as it is now.</summary>
    public void Apply()
    {
        appliedSize = bar.SizeDelta;
        appliedPosition = bar.AnchoredPosition;
        var barHeight = bar.Size.Y * LayoutScale;
        var fit = Math.Clamp((barHeight - ButtonsMargin) / ButtonsHeight, 0.1f, 1f);
        buttons.LocalScale = Vector3.One * (fit / LayoutScale);
        buttons.AnchoredPosition = new Vector2(0, bar.AnchoredPosition.Y + (bar.Size.Y / 2f));
        viewport.Stretch(0, 0, topBarHeight, MenuTop);
        popups?.Stretch(0, 0, 0, BannerRoom);
    }
}
