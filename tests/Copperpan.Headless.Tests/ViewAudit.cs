using System.Globalization;
using System.Numerics;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>
/// Reads the view tree the way the renderer draws it (canvases by sorting order, depth first in
/// child order, masks clipping, canvas groups fading, buttons tinting their graphic) and reports
/// what a player would find hard to read: text labels whose text covers another label or a
/// button, text that does not fit its box even at the smallest size it may shrink to, and text
/// whose colour is too close to the colour drawn behind it. Text is measured with the widths of
/// the game's sans-serif font, rounded up, so the check errs on the side of too wide.
/// </summary>
public sealed class ViewAudit
{
    /// <summary>Contrast a text needs against what is behind it.</summary>
    public const double MinimumContrast = 4.5;

    private const float LineHeight = 1.15f;

    // How far an image may reach into a text's rectangle (about two pixels) before it hides letters.
    private const float ImageMargin = 4f;

    // An image fainter than this is a veil (a glow, a flash), not something that hides a letter.
    private const float VeilAlpha = 0.3f;

    // The share of its box a text grown by the player's text size may fill, as the renderer allows.
    private const float GrowthRoom = 0.85f;

    private readonly List<Drawn> drawn = [];
    private readonly List<Drawn> labels = [];
    private readonly List<Drawn> buttons = [];
    private readonly List<Drawn> bars = [];
    private readonly List<Drawn> figures = [];
    private readonly List<Drawn> images = [];

    // The text size of the canvas being walked.
    private float textScale = 1f;

    private ViewAudit()
    {
    }

    /// <summary>The labels that show text, with their text rectangles, in canvas units (Y up).</summary>
    public IReadOnlyList<Drawn> Labels => labels;

    /// <summary>
    /// Walks the loaded scenes. With <paramref name="scope"/>, only the labels and buttons inside
    /// it are compared (an open panel covers the rest); colours behind them still count.
    /// </summary>
    public static ViewAudit Take(SceneObject? scope = null)
    {
        var audit = new ViewAudit();
        var canvases = new List<Canvas>();
        foreach (var scene in Engine.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                FindCanvases(root, canvases);
            }
        }

        foreach (var canvas in canvases.OrderBy(c => c.SortingOrder))
        {
            audit.textScale = canvas.TextScale;
            audit.Walk(canvas.SceneObject, Matrix3x2.Identity, null, 1f, [], scope is null || IsWithin(canvas.SceneObject, scope), scope);
        }

        return audit;
    }

    /// <summary>The topmost open panel of the popup layer, or null when none is open.</summary>
    public static SceneObject? TopPanel()
    {
        var layer = HeadlessFind(GameScene.PopupCanvasName + "/Popups");
        if (layer is null)
        {
            return null;
        }

        // A panel is an active child of the layer that draws its shade, or such a child of one
        // (a component's always-active holder with its dialog inside); the last one is on top.
        SceneObject? top = null;
        foreach (var child in layer.Transform.Children)
        {
            if (PanelOf(child.SceneObject) is { } panel)
            {
                top = panel;
            }
        }

        return top;
    }

    private static SceneObject? PanelOf(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return null;
        }

        if (o.GetComponent<Image>() is not null)
        {
            return o;
        }

        SceneObject? top = null;
        foreach (var child in o.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf && !child.SceneObject.IsDestroyed && child.SceneObject.GetComponent<Image>() is not null)
            {
                top = child.SceneObject;
            }
        }

        return top;
    }

    /// <summary>Pairs of a label's text and another label's text or a button that overlap.</summary>
    public List<string> Overlaps()
    {
        var found = new List<string>();
        for (var i = 0; i < labels.Count; i++)
        {
            var a = labels[i];
            for (var j = i + 1; j < labels.Count; j++)
            {
                var b = labels[j];
                if (Covers(a.TextRect, b.TextRect))
                {
                    found.Add($"text {a} overlaps text {b}");
                }
            }

            // A progress bar drawn after a text lies over it.
            foreach (var bar in bars)
            {
                if (bar.Order > a.Order && !IsAncestor(bar.Object.Transform.Parent!.SceneObject, a.Object) && Covers(a.TextRect, bar.Rect))
                {
                    found.Add($"text {a} is under the bar {bar.Object.Path}");
                }
            }

            // A figure walking in front of a text hides it; the figure's body is the middle half of its box.
            foreach (var figure in figures)
            {
                if (figure.Order > a.Order && Covers(a.TextRect, Body(figure.Rect)))
                {
                    found.Add($"text {a} is behind the figure {figure.Object.Path}");
                }
            }

            // An icon, a badge or a marker drawn after a text lies on its letters; the face of a
            // button the text belongs to does not count, nor what merely stands beside the text.
            foreach (var image in images)
            {
                if (image.Order > a.Order && !IsOwnFace(image.Object, a.Object) && Covers(a.TextRect, image.Inked, ImageMargin))
                {
                    found.Add($"text {a} is covered by the image {image.Object.Path}");
                }
            }

            foreach (var button in buttons)
            {
                if (!IsAncestor(button.Object, a.Object) && !IsSurface(button.Rect, a.TextRect) && Covers(a.TextRect, button.Rect))
                {
                    found.Add($"text {a} overlaps button {button}");
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Figures of one place that stand nearly on top of each other (more than half their width
    /// shared), so that two read as one.
    /// </summary>
    public List<string> StackedFigures(IEnumerable<SceneObject> workers)
    {
        var rects = new List<(string Path, Rect Rect)>();
        foreach (var worker in workers)
        {
            foreach (var d in drawn)
            {
                if (d.Graphic is Figure && IsAncestor(worker, d.Object))
                {
                    rects.Add((worker.Path, d.Rect));
                }
            }
        }

        var found = new List<string>();
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var shared = MathF.Min(rects[i].Rect.XMax, rects[j].Rect.XMax) - MathF.Max(rects[i].Rect.XMin, rects[j].Rect.XMin);
                if (shared > rects[i].Rect.Width / 2f)
                {
                    found.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{rects[i].Path} at {rects[i].Rect.XMin:0} stands on {rects[j].Path} at {rects[j].Rect.XMin:0}"));
                }
            }
        }

        return found;
    }

    /// <summary>
    /// What is drawn in a room but reaches out of it, into the brick walls or past the window's
    /// edge: the text of a label, the tag a text stands on, a progress bar or a figure.
    /// </summary>
    public List<string> OutsideRooms(IEnumerable<SceneObject> rooms)
    {
        var found = new List<string>();
        foreach (var room in rooms)
        {
            if (drawn.Find(d => ReferenceEquals(d.Object, room)) is not { } wall)
            {
                continue;
            }

            void Check(string what, Rect r)
            {
                var sides = new List<string>();
                if (r.XMin < wall.Rect.XMin - 0.5f)
                {
                    sides.Add("left");
                }

                if (r.XMax > wall.Rect.XMax + 0.5f)
                {
                    sides.Add("right");
                }

                if (r.YMin < wall.Rect.YMin - 0.5f)
                {
                    sides.Add("below");
                }

                if (r.YMax > wall.Rect.YMax + 0.5f)
                {
                    sides.Add("above");
                }

                if (sides.Count > 0)
                {
                    found.Add($"label outside its room: {what} reaches {string.Join(", ", sides)} of {room.Path}");
                }
            }

            foreach (var l in labels)
            {
                if (!IsAncestor(room, l.Object))
                {
                    continue;
                }

                Check($"text {l}", l.TextRect);

                // The tag the text stands on: the nearest image above the label within a few levels.
                var holder = l.Object.Transform.Parent;
                if (holder is not null && !ReferenceEquals(holder.SceneObject, room) && drawn.Find(d => ReferenceEquals(d.Object, holder.SceneObject) && d.Graphic is Image) is { } tag)
                {
                    Check($"the tag of {l}", tag.Rect);
                }
            }

            foreach (var d in drawn)
            {
                if (IsAncestor(room, d.Object) && d.Graphic is Figure or Image { Type: ImageType.Filled })
                {
                    Check($"{(d.Graphic is Figure ? "figure" : "bar")} {d.Object.Path}", d.Rect);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Whether what is drawn under <paramref name="o"/> touches what is drawn under
    /// <paramref name="other"/> (a marker attached to the button it marks); nothing when either is
    /// out of sight.
    /// </summary>
    public List<string> Touches(SceneObject o, SceneObject other)
    {
        if (DrawnBounds(o) is not { } a || DrawnBounds(other) is not { } b)
        {
            return [];
        }

        var gapX = MathF.Max(a.XMin, b.XMin) - MathF.Min(a.XMax, b.XMax);
        var gapY = MathF.Max(a.YMin, b.YMin) - MathF.Min(a.YMax, b.YMax);
        return gapX > 1f || gapY > 1f ? [$"{o.Path} stands apart from {other.Path}"] : [];
    }

    /// <summary>What is drawn after <paramref name="o"/> (and not under it) over the middle of it.</summary>
    public List<string> HiddenParts(SceneObject o)
    {
        if (DrawnBounds(o) is not { } own)
        {
            return [];
        }

        var last = drawn.FindLast(d => IsAncestor(o, d.Object))!.Order;
        var middle = own.Center;
        var found = new List<string>();
        foreach (var d in drawn)
        {
            if (d.Order <= last || IsAncestor(o, d.Object))
            {
                continue;
            }

            Rect? over = d.Graphic switch
            {
                Image { Type: ImageType.Simple } image => Inked(image, d.Rect, d.Tint),
                Image => d.Rect,
                Figure => Body(d.Rect),
                _ => labels.Find(l => ReferenceEquals(l, d))?.TextRect,
            };
            if (over is { } r && (d.Clip is not { } c || c.Contains(middle)) && r.Contains(middle))
            {
                found.Add($"{o.Path} is hidden by {d.Object.Path}");
            }
        }

        return found;
    }

    private Rect? DrawnBounds(SceneObject o)
    {
        Rect? bounds = null;
        foreach (var d in drawn)
        {
            if (IsAncestor(o, d.Object) && d.Graphic is not null)
            {
                var r = d.Clip is { } c ? c.Intersect(d.Rect) : d.Rect;
                if (r.Width <= 0 || r.Height <= 0)
                {
                    continue;
                }

                bounds = bounds is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, r.Min), Vector2.Max(b.Max, r.Max)) : r;
            }
        }

        return bounds;
    }

    /// <summary>Labels whose text is wider or taller than their box at the smallest size they may take.</summary>
    public List<string> Overflows()
    {
        var found = new List<string>();
        foreach (var l in labels)
        {
            if (!l.Fits)
            {
                found.Add($"text {l} needs {l.TextRect.Width:0}x{l.TextRect.Height:0} in a box of {l.Rect.Width:0}x{l.Rect.Height:0}");
            }
        }

        return found;
    }

    /// <summary>Labels (or coloured runs of them) whose colour falls short of the contrast against what is behind.</summary>
    public List<string> LowContrast(double minimum = MinimumContrast)
    {
        var found = new List<string>();
        foreach (var l in labels)
        {
            var worst = double.MaxValue;
            var worstBack = Color.Black;
            var worstInk = Color.Black;
            foreach (var ink in InkColours(l))
            {
                foreach (var p in SamplePoints(l.TextRect))
                {
                    var back = Behind(p, l.Order, l.Clip);
                    var shown = Color.Over(back, ink.WithAlpha(ink.A * l.Alpha));
                    var contrast = Color.Contrast(shown, back);
                    if (l.OutlineColour is { } outline && outline.A * l.Alpha >= 0.6f)
                    {
                        contrast = Math.Max(contrast, Color.Contrast(shown, Color.Over(back, outline.WithAlpha(outline.A * l.Alpha))));
                    }

                    if (contrast < worst)
                    {
                        worst = contrast;
                        worstBack = back;
                        worstInk = shown;
                    }
                }
            }

            if (worst < minimum)
            {
                found.Add(string.Create(CultureInfo.InvariantCulture, $"text {l}: {worst:0.00}:1 ({worstInk.ToHex()} on {worstBack.ToHex()})"));
            }
        }

        return found;
    }

    /// <summary>Fails with every problem found, one a line.</summary>
    public static void AssertNone(IEnumerable<string> problems)
    {
        var list = problems.ToList();
        Assert.True(list.Count == 0, string.Join("\n", list));
    }

    /// <summary>Width of a text at a size in canvas units, with the font's advances rounded up.</summary>
    public static float TextWidth(string text, float size, bool bold)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += Advance(c, bold) * size;
        }

        return w;
    }

    private static Rect Body(Rect figure) => new(figure.XMin + (figure.Width / 4f), figure.YMin, figure.Width / 2f, figure.Height);

    private static bool Covers(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin);
        return w > 1f && h > 1f;
    }

    // The same, for rectangles that must share more than a pixel or two (2 units a pixel at 540 wide).
    private static bool Covers(Rect a, Rect b, float margin)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin);
        return w > margin && h > margin;
    }

    // A button's face under its own caption, or a caption's button inside a text's holder.
    private static bool IsOwnFace(SceneObject image, SceneObject text) =>
        image.GetComponent<Button>() is not null && (IsAncestor(image, text) || IsAncestor(text, image));

    /// <summary>
    /// Where an image puts paint that hides what is under it: the bounds of its sprite's shapes
    /// (or its whole rectangle without one), or null when it is too faint to hide a letter.
    /// </summary>
    private static Rect? Inked(Image image, Rect r, Color tint)
    {
        if (image.Color.A * tint.A < VeilAlpha)
        {
            return null;
        }

        if (image.Sprite is not { } sprite)
        {
            return r;
        }

        Rect? bounds = null;
        foreach (var shape in sprite.Shapes)
        {
            if (shape.Color.A * image.Color.A * tint.A < VeilAlpha)
            {
                continue;
            }

            var area = shape.Points is { Length: > 0 } points
                ? Rect.FromMinMax(points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max))
                : shape.Area;
            bounds = bounds is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, area.Min), Vector2.Max(b.Max, area.Max)) : area;
        }

        return bounds is { } u
            ? new Rect(r.XMin + (u.XMin * r.Width), r.YMin + (u.YMin * r.Height), u.Width * r.Width, u.Height * r.Height)
            : null;
    }

    // A large tap area that holds the whole text (a room of the building) is what the text is
    // drawn on, not a button it covers.
    private static bool IsSurface(Rect button, Rect text) =>
        button.Width * button.Height >= 12 * text.Width * text.Height
        && button.XMin <= text.XMin && button.YMin <= text.YMin && button.XMax >= text.XMax && button.YMax >= text.YMax;

    private static bool IsAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsWithin(SceneObject o, SceneObject scope) => IsAncestor(scope, o);

    private static SceneObject? HeadlessFind(string path)
    {
        foreach (var scene in Engine.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var slash = path.IndexOf('/');
                var first = slash < 0 ? path : path[..slash];
                if (root.Name == first && !root.IsDestroyed)
                {
                    return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
                }
            }
        }

        return null;
    }

    private static void FindCanvases(SceneObject o, List<Canvas> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        if (o.GetComponent<Canvas>() is { } canvas)
        {
            into.Add(canvas);
            return;
        }

        foreach (var child in o.Transform.Children)
        {
            FindCanvases(child.SceneObject, into);
        }
    }

    private void Walk(SceneObject o, Matrix3x2 m, Rect? clip, float alpha, List<(Graphic Target, Color Tint)> tints, bool inScope, SceneObject? scope)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        inScope = inScope || (scope is not null && ReferenceEquals(o, scope));
        var pushed = 0;
        Outline? outline = null;
        var masked = false;
        foreach (var component in o.Components)
        {
            switch (component)
            {
                case CanvasGroup group:
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    break;
                case Mask:
                    masked = true;
                    break;
                case Outline ol:
                    outline = ol;
                    break;
                case Button { TargetGraphic: { } target } button when !button.IsDestroyed:
                    tints.Add((target, button.CurrentTint));
                    pushed++;
                    break;
            }
        }

        if (alpha > 0.002f)
        {
            var rect = Bounds(o.Transform.Rect, m);
            var visible = clip is { } c ? c.Intersect(rect) : rect;
            foreach (var component in o.Components)
            {
                if (component is Graphic { Enabled: true, IsDestroyed: false } g && visible.Width > 0 && visible.Height > 0)
                {
                    var tint = new Color(1, 1, 1, alpha);
                    foreach (var (target, t) in tints)
                    {
                        if (ReferenceEquals(target, g))
                        {
                            tint *= t;
                        }
                    }

                    var item = new Drawn(o, g, rect, clip, drawn.Count, tint, outline?.EffectColor);
                    drawn.Add(item);
                    if (inScope && g is Image { Type: ImageType.Filled })
                    {
                        bars.Add(item);
                    }

                    if (inScope && g is Figure)
                    {
                        figures.Add(item);
                    }

                    if (inScope && g is Image { Type: ImageType.Simple } picture && Inked(picture, rect, item.Tint) is { } inked)
                    {
                        item.Inked = clip is { } within ? within.Intersect(inked) : inked;
                        images.Add(item);
                    }

                    if (inScope && g is Label label && !string.IsNullOrWhiteSpace(label.PlainText))
                    {
                        item.Measure(label, visible, textScale);
                        if (item.TextRect.Width > 0 && item.TextRect.Height > 0)
                        {
                            labels.Add(item);
                        }
                    }
                }

                if (component is Button { Enabled: true } && inScope && visible.Width > 0 && visible.Height > 0)
                {
                    buttons.Add(new Drawn(o, null, visible, clip, drawn.Count, Color.White, null));
                }
            }

            if (masked)
            {
                clip = clip is { } outer ? outer.Intersect(rect) : rect;
            }

            if (clip is not { Width: <= 0 } && clip is not { Height: <= 0 })
            {
                foreach (var child in o.Transform.Children)
                {
                    Walk(child.SceneObject, child.LocalMatrix * m, clip, alpha, tints, inScope, scope);
                }
            }
        }

        tints.RemoveRange(tints.Count - pushed, pushed);
    }

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var (min, max) = r.BoundsAfter(m);
        return Rect.FromMinMax(min, max);
    }

    private static IEnumerable<Color> InkColours(Drawn l)
    {
        var label = (Label)l.Graphic!;
        var own = label.Color * l.Tint;
        var ownUsed = false;
        if (label.RichText && label.Text.Contains('<'))
        {
            foreach (var run in RichTextParser.Parse(label.Text))
            {
                if (string.IsNullOrWhiteSpace(run.Text))
                {
                    continue;
                }

                if (run.Color is { } c)
                {
                    yield return c * l.Tint;
                }
                else
                {
                    ownUsed = true;
                }
            }

            if (ownUsed)
            {
                yield return own;
            }

            yield break;
        }

        yield return own;
    }

    private static IEnumerable<Vector2> SamplePoints(Rect r)
    {
        var y = r.Center.Y;
        for (var i = 1; i <= 5; i++)
        {
            yield return new Vector2(r.XMin + (r.Width * i / 6f), y);
        }
    }

    /// <summary>The colour the pixels at a point have just before the graphic drawn at <paramref name="order"/>.</summary>
    private Color Behind(Vector2 p, int order, Rect? clip)
    {
        var colour = new Color(34 / 255f, 24 / 255f, 22 / 255f);
        for (var i = 0; i < order; i++)
        {
            var d = drawn[i];
            if (d.Graphic is not Image image || !d.Rect.Contains(p) || d.Clip is { } c && !c.Contains(p))
            {
                continue;
            }

            if (ImageColour(image, d.Rect, p) is { } ink)
            {
                var tinted = ink * d.Tint;
                colour = Color.Over(colour, tinted);
            }
        }

        return colour;
    }

    private static Color? ImageColour(Image image, Rect r, Vector2 p)
    {
        var u = (p.X - r.XMin) / MathF.Max(r.Width, 1e-3f);
        var v = (p.Y - r.YMin) / MathF.Max(r.Height, 1e-3f);
        if (image.Type == ImageType.Filled)
        {
            if (image.FillMethod == FillMethod.Horizontal && u > image.FillAmount || image.FillMethod == FillMethod.Vertical && v > image.FillAmount)
            {
                return null;
            }
        }

        if (image.Sprite is { } sprite)
        {
            Color? found = null;
            foreach (var shape in sprite.Shapes)
            {
                if (ShapeCovers(shape, u, v))
                {
                    var c = shape.Color2 is { } top ? Color.Lerp(shape.Color, top, Math.Clamp((v - shape.Area.YMin) / MathF.Max(shape.Area.Height, 1e-3f), 0f, 1f)) : shape.Color;
                    found = found is { } under ? Color.Over(under, c) : c;
                }
            }

            return found is { } f ? f * image.Color : null;
        }

        if (!InsideRounded(r, p, image.CornerRadius))
        {
            return null;
        }

        return image.GradientTop is { } gradient ? Color.Lerp(image.Color, gradient, v) : image.Color;
    }

    private static bool ShapeCovers(SpriteShape shape, float u, float v)
    {
        var a = shape.Area;
        switch (shape.Kind)
        {
            case ShapeKind.RoundedRect:
                return a.Contains(new Vector2(u, v));
            case ShapeKind.Ellipse:
                var dx = (u - a.Center.X) / MathF.Max(a.Width / 2f, 1e-4f);
                var dy = (v - a.Center.Y) / MathF.Max(a.Height / 2f, 1e-4f);
                return (dx * dx) + (dy * dy) <= 1f;
            case ShapeKind.Triangle when shape.Points is { Length: 3 } t:
                return InTriangle(new Vector2(u, v), t[0], t[1], t[2]);
            default:
                return false;
        }
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static bool InsideRounded(Rect r, Vector2 p, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        if (radius <= 0)
        {
            return true;
        }

        var cx = Math.Clamp(p.X, r.XMin + radius, r.XMax - radius);
        var cy = Math.Clamp(p.Y, r.YMin + radius, r.YMax - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    }

    // Advances of the sans-serif font the game draws with, as fractions of the size, rounded up.
    private static float Advance(char c, bool bold)
    {
        var w = c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '\'' or '.' or ',' or ':' or ';' or '!' or '|' or 'I' => 0.3f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '/' or '-' or 'J' => 0.42f,
            'm' or 'w' or 'M' or 'W' or '%' or '@' or '·' => 0.98f,
            >= 'A' and <= 'Z' => 0.76f,
            >= '0' and <= '9' => 0.64f,
            _ => 0.63f,
        };
        return bold ? w * 1.1f : w;
    }

    /// <summary>A graphic as drawn: its rectangle and clip in canvas units, its place in the drawing order.</summary>
    public sealed class Drawn(SceneObject o, Graphic? graphic, Rect rect, Rect? clip, int order, Color tint, Color? outline)
    {
        public SceneObject Object { get; } = o;

        public Graphic? Graphic { get; } = graphic;

        public Rect Rect { get; } = rect;

        public Rect? Clip { get; } = clip;

        public int Order { get; } = order;

        public Color Tint { get; } = tint;

        public float Alpha => Tint.A;

        public Color? OutlineColour { get; } = outline;

        /// <summary>For an image, where its paint lies, clipped as drawn.</summary>
        public Rect Inked { get; internal set; }

        /// <summary>Where the text itself lies (within the label's box, as the label aligns it), clipped as drawn.</summary>
        public Rect TextRect { get; private set; }

        public bool Fits { get; private set; } = true;

        /// <summary>The font size the text is drawn at, in the label's units, after the text size and any shrinking.</summary>
        public float ShownSize { get; private set; }

        public string Text => Graphic is Label l ? l.PlainText.ReplaceLineEndings(" ") : string.Empty;

        public override string ToString() => $"\"{Text}\" ({Object.Path})";

        internal void Measure(Label label, Rect visible, float scale)
        {
            // Laid out in the label's own units, as the renderer does (a larger text size grows the
            // text as far as it fits most of its box), then scaled into the canvas.
            var box = label.Transform.Rect.Size;
            var text = label.PlainText.Replace("\r", string.Empty, StringComparison.Ordinal);
            var natural = label.FontSize;
            var size = natural;
            if (scale > 1f && label.GrowsWithTextSize)
            {
                var room = box * GrowthRoom;
                var grown = natural * scale;
                for (var i = 0; i < 8 && grown > natural; i++)
                {
                    if (FitsBox(Wrap(text, grown, label.Bold, box.X), grown, label, room))
                    {
                        size = grown;
                        break;
                    }

                    grown = MathF.Max(natural, grown * 0.94f);
                }
            }

            var lines = Wrap(text, size, label.Bold, box.X);
            if (label.ShrinkToFit)
            {
                for (var i = 0; i < 12 && size > natural * 0.5f && !FitsBox(lines, size, label, box); i++)
                {
                    size = MathF.Max(natural * 0.5f, size * 0.92f);
                    lines = Wrap(text, size, label.Bold, box.X);
                }
            }

            Fits = FitsBox(lines, size, label, box);
            ShownSize = size;
            var sx = Rect.Width / MathF.Max(box.X, 1e-3f);
            var sy = Rect.Height / MathF.Max(box.Y, 1e-3f);
            var width = lines.Max(l => TextWidth(l.TrimEnd(), size, label.Bold)) * sx;
            var height = BlockHeight(lines.Count, size, label.LineSpacing) * sy;
            var column = (int)label.Alignment % 3;
            var row = (int)label.Alignment / 3;
            var x = column switch
            {
                0 => Rect.XMin,
                1 => Rect.Center.X - (width / 2f),
                _ => Rect.XMax - width,
            };
            var top = row switch
            {
                0 => Rect.YMax,
                1 => Rect.Center.Y + (height / 2f),
                _ => Rect.YMin + height,
            };
            TextRect = visible.Intersect(new Rect(x, top - height, width, height));
        }

        private static bool FitsBox(List<string> lines, float size, Label label, Vector2 box) =>
            lines.Max(l => TextWidth(l.TrimEnd(), size, label.Bold)) <= box.X + 0.5f
            && BlockHeight(lines.Count, size, label.LineSpacing) <= box.Y + 0.5f;

        private static float BlockHeight(int lines, float size, float spacing) => size + ((lines - 1) * size * LineHeight * spacing);

        // Breaks at newlines, and after a space where a line grows wider than the box, as the renderer does.
        private static List<string> Wrap(string text, float size, bool bold, float width)
        {
            var lines = new List<string>();
            foreach (var paragraph in text.Split('\n'))
            {
                var line = string.Empty;
                foreach (var word in paragraph.Split(' '))
                {
                    var candidate = line.Length == 0 ? word : line + " " + word;
                    if (line.Length > 0 && TextWidth(candidate, size, bold) > width + 0.5f)
                    {
                        lines.Add(line);
                        line = word;
                    }
                    else
                    {
                        line = candidate;
                    }
                }

                lines.Add(line);
            }

            return lines;
        }
    }
}
