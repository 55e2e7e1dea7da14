using System.Globalization;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>The displays the three production locations share: the level label and the upgrade indicators.</summary>
public static class LocationDisplay
{
    /// <summary>The word, a space, a line break and the level: "Level \n7".</summary>
    public static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, "Level {0}{1}", "\n", level);

    /// <summary>Shows the first indicator from 1 affordable level, the second from 10 and the third from 50.</summary>
    public static void ShowLevelUp(SceneObject[] indicators, int affordable)
    {
        if (indicators.Length > 0)
        {
            indicators[0].SetActive(affordable > 0);
        }

        if (indicators.Length > 1)
        {
            indicators[1].SetActive(affordable > 9);
        }

        if (indicators.Length > 2)
        {
            indicators[2].SetActive(affordable >= 50);
        }
    }
}
