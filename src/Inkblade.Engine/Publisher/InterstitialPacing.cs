namespace Inkblade.Engine.Publisher;

/// <summary>
/// How often the SDK lets an interstitial through, as a real ad network paces them: none before a given level
/// and a least gap between two. Read from the remote game settings (the member names are the field names).
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>The first level (as the game reports level starts, from 1) at which interstitials may show.</summary>
    public int interstitialFirstLevel = 3;

    /// <summary>Least real seconds from one interstitial to the next.</summary>
    public float interstitialIntervalSeconds = 30f;
}
