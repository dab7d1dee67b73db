using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace MTweens;

/// <summary>
/// Base of the tweens that drive one shader property on a list of renderers through their override blocks.
/// Each renderer's block is read before it is written, so its other overrides survive.
/// </summary>
public abstract class MTweenShader : MTween
{
    public List<Renderer> renderers = new();
    public string propertyName = "";

    private MaterialPropertyBlock? _propertyBlock;

    public List<Renderer> Renderers => renderers;
    public string PropertyName => propertyName;

    /// <summary>One block, made on first use and reused for every renderer and frame.</summary>
    public MaterialPropertyBlock PropertyBlock => _propertyBlock ??= new MaterialPropertyBlock();

    /// <summary>Reads each live renderer's overrides into the shared block, lets <paramref name="write"/> set the value, writes it back.</summary>
    protected void WriteToRenderers<TValue>(TValue value, Action<MaterialPropertyBlock, string, TValue> write)
    {
        if (renderers is null) return;
        var block = PropertyBlock;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive()) continue;
            r.GetPropertyBlock(block);
            write(block, propertyName, value);
            r.SetPropertyBlock(block);
        }
    }
}
