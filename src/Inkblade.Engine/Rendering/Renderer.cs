using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// Something the 3D pass draws: a mesh with a material at a transform. Reading <see cref="Material"/> gives the
/// renderer its own copy of the shared material, so changing it leaves other renderers alone.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private Material? _instance;
    private MaterialPropertyBlock? _block;

    /// <summary>The material as shared with other renderers (or this renderer's own instance once made).</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _shared;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first read.</summary>
    public Material Material
    {
        get => _instance ??= (_shared ?? DefaultMaterialFor()).Instance();
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool HasOwnMaterial => _instance is not null;

    /// <summary>Leave a soft round shadow on the ground under this renderer.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>
    /// Where something opaque hides this (opaque) renderer from the camera, its shape is drawn over the hider in
    /// this flat colour (its alpha blends it), so a figure behind others stays readable; none draws nothing there.
    /// </summary>
    public Color? SilhouetteWhenHidden { get; set; }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies this renderer's overrides into <paramref name="destination"/> (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (_block is null) destination.Clear();
        else destination.CopyFrom(_block);
    }

    /// <summary>Stores a copy of the block's values; null removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    internal MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>The material drawn with: own instance, else shared, else the default for this kind.</summary>
    internal Material DrawMaterial => _instance ?? _shared ?? DefaultMaterialFor();

    /// <summary>Lines and particles are flat and seen from either side.</summary>
    internal virtual bool AlwaysDoubleSided => false;

    /// <summary>The mesh and local-to-world matrix to draw this frame; false draws nothing.</summary>
    internal abstract bool Prepare(in RenderView view, out Mesh mesh, out Matrix4x4 model);

    // Default materials are per run: one host's edits never show in another's.
    protected virtual Material DefaultMaterialFor() => RenderRegistry.Of(Loop).DefaultMaterial;

    protected override void OnEnable() => RenderRegistry.Of(Loop).Renderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Loop).Renderers.Remove(this);
}
