namespace Inkblade.Game.Debugging;

/// <summary>Whether debug tools may show: always in debug builds, in release only when the remote config forces it.</summary>
public static class CustomDebug
{
    public const string DEFINE_DEBUG = "DEBUG_TARGET";

#if DEBUG || DEBUG_TARGET
    internal static bool IsDebugBuild = true;
#else
    internal static bool IsDebugBuild = false;
#endif

    public static bool Enable => IsDebugBuild || CustomGUI.needShowDebugForced;
}
