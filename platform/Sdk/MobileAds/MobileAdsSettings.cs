using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// How the stand-in network behaves: fill rate, load delay, injected failures and the shape of the
/// videos. Read from <c>ads.json</c> in the data folder, then overridden by the command line
/// (<see cref="AdOverrides"/>).
/// Every value is checked as it is set, so a bad file or option cannot make the network hang or
/// pay out oddly.
/// </summary>
public sealed class MobileAdsSettings
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>The settings file, in the data folder.</summary>
    public const string FileName = "ads.json";

    /// <summary>Longest load delay accepted, so that a typo does not hide every ad for hours.</summary>
    public const double MaxDelaySeconds = 120;

    private double fillRate = 1.0;
    private double loadDelaySeconds = 1.0;
    private double initializationDelaySeconds = 0.25;
    private double videoSeconds = 5;
    private double closeAllowedAfterSeconds = 2;
    private string rewardType = "Reward";
    private double rewardAmount = 10;
    private long paidValueMicros = 12_000;
    private string currencyCode = "USD";

    /// <summary>The settings in force. First use reads the file of the data folder.</summary>
    public static MobileAdsSettings Current
    {
        get
        {
            var c = Volatile.Read(ref S.current);
            if (c is null)
            {
                Interlocked.CompareExchange(ref S.current, LoadFromDataFolder(), null);
                c = Volatile.Read(ref S.current)!;
            }

            return c;
        }
        set => Volatile.Write(ref S.current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Share of loads of production ad units that fill (0 to 1). Test units always fill.</summary>
    public double FillRate
    {
        get => fillRate;
        set => fillRate = InRange(value, 0, 1, nameof(FillRate));
    }

    /// <summary>Seconds from a load request to its report.</summary>
    public double LoadDelaySeconds
    {
        get => loadDelaySeconds;
        set => loadDelaySeconds = InRange(value, 0, MaxDelaySeconds, nameof(LoadDelaySeconds));
    }

    /// <summary>Seconds from <see cref="MobileAds.Initialize"/> to its completion callback.</summary>
    public double InitializationDelaySeconds
    {
        get => initializationDelaySeconds;
        set => initializationDelaySeconds = InRange(value, 0, MaxDelaySeconds, nameof(InitializationDelaySeconds));
    }

    /// <summary>When set, every load fails with a network error.</summary>
    public bool FailLoads { get; set; }

    /// <summary>When set, every show fails before the video opens.</summary>
    public bool FailShows { get; set; }

    /// <summary>Length of a video's countdown in seconds.</summary>
    public double VideoSeconds
    {
        get => videoSeconds;
        set
        {
            videoSeconds = InRange(value, 1, 600, nameof(VideoSeconds));
            closeAllowedAfterSeconds = Math.Min(closeAllowedAfterSeconds, videoSeconds);
        }
    }

    /// <summary>Seconds after which a video may be closed early (earning nothing).</summary>
    public double CloseAllowedAfterSeconds
    {
        get => closeAllowedAfterSeconds;
        set => closeAllowedAfterSeconds = Math.Min(InRange(value, 0, 600, nameof(CloseAllowedAfterSeconds)), videoSeconds);
    }

    public string RewardType
    {
        get => rewardType;
        set => rewardType = string.IsNullOrWhiteSpace(value) ? throw new ArgumentException("The reward type must not be empty.", nameof(value)) : value;
    }

    public double RewardAmount
    {
        get => rewardAmount;
        set => rewardAmount = InRange(value, 0, 1e9, nameof(RewardAmount));
    }

    /// <summary>Revenue reported for every shown ad, in micros.</summary>
    public long PaidValueMicros
    {
        get => paidValueMicros;
        set => paidValueMicros = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The paid value must not be negative.");
    }

    public string CurrencyCode
    {
        get => currencyCode;
        set => currencyCode = value is { Length: 3 } && value.All(char.IsAsciiLetterUpper)
            ? value
            : throw new ArgumentException($"Not a currency code: '{value}'.", nameof(value));
    }

    /// <summary>When set, the first rewarded ad that loads is shown at once (for screenshots).</summary>
    [JsonIgnore]
    public bool ShowFirstRewardedAd { get; set; }

    /// <summary>When cleared, the game runs without a banner.</summary>
    public bool Banner { get; set; } = true;

    /// <summary>When set, the game shows an interstitial as soon as one has loaded (for screenshots).</summary>
    [JsonIgnore]
    public bool ShowFirstInterstitial { get; set; }

    /// <summary>When set, the game shows a rewarded interstitial as soon as one has loaded (for screenshots).</summary>
    [JsonIgnore]
    public bool ShowFirstRewardedInterstitial { get; set; }

    /// <summary>When set, the game turns on both app-open preferences at start.</summary>
    [JsonIgnore]
    public bool AppOpenAds { get; set; }

    public MobileAdsSettings Clone() => (MobileAdsSettings)MemberwiseClone();

    /// <summary>The settings of <c>ads.json</c> in the data folder, or the defaults when there is none.</summary>
    public static MobileAdsSettings LoadFromDataFolder()
    {
        var path = Path.Combine(Application.DataPath, FileName);
        var settings = new MobileAdsSettings();
        if (!File.Exists(path))
        {
            return settings;
        }

        try
        {
            settings.ApplyJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MobileAds] Cannot read {path}: {e.Message}. Using the default ad settings.");
        }

        return settings;
    }

    /// <summary>
    /// Applies the keys of a JSON object (fillRate, loadDelaySeconds, failLoads, ...). A bad value
    /// is logged with its key and skipped; the other keys still apply. The switches for
    /// screenshots are command-line options only.
    /// </summary>
    public void ApplyJson(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Json.Documents);
        }
        catch (JsonException e)
        {
            Log.Warning($"[MobileAds] {FileName} is not valid JSON ({e.Message}). Using the default ad settings.");
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[MobileAds] {FileName} must hold one JSON object. Using the default ad settings.");
                return;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                try
                {
                    ApplyKey(p.Name, p.Value);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or JsonException)
                {
                    Log.Warning($"[MobileAds] {FileName}: ignoring \"{p.Name}\": {e.Message}");
                }
            }
        }
    }

    // A key is a settable property under its camel-case name; its setter checks the value.
    private void ApplyKey(string key, JsonElement value)
    {
        foreach (var member in Json.SettingsFile.GetTypeInfo(typeof(MobileAdsSettings)).Properties)
        {
            if (member.Name == key && member.Set is { } set)
            {
                set(this, value.Deserialize(member.PropertyType, Json.SettingsFile));
                return;
            }
        }

        throw new ArgumentException("unknown key");
    }

    /// <summary>
    /// Reads <c>ads.json</c> of the data folder (set the data folder first), applies the command
    /// line's overrides over it and makes the result current.
    /// </summary>
    public static MobileAdsSettings ApplyOverrides(AdOverrides overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        var settings = LoadFromDataFolder();
        overrides.ApplyTo(settings);
        Current = settings;
        return settings;
    }

    private static double InRange(double value, double min, double max, string name) =>
        double.IsFinite(value) && value >= min && value <= max
            ? value
            : throw new ArgumentOutOfRangeException(name, value, string.Create(CultureInfo.InvariantCulture, $"{name} must be from {min} to {max}."));

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public MobileAdsSettings? current;
    }
}
