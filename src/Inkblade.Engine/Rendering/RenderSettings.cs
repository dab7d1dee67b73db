using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>One loop's scene-wide look: hemispheric ambient light, blob shadows, and global shader values.</summary>
public sealed class RenderSettings
{
    private readonly Dictionary<string, float> _globalFloats = new(StringComparer.Ordinal);

    public RenderSettings() => Reset();

    public static RenderSettings Of(GameLoop loop) => loop.Services.Get<RenderSettings>();

    /// <summary>A shader value every material without its own falls back on.</summary>
    public void SetGlobalFloat(string name, float value) => _globalFloats[name] = value;

    public float GetGlobalFloat(string name) => _globalFloats.TryGetValue(name, out var v) ? v : 0f;

    public bool TryGetGlobalFloat(string name, out float value) => _globalFloats.TryGetValue(name, out value);

    /// <summary>A float property as the shader sees it: the renderer's block, then the material, then the global value.</summary>
    public float FloatProperty(string name, Material material, MaterialPropertyBlock? block)
    {
        if (block is not null && block.TryGetFloat(name, out var v)) return v;
        if (material.TryGetFloat(name, out v)) return v;
        return TryGetGlobalFloat(name, out v) ? v : 0f;
    }

    /// <summary>Ambient light from above (normals pointing up get this).</summary>
    public Color AmbientSky { get; set; }

    /// <summary>Ambient light from below (normals pointing down get this).</summary>
    public Color AmbientGround { get; set; }

    /// <summary>Darkness of a blob shadow right on the ground, 0..1.</summary>
    public float BlobShadowStrength { get; set; }

    /// <summary>Height above the ground at which a blob shadow has faded out.</summary>
    public float BlobShadowFadeHeight { get; set; }

    /// <summary>Blob diameter relative to the caster's footprint.</summary>
    public float BlobShadowScale { get; set; }

    /// <summary>
    /// Height of the ground under a point; blob shadows lie there. Defaults to the plane y = 0; a game with
    /// raised floors plugs in a physics probe.
    /// </summary>
    public Func<Vector3, float> GroundHeight { get; set; } = FlatGround;

    /// <summary>
    /// Real shadows from the sun through a depth map, for machines with a GPU (they roughly triple the cost of
    /// a frame on software GL). Blob shadows are left out while this is on.
    /// </summary>
    public bool ShadowMaps { get; set; }

    /// <summary>Side of the square shadow depth map in texels.</summary>
    public int ShadowMapSize { get; set; }

    /// <summary>
    /// Copies of a mesh with the same look are drawn together, one instanced draw call for all of them (on by
    /// default); off, every renderer is its own draw call (to measure what batching saves).
    /// </summary>
    public bool InstancedDrawing { get; set; } = true;

    /// <summary>
    /// How far, in pixels, a coarser copy of a round mesh (<see cref="Mesh.Coarser"/>) may fall inside the true
    /// outline and still be drawn in its place; 0 always draws the full meshes. Only with instanced drawing: drawn
    /// one by one, every renderer sends its own mesh as it is.
    /// </summary>
    public float CoarseMeshError { get; set; } = 0.3f;

    /// <summary>
    /// A lit, untextured capsule or sphere (<see cref="Mesh.IsCapsule"/>) whose radius on screen is below this many
    /// pixels is drawn as a card shaded as the exact shape (<see cref="DrawShader.LitFlatCard"/>); 0 never does.
    /// Only with instanced drawing, and never for figures that show a silhouette. A card's outline is exact at any
    /// size; up to 12 px its per-pixel light cannot be told from the mesh's, and a torso sends two triangles, not 120.
    /// </summary>
    public float CardBelowPixels { get; set; } = 12f;

    /// <summary>
    /// Untextured unlit rings (<see cref="Mesh.IsRing"/>) are drawn as one quad each with the ring cut out per
    /// pixel (<see cref="DrawShader.UnlitFlatRingCard"/>); only with instanced drawing.
    /// </summary>
    public bool RingCards { get; set; } = true;

    /// <summary>
    /// A box over the whole window at least this opaque hides the 3D scene enough that a picture of it kept from
    /// when the box came up stands in for it (infinity: always draw the scene).
    /// </summary>
    public float CoverAlpha { get; set; } = 0.85f;

    private static float FlatGround(Vector3 _) => 0f;

    private void Reset()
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
