namespace net.Tallowfen.Platform.Views;

/// <summary>Something drawn: a colour, and whether it takes pointer input.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the graphic is hit by the pointer and blocks what lies below it.</summary>
    public bool RaycastTarget { get; set; } = true;
}
