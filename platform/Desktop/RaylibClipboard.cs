using net.Tallowfen.Platform.Services;
using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>The desktop's clipboard, through the window library (it needs the window open).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
