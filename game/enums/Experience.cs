namespace net.Tallowfen.Copperpan.Enums;

/// <summary>A manager's grade. The saved game stores the numbers.</summary>
public enum Experience
{
    Junior = 0,
    Senior = 1,
    Expert = 2,
    Master = 3,
}
