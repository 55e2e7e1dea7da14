using System.Globalization;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Data.ManagerProfile;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// What every manager card shows the same way (the list entries, the sell dialog and the
/// overview): the skill's description, the grade's name and colours, the duration, the pictures,
/// and where a profile sits.
/// </summary>
public static class ManagerTexts
{
    /// <summary>The skill's description with its strength, e.g. "x2 Cooking Speed" or "-10% Upgrade Cost".</summary>
    public static string Skill(ManagerSkill skill, int value)
    {
        var format = skill switch
        {
            ManagerSkill.UpgradeCost => "-{0}% Upgrade Cost",
            ManagerSkill.WalkingSpeed => "x{0} Walking Speed",
            ManagerSkill.CookingSpeed => "x{0} Cooking Speed",
            ManagerSkill.LoadingSpeed => "x{0} Loading Speed",
            ManagerSkill.MovementSpeed => "x{0} Movement Speed",
            ManagerSkill.LoadExpansion => "x{0} Load Expansion",
            _ => "{0}",
        };
        return string.Format(CultureInfo.InvariantCulture, format, value);
    }

    /// <summary>The profile's skill description with the strength of its grade.</summary>
    public static string Skill(ManagerProfile profile) =>
        Skill(profile.skill, GameProcess.Instance.GetManagerSkillEffective(profile.experience, profile.skill));

    /// <summary>"Duration: " and the skill's active time, e.g. "Duration: 1m".</summary>
    public static string Duration(ManagerProfile profile) =>
        string.Concat("Duration: ", GameUtilities.DateTime.Convert(GameProcess.Instance.GetManagerSkillDuration(profile.experience, profile.skill)));

    public static string ExperienceName(Experience experience) => experience switch
    {
        Experience.Junior => "Junior",
        Experience.Senior => "Senior",
        Experience.Expert => "Expert",
        Experience.Master => "Master",
        _ => string.Empty,
    };

    public static string LocationName(Location location) => location switch
    {
        Location.Kitchen => "Kitchen",
        Location.Elevator => "Elevator",
        _ => "Restaurant",
    };

    /// <summary>The grade's name in its text colour, outlined in its border colour.</summary>
    public static void ShowExperience(Label? label, Outline? outline, Experience experience)
    {
        if (label is not null)
        {
            label.Text = ExperienceName(experience);
            label.Color = GameProcess.Instance.GetManagerTextColor(experience);
        }

        if (outline is not null)
        {
            // The grade's border colour, deepened where the light text would not read against it.
            var text = GameProcess.Instance.GetManagerTextColor(experience);
            outline.EffectColor = Scenes.Theme.ReadableOutline(text, GameProcess.Instance.GetManagerBorderColor(experience));
        }
    }

    /// <summary>The skill's icon: the enabled look when <paramref name="enabled"/>, else the greyed one.</summary>
    public static void ShowSkillIcon(Image? image, ManagerSkill skill, bool enabled)
    {
        if (image is not null)
        {
            var name = GameProcess.Instance.GetManagerSkillSprite(skill, enabled);
            image.Sprite = name is null ? null : SpriteLibrary.Get(name);
            image.Enabled = image.Sprite is not null;
        }
    }

    public static void ShowAvatar(Image? image, Experience experience)
    {
        if (image is not null)
        {
            var name = GameProcess.Instance.GetManagerAvatarSprite(experience);
            image.Sprite = name is null ? null : SpriteLibrary.Get(name);
            image.Enabled = image.Sprite is not null;
        }
    }

    /// <summary>
    /// The manager slot a profile belongs to: the restaurant's, the elevator's, or that of the
    /// kitchen floor at <see cref="ManagerProfile.kitchenFloor"/>; null for a floor that does not exist.
    /// </summary>
    public static ManagerController? SeatOf(ManagerProfile profile)
    {
        var game = GameManager.Instance;
        return profile.location switch
        {
            Location.Restaurant => game.Restaurant?.ManagerController,
            Location.Elevator => game.Elevator?.ManagerController,
            _ => profile.kitchenFloor >= 0 && profile.kitchenFloor < game.Kitchens.Count ? game.Kitchens[profile.kitchenFloor].ManagerController : null,
        };
    }

    /// <summary>True when the profile sits in a slot and its skill can be used now.</summary>
    public static bool IsReadyToActivate(ManagerProfile? profile) =>
        profile is { assign: true, state: ManagerState.Ready };
}
