using Inkblade.Engine.Publisher;
using Inkblade.Game.Core;

namespace Inkblade.Game.Control;

/// <summary>The remote game configuration once the SDK is up; its defaults before that, without asking.</summary>
internal static class RemoteGameConfig
{
    private static readonly VelmoraGameConfig Defaults = new();

    public static VelmoraGameConfig Current =>
        PublisherSdk.IsInitialized ? PublisherSdk.GetGameConfig<VelmoraGameConfig>() : Defaults;

    public static bool IsNewCameraModeEnabled => Current.isNewCameraModeEnabled == 1;
}
