using System.Globalization;
using System.Text.RegularExpressions;
using net.Tallowfen.Copperpan.Scenes;
using Xunit.Abstractions;

namespace Copperpan.Window.Tests;

/// <summary>The real window under the current display (Xvfb in CI): what the screenshots show.</summary>
[Trait("Category", "Window")]
public sealed class ScreenshotTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>The bars beside a letterboxed canvas.</summary>
    private static readonly (byte R, byte G, byte B) Bar = (34, 24, 22);

    [Fact]
    public void AfterThreeSecondsTheScreenshotIsTheWholeWindowFullyDrawn()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var folder = new TempFolder();
        var shot = folder.File("three.png");
        var (code, stdout, stderr) = AppProcess.Run(Timeout, "--data-dir", folder.File("data"), "--screenshot", shot, "--after", "3");

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Contains(shot, stdout);
        var png = LoadWindowShot(shot);
        var bar = 0;
        for (var y = 0; y < png.Height; y += 4)
        {
            for (var x = 0; x < png.Width; x += 4)
            {
                var (r, g, b, _) = png[x, y];
                bar += (r, g, b) == Bar ? 1 : 0;
            }
        }

        // In a window of the canvas's own shape no bar shows: the scene covers all of it.
        Assert.True(bar < png.Width * png.Height / 16 / 100, $"{bar} samples show the bar colour");
    }

    // The balance file is read while the window opens; a broken one still ends the start with its
    // one line and nothing else, in the window as without one, and leaves no save behind.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrokenBalanceFileEndsTheStartWithItsOneLine(bool window)
    {
        if (window && !Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var app = new AppCopy();
        var balance = Path.Combine(app.SettingsFolder, "Configuration.json");
        File.WriteAllText(balance, File.ReadAllText(balance).Replace("\"maxFloor\": 30,", "\"maxFloor\": \"30\",", StringComparison.Ordinal));
        using var folder = new TempFolder();
        var data = folder.File("data");
        string[] args = window
            ? ["--data-dir", data, "--screenshot", folder.File("shot.png"), "--after", "1"]
            : ["--headless", "--seconds", "1", "--data-dir", data];
        var (code, stdout, stderr) = AppProcess.RunAt(app.AppPath, Timeout, args);

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, stdout);
        var last = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Equal("The balance configuration Settings/Configuration.json is invalid: kitchen.maxFloor must be a whole number from -2147483648 to 2147483647.", last);
        Assert.DoesNotContain(" at ", stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "prefs.dat")));
        Assert.False(File.Exists(folder.File("shot.png")));
    }

    // The second start rasterises the first frame's fonts ahead, from the record the first start
    // kept; its title must come out pixel for pixel as raylib's own loading drew it.
    [Fact]
    public void ASecondStartDrawsTheFontsItPreparedAheadAsTheFirstDid()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var folder = new TempFolder();
        var data = folder.File("data");

        // A record the game did not write picks nothing but its own font files at sane sizes.
        var junk = folder.File("not-a-font.ttf");
        File.WriteAllText(junk, "not a font");
        Directory.CreateDirectory(data);
        File.WriteAllLines(Path.Combine(data, "startup.fonts"), ["72 " + junk, "abc", "99999 /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "-4 x"]);
        var shots = new List<PngImage>();
        // Each start's shot waits for its drawing to settle: the outlines' layers made on a worker and
        // placed (until then outlines are drawn as copies), the labels' rasters made (until then they
        // are drawn glyph by glyph, a level of 255 apart here and there). Taken at a moment of the
        // clock, a start slowed by a loaded machine could still show either, the other start not.
        // A second in, the loading screen is up and stays for more than a second.
        foreach (var name in new[] { "first.png", "second.png" })
        {
            var (code, _, stderr) = AppProcess.Run(Timeout, "--data-dir", data, "--screenshot", folder.File(name), "--after", "1", "--settled");
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            shots.Add(LoadWindowShot(folder.File(name)));
        }

        Assert.All(File.ReadAllLines(Path.Combine(data, "startup.fonts")), line => Assert.Matches(@"^\d+ /.*DejaVuSans(-Bold)?\.ttf$", line));
        var (first, second) = (shots[0], shots[1]);
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));

        // The title and the subtitle hold still; the chef and the bar below them move.
        var differing = 0;
        for (var y = first.Height * 4 / 100; y < first.Height * 19 / 100; y++)
        {
            for (var x = 0; x < first.Width; x++)
            {
                differing += first[x, y] == second[x, y] ? 0 : 1;
            }
        }

        Assert.Equal(0, differing);
    }

    // A first start has no record of its first frame's fonts and makes the game's guess ahead; the
    // guess must be what the loading screen then asks for, or the first start rasterises them
    // while it draws.
    [Fact]
    public void AFirstStartPreparesTheFacesItsLoadingScreenThenDrawsWith()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var folder = new TempFolder();
        var data = folder.File("data");
        var (code, _, stderr) = AppProcess.Run(Timeout, "--data-dir", data, "--screenshot", folder.File("first.png"), "--after", "0.2");

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var asked = File.ReadAllLines(Path.Combine(data, "startup.fonts")).Select(line =>
        {
            var match = Regex.Match(line, @"^(\d+) /.*DejaVuSans(-Bold)?\.ttf$");
            Assert.True(match.Success, line);
            return (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), match.Groups[2].Success);
        });
        Assert.Equal(StartScene.FirstFrameFaces.Order(), asked.Order());
    }

    [Fact]
    public void TheStartSceneShowsItsTitleInLightTextAtTheTop()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        // One second in, the start scene's loading screen is still up.
        using var folder = new TempFolder();
        var shot = folder.File("start.png");
        var (code, _, stderr) = AppProcess.Run(Timeout, "--data-dir", folder.File("data"), "--screenshot", shot, "--after", "1");

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var png = LoadWindowShot(shot);

        // The title sits in the top sixth, in white letters with a dark outline on a warm background.
        int light = 0, dark = 0;
        for (var y = png.Height * 4 / 100; y < png.Height * 17 / 100; y++)
        {
            for (var x = png.Width / 10; x < png.Width * 9 / 10; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r > 235 && g > 235 && b > 235)
                {
                    light++;
                }
                else if (r + g + b < 360)
                {
                    dark++;
                }
            }
        }

        var area = (png.Height * 13 / 100) * (png.Width * 8 / 10);
        Assert.True(light > area / 50, $"{light} light text pixels in the title area");
        Assert.True(dark > area / 100, $"{dark} dark outline pixels in the title area");

        // Upside down, the title would be at the bottom and this band would be background.
        int lightBottom = 0;
        for (var y = png.Height * 83 / 100; y < png.Height * 96 / 100; y++)
        {
            for (var x = png.Width / 10; x < png.Width * 9 / 10; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r > 235 && g > 235 && b > 235)
                {
                    lightBottom++;
                }
            }
        }

        Assert.True(lightBottom < light / 4, $"{lightBottom} light pixels at the bottom against {light} at the top");
    }

    [Fact]
    public void TheShopOpensWithTheDailyClaimAndThePricedProducts()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var folder = new TempFolder();
        var shot = folder.File("shop.png");
        var (code, _, stderr) = AppProcess.Run(Timeout, "--data-dir", folder.File("data"), "--time-service", "", "--open", "shop", "--screenshot", shot, "--after", "4");

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var png = LoadWindowShot(shot);

        // A new game's claim button (green) in the free corner, the diamond-blue price buttons below.
        var green = Count(png, 0.36, 0.88, 0.30, 0.38, (r, g, b) => g > r + 40 && g > b + 30);
        var blue = Count(png, 0.08, 0.92, 0.66, 0.72, (r, g, b) => b > r + 80 && b > g + 20);
        Assert.True(green > 2000, $"{green} green pixels where the claim button goes");
        Assert.True(blue > 2000, $"{blue} blue pixels where the prices go");
    }

    /// <summary>Pixels of a colour in a box given as shares of the picture's width and height.</summary>
    private static int Count(PngImage png, double left, double right, double top, double bottom, Func<int, int, int, bool> colour)
    {
        var n = 0;
        for (var y = (int)(png.Height * top); y < (int)(png.Height * bottom); y++)
        {
            for (var x = (int)(png.Width * left); x < (int)(png.Width * right); x++)
            {
                var (r, g, b, _) = png[x, y];
                n += colour(r, g, b) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Loads a screenshot of the default window and checks it is a real picture, not a blank.</summary>
    [Fact]
    public void TheBannerLiesUnderTheMenuAndAnInterstitialCoversBoth()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var folder = new TempFolder();

        // The ads load on the game's own clock: a machine busy enough to be slow to its main screen can
        // be caught before the banner or the interstitial arrived, so a shot without it is taken again
        // later once before the checks.
        var shot = ShotWithAds(folder, "banner", 5, s => Share(s, 0.94, 0.99, Paper) > 0.5);

        // The banner is 162 of the 1920 rows at the bottom, light paper; the menu bar right above it is dark.
        var strip = Share(shot, 0.94, 0.99, Paper);
        var menu = Share(shot, 0.87, 0.905, (r, g, b) => r + g + b < 300);
        Assert.True(strip > 0.5, $"{strip:P0} of the banner strip is light");
        Assert.True(menu > 0.25, $"{menu:P0} of the row above it is the dark menu");

        shot = ShotWithAds(folder, "interstitial", 4.5, s => Share(s, 0.4, 0.6, Video) > 0.5, "--show-interstitial");
        var dimmed = Share(shot, 0.94, 0.99, Paper);
        var video = Share(shot, 0.4, 0.6, Video);
        Assert.True(dimmed < 0.05, $"{dimmed:P0} of the banner still shows through the interstitial");
        Assert.True(video > 0.5, $"{video:P0} of the middle is the ad's dark video area");

        static bool Paper(int r, int g, int b) => r > 215 && g > 210 && b > 200;
        static bool Video(int r, int g, int b) => b > r && r + g + b < 400;
    }

    /// <summary>A screenshot of a new game after some seconds, taken once more three times later when it
    /// does not yet show the ad it is for.</summary>
    private PngImage ShotWithAds(TempFolder folder, string name, double after, Func<PngImage, bool> arrived, params string[] options)
    {
        PngImage? shot = null;
        foreach (var wait in new[] { after, after * 3 })
        {
            var path = folder.File($"{name}-{wait}.png");
            var (code, _, stderr) = AppProcess.Run(Timeout, [.. options, "--data-dir", folder.File($"{name}-{wait}"), "--screenshot", path, "--after", wait.ToString(CultureInfo.InvariantCulture)]);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            shot = LoadWindowShot(path);
            if (arrived(shot))
            {
                break;
            }

            output.WriteLine($"{name}: the ad was not there yet after {wait} s");
        }

        return shot!;
    }

    /// <summary>The share of the pixels between two heights (fractions of the height from the top) that pass a test.</summary>
    private static double Share(PngImage png, double from, double to, Func<int, int, int, bool> test)
    {
        int hits = 0, all = 0;
        for (var y = (int)(png.Height * from); y < (int)(png.Height * to); y++)
        {
            for (var x = png.Width / 10; x < png.Width * 9 / 10; x++)
            {
                var (r, g, b, _) = png[x, y];
                hits += test(r, g, b) ? 1 : 0;
                all++;
            }
        }

        return (double)hits / all;
    }

    private static PngImage LoadWindowShot(string path)
    {
        var png = PngImage.Load(path);

        // The default window, or the same shape shrunk to fit a short screen.
        Assert.True(png is { Width: 540, Height: 960 } || (png.Height < 960 && Math.Abs((png.Width * 16) - (png.Height * 9)) <= 16), $"window of {png.Width}x{png.Height}");

        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count >= 50, $"only {colours.Count} colours: the picture is nearly blank");
        return png;
    }

    [Fact]
    public void AWideWindowShowsTheCanvasCentredBetweenDarkBars()
    {
        if (!Display.Available)
        {
            output.WriteLine(Display.Missing);
            return;
        }

        using var folder = new TempFolder();
        var shot = folder.File("wide.png");
        var (code, _, stderr) = AppProcess.Run(Timeout, "--data-dir", folder.File("data"), "--screenshot", shot, "--after", "1", "--window-size", "900x600");

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var png = PngImage.Load(shot);
        Assert.Equal((900, 600), (png.Width, png.Height));

        // 600 pixels tall holds a canvas 337.5 wide, so the bars are 281 pixels on each side.
        foreach (var (x, y) in new[] { (5, 5), (140, 300), (270, 590), (632, 10), (760, 300), (894, 594) })
        {
            var (r, g, b, _) = png[x, y];
            Assert.True((r, g, b) == Bar, $"({x},{y}) is {r},{g},{b}, not the bar colour");
        }

        var inside = 0;
        for (var y = 0; y < 600; y += 10)
        {
            var (r, g, b, _) = png[450, y];
            if ((r, g, b) != Bar)
            {
                inside++;
            }
        }

        Assert.True(inside > 55, $"only {inside} of 60 samples down the middle show the canvas");
    }
}
