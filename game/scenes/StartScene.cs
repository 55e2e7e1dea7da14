using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The first scene of the app: the long-lived services and, for now, a small welcome screen
/// (title, a counter button and a scrolling list) until the loading screen takes its place.
/// </summary>
public static class StartScene
{
    public static void Build()
    {
        AnalyticsObjects.Create();
        AdsObjects.Create();
        var canvas = Canvas.Create("Canvas");
        var root = canvas.Transform;

        var background = View(root, "Background");
        background.Stretch();
        var bg = background.SceneObject.AddComponent<Image>();
        bg.Color = Color.Hex("#F6D7A7");
        bg.GradientTop = Color.Hex("#F9A65A");

        var title = View(root, "Title");
        title.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        title.SizeDelta = new Vector2(900, 200);
        title.AnchoredPosition = new Vector2(0, -160);
        var titleText = title.SceneObject.AddComponent<Label>();
        titleText.Text = "Copperpan Restaurant";
        titleText.FontSize = 88;
        titleText.Bold = true;
        titleText.Color = Color.White;
        var outline = title.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Hex("#7A3B12");
        outline.EffectDistance = 4;

        var counter = View(root, "Counter");
        counter.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        counter.SizeDelta = new Vector2(560, 150);
        counter.AnchoredPosition = new Vector2(0, -420);
        var counterImage = counter.SceneObject.AddComponent<Image>();
        counterImage.Color = Color.Hex("#4CAF50");
        counterImage.CornerRadius = 36;
        var counterButton = counter.SceneObject.AddComponent<Button>();
        counterButton.TargetGraphic = counterImage;
        var counterLabel = View(counter, "Label");
        counterLabel.Stretch();
        var counterText = counterLabel.SceneObject.AddComponent<Label>();
        counterText.Text = "Taps: 0";
        counterText.FontSize = 60;
        counterText.Color = Color.White;
        var taps = 0;
        counterButton.OnClick.AddListener(() => counterText.Text = $"Taps: {++taps}");

        var scroll = View(root, "List");
        scroll.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        scroll.SizeDelta = new Vector2(900, 1100);
        scroll.AnchoredPosition = new Vector2(0, 120);
        var frame = scroll.SceneObject.AddComponent<Image>();
        frame.Color = new Color(1, 1, 1, 0.55f);
        frame.CornerRadius = 30;
        scroll.SceneObject.AddComponent<Mask>();
        var scrollView = scroll.SceneObject.AddComponent<ScrollView>();
        var content = View(scroll, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var layout = content.SceneObject.AddComponent<LayoutContainer>();
        layout.Spacing = 16;
        layout.PaddingTop = layout.PaddingBottom = 20;
        layout.PaddingLeft = layout.PaddingRight = 20;
        layout.StretchChildren = true;
        layout.FitContent = true;
        scrollView.Viewport = scroll;
        scrollView.Content = content;
        for (var i = 1; i <= 30; i++)
        {
            var row = View(content, $"Row{i}");
            row.SizeDelta = new Vector2(0, 110);
            var rowImage = row.SceneObject.AddComponent<Image>();
            rowImage.Color = i % 2 == 0 ? Color.Hex("#FFF3E0") : Color.Hex("#FFE0B2");
            rowImage.CornerRadius = 20;
            var rowLabel = View(row, "Label");
            rowLabel.Stretch(left: 30);
            var rowText = rowLabel.SceneObject.AddComponent<Label>();
            rowText.Text = $"Kitchen floor <color=#D84315FF>{i}</color>";
            rowText.FontSize = 48;
            rowText.Alignment = TextAlignment.MiddleLeft;
            rowText.Color = Color.Hex("#5D4037");
        }
    }

    private static Transform View(Transform parent, string name) => new SceneObject(name, parent).Transform;
}
