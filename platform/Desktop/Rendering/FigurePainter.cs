using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// Draws a figure as a 2D puppet in profile (facing right; a Y turn of 180 mirrors it through
/// the transform): legs, body, apron, arms, head and hat, posed by its clip at its time. The
/// puppet is 100 units tall, standing on the bottom of the figure's rectangle.
/// </summary>
internal sealed class FigurePainter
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

    /// <summary>The clips' angles turn this many times a second: the walk's stride and the breath.</summary>
    private const float WalkRate = 1.4f;
    private const float BreathRate = 0.45f;
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// The tallest figure, in window pixels, drawn from rasters of its parts: a larger one (the
    /// loading screen's chef) would spend much of the region and of the frames' time for
    /// rasterising on a few seconds of its clip.
    /// </summary>
    private const int MaxPixels = 160;

    /// <summary>How far, in window pixels, a cached pose may step from the next: a pose shown is at most half of it from the exact one.</summary>
    private const float StepPixels = 0.5f;

    /// <summary>The owner of the figure parts' rasters, whose stamp tells the part, its pose, outfit and step.</summary>
    private static readonly object PartOwner = new();

    private static readonly Outfit[] Outfits = [ChefOutfit, WaiterOutfit, Manager01, Manager02, Manager03];

    // The parts each pose is drawn in, back to front.
    private static readonly Part[][] Sequences =
    [
        [Part.Trunk],
        [Part.Legs, Part.FarArm, Part.Trunk, Part.NearArm],
        [Part.Legs, Part.Trunk],
        [Part.Trunk, Part.Front],
        [Part.Trunk, Part.Front],
        [Part.Trunk, Part.Front],
        [Part.Trunk, Part.Front],
        [Part.Trunk, Part.Shaker, Part.Pepper, Part.Front],
    ];

    private readonly ShapePainter painter;
    private readonly ImageCache? rasters;
    private ShapePainter target;
    private Rect box;
    private float unit;
    private Color tint;

    /// <summary>
    /// With <paramref name="rasters"/>, each part of a figure (its trunk: body, head and hat, with
    /// the limbs of a figure standing still; a walking figure's legs and each arm; what the hands
    /// hold at work) is drawn as one quad from a raster of that part in its pose, the poses cut
    /// finely enough that a part is drawn within a quarter of a pixel of its shapes, or, where a
    /// cycle shows fewer poses at 60 frames a second (a walking figure's feet), within half a
    /// frame of its motion; parts that do not carry the bob in their rasters are lifted by it to
    /// the nearest whole pixel.
    /// </summary>
    public FigurePainter(ShapePainter painter, ImageCache? rasters = null)
    {
        this.painter = painter;
        this.rasters = rasters;
        target = painter;
    }

    /// <summary>When false, every figure is drawn as its shapes.</summary>
    public bool Cached { get; set; } = true;

    private enum Part
    {
        /// <summary>Both legs, the far one first, a shade darker; the body and the apron come over their tops.</summary>
        Legs = 1,

        /// <summary>The arms of a walking figure, swinging behind the body and in front of it.</summary>
        FarArm,
        NearArm,

        /// <summary>Body, apron, head and hat, with what does not move on its own in the pose (the legs and arms of a figure at rest, a carried box).</summary>
        Trunk,

        /// <summary>What the hands hold at work and the near arm over it.</summary>
        Front,

        /// <summary>The pepper shaker, before the pepper falling from it.</summary>
        Shaker,

        /// <summary>Three grains, always drawn as shapes.</summary>
        Pepper,
    }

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

    /// <summary>Where a figure is in its clips: the angles of the stride, the breath and the work, and the clip's time.</summary>
    private readonly record struct Motion(float Phase, float Breath, float Action, float Time);

    private enum Hat
    {
        Toque,
        Hair,
        Cap,
        TopHat,
        Bowler,
    }

    /// <summary>Draws the figure in its rectangle, whose local units <paramref name="m"/> maps to the window (the shape painter's transform).</summary>
    public void Draw(Figure figure, Rect rect, Color colour, Matrix3x2 m)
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

        var look = LookOf(figure);
        var motion = new Motion(t * Tau * WalkRate, t * Tau * BreathRate, t * Tau * ActionRate(pose), t);
        var bob = Bob(pose, motion);
        target = painter;
        var parts = Sequences[(int)pose];
        if (!Cached || rasters is null || !Anchor(m, out var x, out var y, out var mirrored, out var size16))
        {
            FloorShadow();
            foreach (var part in parts)
            {
                DrawPart(part, pose, Outfits[look], motion, bob);
            }

            return;
        }

        // The limbs of a walking figure and the trunk of one standing still move with the bob in
        // their rasters; the others' parts are lifted by it to the nearest whole pixel. The pepper
        // falls through too many places to keep: it stays shapes. Every pose's first part is one
        // of those with their bob and carries the shadow, which does not bob.
        var lift = (int)MathF.Floor((bob * size16 / 1600f) + 0.5f);
        var alpha = (byte)Math.Clamp((int)((tint.A * 255f) + 0.5f), 0, 255);
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var own = part is Part.Legs or Part.FarArm or Part.NearArm || (part == Part.Trunk && pose is not (Pose.Walk or Pose.Carry));
            if (part == Part.Pepper || !DrawCached(part, pose, look, motion, size16, alpha, x, own ? y : y - lift, mirrored, own, i == 0))
            {
                if (i == 0)
                {
                    FloorShadow();
                }

                DrawPart(part, pose, Outfits[look], motion, bob);
            }
        }
    }

    /// <summary>
    /// Where the figure's feet are in the window, on the nearest pixel corner, for drawing its parts
    /// from rasters: false when the figure is turned, stretched or upside down, which rasters of
    /// its parts upright would not show alike, or taller than <see cref="MaxPixels"/>.
    /// </summary>
    private bool Anchor(Matrix3x2 m, out int x, out int y, out bool mirrored, out int size16)
    {
        var scale = MathF.Abs(m.M11);
        x = y = size16 = 0;
        mirrored = m.M11 < 0f;
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f || m.M22 >= 0f || MathF.Abs(scale + m.M22) > 1e-3f * scale)
        {
            return false;
        }

        var feet = Vector2.Transform(new Vector2(box.Center.X, box.YMin), m);
        x = (int)MathF.Floor(feet.X + 0.5f);
        y = (int)MathF.Floor(feet.Y + 0.5f);
        size16 = (int)MathF.Round(box.Height * scale * 16f);
        return size16 > 0 && size16 <= MaxPixels * 16;
    }

    /// <summary>
    /// Draws a part from its raster, made now if need be, with the bob of its pose in the raster
    /// when <paramref name="ownBob"/> (else without it), over the figure's shadow when
    /// <paramref name="shadow"/>; false when the caller must draw its shapes.
    /// </summary>
    private bool DrawCached(Part part, Pose pose, int look, in Motion motion, int size16, byte alpha, int x, int y, bool mirrored, bool ownBob, bool shadow)
    {
        var pixelUnit = size16 / 1600f;
        var limb = part is Part.Legs or Part.FarArm or Part.NearArm;
        var (angle, measure, reach) = limb ? (motion.Phase, Measure.Turn, part == Part.Legs ? 15f : 11f)
            : part == Part.Trunk ? (motion.Breath, Measure.Sine, 1.1f) : ActionMeasure(pose, motion);
        var rate = limb ? WalkRate : part == Part.Trunk ? BreathRate : ActionRate(pose);

        // As many poses as keep each within StepPixels of the next, and no more than a cycle shows
        // at 60 frames a second. A part that follows the sine of its angle alone (the breath, the
        // knife's lift, the flip, the shake) is kept by that value, evenly between its ends, so
        // the way up and the way down share their poses.
        var cap = (int)MathF.Ceiling(60f / rate);
        int step;
        float posed;
        if (measure == Measure.Turn)
        {
            var steps = Math.Clamp((int)MathF.Ceiling(Tau * reach * pixelUnit / StepPixels), 4, cap);
            var turns = angle / Tau;
            step = (int)(((turns - MathF.Floor(turns)) * steps) + 0.5f) % steps;
            posed = step * Tau / steps;
        }
        else
        {
            var low = measure == Measure.Sine ? -1f : 0f;
            var intervals = Math.Clamp((int)MathF.Ceiling((1f - low) * reach * pixelUnit / StepPixels), 1, cap);
            var value = measure == Measure.Sine ? MathF.Sin(angle) : MathF.Abs(MathF.Sin(angle));
            step = (int)(((value - low) / (1f - low) * intervals) + 0.5f);
            posed = MathF.Asin(Math.Clamp(low + (step * (1f - low) / intervals), -1f, 1f));
        }

        // The legs look alike in every outfit and in both walks, and the chef's and the waiter's sleeves alike.
        var (keyPose, keyLook) = part == Part.Legs ? (0, 0) : limb && look == 1 ? ((int)pose, 0) : ((int)pose, look);
        var key = new RasterKey(null, size16, 0, 0, alpha, PartOwner, (int)part | (keyPose << 4) | (keyLook << 8) | (step << 12));
        switch (rasters!.FindPart(key, (int)(64f * pixelUnit) + 8, (int)(110f * pixelUnit) + 8, out var slot))
        {
            case RasterLookup.Vectors:
                return false;
            case RasterLookup.New:
                var at = limb ? motion with { Phase = posed } : part == Part.Trunk ? motion with { Breath = posed } : motion with { Action = posed };
                var (keptBox, keptUnit, keptTint) = (box, unit, tint);
                box = new Rect(-50f * pixelUnit, 0f, 100f * pixelUnit, 100f * pixelUnit);
                unit = pixelUnit;
                tint = Color.White with { A = alpha / 255f };
                target = rasters.BeginPart();
                if (shadow)
                {
                    FloorShadow();
                }

                DrawPart(part, pose, Outfits[look], at, ownBob ? Bob(pose, at) : 0f);
                (box, unit, tint) = (keptBox, keptUnit, keptTint);
                target = painter;
                if (!rasters.FinishPart(key, out slot))
                {
                    return false;
                }

                break;
        }

        rasters.SendPart(slot, x, y, mirrored, tint);
        return true;
    }

    /// <summary>How a part follows its angle: through the whole turn, or by its sine alone, or by the sine's size alone.</summary>
    private enum Measure
    {
        Turn,
        Sine,
        AbsoluteSine,
    }

    private static float ActionRate(Pose pose) => pose switch
    {
        Pose.Work => 1.1f,
        Pose.Stir => 1.3f,
        Pose.Chop => 1.6f,
        Pose.Flip => 1.2f,
        Pose.Season => 5f,
        _ => 1f,
    };

    /// <summary>
    /// The work's angle, how what the hands hold follows it, and how far (in the puppet's units) a
    /// point of it moves at most per radian of a turn or per unit of the sine.
    /// </summary>
    private static (float Angle, Measure Measure, float Reach) ActionMeasure(Pose pose, in Motion motion) => pose switch
    {
        Pose.Work => (motion.Action, Measure.Turn, 2.5f),
        Pose.Stir => (motion.Action, Measure.Turn, 3.5f),
        Pose.Chop => (motion.Action, Measure.AbsoluteSine, 7f),
        Pose.Flip => (motion.Action, Measure.Sine, 15f),
        _ => (motion.Action, Measure.Sine, 1.5f),
    };

    /// <summary>How far the figure is lifted: by the stride when walking, else by its breath.</summary>
    private static float Bob(Pose pose, in Motion motion) =>
        pose is Pose.Walk or Pose.Carry ? MathF.Abs(MathF.Cos(motion.Phase)) * 1.6f : MathF.Sin(motion.Breath) * 0.5f;

    private void DrawPart(Part part, Pose pose, Outfit outfit, in Motion motion, float bob)
    {
        var walking = pose is Pose.Walk or Pose.Carry;
        var swing = walking ? MathF.Sin(motion.Phase) * 0.5f : 0f;
        var breathe = MathF.Sin(motion.Breath);
        var shoulder = new Vector2(1f, 58f + bob);
        switch (part)
        {
            case Part.Legs:
                Leg(-3.5f, 35f + bob, -swing, walking ? MathF.Max(0f, -MathF.Cos(motion.Phase)) * 3f : 0f, TrousersBack);
                Leg(3.5f, 35f + bob, swing, walking ? MathF.Max(0f, MathF.Cos(motion.Phase)) * 3f : 0f, Trousers);
                break;
            case Part.FarArm:
                FarArm(pose, outfit, shoulder, swing, breathe, bob);
                break;
            case Part.NearArm:
                NearArm(shoulder, shoulder + Polar(-swing * 0.9f, 23f), outfit);
                break;
            case Part.Trunk:
                if (!walking)
                {
                    DrawPart(Part.Legs, pose, outfit, motion, bob);
                }

                if (pose != Pose.Walk)
                {
                    FarArm(pose, outfit, shoulder, swing, breathe, bob);
                }

                Torso(outfit, bob, breathe);
                if (pose == Pose.Carry)
                {
                    NearArm(shoulder, Props(pose, motion, bob, outfit), outfit);
                }
                else if (pose == Pose.Idle)
                {
                    NearArm(shoulder, shoulder + Polar(0.16f - (breathe * 0.03f), 23f), outfit);
                }

                break;
            case Part.Front:
                NearArm(shoulder, Props(pose, motion, bob, outfit), outfit);
                break;
            case Part.Shaker:
            {
                var hand = ShakerHand(motion, bob);
                RoundedRect(hand.X - 1.5f, hand.Y + 1, 4, 7, 1.5f, White, WhiteShade);
                break;
            }

            case Part.Pepper:
            {
                var hand = ShakerHand(motion, bob);
                for (var i = 0; i < 3; i++)
                {
                    var f = ((motion.Time * 1.8f) + (i / 3f)) % 1f;
                    Ellipse(hand.X + 1 + (i - 1), hand.Y - 2 - (f * 16f), 0.8f, 0.8f, Pepper);
                }

                break;
            }
        }
    }

    /// <summary>The shadow on the floor under the feet: drawn first, under every part, and baked into the raster of a pose's first part.</summary>
    private void FloorShadow() => Ellipse(0, 1.5f, 19, 3, Shadow);

    /// <summary>The far arm hangs or swings behind the body.</summary>
    private void FarArm(Pose pose, Outfit outfit, Vector2 shoulder, float swing, float breathe, float bob)
    {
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
    }

    private void NearArm(Vector2 shoulder, Vector2 hand, Outfit outfit) => Arm(shoulder + new Vector2(1.5f, 0), hand, outfit.Coat);

    /// <summary>Body and apron (or vest, or collar and tie), then the head.</summary>
    private void Torso(Outfit outfit, float bob, float breathe)
    {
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

        Head(74f + bob + (breathe * 0.5f), outfit);
    }

    private static Vector2 ShakerHand(in Motion motion, float bob) => new(19f, 64f + bob + (MathF.Sin(motion.Action) * 1.5f));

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

    /// <summary>The figure's outfit, as its place in <see cref="Outfits"/>.</summary>
    private static int LookOf(Figure f) => f.Look switch
    {
        FigureLook.Waiter => 1,
        FigureLook.Manager => f.Skin switch
        {
            "Manager02" => 3,
            "Manager03" => 4,
            _ => 2,
        },
        _ => 0,
    };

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

    /// <summary>Draws what the pose holds (of seasoning, the pot: the shaker and the pepper come first) and returns where the near hand goes.</summary>
    private Vector2 Props(Pose pose, in Motion motion, float bob, Outfit outfit)
    {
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
                var a = motion.Action;
                var hand = new Vector2(18f + (MathF.Cos(a) * 2.5f), 52f + bob + (MathF.Sin(a) * 2f));
                Capsule(hand, hand + new Vector2(5, -8), 0.9f, Wood);
                return hand;
            }

            case Pose.Stir:
            {
                RoundedRect(14, 34 + bob, 16, 12, 3, SteelDark, Steel);
                RoundedRect(12.5f, 44 + bob, 19, 2.5f, 1.2f, SteelDark);
                var a = motion.Action;
                var hand = new Vector2(21f + (MathF.Cos(a) * 3.5f), 55f + bob + (MathF.Sin(a) * 1.2f));
                Capsule(hand, new Vector2(21f + (MathF.Cos(a) * 2f), 42 + bob), 0.9f, Wood);
                return hand;
            }

            case Pose.Chop:
            {
                RoundedRect(12, 38 + bob, 20, 3.5f, 1.5f, Wood);
                Ellipse(26, 42.5f + bob, 3, 2, Herb);
                var lift = MathF.Abs(MathF.Sin(motion.Action)) * 7f;
                var hand = new Vector2(18f, 46f + bob + lift);
                RoundedRect(hand.X + 1, hand.Y - 8, 2.6f, 9, 0.8f, Blade);
                return hand;
            }

            case Pose.Flip:
            {
                var s = MathF.Sin(motion.Action);
                var hand = new Vector2(17f, 49f + bob + (s * 2f));
                var lift = MathF.Max(0f, s) * 13f;
                Ellipse(26, 52 + bob + lift, 3.5f, 1.8f, Food);
                Pan(21, 48 + bob + (s * 2f));
                return hand;
            }

            case Pose.Season:
                RoundedRect(14, 34 + bob, 16, 10, 3, SteelDark, Steel);
                return ShakerHand(motion, bob);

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
        target.FillRoundedRect(R(x, y, w, h), radius * unit, c * tint, top is { } t ? t * tint : null);

    private void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        target.FillEllipse(R(cx - rx, cy - ry, rx * 2, ry * 2), c * tint);

    private void Ring(float cx, float cy, float rx, float ry, float thickness, Color c) =>
        target.FillRing(R(cx - rx, cy - ry, rx * 2, ry * 2), thickness * unit, c * tint);

    private void Capsule(Vector2 a, Vector2 b, float halfWidth, Color c) =>
        target.FillCapsule(P(a), P(b), halfWidth * unit, c * tint);

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) =>
        target.FillTriangle(P(a), P(b), P(c), colour * tint);
}
