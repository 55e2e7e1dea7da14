/*
 * Composes each picture as an ordered list of flat shapes and hands it to the shared
 * SpriteLibrary, from which views take it by name. RegisterAll is the way in: the first call runs
 * RegisterShapes, which goes on to RegisterBuilding, and that to RegisterSkills and the boost
 * icons. The helpers AddSkill, AddAvatar and AddBoost give a family of icons a common frame and,
 * like the rest, end in Add. Later shapes in a list lie over earlier ones, so the order of the
 * arguments is part of the drawing.
 */
using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The game's pictures, drawn from shapes (coordinates 0..1 over the image, Y up). Registered by
/// name at start-up; the balance configuration names its pictures with these names.
/// </summary>
public static class Sprites
{
    /// <summary>
    /// These values are the lookup keys, so changing one also means changing any data that spells
    /// the name out. The skill and avatar names have no constant and appear as literals in
    /// RegisterSkills.
    /// </summary>
    public const string Coin = "coin";
    public const string Diamond = "diamond";
    public const string Plus = "plus";
    public const string ArrowUp = "arrow_up";
    public const string Hand = "hand";
    public const string Star = "star";
    public const string Gear = "gear";
    public const string Bolt = "bolt";
    public const string Box = "box";
    public const string Clock = "clock";
    public const string Lock = "lock";
    public const string Play = "play";
    public const string Close = "close";
    public const string Stove = "stove";
    public const string Table = "table";
    public const string Counter = "counter";
    public const string Person = "person";
    public const string Chest = "chest";
    public const string CashPile = "cash_pile";
    public const string Window = "window";
    public const string Shelf = "shelf";
    public const string Awning = "awning";
    public const string Plant = "plant";
    public const string Pot = "pot";
    public const string Boost2 = "boost_x2";
    public const string Boost3 = "boost_x3";
    public const string Boost5 = "boost_x5";

    // Sprites never change once made and every engine of the process shares them, so they are made once, under the lazy value's lock.
    private static readonly Lazy<bool> registration = new(RegisterShapes);

    /// <summary>
    /// Reading the value runs the registration on the first call and does nothing on later ones; a
    /// thread that arrives meanwhile waits until it is finished. If the registration throws, the
    /// lazy value keeps the exception and throws it again on each later call.
    /// </summary>
    public static void RegisterAll() => _ = registration.Value;

    /// <summary>
    /// The result carries no information: Lazy needs a value to hold, and true stands for "done".
    /// </summary>
    private static bool RegisterShapes()
    {
        var gold = Theme.Gold;
        var goldDark = Theme.GoldDark;
        // The gold face spans 0.1 to 0.98 in height over a full dark disc, so the rim is 0.1 thick
        // below and 0.02 above, which makes the coin look raised.
        Add(Coin, 64, 64,
            Ellipse(0, 0, 1, 1, goldDark),
            Ellipse(0.06f, 0.1f, 0.88f, 0.88f, gold) with { Color2 = Color.Hex("#FFE27A") },
            Ring(0.2f, 0.22f, 0.6f, 0.6f, goldDark, 0.07f),
            Rect(0.44f, 0.3f, 0.12f, 0.42f, goldDark, 0.4f));
        // The second and third triangles together fill the four-sided upper part, since there is
        // no shape for a trapezoid. The two lighter facets come last and lie over it and the lower
        // point.
        Add(Diamond, 64, 64,
            Tri(new(0.5f, 0.02f), new(0.02f, 0.62f), new(0.98f, 0.62f), Theme.DiamondDark),
            Tri(new(0.22f, 0.95f), new(0.02f, 0.62f), new(0.98f, 0.62f), Theme.Diamond),
            Tri(new(0.22f, 0.95f), new(0.78f, 0.95f), new(0.98f, 0.62f), Theme.Diamond),
            Tri(new(0.5f, 0.02f), new(0.3f, 0.62f), new(0.7f, 0.62f), Color.Hex("#8FD3FF")),
            Tri(new(0.3f, 0.62f), new(0.5f, 0.95f), new(0.7f, 0.62f), Color.Hex("#B9E6FF")));
        Add(Plus, 64, 64,
            Ellipse(0, 0, 1, 1, Color.White),
            Rect(0.42f, 0.2f, 0.16f, 0.6f, Theme.Orange, 0.5f),
            Rect(0.2f, 0.42f, 0.6f, 0.16f, Theme.Orange, 0.5f));
        // The shaft reaches 0.55 while the head starts at 0.5, so the two overlap and no seam
        // shows between them.
        Add(ArrowUp, 48, 56,
            Tri(new(0.5f, 1f), new(0f, 0.5f), new(1f, 0.5f), Theme.Green),
            Rect(0.3f, 0f, 0.4f, 0.55f, Theme.Green, 0.2f));
        Add(Hand, 80, 96,
            Rect(0.25f, 0f, 0.6f, 0.55f, Color.Hex("#FFD7B5"), 0.35f),
            Rect(0.38f, 0.35f, 0.2f, 0.65f, Color.Hex("#FFD7B5"), 0.5f),
            Rect(0.1f, 0.15f, 0.22f, 0.3f, Color.Hex("#FFD7B5"), 0.5f),
            Ring(0.25f, 0f, 0.6f, 0.55f, Color.Hex("#C98D6A"), 0.03f));
        // Three overlapping triangles give the five points: the first two share the top and each
        // run to one foot, and the third spans both side arms.
        Add(Star, 64, 64,
            Tri(new(0.5f, 1f), new(0.2f, 0.05f), new(0.62f, 0.38f), gold),
            Tri(new(0.5f, 1f), new(0.8f, 0.05f), new(0.38f, 0.38f), gold),
            Tri(new(0f, 0.62f), new(1f, 0.62f), new(0.5f, 0.3f), gold));
        // The disc covers the middle of the two crossed bars and leaves 0.12 of each end showing
        // as four teeth.
        Add(Gear, 64, 64,
            Rect(0.42f, 0f, 0.16f, 1f, Theme.Steel, 0.3f),
            Rect(0f, 0.42f, 1f, 0.16f, Theme.Steel, 0.3f),
            Ellipse(0.12f, 0.12f, 0.76f, 0.76f, Theme.Steel),
            Ellipse(0.34f, 0.34f, 0.32f, 0.32f, Color.White));
        // The second triangle is the first turned half round the centre: (0.65, 1) becomes (0.35,
        // 0). Move a corner of one and the matching corner of the other must move too.
        Add(Bolt, 48, 64,
            Tri(new(0.65f, 1f), new(0.1f, 0.42f), new(0.55f, 0.42f), gold),
            Tri(new(0.35f, 0f), new(0.9f, 0.58f), new(0.45f, 0.58f), gold));
        Add(Box, 64, 56,
            Rect(0f, 0f, 1f, 0.8f, Color.Hex("#C98A4B"), 0.12f),
            Rect(0f, 0.6f, 1f, 0.25f, Color.Hex("#E0A463"), 0.12f),
            Rect(0.42f, 0f, 0.16f, 0.85f, Color.Hex("#F2D28C"), 0f));
        Add(Clock, 64, 64,
            Ellipse(0, 0, 1, 1, Color.White),
            Ring(0.04f, 0.04f, 0.92f, 0.92f, Theme.Ink, 0.08f),
            Rect(0.46f, 0.48f, 0.08f, 0.32f, Theme.Ink, 0.5f),
            Rect(0.48f, 0.46f, 0.28f, 0.08f, Theme.Ink, 0.5f));
        // The body comes after the ring and hides its lower part, from 0.45 up to 0.62, so that
        // only the shackle's arch is left.
        Add(Lock, 56, 64,
            Ring(0.2f, 0.45f, 0.6f, 0.5f, Theme.SteelDark, 0.12f),
            Rect(0f, 0f, 1f, 0.62f, Theme.Gold, 0.2f),
            Ellipse(0.42f, 0.22f, 0.16f, 0.16f, Theme.WoodDark));
        Add(Play, 64, 64,
            Ellipse(0, 0, 1, 1, Color.White),
            Tri(new(0.38f, 0.25f), new(0.38f, 0.75f), new(0.78f, 0.5f), Theme.Purple));
        Add(Close, 64, 64,
            Ellipse(0, 0, 1, 1, Theme.Red),
            Line(new(0.3f, 0.3f), new(0.7f, 0.7f), Color.White, 0.12f),
            Line(new(0.3f, 0.7f), new(0.7f, 0.3f), Color.White, 0.12f));
        Add(Stove, 220, 150,
            Rect(0f, 0f, 1f, 0.72f, Theme.SteelDark, 0.1f),
            Rect(0.04f, 0.06f, 0.92f, 0.5f, Theme.Steel, 0.08f),
            Rect(0.2f, 0.12f, 0.6f, 0.3f, Color.Hex("#2C2F36"), 0.15f),
            Rect(0f, 0.66f, 1f, 0.1f, Color.Hex("#2C2F36"), 0.3f),
            Ellipse(0.12f, 0.7f, 0.3f, 0.22f, Theme.Red),
            Ellipse(0.58f, 0.7f, 0.3f, 0.22f, Theme.Red),
            Ellipse(0.1f, 0.78f, 0.34f, 0.2f, Color.Hex("#B9BCC6")) with { Color2 = Color.Hex("#E6E8EE") });
        Add(Table, 170, 110,
            Ellipse(0f, 0.62f, 1f, 0.3f, Theme.Wood) with { Color2 = Color.Hex("#B9744A") },
            Rect(0.44f, 0f, 0.12f, 0.72f, Theme.WoodDark, 0.2f),
            Rect(0.25f, 0f, 0.5f, 0.08f, Theme.WoodDark, 0.5f));
        // The worktop starts at -0.02 and is 1.04 wide, so it overhangs the front by 4.4 pixels on
        // each side; coordinates may leave the 0..1 range.
        Add(Counter, 220, 200,
            Rect(0f, 0f, 1f, 0.7f, Theme.Red, 0.08f) with { Color2 = Color.Hex("#EE6A5E") },
            Rect(-0.02f, 0.66f, 1.04f, 0.1f, Theme.WoodDark, 0.3f),
            Rect(0.1f, 0.76f, 0.8f, 0.24f, Color.Hex("#FFF3E0"), 0.2f));
        Add(Person, 64, 64,
            Ellipse(0.3f, 0.55f, 0.4f, 0.4f, Color.Hex("#FFD7B5")),
            Rect(0.15f, 0f, 0.7f, 0.5f, Theme.Blue, 0.45f));
        Add(Chest, 80, 64,
            Rect(0f, 0f, 1f, 0.65f, Theme.Wood, 0.12f),
            Rect(0f, 0.5f, 1f, 0.42f, Color.Hex("#B9744A"), 0.35f),
            Rect(0.42f, 0.35f, 0.16f, 0.25f, Theme.Gold, 0.2f));
        RegisterBuilding();
        return true;
    }

    // The building's furniture: the floor's pile, the wall decoration and the restaurant's awning.
    private static void RegisterBuilding()
    {
        var coin = Theme.Gold;
        var coinEdge = Theme.GoldDark;
        // Each coin is a dark ellipse with a lighter one 0.03 higher, so a thin edge shows beneath
        // it. Keep the pairs together and in this order, from the back of the heap to the front.
        // At 120 by 100 pixels, 0.36 by 0.2 comes out as 43.2 by 20, a coin seen from the side.
        Add(CashPile, 120, 100,
            Rect(0.04f, 0f, 0.92f, 0.5f, Color.Hex("#B9744A"), 0.12f),
            Rect(0.04f, 0.38f, 0.92f, 0.12f, Color.Hex("#8A4F2B"), 0.2f),
            Rect(0.46f, 0f, 0.08f, 0.5f, Color.Hex("#8A4F2B"), 0f),
            Ellipse(0.08f, 0.44f, 0.36f, 0.2f, coinEdge),
            Ellipse(0.08f, 0.47f, 0.36f, 0.2f, coin),
            Ellipse(0.36f, 0.5f, 0.36f, 0.2f, coinEdge),
            Ellipse(0.36f, 0.53f, 0.36f, 0.2f, coin),
            Ellipse(0.58f, 0.44f, 0.36f, 0.2f, coinEdge),
            Ellipse(0.58f, 0.47f, 0.36f, 0.2f, coin),
            Ellipse(0.22f, 0.62f, 0.36f, 0.2f, coinEdge),
            Ellipse(0.22f, 0.65f, 0.36f, 0.2f, coin),
            Ellipse(0.46f, 0.7f, 0.36f, 0.2f, coinEdge),
            Ellipse(0.46f, 0.73f, 0.36f, 0.2f, Color.Hex("#FFE27A")));
        // The clouds go between the sky and the crossbars, so the bars pass in front of them. The
        // sill comes last and sticks out 0.04 on both sides.
        Add(Window, 150, 130,
            Rect(0f, 0f, 1f, 1f, Theme.Wood, 0.1f),
            Rect(0.08f, 0.09f, 0.84f, 0.82f, Theme.SkyTop, 0.06f) with { Color2 = Theme.Sky },
            Ellipse(0.14f, 0.2f, 0.4f, 0.22f, Color.White.WithAlpha(0.85f)),
            Ellipse(0.36f, 0.26f, 0.34f, 0.2f, Color.White.WithAlpha(0.85f)),
            Rect(0.47f, 0.09f, 0.06f, 0.82f, Theme.Wood, 0f),
            Rect(0.08f, 0.47f, 0.84f, 0.06f, Theme.Wood, 0f),
            Rect(-0.04f, 0f, 1.08f, 0.08f, Theme.WoodDark, 0.4f));
        // The board's top edge is at 0.22 + 0.1 = 0.32, and the things on it start at that height;
        // a new one needs the same y to stand on the board.
        Add(Shelf, 220, 110,
            Rect(0f, 0.22f, 1f, 0.1f, Theme.WoodDark, 0.3f),
            Rect(0.06f, 0.32f, 0.16f, 0.42f, Color.Hex("#E2483D"), 0.3f),
            Rect(0.08f, 0.7f, 0.12f, 0.08f, Color.Hex("#F5F0E6"), 0.3f),
            Rect(0.28f, 0.32f, 0.2f, 0.5f, Color.Hex("#52B85A"), 0.3f),
            Rect(0.3f, 0.78f, 0.16f, 0.08f, Color.Hex("#F5F0E6"), 0.3f),
            Ellipse(0.55f, 0.32f, 0.2f, 0.34f, Color.Hex("#F5B83D")),
            Rect(0.8f, 0.32f, 0.14f, 0.36f, Color.Hex("#8A63D2"), 0.3f),
            Rect(0.1f, 0f, 0.06f, 0.24f, Theme.WoodDark, 0f),
            Rect(0.84f, 0f, 0.06f, 0.24f, Theme.WoodDark, 0f));
        // The white base lies under all the stripes, so a hairline gap at a joint would show white
        // and not the wall behind.
        var stripes = new List<SpriteShape> { Rect(0f, 0.3f, 1f, 0.7f, Color.White) };
        for (var i = 0; i < 8; i++)
        {
            // The float divisor matters: i / 8 in whole numbers would put every stripe at 0. Here
            // i = 3 gives 0.375, and the last stripe runs from 0.875 to exactly 1.
            var x = i / 8f;
            var colour = i % 2 == 0 ? Theme.Red : Color.White;
            stripes.Add(Rect(x, 0.3f, 1f / 8f, 0.7f, colour));
            // The ellipse is centred on the stripe's lower edge (0.05 + 0.25 = 0.3), so its upper
            // half vanishes into the stripe of the same colour and its lower half hangs down as a
            // scallop.
            stripes.Add(Ellipse(x, 0.05f, 1f / 8f, 0.5f, colour));
        }

        // Added after the loop, because the stripes reach up to 1 and would otherwise cover this
        // band.
        stripes.Add(Rect(0f, 0.86f, 1f, 0.14f, Color.Hex("#B3332B")));
        Add(Awning, 860, 90, [.. stripes]);
        Add(Plant, 90, 150,
            Rect(0.2f, 0f, 0.6f, 0.3f, Theme.OrangeDark, 0.2f),
            Rect(0.14f, 0.24f, 0.72f, 0.1f, Theme.Orange, 0.4f),
            Ellipse(0.1f, 0.3f, 0.5f, 0.45f, Theme.GreenDark),
            Ellipse(0.4f, 0.35f, 0.5f, 0.5f, Theme.Green),
            Ellipse(0.2f, 0.55f, 0.55f, 0.45f, Color.Hex("#6CCB72")));
        Add(Pot, 90, 70,
            Rect(0.08f, 0f, 0.84f, 0.72f, Theme.Steel, 0.25f) with { Color2 = Color.Hex("#8A8F9C") },
            Rect(0f, 0.62f, 1f, 0.14f, Theme.SteelDark, 0.4f),
            Ellipse(0.2f, 0.74f, 0.22f, 0.3f, Color.White.WithAlpha(0.7f)),
            Ellipse(0.5f, 0.8f, 0.18f, 0.22f, Color.White.WithAlpha(0.55f)));
        // The last groups are registered from here, so RegisterAll covers them without a further
        // call.
        RegisterSkills();
        AddBoost(Boost2, Theme.Orange);
        AddBoost(Boost3, Theme.Red);
        AddBoost(Boost5, Theme.Purple);
    }

    // The skill icons the balance configuration names, each in colour and greyed out, and the grade avatars.
    private static void RegisterSkills()
    {
        // The disc's colour comes from the theme's colour for the skill, so the icon follows a
        // change made there. The symbol is drawn inside the disc and must keep clear of the ring
        // that AddSkill puts round the edge.
        AddSkill("skill_upgrade_cost", Theme.SkillColour(Data.ManagerProfile.ManagerSkill.UpgradeCost),
            Ellipse(0.24f, 0.3f, 0.4f, 0.4f, Theme.Gold),
            Ring(0.24f, 0.3f, 0.4f, 0.4f, Theme.GoldDark, 0.05f),
            Tri(new(0.72f, 0.22f), new(0.58f, 0.46f), new(0.86f, 0.46f), Color.White),
            Rect(0.68f, 0.44f, 0.08f, 0.3f, Color.White));
        AddSkill("skill_walking_speed", Theme.SkillColour(Data.ManagerProfile.ManagerSkill.WalkingSpeed),
            Tri(new(0.3f, 0.28f), new(0.3f, 0.72f), new(0.55f, 0.5f), Color.White),
            Tri(new(0.5f, 0.28f), new(0.5f, 0.72f), new(0.75f, 0.5f), Color.White));
        AddSkill("skill_cooking_speed", Theme.SkillColour(Data.ManagerProfile.ManagerSkill.CookingSpeed),
            Tri(new(0.5f, 0.84f), new(0.28f, 0.36f), new(0.72f, 0.36f), Theme.Gold),
            Ellipse(0.28f, 0.2f, 0.44f, 0.36f, Theme.Gold),
            Ellipse(0.38f, 0.24f, 0.24f, 0.24f, Color.White));
        AddSkill("skill_loading_speed", Theme.SkillColour(Data.ManagerProfile.ManagerSkill.LoadingSpeed),
            Rect(0.26f, 0.22f, 0.48f, 0.38f, Color.Hex("#E0A463"), 0.15f),
            Tri(new(0.5f, 0.84f), new(0.34f, 0.62f), new(0.66f, 0.62f), Color.White));
        AddSkill("skill_movement_speed", Theme.SkillColour(Data.ManagerProfile.ManagerSkill.MovementSpeed),
            Tri(new(0.5f, 0.82f), new(0.26f, 0.56f), new(0.74f, 0.56f), Color.White),
            Tri(new(0.5f, 0.56f), new(0.26f, 0.3f), new(0.74f, 0.3f), Color.White));
        AddSkill("skill_load_expansion", Theme.SkillColour(Data.ManagerProfile.ManagerSkill.LoadExpansion),
            Rect(0.22f, 0.24f, 0.42f, 0.36f, Color.Hex("#E0A463"), 0.15f),
            Rect(0.62f, 0.5f, 0.2f, 0.06f, Color.White),
            Rect(0.69f, 0.43f, 0.06f, 0.2f, Color.White));
        AddAvatar("avatar_junior", Theme.Green);
        AddAvatar("avatar_senior", Theme.Blue);
        AddAvatar("avatar_expert", Theme.Purple);
        AddAvatar("avatar_master", Theme.GoldDark);
    }

    /// <summary>
    /// Registers two pictures from one symbol: the coloured one under the given name and a grey one
    /// under the name with "_off" added. Code that wants the grey state has to build the name the
    /// same way.
    /// </summary>
    private static void AddSkill(string name, Color colour, params SpriteShape[] symbol)
    {
        Add(name, 64, 64, [Ellipse(0, 0, 1, 1, colour), Ring(0.04f, 0.04f, 0.92f, 0.92f, Color.White.WithAlpha(0.55f), 0.05f), .. symbol]);
        // Two places more than the symbol has, for the disc and the ring: the four shapes of
        // skill_upgrade_cost give an array of six.
        var grey = new SpriteShape[symbol.Length + 2];
        grey[0] = Ellipse(0, 0, 1, 1, Theme.Grey);
        grey[1] = Ring(0.04f, 0.04f, 0.92f, 0.92f, Color.White.WithAlpha(0.4f), 0.05f);
        for (var i = 0; i < symbol.Length; i++)
        {
            // The with expression makes a copy, so the coloured picture keeps its own shapes.
            // Color2 is cleared as well, or a two-colour shape would keep its second colour in the
            // grey icon. Overlapping parts of a symbol merge into one flat tint.
            grey[i + 2] = symbol[i] with { Color = Color.Hex("#D6D3DA"), Color2 = null };
        }

        Add(name + "_off", 64, 64, grey);
    }

    /// <summary>
    /// The grades differ only in the shirt colour, which the ring repeats. The head lies over the
    /// shirt, the hair over the top of the head, from 0.66 to 0.78, and the ring over them all.
    /// </summary>
    private static void AddAvatar(string name, Color shirt) => Add(name, 96, 96,
        Ellipse(0, 0, 1, 1, Color.Hex("#FFE9C2")),
        Rect(0.2f, 0f, 0.6f, 0.4f, shirt, 0.45f),
        Ellipse(0.3f, 0.36f, 0.4f, 0.4f, Color.Hex("#FFD7B5")),
        Rect(0.28f, 0.66f, 0.44f, 0.12f, Color.Hex("#5A3A24"), 0.5f),
        Ring(0.02f, 0.02f, 0.96f, 0.96f, shirt, 0.06f));

    /// <summary>
    /// No number is drawn, so the disc's colour is all that tells one multiplier from another. The
    /// bolt is again one triangle and its half turn about the centre.
    /// </summary>
    private static void AddBoost(string name, Color colour) => Add(name, 56, 56,
        Ellipse(0, 0, 1, 1, colour),
        Ring(0.06f, 0.06f, 0.88f, 0.88f, Color.White.WithAlpha(0.6f), 0.06f),
        Tri(new(0.6f, 0.9f), new(0.25f, 0.45f), new(0.52f, 0.45f), Theme.Gold),
        Tri(new(0.4f, 0.1f), new(0.75f, 0.55f), new(0.48f, 0.55f), Theme.Gold));

    /// <summary>Registers a picture of <paramref name="w"/> by <paramref name="h"/> pixels drawn from the shapes.</summary>
    public static void Add(string name, float w, float h, params SpriteShape[] shapes) =>
        SpriteLibrary.Register(new Sprite(name, new Vector2(w, h), shapes));

    /// <summary>
    /// x and y give the lower left corner, as Y points up. Sizes are fractions of each side of the
    /// picture, so equal w and h make a square only on a square picture: 0.5 by 0.5 on 80 by 96
    /// pixels is 40 by 48.
    /// </summary>
    public static SpriteShape Rect(float x, float y, float w, float h, Color c, float radius = 0) =>
        new(ShapeKind.RoundedRect, new Rect(x, y, w, h), c) { Radius = radius };

    public static SpriteShape Ellipse(float x, float y, float w, float h, Color c) => new(ShapeKind.Ellipse, new Rect(x, y, w, h), c);

    public static SpriteShape Ring(float x, float y, float w, float h, Color c, float thickness) =>
        new(ShapeKind.Ring, new Rect(x, y, w, h), c) { Thickness = thickness };

    /// <summary>
    /// The box is the whole picture, so the points are picture coordinates like those of the other
    /// shapes. Here c is the third corner, not the colour as in the helpers above.
    /// </summary>
    public static SpriteShape Tri(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        new(ShapeKind.Triangle, new Rect(0, 0, 1, 1), color) { Points = [a, b, c] };

    /// <summary>
    /// Uses the whole picture as its box, as Tri does, and needs a thickness because two points
    /// alone have no width.
    /// </summary>
    public static SpriteShape Line(Vector2 a, Vector2 b, Color color, float thickness) =>
        new(ShapeKind.Line, new Rect(0, 0, 1, 1), color) { Points = [a, b], Thickness = thickness };
}
