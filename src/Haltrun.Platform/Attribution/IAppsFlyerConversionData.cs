namespace Haltrun.Platform;

/// <summary>Receiver of the attribution SDK's conversion callbacks (JSON texts, on the main thread).</summary>
public interface IAppsFlyerConversionData
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}
