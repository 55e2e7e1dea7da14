/*
 * Drives the rating dialog of a freshly started headless game and compares the reported analytics
 * events, the opened page and the dialog's visibility. Each test clears the recorded events just
 * before the step it measures, so the exact lists it compares hold only what that step reported.
 * The game host belongs to one test case: xUnit builds a new instance for each and disposes it
 * afterwards.
 */
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform.Services;

namespace Copperpan.Headless.Tests;

/// <summary>The rate-the-app dialog: what it reports and which page it opens.</summary>
public sealed class RatingTests : IDisposable
{
    private const string Popup = "PopupCanvas/Popups/Rating/Popup/Card/";

    private readonly GameHost game = GameHost.Start();

    private Rating Rating => game.Barrier.rating!;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("Later")]
    [InlineData("Close")]
    public void OpeningAndClosingAreReportedAsUserInterfaceEvents(string button)
    {
        game.Analytics.Clear();

        Rating.Show(true);
        game.Click(Popup + button);

        Assert.False(Rating.IsShowing);
        Assert.Equal(["ui_open", "ui_close"], game.Analytics.Names);
        Assert.All(game.Analytics.Events, e =>
        {
            Assert.Equal("Rating", e.Parameters["content_id"]);
            Assert.Equal("user", e.Parameters["event_origin"]);
            Assert.False(e.Parameters.ContainsKey("value"));
        });
    }

    [Fact]
    public void ClosingADialogThatIsNotOpenIsStillReported()
    {
        game.Analytics.Clear();

        Rating.Show(false);

        Assert.Equal(["ui_close"], game.Analytics.Names);
    }

    [Fact]
    public void RatingReportsTheRatingOpensTheStorePageAndCloses()
    {
        Rating.Show(true);
        // Cleared only after opening, so the list starts at the click: app_rate at index 0, then
        // ui_close, without a ui_open.
        game.Analytics.Clear();

        game.Click(Popup + "Rate");

        Assert.Equal(["app_rate", "ui_close"], game.Analytics.Names);
        Assert.Equal([new("rating_value", "rated"), new("event_origin", "user")], game.Analytics.Events[0].Parameters);
        var page = StoreSettings.Instance!.detailsPage;
        Assert.StartsWith("https://", page, StringComparison.Ordinal);
        Assert.Equal([page + Application.Identifier], game.Host.Device.OpenedUrls);
        Assert.False(Rating.IsShowing);
    }
}
