using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// Keys for the screens and the three taps of the production chain. A key does nothing while a
/// popup or a full-screen ad is open (Esc closes the popup, as <see cref="PopupEscape"/> does), so
/// no key reaches a screen the player cannot see. The settings dialog lists <see cref="Shortcuts"/>.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    private readonly List<Shortcut> shortcuts = [];

    /// <summary>One key, the name the settings dialog shows for it, what it does and the action.</summary>
    public readonly record struct Shortcut(Key Key, string KeyName, string Purpose, Action Run);

    /// <summary>The shortcuts in the order the settings dialog lists them.</summary>
    public IReadOnlyList<Shortcut> Shortcuts => shortcuts;

    public void Add(Key key, string keyName, string purpose, Action run) => shortcuts.Add(new Shortcut(key, keyName, purpose, run));

    /// <summary>Presses a key's shortcut as the keyboard would; false when it is blocked or unknown.</summary>
    public bool Press(Key key)
    {
        if (PopupEscape.IsPopupOpen || IsAdShowing())
        {
            return false;
        }

        foreach (var shortcut in shortcuts)
        {
            if (shortcut.Key == key)
            {
                shortcut.Run();
                return true;
            }
        }

        return false;
    }

    /// <summary>The list for the settings dialog: "B Boost · I Items · …", in lines of a few entries.</summary>
    public string Describe(int perLine)
    {
        var lines = new List<string>();
        var line = new List<string>();
        string? last = null;
        foreach (var shortcut in shortcuts)
        {
            // Keys that share a purpose (the floors' digits) are listed once.
            var entry = string.Concat(shortcut.KeyName, " ", shortcut.Purpose);
            if (entry == last)
            {
                continue;
            }

            last = entry;
            line.Add(entry);
            if (line.Count == perLine)
            {
                lines.Add(string.Join("   ", line));
                line.Clear();
            }
        }

        if (line.Count > 0)
        {
            lines.Add(string.Join("   ", line));
        }

        return string.Join("\n", lines);
    }

    /// <summary>Presses the tap of a button (a floor's room, the cabin, the hall) as a pointer would.</summary>
    public static void Tap(Transform? button) => button?.SceneObject.GetComponent<Button>()?.Click();

    protected override void Update()
    {
        if (!Input.AnyKeyDown)
        {
            return;
        }

        foreach (var shortcut in shortcuts)
        {
            if (Input.GetKeyDown(shortcut.Key))
            {
                Press(shortcut.Key);
                return;
            }
        }
    }

    private static bool IsAdShowing()
    {
        if (!AdManager.Exists)
        {
            return false;
        }

        // The banner shows beside the game; every other format covers it.
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            if (format != AdFormat.Banner && AdManager.Instance.GetProvider(format) is { IsShowingAd: true })
            {
                return true;
            }
        }

        return false;
    }
}
