namespace net.Tallowfen.Platform.Services;

/// <summary>The system's clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when there is none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard of this process only: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string value) => text = value ?? string.Empty;
}

/// <summary>The clipboard the game uses: the window's once a window is open, else one in memory.</summary>
public static class Clipboard
{
    public static IClipboard Current { get; set; } = new MemoryClipboard();
}
