/*
 * Selects an ad's wording, its analytics event and its close-button caption.
 */
namespace Inkblade.Engine.Publisher;

public enum AdKind
{
    Interstitial,
    Rewarded,
}
