using System.Numerics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Desktop.Rendering;
using net.Tallowfen.Platform.Views;
using Xunit.Abstractions;

namespace Copperpan.Window.Tests;

/// <summary>The renderer in a real window of this process: what it sends is what the screenshot shows.</summary>
[Trait("Category", "Window")]
[Collection(RendererTests.InProcessWindows)]
public sealed class RendererTests(ITestOutputHelper output)
{
    /// <summary>The tests that open a window in this process, one at a time: a process has one window.</summary>
    public const string InProcessWindows = "Windows of this process";

    private static readonly Color Red = new(0.9f, 0.1f, 0.1f, 1f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f, 1f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.2f, 1f);

    [Fact]
    public void AFrameOfMoreQuadsThanOneDrawCanIndexShowsEveryPanelInItsColour()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // 4,224 rounded panels of four quads each, drawn as shapes: past the 16,384 quads one 16-bit draw can reach.
        const int columns = 64;
        const int rows = 66;
        var (stats, shot) = Render(root =>
        {
            for (var i = 0; i < columns * rows; i++)
            {
                var cell = Cell(root, i, columns, rows);
                Ui.Panel(cell, i < columns * rows / 2 ? Red : Blue, corner: 6, raycast: false);
            }
        }, cacheImages: false);

        Assert.True(stats.Quads > 16384, $"only {stats.Quads} quads");
        AssertColour(shot, CellCentre(0, columns, rows), Red);
        AssertColour(shot, CellCentre((columns * rows) - 1, columns, rows), Blue);
        AssertColour(shot, CellCentre(((columns * rows) / 2) + columns + 3, columns, rows), Blue);
    }

    [Fact]
    public void PanelsBetweenLabelsAreDrawnFromTheFontTextureInTheirOwnColours()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // Text and shapes one after the other: the discs copied into the font's texture serve
        // both. The panels are small enough to be drawn blended, which needs no draw calls of its own.
        const int columns = 8;
        const int rows = 10;
        var (stats, shot) = Render(root =>
        {
            for (var i = 0; i < columns * rows; i++)
            {
                var cell = Cell(root, i, columns, rows);
                Ui.Panel(cell, i % 2 == 0 ? Red : Blue, corner: 20, raycast: false);
                Ui.TextChild(cell, "Label", $"Cell {i}", 24, Color.White, bold: i % 3 == 0).Transform.Stretch(6, 6, 6, 110);
            }
        });

        Assert.True(stats.Draws <= 3, $"{stats.Draws} draw calls for {columns * rows} panels and as many labels of both weights");
        for (var i = 0; i < columns * rows; i += 13)
        {
            // Below the label, inside the panel.
            var at = CellCentre(i, columns, rows) + new Vector2(0, 30);
            AssertColour(shot, at, i % 2 == 0 ? Red : Blue);
        }
    }

    public static TheoryData<string, float, float, bool> Covers => new()
    {
        { "opaque and square", 1f, 0f, true },
        { "see-through", 0.5f, 0f, false },
        { "corners rounded inside the window", 1f, 80f, false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void AFullScreenPanelDropsWhatItHidesOnlyWhenNothingCanShowThrough(string kind, float alpha, float corner, bool drops)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        var (stats, shot) = Render(root =>
        {
            for (var i = 0; i < 40; i++)
            {
                Ui.Panel(Cell(root, i, 5, 8), Red, corner: 10, raycast: false);
            }

            Ui.Panel(Ui.Stretched(root, "Cover"), Green with { A = alpha }, corner: corner, raycast: false);
        });

        Assert.True(drops == (stats.Covered > 0), $"{kind}: {stats.Covered} quads dropped");
        var centre = CellCentre(0, 5, 8);
        if (drops)
        {
            AssertColour(shot, centre, Green);
        }
        else if (alpha < 1f)
        {
            // The red beneath shows through the green.
            var (r, _, _, _) = shot[(int)centre.X, (int)centre.Y];
            Assert.True(r > 80, $"{kind}: red {r} at the first panel");
        }
    }

    public static TheoryData<string, float> PartCovers => new()
    {
        { "opaque", 1f },
        { "see-through", 0.5f },
    };

    [Theory]
    [MemberData(nameof(PartCovers))]
    public void APanelOverPartOfTheScreenHidesOnlyWhatItCovers(string kind, float alpha)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // A gradient behind everything, a panel beneath the cover, the rounded cover (300 px square
        // in the window, corners of 40 px) and a small panel on top of it.
        var cover = new Color(0.9f, 0.8f, 0.1f, alpha);
        var top = new Color(0.1f, 0.8f, 0.8f, 1f);
        var (stats, shot) = Render(root =>
        {
            Ui.Panel(Ui.Stretched(root, "Sky"), Red, gradientTop: Blue, raycast: false);
            Ui.Panel(Ui.Node(root, "Beneath", 400, 400), Green, corner: 10, raycast: false);
            Ui.Panel(Ui.Node(root, "Cover", 600, 600), cover, corner: 80, raycast: false);
            Ui.Panel(Ui.Node(root, "Top", 100, 100), top, raycast: false);
        });

        // The gradient is cut around the panels' solid centres in both cases; only an opaque cover hides what lies beneath.
        var opaque = alpha >= 1f;
        Assert.True(opaque == (stats.Hidden > 0), $"{kind}: {stats.Hidden} quads left out");
        Assert.True(stats.Cut > 0, $"{kind}: the gradient was not cut");

        // The gradient around the cover, above it, beside it and in its rounded corner, keeps its colours.
        foreach (var at in new Vector2[] { new(270, 200), new(60, 480), new(480, 700), new(123, 333) })
        {
            AssertColour(shot, at, Color.Lerp(Red, Blue, (960f - at.Y) / 960f), tolerance: 4);
        }

        AssertColour(shot, new Vector2(270, 480), top);
        if (opaque)
        {
            AssertColour(shot, new Vector2(200, 480), cover);
        }
        else
        {
            // The green beneath shows through.
            var (_, g, _, _) = shot[200, 480];
            Assert.True(g > 0.8f * 255 * 0.75f, $"{kind}: green {g} under the cover");
        }
    }

    [Theory]
    [InlineData(48)]
    [InlineData(120)]
    [InlineData(400)]
    public void AClockFaceKeepsItsRingAtEverySize(int pixels)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // The clock: a white face inside a ring of ink 0.46 to 0.38 of its size from the centre.
        Sprites.RegisterAll();
        var (_, shot) = Render(root => Ui.Icon(root, "Clock", Sprites.Clock, pixels * 2, pixels * 2));
        var centre = new Vector2(270, 480);
        foreach (var angle in new[] { 0f, 0.8f, 2.1f, 3.9f, 5.5f })
        {
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            AssertColour(shot, centre + (dir * pixels * 0.42f), Theme.Ink, tolerance: 8);
            AssertColour(shot, centre + (dir * pixels * 0.34f), Color.White, tolerance: 8);
        }
    }

    [Theory]
    [InlineData(30, 8)]
    [InlineData(200, 24)]
    [InlineData(500, 60)]
    public void ARoundedPanelEndsAtItsOutlineOnEverySide(int pixels, int corner)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // A see-through panel with a gradient, so that its inside is drawn blended, the middle row as one piece where it fits a disc.
        var panel = Blue with { A = 0.8f };
        var (_, shot) = Render(root => Ui.Panel(Ui.Node(root, "Panel", pixels * 2, pixels * 2), Red, corner: corner * 2, gradientTop: panel, raycast: false));
        var left = 270 - (pixels / 2f);
        var right = 270 + (pixels / 2f);
        var bar = new Color(34 / 255f, 24 / 255f, 22 / 255f, 1f);
        foreach (var y in new[] { 480f - (pixels / 2f) + corner + 1, 480f, 480f + (pixels / 2f) - corner - 1 })
        {
            var colour = Color.Lerp(Red, panel, (480f + (pixels / 2f) - y) / pixels);
            var mixed = new Color(
                (colour.R * colour.A) + (bar.R * (1 - colour.A)),
                (colour.G * colour.A) + (bar.G * (1 - colour.A)),
                (colour.B * colour.A) + (bar.B * (1 - colour.A)),
                1f);
            AssertColour(shot, new Vector2(left + 1.5f, y), mixed, tolerance: 8);
            AssertColour(shot, new Vector2(right - 1.5f, y), mixed, tolerance: 8);
            AssertColour(shot, new Vector2(left - 1.5f, y), bar, tolerance: 2);
            AssertColour(shot, new Vector2(right + 1.5f, y), bar, tolerance: 2);
        }
    }

    [Fact]
    public void SpritesAndBoxesDrawnFromTheirCachedRastersLookAsTheirShapesDo()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // Drawn once as shapes and once from the cache, on whole pixels: the pictures must agree.
        Sprites.RegisterAll();
        void Build(Transform root)
        {
            string[] sprites = [Sprites.Coin, Sprites.Lock, Sprites.Diamond, Sprites.Clock, Sprites.Gear, Sprites.Stove, Sprites.CashPile, Sprites.Star, Sprites.Window, Sprites.Chest];
            for (var i = 0; i < sprites.Length; i++)
            {
                Ui.Icon(root, sprites[i], sprites[i], 120, 120, -420 + (i % 5 * 200), 760 - (i / 5 * 200));
            }

            // Mirrored, faded as a whole (overlapping shapes), tinted, filled from the left and from the top.
            Ui.Icon(root, "Mirrored", Sprites.CashPile, 160, 120, -400, 300).Transform.LocalScale = new Vector3(-1, 1, 1);
            Ui.Icon(root, "Faded", Sprites.Lock, 120, 120, -200, 300).Color = Color.White with { A = 0.5f };
            Ui.Icon(root, "Tinted", Sprites.Coin, 120, 120, 0, 300).Color = Green;
            var fill = Ui.Icon(root, "Filled", Sprites.Chest, 120, 120, 200, 300);
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0.6f;
            var down = Ui.Panel(Ui.Node(root, "FilledBox", 120, 120, 400, 300), Blue, corner: 24, raycast: false);
            down.Type = ImageType.Filled;
            down.FillMethod = FillMethod.Vertical;
            down.FillOrigin = 1;
            down.FillAmount = 0.3f;

            Ui.Panel(Ui.Node(root, "Box", 160, 60, -300, 60), Red, corner: 20, raycast: false);
            Ui.Panel(Ui.Node(root, "Gradient", 140, 80, 0, 60), Red with { A = 0.7f }, corner: 30, gradientTop: Blue, raycast: false);
            Ui.Panel(Ui.Node(root, "Pill", 200, 52, 300, 60), Green, corner: 26, raycast: false);

            // A sprite under an opaque panel is left out, drawn either way.
            Ui.Icon(root, "Hidden", Sprites.Gear, 120, 120, -300, -600);
            Ui.Panel(Ui.Node(root, "Cover", 280, 280, -300, -600), Blue, raycast: false);

            // The rasters live in the font's texture, as in the game, where text is always on screen.
            Ui.TextChild(Ui.Node(root, "Caption", 600, 80, 0, -200), "Label", "Cached", 40, Color.White, bold: false);
        }

        // Each shot once every raster has been made, however few frames a loaded machine drew in its time.
        var (vectors, expected) = Render(Build, cacheImages: false, settled: true);
        var (cached, shot) = Render(Build, settled: true);
        Assert.Equal(0, vectors.Rastered);
        Assert.True(cached.Rastered >= 18, $"{cached.Rastered} images drawn from rasters");
        Assert.True(cached.Quads < vectors.Quads / 4, $"{cached.Quads} quads cached against {vectors.Quads} as shapes");
        Assert.True(cached.Hidden >= 1 && vectors.Hidden >= 1, $"hidden: {cached.Hidden} cached, {vectors.Hidden} as shapes");

        var worst = Apart(expected, shot, 0, shot.Height).Worst;
        Assert.True(worst <= 10, $"a pixel differs by {worst} of 255");
    }

    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(2, 2, true)]
    public void SmallOpaquePanelsJoinTheBlendedDrawsBesideThemAndLargeOnesStayOpaque(int columns, int rows, bool staysOpaque)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // Square panels, opaque in every pixel, between rounded ones, which are blended at their corners.
        var (stats, shot) = Render(root =>
        {
            for (var i = 0; i < columns * rows; i++)
            {
                Ui.Panel(Cell(root, i, columns, rows), i % 2 == 0 ? Red : Blue, corner: i % 2 == 0 ? 0 : 30, raycast: false);
            }
        }, cacheImages: false);

        Assert.True(staysOpaque == (stats.Breaks.Blends > 0), $"{columns}x{rows}: {stats.Breaks} in {stats.Draws} draw calls");
        if (!staysOpaque)
        {
            Assert.True(stats.Draws <= 2, $"{stats.Draws} draw calls for {columns * rows} panels of one texture");
        }

        for (var i = 0; i < columns * rows; i++)
        {
            AssertColour(shot, CellCentre(i, columns, rows), i % 2 == 0 ? Red : Blue);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheCensusTellsEachQuadByWhatDrewItAndThePhasesAddUp(bool cacheImages, bool outlineLayers)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // What lies under the full-screen panel is dropped before any of this is drawn, and is not counted.
        Sprites.RegisterAll();
        DesktopHost? shown = null;
        var (stats, _) = Render(root =>
        {
            Ui.Panel(Cell(root, 0, 4, 4), Red, corner: 10, raycast: false);
            Ui.Panel(Ui.Stretched(root, "Cover"), Green, raycast: false);
            Ui.Panel(Cell(root, 1, 4, 4), Red, corner: 10, raycast: false);
            Ui.Icon(root, "Coin", Sprites.Coin, 120, 120, -300, 0);
            Ui.Figure(root, "Chef", FigureLook.Chef, 300).Transform.AnchoredPosition = new Vector2(200, -300);
            Ui.TextChild(Cell(root, 2, 4, 4), "Plain", "Copper", 40, Color.White);
            Ui.TextChild(Cell(root, 3, 4, 4), "Outlined", "Pan", 40, Color.White, outline: Blue);
        }, outlineLayers, cacheImages: cacheImages, cacheTexts: false, setUp: h =>
        {
            shown = h;
            h.MeasureRenderPhases = true;
        }, settled: true);

        var c = stats.Census;
        Assert.Equal(stats.Quads, c.Figures + c.Glyphs + c.Outlines + c.CachedTexts + c.CachedImages + c.VectorImages + c.Boxes + c.Other);
        Assert.Equal(0, c.Other);
        Assert.Equal(6 + 3, c.Glyphs);

        // Grown layers draw the outline once per glyph; copies draw the whole text four times or more.
        // The frame counted is one after the layer came from its worker and the coin's raster was made.
        Assert.True(outlineLayers ? c.Outlines == 3 : c.Outlines >= 4 * 3, $"{c.Outlines} outline quads");
        // The chef standing still: its trunk over its shadow from the trunk's raster, or its shapes
        // while a busy machine has not found the time to make that yet.
        Assert.True(stats.FigureParts == 1 ? c.Figures == 1 : c.Figures > 10, $"{c.Figures} figure quads, {stats.FigureParts} of them parts from rasters");
        Assert.Equal(stats.Rastered, c.CachedImages);
        if (cacheImages)
        {
            // The coin is one quad from its raster; the square cover stays a plain box.
            Assert.Equal(0, c.VectorImages);
            Assert.True(c.CachedImages >= 1 && c.Boxes >= 1, $"census {c}");
        }
        else
        {
            Assert.True(c.VectorImages > 1, $"{c.VectorImages} sprite quads");
            Assert.True(c.Boxes >= 2, $"{c.Boxes} box quads");
        }

        var phases = shown!.RenderPhases;
        Assert.True(phases.Frames > 0, "no frame timed");
        Assert.True(phases.Figures > 0 && phases.Texts > 0 && phases.OpenGl > 0, $"phases {phases}");
        Assert.True(phases.Start >= 0 && phases.Walk >= 0 && phases.LeaveOut >= 0, $"phases {phases}");
    }

    // Asked for at once, a settled screenshot still waits for what the first frames cannot have:
    // the outline's layer from its worker, the label's raster of its run, the coin's and the
    // standing chef's rasters. Its frame draws each from them, and a shape or a glyph of none.
    [Fact]
    public void ASettledScreenshotWaitsForTheLayersAndTheRasters()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        Sprites.RegisterAll();
        var (stats, _) = Render(root =>
        {
            Ui.Icon(root, "Coin", Sprites.Coin, 120, 120, -300, 0);
            Ui.Figure(root, "Chef", FigureLook.Chef, 300).Transform.AnchoredPosition = new Vector2(200, -300);
            Ui.TextChild(Cell(root, 3, 4, 4), "Outlined", "Pan", 40, Color.White, outline: Blue);
        }, seconds: 0.001, settled: true);

        var c = stats.Census;
        Assert.Equal((1, 1, 1), (stats.TextsRastered, stats.Rastered, stats.FigureParts));
        Assert.Equal((0, 0, 0), (c.Glyphs, c.Outlines, c.VectorImages));
    }

    [Fact]
    public void ShapesInFewerQuadsLookAsTheirSlicesDo()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // Panels, bars, a gradient and icons of rings, capsules and rounded parts at the sizes the
        // game shows them, on a light ground and turned, drawn from the font texture between labels.
        Sprites.RegisterAll();
        void Build(Transform root)
        {
            Ui.Panel(Ui.Stretched(root, "Ground"), new Color(0.55f, 0.78f, 0.94f), raycast: false);
            string[] icons = [Sprites.Clock, Sprites.Lock, Sprites.Coin, Sprites.Gear, Sprites.Chest, Sprites.Stove, Sprites.Person, Sprites.Pot];
            for (var i = 0; i < icons.Length; i++)
            {
                Ui.Icon(root, $"Icon{i}", icons[i], 40 + (i * 8), 40 + (i * 8), -420 + (i * 120), 700);
                Ui.Icon(root, $"Big{i}", icons[i], 96, 96, -420 + (i * 120), 560);
            }

            for (var i = 0; i < 6; i++)
            {
                Ui.Panel(Ui.Node(root, $"Bar{i}", 300, 12 + (i * 6), -300, 380 - (i * 70)), Theme.Green, corner: 40, raycast: false);
                Ui.Panel(Ui.Node(root, $"Card{i}", 120 + (i * 30), 60 + (i * 14), 200, 380 - (i * 90)), Color.White with { A = 0.9f }, corner: 6 + (i * 5), gradientTop: Theme.Red with { A = 0.7f }, raycast: false);
                Ui.Text(Ui.Node(root, $"Label{i}", 200, 30, -300, 350 - (i * 70)), $"Label {i}", 28, Theme.Ink);
            }

            var turned = Ui.Node(root, "Turned", 260, 90, -200, -380);
            turned.LocalEulerAngles = new Vector3(0, 0, 20);
            Ui.Panel(turned, Theme.Red, corner: 18, raycast: false);
        }

        // The vector path itself: sprites and boxes drawn as their shapes, not from cached rasters.
        var (sliced, old) = Render(Build, cacheImages: false, setUp: host => host.Renderer.Shapes.Slices = true);
        var (fewer, shot) = Render(Build, cacheImages: false);

        Assert.True(fewer.Quads < sliced.Quads * 0.8, $"{fewer.Quads} quads against {sliced.Quads} as slices");

        // The panels, bars and labels below the icons within a few levels; the icons' rings, once
        // chords, within a quarter of a pixel of the curve, which moves their edge pixels further.
        var panels = Apart(old, shot, 200, shot.Height);
        var icons = Apart(old, shot, 0, 200);
        output.WriteLine($"{fewer.Quads} quads against {sliced.Quads}; panels {panels}, icons {icons}");
        Assert.True(panels.Worst <= 40 && panels.Count <= 60, $"panels: worst {panels.Worst} levels, {panels.Count} pixels more than 16 levels apart");
        Assert.True(icons.Worst <= 110 && icons.Count <= 200, $"icons: worst {icons.Worst} levels, {icons.Count} pixels more than 16 levels apart");
    }

    public static TheoryData<string> ComponentChanges => new()
    {
        "a panel added to an object drawn without one",
        "a second panel added on top of the first",
        "the panel destroyed",
        "a mask added to the parent",
        "a canvas group added at no alpha",
        "a button added that tints the panel",
        "a canvas group switching input off added above a button",
    };

    /// <summary>
    /// The renderer keeps what it reads of each object's components between frames: a component
    /// added or taken off an object it has drawn for a while shows on the frames that follow.
    /// </summary>
    [Theory]
    [MemberData(nameof(ComponentChanges))]
    public void AComponentAddedOrRemovedOnADrawnObjectShowsOnTheNextFrames(string change)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        var expected = Green;
        var (_, shot) = Render(root =>
        {
            Ui.Panel(Ui.Stretched(root, "Backdrop"), Green, raycast: false);

            // A small parent at the centre and, under it, a child panel reaching well past it.
            var parent = Ui.Node(root, "Parent", 200, 200);
            var child = Ui.Node(parent, "Child", 600, 600);
            Image? panel = change == "a panel added to an object drawn without one" ? null : Ui.Panel(child, Red, raycast: false);
            expected = change switch
            {
                "a panel added to an object drawn without one" => Blue,
                "a second panel added on top of the first" => Blue,
                "a button added that tints the panel" or "a canvas group switching input off added above a button" => new Color(Red.R * 0.5f, Red.G * 0.5f, Red.B * 0.5f),
                _ => Green,
            };
            if (change == "a canvas group switching input off added above a button")
            {
                var button = child.SceneObject.AddComponent<Button>();
                button.DisabledTint = new Color(0.5f, 0.5f, 0.5f);
                button.TargetGraphic = panel;
            }

            var changer = root.SceneObject.AddComponent<AtFrame>();
            changer.Change = () =>
            {
                switch (change)
                {
                    case "a panel added to an object drawn without one":
                    case "a second panel added on top of the first":
                        Ui.Panel(child, Blue, raycast: false);
                        break;
                    case "the panel destroyed":
                        Engine.Destroy(panel);
                        break;
                    case "a mask added to the parent":
                        parent.SceneObject.AddComponent<Mask>();
                        break;
                    case "a canvas group added at no alpha":
                        child.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
                        break;
                    case "a button added that tints the panel":
                        var button = child.SceneObject.AddComponent<Button>();
                        button.NormalTint = new Color(0.5f, 0.5f, 0.5f);
                        button.TargetGraphic = panel;
                        break;
                    case "a canvas group switching input off added above a button":
                        parent.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                        break;
                }
            };
        }, frames: 20);

        // Past the parent's edge, within the child's panel (the canvas is drawn at half size).
        AssertColour(shot, new Vector2(270 + 100, 480), expected);
    }

    public static TheoryData<string> UncoveringChanges => new()
    {
        "the backdrop switched off",
        "the backdrop made half transparent",
    };

    /// <summary>
    /// While an opaque backdrop covers the window the window is not cleared; once it no longer
    /// does, the frames are drawn over the bars' colour again, not over an earlier frame's pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(UncoveringChanges))]
    public void AWindowNoLongerCoveredIsDrawnOverTheBarsColourAgain(string change)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        DesktopHost? shown = null;
        bool? leftOutWhileCovered = null;
        var (_, shot) = Render(root =>
        {
            var backdrop = Ui.Panel(Ui.Stretched(root, "Backdrop"), Green, raycast: false);
            root.SceneObject.AddComponent<AtFrame>().Change = () =>
            {
                leftOutWhileCovered = shown!.ClearLeftOut;
                if (change == "the backdrop switched off")
                {
                    backdrop.SceneObject.SetActive(false);
                }
                else
                {
                    backdrop.Color = Green.WithAlpha(0.5f);
                }
            };
        }, setUp: host => shown = host, frames: 20);

        Assert.True(leftOutWhileCovered, "the clear was not left out while the backdrop covered the window");
        var bar = new Color(ViewRenderer.BarColour.R / 255f, ViewRenderer.BarColour.G / 255f, ViewRenderer.BarColour.B / 255f);
        var expected = change == "the backdrop switched off" ? bar : new Color((bar.R + Green.R) / 2, (bar.G + Green.G) / 2, (bar.B + Green.B) / 2);
        AssertColour(shot, new Vector2(270, 480), expected);
    }

    /// <summary>Runs a change once, on the fifth frame: after the renderer has drawn what it changes a few times.</summary>
    private sealed class AtFrame : Behaviour
    {
        private int frames;

        public Action? Change { get; set; }

        protected override void Update()
        {
            if (++frames == 5)
            {
                Change?.Invoke();
            }
        }
    }

    /// <summary>The largest difference of a channel between two screenshots in a band of rows, the pixels more than <paramref name="over"/> levels apart, and the mean of the pixels' largest differences.</summary>
    internal static (int Worst, int Count, double Mean) Apart(PngImage a, PngImage b, int fromY, int toY, int over = 16)
    {
        var count = 0;
        var worst = 0;
        long total = 0;
        for (var y = fromY; y < toY; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r, g, bl, _) = b[x, y];
                var (r0, g0, b0, _) = a[x, y];
                var d = Math.Max(Math.Abs(r - r0), Math.Max(Math.Abs(g - g0), Math.Abs(bl - b0)));
                worst = Math.Max(worst, d);
                count += d > over ? 1 : 0;
                total += d;
            }
        }

        return (worst, count, (double)total / (a.Width * Math.Max(1, toY - fromY)));
    }

    /// <summary>
    /// Draws a scene built on a canvas in a window of its own and takes a screenshot of it; with
    /// <paramref name="settled"/>, once the outline layers and the rasters have come, however long
    /// a loaded machine takes to make them.
    /// </summary>
    internal static (RenderStats Stats, PngImage Shot) Render(Action<Transform> build, bool outlineLayers = true, double seconds = 0.3, bool cacheImages = true, Action<DesktopHost>? setUp = null, bool cacheTexts = true, int frames = 0, bool cacheFigures = true, bool settled = false)
    {
        using var folder = new TempFolder();
        var path = folder.File("shot.png");
        RenderStats stats;
        using (var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "Copperpan renderer test",
            ScreenshotPath = path,
            ScreenshotAfterSeconds = seconds,
            ScreenshotAfterFrames = frames,
            ScreenshotWhenSettled = settled,
            BackgroundWhenUnfocused = false,
            OutlineLayers = outlineLayers,
            CacheImages = cacheImages,
            CacheTexts = cacheTexts,
            CacheFigures = cacheFigures,
        }))
        {
            setUp?.Invoke(host);
            Engine.RegisterScene("RendererTest", () => build(Canvas.Create("Canvas").Transform));
            Engine.LoadScene("RendererTest");
            host.Run();
            stats = host.LastFrame;
        }

        return (stats, PngImage.Load(path));
    }

    private static Transform Cell(Transform root, int i, int columns, int rows)
    {
        var w = 1080f / columns;
        var h = 1920f / rows;
        var x = -540f + (w * ((i % columns) + 0.5f));
        var y = 960f - (h * ((i / columns) + 0.5f));
        return Ui.Node(root, $"Cell{i}", w - 4, h - 4, x, y);
    }

    /// <summary>The window pixel at a cell's centre (the canvas is drawn at half size in the 540 × 960 window).</summary>
    private static Vector2 CellCentre(int i, int columns, int rows)
    {
        var w = 540f / columns;
        var h = 960f / rows;
        return new Vector2(w * ((i % columns) + 0.5f), h * ((i / columns) + 0.5f));
    }

    private static void AssertColour(PngImage shot, Vector2 at, Color expected, int tolerance = 3)
    {
        var (r, g, b, _) = shot[(int)at.X, (int)at.Y];
        var want = (R: (int)(expected.R * 255), G: (int)(expected.G * 255), B: (int)(expected.B * 255));
        Assert.True(
            Math.Abs(r - want.R) <= tolerance && Math.Abs(g - want.G) <= tolerance && Math.Abs(b - want.B) <= tolerance,
            $"at {at}: ({r}, {g}, {b}), expected {want}");
    }
}
