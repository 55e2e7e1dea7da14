/*
 * Checks the save folder chosen for each platform, passing the platform, environment lookup and
 * folders as arguments so that the machine running the tests has no influence.
 */
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Platform.Tests.Services;

public class DataFoldersTests
{
    /// <summary>
    /// A relative XDG_DATA_HOME counts as unset and falls back to the home folder, while macOS and
    /// Windows ignore even an absolute one.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "/data", "/home/ann", "", "/data/copperpan")]
    [InlineData(RuntimePlatform.LinuxPlayer, "", "/home/ann", "", "/home/ann/.local/share/copperpan")]
    [InlineData(RuntimePlatform.LinuxPlayer, "relative/dir", "/home/ann", "", "/home/ann/.local/share/copperpan")]
    [InlineData(RuntimePlatform.OSXPlayer, "/data", "/Users/ann", "/Users/ann/.config", "/Users/ann/Library/Application Support/Copperpan")]
    [InlineData(RuntimePlatform.WindowsPlayer, "/data", "/Users/ann", "/Users/ann/AppData/Roaming", "/Users/ann/AppData/Roaming/Copperpan")]
    [InlineData(RuntimePlatform.WindowsPlayer, null, "/Users/ann", "", "/Users/ann/AppData/Roaming/Copperpan")]
    public void EachSystemKeepsTheSaveInItsOwnPlace(RuntimePlatform system, string? xdg, string home, string appData, string expected)
    {
        var folder = DataFolders.For(system, name => name == "XDG_DATA_HOME" ? xdg : null, home, appData);

        // Both sides get the same separator, so only the folder names matter.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }
}
