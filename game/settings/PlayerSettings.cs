using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using net.Tallowfen.Utils.Storage;

namespace net.Tallowfen.Copperpan.Settings;

/// <summary>
/// The player's display choices that are not part of the saved game: the number notation,
/// whether the purchase advisor marks a button, and the accessibility settings (reduced motion,
/// the text size, marks beside coloured states). All live in the preferences store, read when
/// the scene is created and written at every change.
/// </summary>
public sealed class PlayerSettings : Singleton<PlayerSettings>
{
    public const string NotationKey = "NumberNotation";
    public const string AdvisorKey = "PurchaseAdvisor";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string TextSizeKey = "TextSize";
    public const string StateMarksKey = "StateMarks";

    /// <summary>The text sizes the player can choose, in percent of the designed size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    // The number helpers have no scene object to ask: they read the live scene's settings when
    // there is one, else the defaults, so a later game (or a test) starts from the letters again.

    private NumberNotation notation;
    private bool advisor = true;
    private bool reducedMotion;
    private int textSize = 100;
    private bool stateMarks;

    /// <summary>Raised after any of the settings changed.</summary>
    public event Action? Changed;

    /// <summary>The notation the screens write amounts in: the live scene's choice, else the letters.</summary>
    public static NumberNotation ShownNotation => Exists ? Instance.notation : NumberNotation.Letters;

    /// <summary>Whether the live scene's player asked for reduced motion: effects that only move or flash stay still.</summary>
    public static bool MotionReduced => Exists && Instance.reducedMotion;

    /// <summary>Whether the live scene shows a word or an icon beside every state a colour tells.</summary>
    public static bool MarksShown => Exists && Instance.stateMarks;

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

    /// <summary>No flying coins, cash pop-ups, bouncing or pulsing: amounts change at once.</summary>
    public bool ReducedMotion
    {
        get => reducedMotion;
        set
        {
            if (value == reducedMotion)
            {
                return;
            }

            reducedMotion = value;
            TallowfenPrefs.SetBool(ReducedMotionKey, value, true);
            Changed?.Invoke();
        }
    }

    /// <summary>The text size in percent, one of <see cref="TextSizes"/>; other values are ignored.</summary>
    public int TextSize
    {
        get => textSize;
        set
        {
            if (!TextSizes.Contains(value) || value == textSize)
            {
                return;
            }

            textSize = value;
            TallowfenPrefs.SetInt(TextSizeKey, value, true);
            ApplyTextSize();
            Changed?.Invoke();
        }
    }

    /// <summary>Whether a word or an icon stands beside every state a colour shows (affordable, ready, ...).</summary>
    public bool StateMarks
    {
        get => stateMarks;
        set
        {
            if (value == stateMarks)
            {
                return;
            }

            stateMarks = value;
            TallowfenPrefs.SetBool(StateMarksKey, value, true);
            Changed?.Invoke();
        }
    }

    /// <summary>The next notation in the settings dialog's cycle: letters, scientific, engineering.</summary>
    public void NextNotation() => Notation = (NumberNotation)(((int)notation + 1) % 3);

    /// <summary>The next text size in the cycle 100, 125, 150 %.</summary>
    public void NextTextSize() => TextSize = TextSizes[(IndexOf(textSize) + 1) % TextSizes.Count];

    /// <summary>
    /// Gives every canvas of the loaded scenes the chosen text size. The renderer grows a label's
    /// text only as far as it still fits the label's box, so a tight layout keeps its size.
    /// </summary>
    public void ApplyTextSize()
    {
        var scale = textSize / 100f;
        foreach (var canvas in Engine.FindAll<Canvas>(includeInactive: true))
        {
            canvas.TextScale = scale;
        }
    }

    protected override void Awake()
    {
        // A value this game never writes (a hand-edited store) falls back to the letters.
        var stored = TallowfenPrefs.GetInt(NotationKey, (int)NumberNotation.Letters);
        notation = Enum.IsDefined((NumberNotation)stored) ? (NumberNotation)stored : NumberNotation.Letters;
        advisor = TallowfenPrefs.GetBool(AdvisorKey, true);
        reducedMotion = TallowfenPrefs.GetBool(ReducedMotionKey, false);
        var size = TallowfenPrefs.GetInt(TextSizeKey, 100);
        textSize = TextSizes.Contains(size) ? size : 100;
        stateMarks = TallowfenPrefs.GetBool(StateMarksKey, false);
    }

    // The canvases are built after this object; all of them exist when the scene starts.
    protected override void Start() => ApplyTextSize();

    private static int IndexOf(int size)
    {
        for (var i = 0; i < TextSizes.Count; i++)
        {
            if (TextSizes[i] == size)
            {
                return i;
            }
        }

        return 0;
    }
}
