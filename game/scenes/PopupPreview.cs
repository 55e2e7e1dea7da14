using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// Opens one of the manager screens as the game starts, named by the environment variable
/// <see cref="Variable"/> ("managers", "sell", "overview" or "offline"), so that a screenshot taken
/// without any click shows it. Without the variable it does nothing.
/// </summary>
[ExecutionOrder(1000)]
public sealed class PopupPreview : Behaviour
{
    public const string Variable = "COPPERPAN_OPEN_POPUP";

    protected override void Start()
    {
        var wanted = Environment.GetEnvironmentVariable(Variable)?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(wanted))
        {
            return;
        }

        var game = GameManager.Instance;
        switch (wanted)
        {
            case "managers":
                OpenManagers(game);
                break;
            case "sell":
                OpenManagers(game);
                var entry = FirstListed();
                if (entry?.Profile is { } profile)
                {
                    ManagerPopup.Instance.SellConfirm(profile, entry);
                }

                break;
            case "overview":
                OverviewPopup.Instance.Show();
                break;
            case "offline":
                // Opens by itself after a long enough absence; this shows it again if it did.
                if (OfflinePopup.Instance.offlineCashGain == 0)
                {
                    Log.Warning(string.Concat("[PopupPreview] ", Variable, "=offline: the saved game earned nothing while away."));
                }

                break;
            default:
                Log.Warning(string.Concat("[PopupPreview] Unknown ", Variable, " value \"", wanted, "\"."));
                break;
        }
    }

    private static void OpenManagers(GameManager game)
    {
        if (game.Kitchens.Count > 0)
        {
            ManagerPopup.Instance.Show(game.Kitchens[0]);
        }
        else
        {
            ManagerPopup.Instance.Show(game.Elevator);
        }
    }

    // The first waiting manager on the panel, else the seated one.
    private static ManagerItem? FirstListed()
    {
        ManagerItem? seated = null;
        foreach (var item in ManagerPopup.Instance.Items)
        {
            if (!item.SceneObject.ActiveSelf || item.Profile is null)
            {
                continue;
            }

            if (!item.Profile.assign)
            {
                return item;
            }

            seated ??= item;
        }

        return seated;
    }
}
