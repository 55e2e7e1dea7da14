using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using Xunit.Abstractions;

namespace Copperpan.Window.Tests;

/// <summary>Outlined labels drawn once from their glyphs grown by the outline, against the copies of the text they replace.</summary>
[Trait("Category", "Window")]
[Collection(RendererTests.InProcessWindows)]
public sealed class OutlineTests(ITestOutputHelper output)
{
    public static TheoryData<string, float, float, float> Outlines => new()
    {
        // Sizes and distances in canvas units (the canvas is drawn at half size in the window), and the outline's opacity.
        { "a caption's thin outline", 40f, 40f / 14f, 1f },
        { "a title's", 110f, 110f / 14f, 1f },
        { "a thick outline, past what twenty-four copies keep round", 72f, 16f, 1f },
        { "a button caption's faint shadow", 40f, 40f / 14f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void AnOutlinedLabelLooksAsItsCopiesDrewIt(string kind, float size, float distance, float opacity)
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        var ink = new Color(0.3f, 0.15f, 0.1f, opacity);
        void Build(Transform root)
        {
            Ui.Panel(Ui.Stretched(root, "Ground"), new Color(0.45f, 0.7f, 0.9f, 1f), raycast: false);
            for (var row = 0; row < 3; row++)
            {
                var line = Ui.Node(root, $"Line{row}", 1000, size * 1.6f, 0, 600 - (row * 500));
                var label = Ui.Text(line, row == 1 ? "Cash 12.3K, 25 diamonds" : "Outlined: agnes QRS 0.9", size, Color.White, bold: row != 2);
                var outline = line.SceneObject.AddComponent<Outline>();
                outline.EffectColor = ink;
                outline.EffectDistance = distance;
                label.Alignment = TextAlignment.MiddleCenter;
            }
        }

        // Once the layers are made on a worker and placed (the drawing has settled), however long a
        // busy machine takes; glyph by glyph, as the labels' cached rasters are made from these very quads.
        var (layered, once) = RendererTests.Render(Build, outlineLayers: true, seconds: 1.5, cacheTexts: false, settled: true);
        var (copied, copies) = RendererTests.Render(Build, outlineLayers: false, cacheTexts: false);
        Assert.True(layered.Quads < copied.Quads, $"{kind}: {layered.Quads} quads from the layer, {copied.Quads} as copies");

        // Pixel by pixel, allowing a pixel's difference: the copies' rims are stepped and their
        // antialiasing overlaps, the layer's rim is round. No outline is missing, misplaced, or
        // much thinner or thicker in one than in the other.
        var (inkOnce, inkCopies) = (Ink(once, ink), Ink(copies, ink));
        var apart = Unmatched(inkOnce, inkCopies, once.Width) + Unmatched(inkCopies, inkOnce, once.Width);
        var (sumOnce, sumCopies) = (inkOnce.Sum(), inkCopies.Sum());
        output.WriteLine($"{kind}: {layered.Quads} against {copied.Quads} quads; outline ink {sumOnce:0} against {sumCopies:0} pixels as copies; {apart} pixels unmatched");
        Assert.True(sumCopies > 1000, $"{kind}: only {sumCopies:0} pixels of outline");
        Assert.InRange(sumOnce / sumCopies, 0.8, 1.25);
        Assert.True(apart <= sumCopies / 500, $"{kind}: {apart} pixels of solid outline in one drawing have none of the other next to them");
    }

    /// <summary>Pixels mostly of outline in <paramref name="a"/> with hardly any outline at or next to them in <paramref name="b"/>.</summary>
    private static int Unmatched(float[] a, float[] b, int width)
    {
        var count = 0;
        var height = a.Length / width;
        for (var y = 1; y < height - 1; y++)
        {
            for (var x = 1; x < width - 1; x++)
            {
                if (a[(y * width) + x] < 0.75f)
                {
                    continue;
                }

                var near = 0f;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        near = Math.Max(near, b[((y + dy) * width) + x + dx]);
                    }
                }

                count += near < 0.25f ? 1 : 0;
            }
        }

        return count;
    }

    [Fact]
    public void AFaceKeepsFourLayersAndANewRadiusTakesThePlaceOfOneNoLongerDrawn()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // Five outlines of one face, a step of radius apart (1 to 3 px in the window); the
        // first is hidden once the others have been drawn a while, so the fifth can have its layer.
        void Build(Transform root, bool first, bool hide = true)
        {
            Ui.Panel(Ui.Stretched(root, "Ground"), new Color(0.45f, 0.7f, 0.9f, 1f), raycast: false);
            for (var i = first ? 0 : 1; i < 5; i++)
            {
                var line = Ui.Node(root, $"Line{i}", 1000, 80, 0, 700 - (i * 300));
                Ui.Text(line, $"Outline {i + 1} of five", 40, Color.White, bold: true);
                var outline = line.SceneObject.AddComponent<Outline>();
                outline.EffectColor = new Color(0.3f, 0.15f, 0.1f, 1f);
                outline.EffectDistance = 2 + i;
                if (i == 0 && hide)
                {
                    line.SceneObject.AddComponent<HideAfter>();
                }
            }
        }

        var (five, _) = RendererTests.Render(root => Build(root, first: true, hide: false), seconds: 2, cacheTexts: false, settled: true);
        var (retired, once) = RendererTests.Render(root => Build(root, first: true), seconds: 4, cacheTexts: false, settled: true);
        var (four, alone) = RendererTests.Render(root => Build(root, first: false), seconds: 1.5, cacheTexts: false, settled: true);

        // Shown together, the fifth is drawn as copies (eleven a glyph); once the first is gone, from a layer.
        Assert.True(five.Quads - four.Quads > 100, $"{five.Quads} quads with all five outlines, {four.Quads} with four");
        Assert.Equal(four.Quads, retired.Quads);
        for (var y = 0; y < once.Height; y++)
        {
            for (var x = 0; x < once.Width; x++)
            {
                Assert.True(once[x, y] == alone[x, y], $"at ({x}, {y}): {once[x, y]} against {alone[x, y]} drawn without the first outline");
            }
        }
    }

    /// <summary>Hides its object a second and a half in.</summary>
    private sealed class HideAfter : Behaviour
    {
        protected override void Update()
        {
            if (Time.SinceStartup > 1.5f)
            {
                SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// How much of each pixel is outline, 0 to 1 (1 where it shows at its opacity): from the blue,
    /// which the ground has much of, and the outline and the white text differ in.
    /// </summary>
    private static float[] Ink(PngImage shot, Color ink)
    {
        var ground = (float)shot[2, 2].B;
        var outline = ink.B * 255;
        var amounts = new float[shot.Width * shot.Height];
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                amounts[(y * shot.Width) + x] = Math.Clamp((ground - shot[x, y].B) / ((ground - outline) * ink.A), 0f, 1f);
            }
        }

        return amounts;
    }
}
