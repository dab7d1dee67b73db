using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>Scene-wide look: hemispheric ambient light and blob shadows.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        ProcessState.RegisterReset(Reset);
        Reset();
    }

    /// <summary>Ambient light from above (normals pointing up get this).</summary>
    public static Color AmbientSky { get; set; }

    /// <summary>Ambient light from below (normals pointing down get this).</summary>
    public static Color AmbientGround { get; set; }

    /// <summary>Darkness of a blob shadow right on the ground, 0..1.</summary>
    public static float BlobShadowStrength { get; set; }

    /// <summary>Height above the ground at which a blob shadow has faded out.</summary>
    public static float BlobShadowFadeHeight { get; set; }

    /// <summary>Blob diameter relative to the caster's footprint.</summary>
    public static float BlobShadowScale { get; set; }

    /// <summary>
    /// Height of the ground under a point; blob shadows lie there. Defaults to the plane y = 0; a game with
    /// raised floors plugs in a physics probe.
    /// </summary>
    public static Func<Vector3, float> GroundHeight { get; set; } = FlatGround;

    /// <summary>
    /// Real shadows from the sun through a depth map, for machines with a GPU (they roughly triple the cost of
    /// a frame on software GL). Blob shadows are left out while this is on.
    /// </summary>
    public static bool ShadowMaps { get; set; }

    /// <summary>Side of the square shadow depth map in texels.</summary>
    public static int ShadowMapSize { get; set; }

    private static float FlatGround(Vector3 _) => 0f;

    private static void Reset()
    {
        // Sky plus a steep sun should add up to about 1 on an upward face, or light floors burn out to white.
        AmbientSky = new Color(0.56f, 0.58f, 0.64f);
        AmbientGround = new Color(0.40f, 0.37f, 0.36f);
        BlobShadowStrength = 0.55f;
        BlobShadowFadeHeight = 3f;
        BlobShadowScale = 1.8f;
        GroundHeight = FlatGround;
        ShadowMaps = false;
        ShadowMapSize = 1024;
    }
}
