namespace net.Tallowfen.Platform.Sdk.Attribution;

/// <summary>
/// Receives the attribution SDK's install-conversion and app-open callbacks, on the main thread.
/// Each payload is a JSON object as text; <see cref="AttributionSdk.ParsePayload"/> reads it.
/// </summary>
#pragma warning disable IDE1006 // The SDK calls its receivers by these names.
public interface IConversionDataReceiver
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}
#pragma warning restore IDE1006
