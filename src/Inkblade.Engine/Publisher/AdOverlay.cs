namespace Inkblade.Engine.Publisher;

/// <summary>An advertisement on screen: the stand-in shows it as a clearly marked overlay until it closes.</summary>
public sealed class AdOverlay
{
    internal AdOverlay(AdKind kind, string place, float seconds)
    {
        Kind = kind;
        Place = place;
        RemainingSeconds = seconds;
    }

    public AdKind Kind { get; }
    public string Place { get; }

    /// <summary>Unscaled seconds until the overlay closes by itself.</summary>
    public float RemainingSeconds { get; internal set; }

    public string Label => Kind == AdKind.Interstitial ? "ADVERTISEMENT (stand-in) — interstitial" : "ADVERTISEMENT (stand-in) — rewarded video";

    internal Action? OnClosed;
    internal Action<bool>? OnRewardClosed;
}
