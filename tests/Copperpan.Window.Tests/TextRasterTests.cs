using System.Numerics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using Xunit.Abstractions;

namespace Copperpan.Window.Tests;

/// <summary>Labels drawn from cached rasters of their runs against the same labels drawn glyph by glyph.</summary>
[Trait("Category", "Window")]
[Collection(RendererTests.InProcessWindows)]
public sealed class TextRasterTests(ITestOutputHelper output)
{
    private static readonly Color Ink = new(0.3f, 0.15f, 0.1f, 1f);

    /// <summary>
    /// Labels of every kind the game shows, on a light ground and over a panel, at fractional
    /// canvas positions (the canvas is drawn at half size: a tenth of a unit is a twentieth of a
    /// pixel); and labels that change once, well after their rasters are made: the new text,
    /// colour, size and weight must show, not the old raster.
    /// </summary>
    private static void Build(Transform root)
    {
        Ui.Panel(Ui.Stretched(root, "Ground"), new Color(0.55f, 0.78f, 0.94f), raycast: false);
        Ui.Panel(Ui.Node(root, "Card", 900, 300, 0, 700), new Color(0.95f, 0.9f, 0.8f), corner: 24, raycast: false);
        Ui.Text(Ui.Node(root, "Plain", 800, 60, 0.3f, 760.45f), "Plain 12.3K cash, 25 diamonds", 40, Ink);
        Ui.Text(Ui.Node(root, "Small", 400, 40, -200.7f, 660.2f), "Level 12 - ready", 28, Ink, TextAlignment.MiddleLeft);
        Ui.Text(Ui.Node(root, "Bold", 400, 60, 200.5f, 660.5f), "x2 24m56s", 36, Color.White, bold: true, outline: Ink);
        Ui.Text(Ui.Node(root, "Outlined", 900, 110, 0.25f, 440.75f), "Outlined: agnes QRS 0.9", 72, Color.White, bold: true, outline: Ink);
        Ui.Text(Ui.Node(root, "Shadowed", 900, 60, 0, 330.1f), "A caption with a faint shadow", 40, Color.White, outline: Ink with { A = 0.25f });
        var rich = Ui.Text(Ui.Node(root, "Rich", 900, 60, 0.6f, 240), "Earn <color=#e03020>1.5K</color> more with <color=#2080ff>x2 ★</color>", 40, Ink);
        rich.RichText = true;
        var wrapped = Ui.Text(Ui.Node(root, "Wrapped", 440, 130, -240, 100), "Open one more floor to cook twice as fast", 30, Ink, TextAlignment.UpperLeft);
        wrapped.ShrinkToFit = false;

        var scaled = Ui.Node(root, "Scaled", 400, 60, 250, 100);
        scaled.LocalScale = new Vector3(1.35f, 1.35f, 1);
        Ui.Text(scaled, "Scaled 1.35", 36, Ink, bold: true);

        var faded = Ui.Node(root, "Faded", 900, 60, 0, -40);
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.55f;
        Ui.Text(faded, "Faded to a little over half", 40, Ink, outline: Color.White);

        // Clipped by a mask through the middle of its text.
        var window = Ui.Node(root, "Masked", 300, 40, -150, -140);
        window.SceneObject.AddComponent<Mask>();
        Ui.TextChild(Ui.Node(window, "Inner", 600, 80, 150, 0), "Inner", "Half of this is clipped", 44, Ink, bold: true);

        var turned = Ui.Node(root, "Turned", 500, 60, 0, -260);
        turned.LocalEulerAngles = new Vector3(0, 0, 12);
        Ui.Text(turned, "Turned labels keep their glyphs", 36, Ink);

        var changing = Ui.Text(Ui.Node(root, "Changing", 800, 60, 0.4f, -420.3f), "Before the change", 40, Ink, outline: Color.White);
        var recoloured = Ui.Text(Ui.Node(root, "Recoloured", 800, 60, 0, -520), "Colour changes", 40, Ink);
        var resized = Ui.Text(Ui.Node(root, "Resized", 800, 80, 0, -620), "Size changes", 40, Ink);
        var reweighted = Ui.Text(Ui.Node(root, "Reweighted", 800, 60, 0, -720), "Weight changes", 40, Ink);
        var ticking = Ui.Text(Ui.Node(root, "Ticking", 300, 50, -300, -900), "0", 36, Ink);
        var restless = Ui.Text(Ui.Node(root, "Restless", 300, 50, 300, -900), "0", 36, Ink);
        var moved = Ui.Node(root, "Moved", 800, 60, 0, -820);
        Ui.Text(moved, "Moves by a fraction", 40, Ink, outline: Color.White);
        var later = root.SceneObject.AddComponent<ChangeLater>();
        later.Tick = n =>
        {
            ticking.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (n % 30 == 0)
            {
                restless.Text = (n / 30).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        };
        later.Change = () =>
        {
            changing.Text = "After the change, longer";
            recoloured.Color = new Color(0.8f, 0.1f, 0.5f, 1f);
            resized.FontSize = 56;
            reweighted.Bold = true;
            moved.LocalPosition = new Vector3(13.3f, -820.7f, 0);
        };
    }

    [Fact]
    public void LabelsDrawnFromTheirCachedRastersLookAsTheirGlyphsDo()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // Long enough for the outline layers and the rasters to be made, then again after the change
        // (the screenshot's frame is the same in both: the counter shows the same number).
        const int frames = ChangeLater.ChangeFrame + 40;
        var (glyphs, expected) = RendererTests.Render(Build, seconds: 1.5, cacheTexts: false, frames: frames);
        var (cached, shot) = RendererTests.Render(Build, seconds: 1.5, frames: frames);
        Assert.Equal(0, glyphs.TextsRastered);
        output.WriteLine($"{cached.TextsRastered} of {cached.Texts} texts from rasters in {cached.TextTexels} texels; {cached.Quads} quads against {glyphs.Quads} drawn glyph by glyph");

        // All but the turned label, the counter that changes every frame and the one that changes
        // every half a second: each of its rasters would be drawn a few times only.
        Assert.Equal(cached.Texts - 3, cached.TextsRastered);
        Assert.True(cached.Quads < glyphs.Quads / 4, $"{cached.Quads} quads against {glyphs.Quads} glyph by glyph");
        Assert.Equal(cached.TextsRastered, cached.Census.CachedTexts);

        var (worst, count, _) = RendererTests.Apart(expected, shot, 0, shot.Height, over: 6);
        output.WriteLine($"worst {worst} of 255, {count} pixels more than 6 apart");
        Assert.True(worst <= 12 && count <= 20, $"a pixel differs by {worst} of 255; {count} pixels by more than 6");
    }

    /// <summary>
    /// Runs its change once, on the frame <see cref="ChangeFrame"/>: long after the labels' rasters
    /// were made, well before the screenshot. Ticks a counter every frame.
    /// </summary>
    private sealed class ChangeLater : Behaviour
    {
        public const int ChangeFrame = 150;

        private int frames;

        public Action? Change { get; set; }

        public Action<int>? Tick { get; set; }

        protected override void Update()
        {
            frames++;
            Tick?.Invoke(frames);
            if (frames == ChangeFrame)
            {
                Change?.Invoke();
            }
        }
    }
}
