using System.Diagnostics;
using System.Globalization;

namespace net.Tallowfen.Platform.Services;

/// <summary>Services of the device the game runs on.</summary>
public interface IDeviceServices
{
    /// <summary>ISO 4217 code of the currency of the device's region.</summary>
    string CurrencyCode { get; }

    /// <summary>Opens a web address (http or https only) without a shell.</summary>
    void OpenUrl(string url);
}

/// <summary>The desktop's services; headless hosts replace them with <see cref="RecordingDevice"/>.</summary>
public sealed class DesktopDevice : IDeviceServices
{
    /// <summary>The region of the current culture; "USD" where the culture has no region (the invariant culture).</summary>
    public string CurrencyCode
    {
        get
        {
            try
            {
                var culture = CultureInfo.CurrentCulture;
                if (culture.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.Name))
                {
                    return "USD";
                }

                return new RegionInfo(culture.Name).ISOCurrencySymbol;
            }
            catch (ArgumentException)
            {
                return "USD";
            }
        }
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only web addresses are opened.");
            return;
        }

        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}

/// <summary>A device that opens nothing and remembers what it was asked to open.</summary>
public sealed class RecordingDevice(string currencyCode = "USD") : IDeviceServices
{
    private readonly List<string> opened = [];

    public string CurrencyCode { get; set; } = currencyCode;

    public IReadOnlyList<string> OpenedUrls => opened;

    public void OpenUrl(string url) => opened.Add(url);
}

public static class Device
{
    private static State S => EngineInstance.Current.Local<State>();

    public static IDeviceServices Current
    {
        get => S.Current;
        set => S.Current = value;
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public IDeviceServices Current = new DesktopDevice();
    }
}
