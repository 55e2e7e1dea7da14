using System.Numerics;
using net.Tallowfen.Copperpan.Animations;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The first scene of the app: the long-lived services, and the loading screen that brings in
/// the game scene behind a progress bar.
/// </summary>
public static class StartScene
{
    /// <summary>Seconds the loading screen shows before the game scene is switched in.</summary>
    public const float LoadingTime = 2.5f;

    /// <summary>
    /// The font faces (pixel size, bold) the loading screen draws with in the default window, in
    /// the order it asks for them: a first start, which has no record of them yet, makes them ahead
    /// while the window opens. A test holds this to what the screen really asks for.
    /// </summary>
    public static readonly IReadOnlyList<(int Size, bool Bold)> FirstFrameFaces = [(72, true), (40, true), (20, true), (24, true), (16, false)];

    public static void Build()
    {
        AnalyticsObjects.Create();
        AdsObjects.Create();
        Sprites.RegisterAll();
        BuildLoadingScreen();
    }

    /// <summary>The loading screen; its <see cref="GameLoad"/> sits on "Canvas/Loading".</summary>
    private static void BuildLoadingScreen()
    {
        var canvas = Canvas.Create("Canvas");
        var root = canvas.Transform;

        var background = Ui.Stretched(root, "Background");
        Ui.Panel(background, Color.Hex("#FCE3BD"), gradientTop: Color.Hex("#F7A35C"), raycast: false);

        // Soft rays behind the cook, like a warm kitchen light.
        var glow = Ui.Node(root, "Glow", 980, 980, 0, 120);
        Ui.Panel(glow, Color.Hex("#FFF1D6").WithAlpha(0.55f), corner: 490, raycast: false);
        var plate = Ui.Node(root, "Plate", 700, 700, 0, 120);
        Ui.Panel(plate, Color.Hex("#FFF8EC").WithAlpha(0.8f), corner: 350, raycast: false);

        var title = Ui.Anchored(root, "Title", new Vector2(0.5f, 1f), 1000, 170, 0, -190, new Vector2(0.5f, 0.5f));
        Ui.Text(title, "Copperpan", 132, Color.White, bold: true, outline: Theme.WoodDark);
        var subtitle = Ui.Anchored(root, "Subtitle", new Vector2(0.5f, 1f), 1000, 110, 0, -320, new Vector2(0.5f, 0.5f));
        Ui.Text(subtitle, "RESTAURANT", 76, Theme.Gold, bold: true, outline: Theme.WoodDark);

        var chef = Ui.Figure(root, "Chef", FigureLook.Chef, 470);
        chef.Transform.AnchoredPosition = new Vector2(0, -215);
        chef.SceneObject.AddComponent<RandomChef>();
        var stove = Ui.Icon(root, "Stove", Sprites.Stove, 520, 355, 0, -215);
        stove.PreserveAspect = true;
        var coinLeft = Ui.Icon(root, "CoinLeft", Sprites.Coin, 110, 110, -330, 330);
        coinLeft.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        var coinRight = Ui.Icon(root, "CoinRight", Sprites.Coin, 84, 84, 320, 420);
        coinRight.Transform.LocalEulerAngles = new Vector3(0, 0, -18);
        Ui.Icon(root, "DiamondRight", Sprites.Diamond, 96, 96, 350, 250);

        var loading = Ui.Anchored(root, "Loading", new Vector2(0.5f, 0f), 820, 260, 0, 200, new Vector2(0.5f, 0f));
        var caption = Ui.Anchored(loading, "Caption", new Vector2(0.5f, 1f), 820, 70, 0, 0, new Vector2(0.5f, 1f));
        Ui.Text(caption, "Warming up the kitchens…", Theme.BodySize, Theme.Ink, bold: true);
        var bar = Ui.Bar(loading, "Bar", 780, 76, 0, 0, Theme.Green, Theme.WoodDark.WithAlpha(0.55f));
        bar.Fill.GradientTop = Color.Hex("#7ED47F");
        var percent = Ui.TextChild(bar.Root.Transform, "Percent", "0%", 44, Color.White, bold: true, outline: new Color(0, 0, 0, 0.35f));

        var tip = Ui.Anchored(root, "Tip", new Vector2(0.5f, 0f), 900, 110, 0, 70, new Vector2(0.5f, 0f));
        var tipText = Ui.Text(tip, "Tip: managers keep the kitchens cooking while you are away.", Theme.SmallSize, Theme.InkSoft);
        tipText.ShrinkToFit = true;

        var load = loading.SceneObject.AddComponent<GameLoad>();
        load.loadingTime = LoadingTime;
        load.progressText = percent;
        load.progressFill = bar.Fill;
    }
}
