/*
 * Checks which view receives a pointer press, drag or click, by letting buttons write their names
 * into a shared list. Tests lay views on one canvas around its centre, send input through Host or
 * Input, and then compare the list with the names expected, in order. Views added later lie on top
 * of earlier ones, so the order of creation is part of each setup. Where raw Input calls are used,
 * Host.Step lets the frame run before the result is read.
 */
using System.Numerics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using Tallowfen.Platform.Tests.Core;
using static Tallowfen.Platform.Tests.Views.ViewBuilder;

namespace Tallowfen.Platform.Tests.Views;

public sealed class InputRoutingTests : EngineTest
{
    private readonly List<string> clicks = [];
    private readonly Transform canvas;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an empty click list and
    /// its own canvas.
    /// </summary>
    public InputRoutingTests()
    {
        canvas = Canvas.Create("Canvas").Transform;
        Host.Step();
    }

    [Fact]
    public void A_click_reaches_the_topmost_button_under_the_pointer()
    {
        Button(canvas, "Back", clicks, 400, 200);
        Button(canvas, "Front", clicks, 400, 200, x: 200);

        // Back covers x from -200 to 200 and Front from 0 to 400. The click at 100 lies on both
        // and goes to Front, the one at -150 reaches only Back, and the one 300 up misses both,
        // which are 100 high either side of the centre.
        Host.ClickAt(Centre + new Vector2(100, 0));
        Host.ClickAt(Centre + new Vector2(-150, 0));
        Host.ClickAt(Centre + new Vector2(0, 300));

        Assert.Equal(["Front", "Back"], clicks);
    }

    [Theory]
    [InlineData("image", false)]
    [InlineData("image that ignores the pointer", true)]
    [InlineData("hidden image", true)]
    [InlineData("label", true)]
    [InlineData("group that lets the pointer through", true)]
    public void A_cover_over_a_button_blocks_the_click_only_when_it_takes_the_pointer(string cover, bool clickPasses)
    {
        Button(canvas, "Button", clicks, 400, 200);
        // Made after the button and larger than it, the cover lies over the whole button; only its
        // kind decides whether the click gets through.
        var node = Node(canvas, "Cover", 1000, 1000);
        switch (cover)
        {
            case "image":
                node.AddComponent<Image>();
                break;
            case "image that ignores the pointer":
                node.AddComponent<Image>().RaycastTarget = false;
                break;
            case "hidden image":
                node.AddComponent<Image>();
                node.SetActive(false);
                break;
            case "label":
                node.AddComponent<Label>().Text = "On top";
                break;
            case "group that lets the pointer through":
                node.AddComponent<Image>();
                node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }

        Host.ClickAt(Centre);

        Assert.Equal(clickPasses ? ["Button"] : [], clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_that_cannot_be_used_swallows_the_click_instead_of_passing_it_down(bool throughGroup)
    {
        Button(canvas, "Below", clicks, 400, 200);
        var top = Button(canvas, "Top", clicks, 400, 200);
        if (throughGroup)
        {
            top.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        }
        else
        {
            top.Interactable = false;
        }

        Host.ClickAt(Centre);

        // An empty list means that neither button fired: the unusable one on top still stops the
        // click from reaching the one below.
        Assert.Empty(clicks);
        Assert.Equal(top.DisabledTint, top.CurrentTint);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mask_clips_the_pointer_to_its_rectangle(bool masked)
    {
        var viewport = Panel(canvas, "Viewport", 400, 400).SceneObject;
        if (masked)
        {
            viewport.AddComponent<Mask>();
        }

        // The viewport reaches 200 up from the centre, while this button spans 450 to 550. A click
        // at 500 is on the button but outside its parent, which matters only when the parent has a
        // mask.
        Button(viewport.Transform, "Outside", clicks, 300, 100, y: 500);

        Host.ClickAt(Centre + new Vector2(0, 500));

        Assert.Equal(masked ? [] : ["Outside"], clicks);
    }

    [Theory]
    [InlineData(150f, false)]
    [InlineData(10f, true)]
    public void Dragging_a_scroll_view_scrolls_it_and_clicks_nothing_while_a_small_wobble_is_still_a_click(float dragUp, bool clicked)
    {
        var scroll = Scroller(canvas, clicks, out _);
        var press = Centre + new Vector2(0, 150);

        Input.PointerDown(press);
        // The drag is spread over five frames: 30 units each for the long one, 2 units each for
        // the wobble of 10 in all.
        for (var i = 1; i <= 5; i++)
        {
            Input.PointerMove(press + new Vector2(0, dragUp * i / 5));
            Host.Step();
        }

        Input.PointerUp(press + new Vector2(0, dragUp));
        Host.Step();

        Assert.Equal(clicked ? ["Item"] : [], clicks);
        if (clicked)
        {
            Assert.Equal(0f, scroll.ContentOffset.Y);
        }
        else
        {
            // The content must have moved by at least the whole drag, with nothing held back for
            // the distance that told it from a click, and must stay within the scroll range.
            Assert.InRange(scroll.ContentOffset.Y, dragUp, scroll.VerticalRange);
        }
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_is_not_a_click()
    {
        Button(canvas, "Button", clicks, 400, 200);

        Input.PointerDown(Centre);
        // The button reaches 100 up from the centre, so the release 400 up is well outside it.
        Input.PointerMove(Centre + new Vector2(0, 400));
        Input.PointerUp(Centre + new Vector2(0, 400));
        Host.Step();

        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(0.94f)]
    [InlineData(1f)]
    public void A_held_button_sinks_and_darkens_until_the_pointer_lets_go(float pressedScale)
    {
        var button = Button(canvas, "Button", clicks, 400, 200);
        button.PressedScale = pressedScale;
        // A scale other than 1 shows that pressing multiplies the button's own scale: 2 becomes
        // 1.88 at 0.94, and releasing must bring back 2 and not 1.
        button.Transform.LocalScale = new System.Numerics.Vector3(2f, 2f, 1f);

        Input.PointerDown(Centre);
        Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(new System.Numerics.Vector3(2f * pressedScale, 2f * pressedScale, 1f), button.Transform.LocalScale);
        Assert.Equal(button.PressedTint, button.CurrentTint);

        Input.PointerUp(Centre);
        Host.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(new System.Numerics.Vector3(2f, 2f, 1f), button.Transform.LocalScale);
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void The_host_clicks_a_button_by_its_path_and_refuses_one_that_is_covered_or_hidden()
    {
        Button(canvas, "Play", clicks, 400, 200);
        var list = Node(canvas, "List", 400, 400, y: 600);
        Button(list.Transform, "Row", clicks, 400, 100);

        Host.Click("Canvas/List/Row");
        list.SetActive(false);
        var hidden = Assert.Throws<InvalidOperationException>(() => Host.Click("Canvas/List/Row"));
        // Added after the row has been clicked and the list hidden, because this full-size panel
        // would cover those as well. The two refused clicks throw and leave the list of clicks as
        // it was.
        Panel(canvas, "Cover", 1080, 1920);
        var covered = Assert.Throws<InvalidOperationException>(() => Host.Click("Canvas/Play"));

        Assert.Equal(["Row"], clicks);
        Assert.Contains("not active", hidden.Message, StringComparison.Ordinal);
        Assert.Contains("'Canvas/Cover' is on top", covered.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Between_canvases_of_one_sorting_order_the_later_one_is_on_top()
    {
        Button(canvas, "First", clicks, 400, 200);
        var second = Canvas.Create("Overlay").Transform;
        Button(second, "Second", clicks, 400, 200);
        // Made last but sorted at -1, this canvas stays under the other two, so creation order
        // counts only between equal sorting orders.
        var third = Canvas.Create("Below", sortingOrder: -1).Transform;
        Button(third, "Third", clicks, 400, 200);

        Host.ClickAt(Centre);

        Assert.Equal(["Second"], clicks);
    }
}
