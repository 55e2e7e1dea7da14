using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Utils.Storage;

namespace net.Tallowfen.Copperpan.Settings;

/// <summary>
/// The player's display choices that are not part of the saved game: the number notation and
/// whether the purchase advisor marks a button. Both live in the preferences store, read when the
/// scene is created and written at every change.
/// </summary>
public sealed class PlayerSettings : Singleton<PlayerSettings>
{
    private static Registration Registered => EngineInstance.Current.Local<Registration>();

    public const string NotationKey = "NumberNotation";
    public const string AdvisorKey = "PurchaseAdvisor";

    // The live scene's settings, for the number helpers that have no scene object to ask; cleared
    // with the scene so that a later game (or a test) starts from the letters again.

    private NumberNotation notation;
    private bool advisor = true;

    /// <summary>Raised after the notation or the advisor switch changed.</summary>
    public event Action? Changed;

    /// <summary>The notation the screens write amounts in: the live scene's choice, else the letters.</summary>
    public static NumberNotation ShownNotation => Registered.active is { IsDestroyed: false } live ? live.notation : NumberNotation.Letters;

    public NumberNotation Notation
    {
        get => notation;
        set
        {
            if (!Enum.IsDefined(value) || value == notation)
            {
                return;
            }

            notation = value;
            TallowfenPrefs.SetInt(NotationKey, (int)value, true);
            Changed?.Invoke();
        }
    }

    /// <summary>Whether the best next purchase carries its marker.</summary>
    public bool AdvisorEnabled
    {
        get => advisor;
        set
        {
            if (value == advisor)
            {
                return;
            }

            advisor = value;
            TallowfenPrefs.SetBool(AdvisorKey, value, true);
            Changed?.Invoke();
        }
    }

    /// <summary>The next notation in the settings dialog's cycle: letters, scientific, engineering.</summary>
    public void NextNotation() => Notation = (NumberNotation)(((int)notation + 1) % 3);

    protected override void Awake()
    {
        // A value this game never writes (a hand-edited store) falls back to the letters.
        var stored = TallowfenPrefs.GetInt(NotationKey, (int)NumberNotation.Letters);
        notation = Enum.IsDefined((NumberNotation)stored) ? (NumberNotation)stored : NumberNotation.Letters;
        advisor = TallowfenPrefs.GetBool(AdvisorKey, true);
        Registered.active = this;
    }

    protected override void OnDestroy()
    {
        if (Registered.active == this)
        {
            Registered.active = null;
        }
    }

    /// <summary>This engine's own state.</summary>
    private sealed class Registration
    {
        public PlayerSettings? active;
    }
}
