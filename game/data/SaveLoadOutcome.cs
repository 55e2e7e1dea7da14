namespace net.Tallowfen.Copperpan.Data;

/// <summary>How the saved game was obtained at start-up.</summary>
public enum SaveLoadOutcome
{
    /// <summary>Nothing was stored: a new game was created and stored at once.</summary>
    Created = 0,

    /// <summary>The stored game was read as it stands (keys it lacked took their new-game defaults).</summary>
    Loaded = 1,

    /// <summary>
    /// The stored game was read, but some values did not fit and took their new-game defaults. The
    /// original text was kept aside.
    /// </summary>
    Repaired = 2,

    /// <summary>The stored text was not a saved game: it was kept aside and a new game was started.</summary>
    Unreadable = 3,
}
