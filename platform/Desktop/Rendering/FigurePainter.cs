using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// Draws a figure as a 2D puppet in profile (facing right; a Y turn of 180 mirrors it through
/// the transform): legs, body, apron, arms, head and hat, posed by its clip at its time. The
/// puppet is 100 units tall, standing on the bottom of the figure's rectangle.
/// </summary>
internal sealed class FigurePainter(ShapePainter painter)
{
    private static readonly Color Skin = Color.Hex("#FFD7B5");
    private static readonly Color SkinShade = Color.Hex("#EBB48E");
    private static readonly Color Eye = Color.Hex("#3B2A24");
    private static readonly Color Shoe = Color.Hex("#2C2F36");
    private static readonly Color Trousers = Color.Hex("#3E414B");
    private static readonly Color TrousersBack = Color.Hex("#30323A");
    private static readonly Color White = Color.Hex("#FFFFFF");
    private static readonly Color WhiteShade = Color.Hex("#E4DED6");
    private static readonly Color ChefApron = Color.Hex("#E2483D");
    private static readonly Color Vest = Color.Hex("#2E3038");
    private static readonly Color BowTie = Color.Hex("#C0392B");
    private static readonly Color Hair = Color.Hex("#5A3A24");
    private static readonly Color Steel = Color.Hex("#5B5F6B");
    private static readonly Color SteelDark = Color.Hex("#3E414B");
    private static readonly Color Cardboard = Color.Hex("#C98A4B");
    private static readonly Color CardboardLight = Color.Hex("#E0A463");
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color GoldDark = Color.Hex("#E09A12");
    private static readonly Color Wood = Color.Hex("#B9744A");
    private static readonly Color Food = Color.Hex("#F07A3A");
    private static readonly Color Shadow = new(0, 0, 0, 0.16f);
    private static readonly Color Herb = Color.Hex("#52B85A");
    private static readonly Color Blade = Color.Hex("#D7DAE2");
    private static readonly Color Pepper = Color.Hex("#6E3D22");

    // Parsed once: a colour text read per figure per frame was the window's only steady allocation.
    private static readonly Outfit ChefOutfit = new(White, WhiteShade, ChefApron, true, Hat.Toque, White, WhiteShade);
    private static readonly Outfit WaiterOutfit = new(White, WhiteShade, Vest, true, Hat.Hair, Hair, Hair);
    // The suits wear the grade colours of the manager screens' avatars: a Junior (Manager01)
    // green, a Senior blue, an Expert purple.
    private static readonly Outfit Manager01 = new(Color.Hex("#3A9142"), Color.Hex("#2E7535"), default, false, Hat.Cap, Color.Hex("#2E7535"), Color.Hex("#E2483D"));
    private static readonly Outfit Manager02 = new(Color.Hex("#3A6FD8"), Color.Hex("#2F5BB7"), default, false, Hat.TopHat, Color.Hex("#2C2F36"), Color.Hex("#FFC93C"));
    private static readonly Outfit Manager03 = new(Color.Hex("#8A63D2"), Color.Hex("#6E4DB3"), default, false, Hat.Bowler, Color.Hex("#5A3A22"), Color.Hex("#E2483D"));

    private Rect box;
    private float unit;
    private Color tint;

    private enum Pose
    {
        Idle,
        Walk,
        Carry,
        Work,
        Stir,
        Chop,
        Flip,
        Season,
    }

    private readonly record struct Outfit(Color Coat, Color CoatShade, Color Apron, bool ApronOn, Hat Hat, Color HatColour, Color HatBand);

    private enum Hat
    {
        Toque,
        Hair,
        Cap,
        TopHat,
        Bowler,
    }

    public void Draw(Figure figure, Rect rect, Color colour)
    {
        box = rect;
        unit = rect.Height / 100f;
        tint = figure.Color * colour;
        if (tint.A <= 0.002f || unit <= 0)
        {
            return;
        }

        var pose = PoseOf(figure.Animation);
        var t = figure.AnimationTime;
        if (!figure.Loop)
        {
            t = MathF.Min(t, 1.2f);
        }

        var outfit = OutfitOf(figure);
        var walking = pose is Pose.Walk or Pose.Carry;
        var phase = t * MathF.PI * 2f * 1.4f;
        var swing = walking ? MathF.Sin(phase) * 0.5f : 0f;
        var breathe = MathF.Sin(t * MathF.PI * 2f * 0.45f);
        var bob = walking ? MathF.Abs(MathF.Cos(phase)) * 1.6f : breathe * 0.5f;

        Ellipse(0, 1.5f, 19, 3, Shadow);

        // Legs: the far one first, a shade darker; the body and the apron come over their tops.
        var hipY = 35f + bob;
        Leg(-3.5f, hipY, -swing, walking ? MathF.Max(0f, -MathF.Cos(phase)) * 3f : 0f, TrousersBack);
        Leg(3.5f, hipY, swing, walking ? MathF.Max(0f, MathF.Cos(phase)) * 3f : 0f, Trousers);

        // The far arm hangs or swings behind the body.
        var shoulder = new Vector2(1f, 58f + bob);
        var farHand = pose switch
        {
            Pose.Walk => shoulder + Polar(swing * 0.9f, 23f),
            Pose.Carry => new Vector2(15f, 48f + bob),
            Pose.Idle => shoulder + Polar(-0.12f + (breathe * 0.03f), 23f),
            _ => new Vector2(17f, 47f + bob),
        };
        // An idle far arm hangs wholly behind the body and the apron (at every breath), so it is
        // left out unless the figure is faded and would show it through them.
        if (pose != Pose.Idle || !outfit.ApronOn || tint.A < 1f)
        {
            Arm(shoulder, farHand, outfit.CoatShade);
        }

        // Body and apron.
        RoundedRect(-12, 32 + bob, 24, 31 + (breathe * 0.6f), 9, outfit.CoatShade, outfit.Coat);
        if (outfit.ApronOn)
        {
            RoundedRect(-10.5f, 27 + bob, 21, 24, 4, outfit.Apron);
            Capsule(new Vector2(-8, 50 + bob), new Vector2(-2, 60 + bob), 1.2f, outfit.Apron);
            Capsule(new Vector2(8, 50 + bob), new Vector2(2, 60 + bob), 1.2f, outfit.Apron);
        }

        if (outfit.Hat == Hat.Hair)
        {
            // The waiter's vest and bow tie.
            RoundedRect(-11, 34 + bob, 9, 26, 4, Vest);
            RoundedRect(2, 34 + bob, 9, 26, 4, Vest);
            Triangle(new Vector2(0, 61 + bob), new Vector2(-4, 63.5f + bob), new Vector2(-4, 58.5f + bob), BowTie);
            Triangle(new Vector2(0, 61 + bob), new Vector2(4, 63.5f + bob), new Vector2(4, 58.5f + bob), BowTie);
        }
        else if (outfit.Hat is Hat.Cap or Hat.TopHat or Hat.Bowler)
        {
            // A manager's shirt collar and tie.
            Triangle(new Vector2(-4, 63 + bob), new Vector2(4, 63 + bob), new Vector2(0, 55 + bob), White);
            Triangle(new Vector2(-1.4f, 60 + bob), new Vector2(1.4f, 60 + bob), new Vector2(0, 47 + bob), outfit.HatBand);
        }

        var headY = 74f + bob + (breathe * 0.5f);
        Head(headY, outfit);

        // What the hands hold, then the near arm over it.
        var nearHand = Props(pose, t, bob, outfit);
        if (pose == Pose.Walk)
        {
            nearHand = shoulder + Polar(-swing * 0.9f, 23f);
        }
        else if (pose == Pose.Idle)
        {
            nearHand = shoulder + Polar(0.16f - (breathe * 0.03f), 23f);
        }

        Arm(shoulder + new Vector2(1.5f, 0), nearHand, outfit.Coat);
    }

    private static Pose PoseOf(string clip) => clip switch
    {
        "Run_01" => Pose.Walk,
        "Run_02" => Pose.Carry,
        "Idle_02" => Pose.Work,
        "Making_01" => Pose.Stir,
        "Making_02" => Pose.Chop,
        "Making_03" => Pose.Flip,
        "Making_04" => Pose.Season,
        _ => Pose.Idle,
    };

    private static Outfit OutfitOf(Figure f)
    {
        switch (f.Look)
        {
            case FigureLook.Waiter:
                return WaiterOutfit;
            case FigureLook.Manager:
                return f.Skin switch
                {
                    "Manager02" => Manager02,
                    "Manager03" => Manager03,
                    _ => Manager01,
                };
            default:
                return ChefOutfit;
        }
    }

    private void Leg(float x, float hipY, float angle, float lift, Color colour)
    {
        var hip = new Vector2(x, hipY);
        var foot = hip + Polar(angle, 29f) + new Vector2(0, lift);
        Capsule(hip, foot, 4.2f, colour);
        Ellipse(foot.X + 2.5f, foot.Y - 1.5f, 6.5f, 3.4f, Shoe);
    }

    private void Arm(Vector2 shoulder, Vector2 hand, Color sleeve)
    {
        Capsule(shoulder, hand, 3.1f, sleeve);
        Ellipse(hand.X, hand.Y, 3.6f, 3.6f, Skin);
    }

    private void Head(float y, Outfit outfit)
    {
        Ellipse(0.5f, y - 11.5f, 4f, 3f, SkinShade);
        Ellipse(1f, y, 10.5f, 11f, Skin);
        Ellipse(11f, y - 1.5f, 2.2f, 2f, SkinShade);
        Ellipse(6.5f, y + 1.5f, 1.4f, 1.7f, Eye);
        Ellipse(1.5f, y + 1.5f, 1.3f, 1.6f, Eye);
        Capsule(new Vector2(4f, y - 5f), new Vector2(7.5f, y - 5f), 0.7f, Eye);
        switch (outfit.Hat)
        {
            case Hat.Toque:
                RoundedRect(-9, y + 7, 20, 6, 2, outfit.HatBand);
                RoundedRect(-9, y + 10, 20, 9, 3, outfit.HatColour);
                Ellipse(-5, y + 18, 6.5f, 6, outfit.HatColour);
                Ellipse(7, y + 18, 6.5f, 6, outfit.HatColour);
                Ellipse(1, y + 21, 7.5f, 7, outfit.HatColour);
                break;
            case Hat.Hair:
                Ellipse(-1.5f, y + 5, 10f, 7.5f, outfit.HatColour);
                Ellipse(-7.5f, y - 1f, 3.5f, 6f, outfit.HatColour);
                break;
            case Hat.Cap:
                Ellipse(0, y + 6, 11f, 7f, outfit.HatColour);
                RoundedRect(2, y + 4.5f, 15, 3, 1.5f, outfit.HatColour);
                Ellipse(0, y + 9, 2, 2, outfit.HatBand);
                break;
            case Hat.TopHat:
                RoundedRect(-11, y + 7, 23, 3.5f, 1.5f, outfit.HatColour);
                RoundedRect(-7, y + 9, 15, 16, 2, outfit.HatColour);
                RoundedRect(-7, y + 10, 15, 3.5f, 0, outfit.HatBand);
                break;
            case Hat.Bowler:
                RoundedRect(-12, y + 6.5f, 25, 3, 1.5f, outfit.HatColour);
                Ellipse(0.5f, y + 10, 9.5f, 8.5f, outfit.HatColour);
                RoundedRect(-8.5f, y + 8.5f, 18, 2.5f, 0, outfit.HatBand);
                break;
        }
    }

    /// <summary>Draws what the pose holds and returns where the near hand goes.</summary>
    private Vector2 Props(Pose pose, float t, float bob, Outfit outfit)
    {
        var w = MathF.PI * 2f;
        switch (pose)
        {
            case Pose.Carry:
                if (outfit.Hat == Hat.Hair)
                {
                    // A bag of cash.
                    Ring(12, 49 + bob, 5, 5, 1.3f, GoldDark);
                    RoundedRect(6, 34 + bob, 14, 14, 5, GoldDark, Gold);
                    Ellipse(13, 42 + bob, 2.3f, 2.3f, GoldDark);
                }
                else
                {
                    RoundedRect(6, 38 + bob, 17, 13, 1.5f, Cardboard);
                    RoundedRect(6, 47 + bob, 17, 4, 1.5f, CardboardLight);
                    RoundedRect(13, 38 + bob, 3, 13, 0, Gold);
                }

                return new Vector2(20f, 47f + bob);
            case Pose.Work:
            {
                Pan(20, 44 + bob);
                var a = t * w * 1.1f;
                var hand = new Vector2(18f + (MathF.Cos(a) * 2.5f), 52f + bob + (MathF.Sin(a) * 2f));
                Capsule(hand, hand + new Vector2(5, -8), 0.9f, Wood);
                return hand;
            }

            case Pose.Stir:
            {
                RoundedRect(14, 34 + bob, 16, 12, 3, SteelDark, Steel);
                RoundedRect(12.5f, 44 + bob, 19, 2.5f, 1.2f, SteelDark);
                var a = t * w * 1.3f;
                var hand = new Vector2(21f + (MathF.Cos(a) * 3.5f), 55f + bob + (MathF.Sin(a) * 1.2f));
                Capsule(hand, new Vector2(21f + (MathF.Cos(a) * 2f), 42 + bob), 0.9f, Wood);
                return hand;
            }

            case Pose.Chop:
            {
                RoundedRect(12, 38 + bob, 20, 3.5f, 1.5f, Wood);
                Ellipse(26, 42.5f + bob, 3, 2, Herb);
                var lift = MathF.Abs(MathF.Sin(t * w * 1.6f)) * 7f;
                var hand = new Vector2(18f, 46f + bob + lift);
                RoundedRect(hand.X + 1, hand.Y - 8, 2.6f, 9, 0.8f, Blade);
                return hand;
            }

            case Pose.Flip:
            {
                var s = MathF.Sin(t * w * 1.2f);
                var hand = new Vector2(17f, 49f + bob + (s * 2f));
                var lift = MathF.Max(0f, s) * 13f;
                Ellipse(26, 52 + bob + lift, 3.5f, 1.8f, Food);
                Pan(21, 48 + bob + (s * 2f));
                return hand;
            }

            case Pose.Season:
            {
                var shake = MathF.Sin(t * w * 5f) * 1.5f;
                var hand = new Vector2(19f, 64f + bob + shake);
                RoundedRect(hand.X - 1.5f, hand.Y + 1, 4, 7, 1.5f, White, WhiteShade);
                for (var i = 0; i < 3; i++)
                {
                    var f = ((t * 1.8f) + (i / 3f)) % 1f;
                    Ellipse(hand.X + 1 + (i - 1), hand.Y - 2 - (f * 16f), 0.8f, 0.8f, Pepper);
                }

                RoundedRect(14, 34 + bob, 16, 10, 3, SteelDark, Steel);
                return hand;
            }

            default:
                return new Vector2(14, 40);
        }
    }

    private void Pan(float x, float y)
    {
        Capsule(new Vector2(x - 8, y + 1), new Vector2(x - 2, y + 1), 1.1f, SteelDark);
        Ellipse(x + 4, y, 7.5f, 2.6f, SteelDark);
        Ellipse(x + 4, y + 0.8f, 6f, 1.4f, Steel);
    }

    private static Vector2 Polar(float angle, float length) => new(MathF.Sin(angle) * length, -MathF.Cos(angle) * length);

    private Vector2 P(Vector2 p) => new(box.Center.X + (p.X * unit), box.YMin + (p.Y * unit));

    private Rect R(float x, float y, float w, float h) => new(box.Center.X + (x * unit), box.YMin + (y * unit), w * unit, h * unit);

    private void RoundedRect(float x, float y, float w, float h, float radius, Color c, Color? top = null) =>
        painter.FillRoundedRect(R(x, y, w, h), radius * unit, c * tint, top is { } t ? t * tint : null);

    private void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        painter.FillEllipse(R(cx - rx, cy - ry, rx * 2, ry * 2), c * tint);

    private void Ring(float cx, float cy, float rx, float ry, float thickness, Color c) =>
        painter.FillRing(R(cx - rx, cy - ry, rx * 2, ry * 2), thickness * unit, c * tint);

    private void Capsule(Vector2 a, Vector2 b, float halfWidth, Color c) =>
        painter.FillCapsule(P(a), P(b), halfWidth * unit, c * tint);

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) =>
        painter.FillTriangle(P(a), P(b), P(c), colour * tint);
}
