using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Util;

/// <summary>
/// Fits the texture tiling of the shared material to the size of the mesh beside it, so floors and walls of any
/// size keep the same texel density. Every renderer sharing the material shows the same tiling.
/// </summary>
public sealed class MeshScaler : Component
{
    /// <summary>World units covered by one repetition of the texture along x.</summary>
    public float tilingScaleX = 1f;
    /// <summary>World units covered by one repetition along z.</summary>
    public float tilingScaleY = 1f;

    // In Start rather than Awake, so a renderer set up after this component was added is already in place.
    protected override void Start()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null) return;
        var material = renderer.SharedMaterial;
        if (material?.MainTexture is null) return;
        var size = renderer.Bounds.Size;
        material.TextureScale = new Vector2(size.X / tilingScaleX, size.Z / tilingScaleY);
    }
}
