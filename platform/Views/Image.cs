namespace net.Tallowfen.Platform.Views;

public enum ImageType
{
    Simple = 0,
    Filled = 1,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}

/// <summary>
/// A rectangle drawn with a sprite (or a plain rounded box when there is none), tinted by its colour.
/// A filled image shows only <see cref="FillAmount"/> of itself.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                OnLookChanged();
            }
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom, or top for radial); 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>The shown part, clamped to 0..1 as it is set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for an image without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Optional top colour for a vertical gradient of an image without a sprite.</summary>
    public Color? GradientTop { get; set; }

    /// <summary>Sets the sprite by its name in the <see cref="SpriteLibrary"/>.</summary>
    public void SetSprite(string name) => Sprite = SpriteLibrary.Get(name);

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            Transform.SizeDelta = Sprite.NativeSize;
        }
    }
}
