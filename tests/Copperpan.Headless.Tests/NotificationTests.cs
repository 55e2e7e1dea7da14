/*
 * Drives the message dialog of a running game, partly by calling Warning and Confirm and partly by
 * clicking its buttons through their scene paths. The dialog is reached through its static
 * Instance, which the started game registers. xUnit builds a new object of this class for each
 * test case, so each case gets its own game in the field initializer and Dispose ends it
 * afterwards. The cases pin down which panel is visible and how long a pending action lives.
 */
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;

namespace Copperpan.Headless.Tests;

/// <summary>The shared message dialog of the game scene: its three states and what its buttons run.</summary>
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Scene paths of the buttons; renaming or moving one of these objects in the scene breaks the
    /// clicks, not the compilation.
    /// </summary>
    private const string Close = "NotificationCanvas/Notification/Warning/Card/Close";
    private const string Yes = "NotificationCanvas/Notification/Confirm/Card/Yes";
    private const string No = "NotificationCanvas/Notification/Confirm/Card/No";

    private readonly GameHost game = GameHost.Start();

    /// <summary>
    /// Reads Instance anew on every use, so it follows whatever dialog is registered at that
    /// moment.
    /// </summary>
    private static Notification Dialog => Notification.Instance!;

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheDialogStartsHidden()
    {
        Assert.NotNull(Notification.Instance);
        Assert.False(Dialog.IsWarningShown);
        Assert.False(Dialog.IsConfirmShown);
    }

    [Fact]
    public void AWarningShowsItsTextSilentlyAndItsCloseButtonHidesIt()
    {
        // Drops sounds recorded during the start, so the empty list below speaks for the warning
        // alone.
        game.Host.Audio.Clear();

        Dialog.Warning("Not Enough Diamond");

        Assert.True(Dialog.IsWarningShown);
        Assert.False(Dialog.IsConfirmShown);
        Assert.Equal("Not Enough Diamond", Dialog.warning!.Text);
        Assert.Empty(game.Host.Audio.Played);
        game.Click(Close);
        Assert.False(Dialog.IsWarningShown);
    }

    /// <summary>
    /// Both buttons must hide the question and clear the pending action; they differ in the run
    /// count, 1 for Yes and 0 for No.
    /// </summary>
    [Theory]
    [InlineData(Yes, 1)]
    [InlineData(No, 0)]
    public void AQuestionPlaysItsSoundAndRunsItsActionOnlyWhenConfirmed(string button, int runs)
    {
        var done = 0;
        game.Host.Audio.Clear();

        Dialog.Confirm(() => done++, "Do you want to remove barrier for <color=#00B5FFFF>3</color> diamonds?");

        Assert.True(Dialog.IsConfirmShown);
        Assert.False(Dialog.IsWarningShown);
        // PlainText is the message without its color tags, so the tagged 3 is compared as a bare
        // digit.
        Assert.Equal("Do you want to remove barrier for 3 diamonds?", Dialog.confirm!.PlainText);
        Assert.Equal(new[] { "Popup" }, game.Host.Audio.Played);
        game.Click(button);
        Assert.Equal(runs, done);
        Assert.False(Dialog.IsConfirmShown);
        Assert.False(Dialog.HasPendingAction);
    }

    [Fact]
    public void AWarningOverAQuestionKeepsItsActionUntilCancelled()
    {
        var done = 0;
        Dialog.Confirm(() => done++, "Sure?");

        Dialog.Warning("No available video at the moment.");

        Assert.False(Dialog.IsConfirmShown);
        Assert.True(Dialog.IsWarningShown);
        // The warning replaces the question on screen but does not drop its action; closing the
        // warning does that.
        Assert.True(Dialog.HasPendingAction);
        game.Click(Close);
        Assert.False(Dialog.HasPendingAction);
        // Applying with nothing pending must be harmless, and the counter proves that the
        // cancelled action is gone.
        Dialog.Apply();
        Assert.Equal(0, done);
    }

    [Fact]
    public void AnActionThatAsksAgainHasItsNewQuestionClosedAtOnce()
    {
        var second = 0;
        // The inner Confirm runs while the Yes click is still being handled. The dialog is closed
        // after the action returns, which also discards the new question, so an action cannot
        // chain a second one this way.
        Dialog.Confirm(() => Dialog.Confirm(() => second++, "Again?"), "First?");

        game.Click(Yes);

        Assert.False(Dialog.IsConfirmShown);
        Assert.False(Dialog.HasPendingAction);
        Assert.Equal(0, second);
    }

    [Fact]
    public void TheDialogCoversTheBuilding()
    {
        Dialog.Warning("No available video at the moment.");

        // The click is refused with an exception that names the covering object, and the purchase
        // behind it does not happen.
        var error = Assert.Throws<InvalidOperationException>(() => game.Click(game.Barrier.SceneObject.Path + "/Purchase/Card/CashButton"));

        Assert.Contains("Notification", error.Message, StringComparison.Ordinal);
        Assert.Empty(game.Kitchens);
    }

    [Fact]
    public void ASecondDialogRemovesItselfAndTheFirstStaysRegistered()
    {
        // Kept before the copy exists; reading Dialog afterwards would only compare Instance with
        // itself.
        var first = Dialog;
        var copy = new SceneObject("SecondNotification").AddComponent<Notification>();

        game.Step();

        Assert.Same(first, Notification.Instance);
        Assert.True(copy.IsDestroyed);
    }
}
