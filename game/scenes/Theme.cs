using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The game's colours and type sizes, in one place so every screen looks like the same game. A
/// colour's Top is the lighter top of its gradient.
/// </summary>
public static class Theme
{
    public static readonly Color Night = Color.Hex("#2B1B2E");
    public static readonly Color Sky = Color.Hex("#8FC8EA");
    public static readonly Color SkyTop = Color.Hex("#5FA8DC");
    public static readonly Color Cream = Color.Hex("#FFF6E6");
    public static readonly Color Paper = Color.Hex("#FFFFFF");
    public static readonly Color Ink = Color.Hex("#4A3228");
    public static readonly Color InkSoft = Color.Hex("#7D6253");
    public static readonly Color Wall = Color.Hex("#F7E1C2");
    public static readonly Color WallTop = Color.Hex("#FBEBD3");
    public static readonly Color Wood = Color.Hex("#9A5B34");
    public static readonly Color WoodDark = Color.Hex("#6E3D22");
    public static readonly Color Steel = Color.Hex("#5B5F6B");
    public static readonly Color SteelDark = Color.Hex("#3E414B");
    public static readonly Color Shaft = Color.Hex("#454A57");
    public static readonly Color Cabin = Color.Hex("#F5B83D");
    public static readonly Color CabinDark = Color.Hex("#C98A16");
    public static readonly Color Gold = Color.Hex("#FFC93C");
    public static readonly Color GoldDark = Color.Hex("#E09A12");
    public static readonly Color Diamond = Color.Hex("#3FA9F5");
    public static readonly Color DiamondDark = Color.Hex("#1F7BC9");
    public static readonly Color Green = Color.Hex("#52B85A");
    public static readonly Color GreenTop = Color.Hex("#7ED47F");
    public static readonly Color GreenDark = Color.Hex("#3A9142");
    public static readonly Color Orange = Color.Hex("#F07A3A");
    public static readonly Color OrangeDark = Color.Hex("#C95A22");
    public static readonly Color OrangeTop = Color.Hex("#FFA25E");
    public static readonly Color Red = Color.Hex("#E2483D");
    public static readonly Color RedTop = Color.Hex("#EE6A5E");
    public static readonly Color Purple = Color.Hex("#8A63D2");
    public static readonly Color PurpleTop = Color.Hex("#A888E8");
    public static readonly Color PurpleDark = Color.Hex("#5B3FA0");
    public static readonly Color Blue = Color.Hex("#4F8FE6");
    public static readonly Color Grey = Color.Hex("#9A98A0");
    public static readonly Color GreyTop = Color.Hex("#BDB8BF");
    public static readonly Color Shade = new(0.08f, 0.05f, 0.08f, 0.6f);
    public static readonly Color BarBack = new(0.15f, 0.1f, 0.1f, 0.35f);

    /// <summary>Darker inks for numbers and names written on the light cards, where the bright colours do not read.</summary>
    public static readonly Color GoldInk = Color.Hex("#8A5A00");
    public static readonly Color GreenInk = Color.Hex("#2A6B31");
    public static readonly Color BlueInk = Color.Hex("#0B6391");

    /// <summary>Contrast every text reaches against what is behind it or against its outline.</summary>
    public const double ReadableContrast = 4.5;

    public const float TitleSize = 64f;
    public const float HeadingSize = 52f;
    public const float BodySize = 40f;
    public const float SmallSize = 32f;
    public const float Corner = 28f;

    /// <summary>The colour of a manager's skill, as its icon shows it and its timer while it runs.</summary>
    public static Color SkillColour(Copperpan.Data.ManagerProfile.ManagerSkill skill) => skill switch
    {
        Copperpan.Data.ManagerProfile.ManagerSkill.UpgradeCost => Green,
        Copperpan.Data.ManagerProfile.ManagerSkill.WalkingSpeed => Blue,
        Copperpan.Data.ManagerProfile.ManagerSkill.CookingSpeed => Red,
        Copperpan.Data.ManagerProfile.ManagerSkill.LoadingSpeed => Purple,
        Copperpan.Data.ManagerProfile.ManagerSkill.MovementSpeed => Orange,
        _ => GoldDark,
    };

    /// <summary>A deep shade of a face colour: the outline that keeps a light caption readable on it.</summary>
    public static Color Deep(Color face) => new(face.R * 0.42f, face.G * 0.42f, face.B * 0.42f);

    /// <summary>
    /// The text's colour markup with each coloured run darkened (or lightened) until it reads
    /// against <paramref name="background"/>; runs that already read keep their colour.
    /// </summary>
    public static string ReadableRuns(string markup, Color background)
    {
        ArgumentNullException.ThrowIfNull(markup);
        if (!markup.Contains('<', StringComparison.Ordinal))
        {
            return markup;
        }

        var sb = new System.Text.StringBuilder(markup.Length);
        foreach (var run in RichTextParser.Parse(markup))
        {
            if (run.Color is { } c)
            {
                sb.Append("<color=").Append(Readable(c, background).WithAlpha(c.A).ToHex()).Append('>').Append(run.Text).Append("</color>");
            }
            else
            {
                sb.Append(run.Text);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// The outline colour, darkened (or, for dark text, lightened) as far as needed for the text to
    /// reach <see cref="ReadableContrast"/> against it with some room; opaque.
    /// </summary>
    public static Color ReadableOutline(Color text, Color outline) => Readable(outline, text);

    /// <summary><paramref name="colour"/> moved away from <paramref name="against"/> (darker or lighter) until the two read apart.</summary>
    public static Color Readable(Color colour, Color against)
    {
        var towards = against.Luminance > 0.3 ? Color.Black : Color.White;
        var c = colour.WithAlpha(1f);
        for (var i = 0; i < 20 && Color.Contrast(against, c) < ReadableContrast + 0.5; i++)
        {
            c = Color.Lerp(c, towards, 0.15f).WithAlpha(1f);
        }

        return c;
    }
}
