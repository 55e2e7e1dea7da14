/*
 * Checks that a folder's lock has one holder at a time: a second attempt gets null until the first
 * holder is disposed.
 */
using net.Tallowfen.Platform.Storage;

namespace Tallowfen.Platform.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void OnlyOneHolderAtATimeAndTheLockIsFreeAgainWhenReleased()
    {
        using var folder = new TempFolder();

        using (var first = DataFolderLock.TryAcquire(folder.Path))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder.Path));
        }

        using var again = DataFolderLock.TryAcquire(folder.Path);
        Assert.NotNull(again);
    }
}
