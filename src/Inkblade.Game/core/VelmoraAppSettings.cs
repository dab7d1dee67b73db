using InternalSingleton;

namespace Inkblade.Game.Core;

/// <summary>The publisher keys and the store address, kept as a resource rather than in code.</summary>
public sealed class VelmoraAppSettings : SettingsAsset<VelmoraAppSettings>
{
    public string androidAppKey = "";
    public string iosAppKey = "";
    public string attributionApiKey = "";
    public string storeUrl = "";

    public string AndroidAppKey => androidAppKey;
    public string IosAppKey => iosAppKey;
    public string AttributionApiKey => attributionApiKey;
    public string StoreUrl => storeUrl;
}
