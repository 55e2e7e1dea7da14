using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// The note beside the idle income while it is still 0/s because no manager is seated: it tells
/// a new player what makes the figure grow. It stands aside while the boost badge shows and goes
/// for good once a manager sits anywhere.
/// </summary>
public sealed class IdleIncomeHint : Behaviour
{
    private SceneObject? text;
    private bool shown = true;

    protected override void Start()
    {
        text = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        Show(Wanted());
    }

    protected override void Update()
    {
        var wanted = Wanted();
        if (wanted != shown)
        {
            Show(wanted);
        }

        if (!wanted && AnyManagerSeated())
        {
            // Once seated, a manager keeps the income going: the note has nothing left to say.
            Enabled = false;
        }
    }

    private static bool Wanted()
    {
        var badge = BoostManager.Instance.mainScreenEffective?.Transform.Parent?.SceneObject;
        return !AnyManagerSeated() && (badge is null || !badge.ActiveInHierarchy);
    }

    private static bool AnyManagerSeated()
    {
        var database = GameManager.Instance.Database;
        if (database is null)
        {
            return false;
        }

        foreach (var profile in database.CurrentRestaurant.profile)
        {
            if (profile.assign)
            {
                return true;
            }
        }

        return false;
    }

    private void Show(bool value)
    {
        shown = value;
        text?.SetActive(value);
    }
}
