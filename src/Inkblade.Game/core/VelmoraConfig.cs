namespace Inkblade.Game.Core;

/// <summary>The publisher SDK's start-up configuration. The keys come from settings and are never logged.</summary>
public sealed class VelmoraConfig
{
    public string appKey = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    public string attributionApiKey = "";

    public override string ToString() =>
        $"VelmoraConfig(appKey {(appKey.Length > 0 ? "set" : "empty")}, attributionApiKey {(attributionApiKey.Length > 0 ? "set" : "empty")})";
}
