/*
 * Lays out one screen of sample views, to be judged by eye rather than timed. Run opens the
 * window, registers Build as the scene, loads it and stays in the host's loop until that ends,
 * then prints the path if a screenshot was saved. Build works from the top of the canvas down,
 * lowering a shared y before each new row, so a row's place depends on the steps above it. Nothing
 * here changes the views once they are built; only the figures' looping clips move.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Bench;

/// <summary>
/// Every kind of view the renderer knows on one screen, for looking at: gradients, sprites,
/// fills of each method, rings, masks inside masks, faded groups, button tints, text styles and
/// the figures in each clip and skin. Saves a screenshot when given a file name.
/// </summary>
public static class RenderGallery
{
    public static void Run(string? screenshot)
    {
        // The drawing flags are the same as the render benchmark's, so a flag switched there can
        // be checked here for what it does to the picture. The screenshot waits 1.5 seconds, so it
        // shows the window after it has been running a while.
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "Copperpan render gallery",
            ScreenshotPath = screenshot,
            ScreenshotAfterSeconds = 1.5,
            CacheImages = DrawingFlags.CacheImages,
            CacheTexts = DrawingFlags.CacheTexts,
            CacheFigures = DrawingFlags.CacheFigures,
            OutlineLayers = DrawingFlags.OutlineLayers,
            SlicedShapes = DrawingFlags.SlicedShapes,
            BackgroundWhenUnfocused = false,
        });
        Sprites.RegisterAll();
        Engine.RegisterScene("Gallery", Build);
        Engine.LoadScene("Gallery");
        host.Run();
        // Holds only when a path came back, so nothing is printed if no file was asked for.
        if (host.SavedScreenshot is { } path)
        {
            Console.WriteLine($"Saved {path}");
        }
    }

    private static void Build()
    {
        var root = Canvas.Create("Canvas").Transform;
        Ui.Panel(Ui.Stretched(root, "Background"), Theme.Sky, gradientTop: Theme.SkyTop, raycast: false);

        // Row 1: every sprite.
        string[] sprites = [Sprites.Coin, Sprites.Diamond, Sprites.Plus, Sprites.ArrowUp, Sprites.Hand, Sprites.Star, Sprites.Gear, Sprites.Bolt, Sprites.Box, Sprites.Clock, Sprites.Lock, Sprites.Play, Sprites.Close, Sprites.Person, Sprites.Chest];
        // Eight to a line, 130 apart: sprite 14 falls in column 6 of the second line, at x 325 and
        // y 730.
        for (var i = 0; i < sprites.Length; i++)
        {
            var icon = Ui.Icon(root, sprites[i], sprites[i], 110, 110, -455 + ((i % 8) * 130), 860 - ((i / 8) * 130));
            icon.PreserveAspect = true;
        }

        // Row 2: fills.
        var y = 560f;
        // Nearly empty, half and nearly full, so that both rounded ends of a bar can be looked at
        // with a small and a large fill.
        var amounts = new[] { 0.15f, 0.5f, 0.85f };
        for (var i = 0; i < 3; i++)
        {
            var bar = Ui.Bar(root, $"Bar{i}", 300, 44, -360 + (i * 360), y, Theme.Green, Theme.BarBack);
            bar.Fill.FillAmount = amounts[i];
            bar.Fill.GradientTop = Color.Hex("#7ED47F");
        }

        // From here y goes 560, 430, 240, 10, -420, -720. Changing one step moves all the rows
        // below it, so check that the last still fits above the canvas's lower edge at -960.
        y -= 130;
        // Amount and origin change together, from 0.2 at origin 0 to 0.95 at origin 3, so four
        // turns show each starting side with a different sweep.
        for (var i = 0; i < 4; i++)
        {
            var clock = Ui.Icon(root, $"Radial{i}", Sprites.Clock, 110, 110, -400 + (i * 140), y);
            clock.Type = ImageType.Filled;
            clock.FillMethod = FillMethod.Radial360;
            clock.FillAmount = 0.2f + (i * 0.25f);
            clock.FillOrigin = i;
        }

        var vertical = Ui.Icon(root, "Vertical", Sprites.Chest, 110, 110, 170, y);
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.6f;
        // A radial fill over a rounded panel with a gradient instead of a sprite, so sweep,
        // corners and gradient have to work together.
        var box = Ui.Node(root, "RadialBox", 110, 110, 310, y);
        var radialBox = Ui.Panel(box, Theme.Orange, corner: 30, gradientTop: Theme.Gold);
        radialBox.Type = ImageType.Filled;
        radialBox.FillMethod = FillMethod.Radial360;
        radialBox.FillAmount = 0.7f;
        var right = Ui.Node(root, "RightFill", 110, 110, 450, y);
        // A corner of 55 is half the side of 110, which makes the panel a circle. No fill method
        // is set, so this one shows the default method, started from origin 1.
        var rightFill = Ui.Panel(right, Theme.Purple, corner: 55);
        rightFill.Type = ImageType.Filled;
        rightFill.FillOrigin = 1;
        rightFill.FillAmount = 0.4f;

        // Row 3: masks inside masks, a faded group, button tints.
        y -= 190;
        // Each child sticks out of its parent on purpose. The inner mask reaches 180 to the right
        // where the outer ends at 150, and the red panel reaches 170 to the left where the inner
        // ends at 100. If the masks didn't combine, something would show outside the outer panel.
        var outer = Ui.Node(root, "OuterMask", 300, 200, -360, y);
        Ui.Panel(outer, Theme.Cream, corner: 20);
        outer.SceneObject.AddComponent<Mask>();
        var inner = Ui.Node(outer, "InnerMask", 200, 160, 80, 30);
        Ui.Panel(inner, Theme.Blue, corner: 20);
        inner.SceneObject.AddComponent<Mask>();
        var clipped = Ui.Node(inner, "Clipped", 260, 60, -40, 60);
        Ui.Panel(clipped, Theme.Red, corner: 30);
        Ui.Text(Ui.Node(inner, "ClippedText", 300, 60, 0, -40), "clipped twice", 40, Color.White, bold: true);

        var faded = Ui.Node(root, "Faded", 300, 200, 0, y);
        // The alpha is set on the group's node alone; the purple panel and its text are below it
        // and should fade together.
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
        Ui.Panel(faded, Theme.Purple, corner: 40);
        Ui.TextChild(faded, "Text", "Faded group", 44, Color.White, bold: true);

        var normal = Ui.Node(root, "Enabled", 280, 86, 360, y + 50);
        Ui.Button(normal, "Buy", Theme.Green, gradientTop: Color.Hex("#7ED47F"));
        var disabled = Ui.Node(root, "Disabled", 280, 86, 360, y - 50);
        // Same colours and size as the button above, so a difference in tint comes from
        // Interactable alone.
        Ui.Button(disabled, "Too dear", Theme.Green, gradientTop: Color.Hex("#7ED47F")).Button.Interactable = false;

        // Row 4: text.
        y -= 230;
        Ui.Text(Ui.Node(root, "Markup", 1000, 70, 0, y + 40), "Cash <color=#FFC93CFF>12.3K</color> and <color=#3FA9F5FF>25</color> diamonds", 52, Color.White, bold: true, outline: Theme.WoodDark);
        // The line break is in the text itself, which shows line spacing and left alignment; the
        // longer text beside it has none and must wrap by width.
        var multi = Ui.Text(Ui.Node(root, "Multi", 480, 160, -270, y - 110), "Level\n12", 48, Theme.Ink, TextAlignment.MiddleLeft);
        multi.LineSpacing = 0.9f;
        // Made before its text so that the text lies over it, and 40 wider, which leaves 20 on
        // each side to show whether a wrapped line runs over.
        Ui.Panel(Ui.Node(root, "WrapBack", 460, 160, 280, y - 110), Theme.Paper, corner: 20, raycast: false);
        Ui.Text(Ui.Node(root, "Wrap", 420, 150, 280, y - 110), "No available video at the moment. Please come back later.", 40, Theme.Ink);
        // Turned 15 degrees about z, to show whether text and its outline stay together off the
        // level.
        var turned = Ui.Node(root, "Turned", 360, 70, -60, y - 110);
        turned.LocalEulerAngles = new Vector3(0, 0, 15);
        Ui.Text(turned, "BOOST x2", 48, Theme.Red, bold: true, outline: Color.White);

        // Row 5: figures in every clip and look, some mirrored.
        y -= 430;
        string[] clips = ["Idle_01", "Run_01", "Run_02", "Idle_02", "Making_01", "Making_02", "Making_03", "Making_04"];
        // The figure and its caption share an x and the caption is the clip's name, so a wrong
        // pose can be traced to its clip by sight.
        for (var i = 0; i < clips.Length; i++)
        {
            var f = Ui.Figure(root, $"Chef{i}", FigureLook.Chef, 200);
            f.Transform.AnchoredPosition = new Vector2(-470 + (i * 134), y + 40);
            f.SetAnimation(0, clips[i], loop: true);
            Ui.Text(Ui.Node(root, $"Clip{i}", 130, 36, -470 + (i * 134), y + 10), clips[i], 24, Theme.Ink);
        }

        y -= 300;
        // Look, skin, clip and mirroring for one figure each; a null skin names none. Seven at 150
        // apart span x -450 to 450, and an eighth at 600 would lie past the canvas's edge at 540.
        var looks = new (FigureLook Look, string? Skin, string Clip, bool Mirror)[]
        {
            (FigureLook.Waiter, null, "Idle_01", false),
            (FigureLook.Waiter, null, "Run_02", true),
            (FigureLook.Manager, "Manager01", "Idle_01", false),
            (FigureLook.Manager, "Manager02", "Idle_01", false),
            (FigureLook.Manager, "Manager03", "Run_01", true),
            (FigureLook.Chef, null, "Run_02", true),
            (FigureLook.Waiter, null, "Run_01", false),
        };
        for (var i = 0; i < looks.Length; i++)
        {
            var f = Ui.Figure(root, $"Look{i}", looks[i].Look, 200);
            f.Transform.AnchoredPosition = new Vector2(-450 + (i * 150), y);
            f.SetAnimation(0, looks[i].Clip, loop: true);
            f.SetSkin(looks[i].Skin);
            if (looks[i].Mirror)
            {
                // Half a turn about the upright axis reverses x, so the figure faces the other way
                // without a clip of its own.
                f.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            }
        }
    }
}
