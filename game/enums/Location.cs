namespace net.Tallowfen.Copperpan.Enums;

/// <summary>The three production locations. The saved game stores the numbers.</summary>
public enum Location
{
    Kitchen = 0,
    Elevator = 1,
    Restaurant = 2,
}
