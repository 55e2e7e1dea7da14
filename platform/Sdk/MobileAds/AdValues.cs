using System.Globalization;

namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>What an ad load asks for. The default request carries nothing; keywords only travel to the log.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];

    public override string ToString() => Keywords.Count == 0 ? "AdRequest" : $"AdRequest [{string.Join(", ", Keywords)}]";
}

/// <summary>What the ad network answered to one load: the response id and the adapter that served it.</summary>
public sealed class ResponseInfo(string responseId, string? mediationAdapterClassName)
{
    public string ResponseId { get; } = responseId;

    /// <summary>The class name of the adapter that filled the ad; null when nothing filled.</summary>
    public string? MediationAdapterClassName { get; } = mediationAdapterClassName;

    public override string ToString() => $"ResponseInfo {ResponseId} ({MediationAdapterClassName ?? "no adapter"})";
}

/// <summary>Why an ad could not be loaded or shown.</summary>
public class AdError(int code, string message, string domain = AdError.SdkDomain)
{
    public const string SdkDomain = "net.tallowfen.mobileads";

    public int Code { get; } = code;

    public string Message { get; } = message;

    public string Domain { get; } = domain;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}, Domain: {Domain}");
}

/// <summary>A failed load, with the response info of the attempt.</summary>
public sealed class LoadAdError(int code, string message, ResponseInfo? responseInfo)
    : AdError(code, message)
{
    public ResponseInfo? ResponseInfo { get; } = responseInfo;
}

/// <summary>Error codes of failed loads.</summary>
public static class LoadErrorCode
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
}

/// <summary>Error codes of failed shows.</summary>
public static class ShowErrorCode
{
    public const int InternalError = 0;
    public const int AdReused = 1;
    public const int NotReady = 2;
    public const int AppNotInForeground = 3;
    public const int AnotherAdShowing = 4;
}

/// <summary>How sure the network is of a paid value.</summary>
public enum PrecisionType
{
    Unknown = 0,
    Estimated = 1,
    PublisherProvided = 2,
    Precise = 3,
}

/// <summary>Revenue of one ad: micros of the currency (1,000,000 micros = 1 unit).</summary>
public sealed class AdValue(long valueMicros, string currencyCode, PrecisionType precision)
{
    public long ValueMicros { get; } = valueMicros;

    public string CurrencyCode { get; } = currencyCode;

    public PrecisionType Precision { get; } = precision;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"AdValue {ValueMicros} {CurrencyCode} ({Precision})");
}

/// <summary>What a rewarded ad pays once watched to the end.</summary>
public sealed class Reward(string type, double amount)
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Reward {Amount} {Type}");
}

/// <summary>State of one ad network adapter after initialisation.</summary>
public sealed record AdapterStatus(bool Ready, string Description, double LatencySeconds);

/// <summary>Passed to the completion callback of <see cref="MobileAds.Initialize"/>.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters)
{
    public IReadOnlyDictionary<string, AdapterStatus> Adapters { get; } = adapters;
}
