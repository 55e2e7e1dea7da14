namespace net.Tallowfen.Platform.Views;

/// <summary>Something drawn: a colour, and whether it takes pointer input.</summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;

    /// <summary>Raised after the colour, or an image's sprite, changed: what follows a graphic's look listens here instead of asking every frame.</summary>
    public event Action? LookChanged;

    public Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                OnLookChanged();
            }
        }
    }

    /// <summary>When true the graphic is hit by the pointer and blocks what lies below it.</summary>
    public bool RaycastTarget { get; set; } = true;

    protected void OnLookChanged() => LookChanged?.Invoke();
}
