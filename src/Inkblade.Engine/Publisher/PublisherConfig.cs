namespace Inkblade.Engine.Publisher;

/// <summary>What the publisher SDK starts with. The keys are credentials: they are never logged or written out.</summary>
public sealed class PublisherConfig
{
    public string AppKey { get; set; } = "";
    public string BannerAdUnitId { get; set; } = "";
    public string InterstitialAdUnitId { get; set; } = "";
    public string RewardedAdUnitId { get; set; } = "";
    public string AttributionApiKey { get; set; } = "";

    /// <summary>Address the rate prompt opens when the player agrees to rate; empty opens nothing.</summary>
    public string StoreUrl { get; set; } = "";

    public override string ToString() =>
        $"PublisherConfig(appKey {(AppKey.Length > 0 ? "set" : "empty")}, attributionApiKey {(AttributionApiKey.Length > 0 ? "set" : "empty")})";
}
