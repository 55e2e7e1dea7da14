/*
 * Names the cause of an event; ad reports are built with `Advertisement`, while the account
 * methods take it from the caller and default to `User`.
 */
using System.ComponentModel;

namespace net.Tallowfen.Analytics.Enums;

/// <summary>Who caused an event; sent as "event_origin".</summary>
public enum EventOrigin
{
    [Description("Event was fired/initiated by User")]
    User = 0,

    [Description("Event was fired/initiated by Game")]
    Game = 1,

    [Description("Event was fired/initiated by Advertisement")]
    Advertisement = 2,

    [Description("Event was fired/initiated by Network")]
    Network = 3,
}
