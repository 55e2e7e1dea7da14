using System.ComponentModel;

namespace net.Tallowfen.Analytics.Enums;

/// <summary>What happened to a window of the user interface.</summary>
public enum UIEvent
{
    [Description("Window has been Opened")]
    Open = 0,

    [Description("Window has been Closed")]
    Close = 1,

    [Description("Window has been Refreshed")]
    Refresh = 2,

    [Description("User Interacted with the Window")]
    Interact = 3,
}
