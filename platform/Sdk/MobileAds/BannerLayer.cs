using System.Globalization;
using System.Numerics;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// Draws the banners of one engine: a canvas above the game and below the full-screen ads, with a
/// strip per visible banner at its screen position (canvas units are the stand-in screen's pixels).
/// Banners may be shown, hidden or destroyed from any thread; the strips follow once per frame.
/// </summary>
internal sealed class BannerLayer
{
    public const string ObjectName = "MobileAdsBanner";

    /// <summary>Above every canvas of the game, below the full-screen ads.</summary>
    public const int SortingOrder = 29000;

    private static readonly Color Paper = Color.Hex("#F4F1EA");
    private static readonly Color Ink = Color.Hex("#263238");

    private readonly List<BannerView> views = [];
    private readonly Dictionary<BannerView, SceneObject> strips = [];

    // The main thread's copy of the banners, taken again only after one was added, and a list
    // to collect the strips of destroyed banners in: a frame takes no lock and allocates nothing.
    private readonly List<BannerView> current = [];
    private readonly List<BannerView> gone = [];
    private int tracked;
    private int copied;
    private Transform root = null!;

    public static BannerLayer Build()
    {
        var layer = new BannerLayer();
        var obj = new SceneObject(ObjectName);
        Engine.SurviveSceneLoads(obj);
        Canvas.Setup(obj, SortingOrder);
        layer.root = obj.Transform;
        return layer;
    }

    /// <summary>Banners on screen now (main thread).</summary>
    public int VisibleCount => strips.Values.Count(s => s.ActiveSelf);

    /// <summary>Starts following a new banner (any thread).</summary>
    public void Track(BannerView view)
    {
        lock (views)
        {
            views.Add(view);
            tracked++;
        }
    }

    /// <summary>Brings the strips up to date with the banners (main thread, once per frame).</summary>
    public void Sync()
    {
        if (Volatile.Read(ref tracked) != copied)
        {
            lock (views)
            {
                views.RemoveAll(v => v.IsDestroyed);
                current.Clear();
                current.AddRange(views);
                copied = tracked;
            }
        }

        current.RemoveAll(v => v.IsDestroyed);
        gone.Clear();
        foreach (var (view, _) in strips)
        {
            if (view.IsDestroyed)
            {
                gone.Add(view);
            }
        }

        foreach (var view in gone)
        {
            Engine.Destroy(strips[view]);
            strips.Remove(view);
        }

        foreach (var view in current)
        {
            var visible = view.IsVisible;
            if (!strips.TryGetValue(view, out var strip))
            {
                if (!visible)
                {
                    continue;
                }

                strip = BuildStrip(view);
                strips.Add(view, strip);
            }

            if (strip.ActiveSelf != visible)
            {
                strip.SetActive(visible);
            }

            if (visible)
            {
                Place(strip.Transform, view);
                view.FirstShown();
            }
        }
    }

    private static void Place(Transform t, BannerView view)
    {
        var (x, y, w, h) = view.ScreenRect;
        t.SizeDelta = new Vector2(w, h);
        t.AnchoredPosition = new Vector2(x, -y);
    }

    private SceneObject BuildStrip(BannerView view)
    {
        var (_, _, w, h) = view.ScreenRect;
        var strip = new SceneObject("Banner", root);
        var t = strip.Transform;
        t.Anchor(new Vector2(0f, 1f));
        var image = strip.AddComponent<Image>();
        image.Color = Paper;
        image.GradientTop = Color.White;
        strip.AddComponent<Mask>();
        var button = strip.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(view.Clicked);

        var edge = Node(t, "Edge");
        edge.Anchor(new Vector2(0.5f, 1f));
        edge.AnchorMin = new Vector2(0f, 1f);
        edge.AnchorMax = new Vector2(1f, 1f);
        edge.SizeDelta = new Vector2(0, 6);
        edge.AnchoredPosition = Vector2.Zero;
        var edgeImage = edge.SceneObject.AddComponent<Image>();
        edgeImage.Color = Color.Hex("#FBC02D");
        edgeImage.RaycastTarget = false;

        var text = Math.Clamp(h * 0.26f, 24f, 44f);
        var badge = Node(t, "Badge");
        badge.Anchor(new Vector2(0f, 0.5f));
        badge.SizeDelta = new Vector2(text * 4.6f, text * 1.7f);
        badge.AnchoredPosition = new Vector2(28, 0);
        var badgeImage = badge.SceneObject.AddComponent<Image>();
        badgeImage.Color = Color.Hex("#FBC02D");
        badgeImage.CornerRadius = text * 0.4f;
        badgeImage.RaycastTarget = false;
        var badgeLabel = Text(badge, "Label", "TEST AD", text, Ink, bold: true);
        badgeLabel.Transform.Stretch();

        var left = 28 + (text * 4.6f) + 28;
        var headline = Text(t, "Headline", "This is a test banner ad", text, Ink, bold: true);
        headline.Alignment = TextAlignment.MiddleLeft;
        headline.Transform.Stretch(left, 24, 0, h * 0.42f);
        var detail = string.Create(CultureInfo.InvariantCulture, $"{(int)w}×{(int)h} px · {view.AdUnitId}");
        var unit = Text(t, "Unit", detail, text * 0.66f, Color.Hex("#546E7A"));
        unit.Alignment = TextAlignment.MiddleLeft;
        unit.Transform.Stretch(left, 24, h * 0.55f, 0);
        Place(t, view);
        return strip;
    }

    private static Transform Node(Transform parent, string name) => AdVideoScreen.Node(parent, name);

    private static Label Text(Transform parent, string name, string text, float size, Color color, bool bold = false) =>
        AdVideoScreen.Text(parent, name, text, size, color, bold);
}
