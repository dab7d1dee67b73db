using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace MTweens;

/// <summary>Base of the component tweens that set one shader property on renderers through their override blocks.</summary>
public abstract class MBTweenShaderBase : MBTweenBase
{
    public List<Renderer?> renderers = new();
    public string propertyName = "";

    private MaterialPropertyBlock? _block;

    /// <summary>Reads each live renderer's block, lets <paramref name="write"/> set the value, and writes the block back.</summary>
    protected void WriteToRenderers<TValue>(TValue value, Action<MaterialPropertyBlock, string, TValue> write)
    {
        var block = _block ??= new MaterialPropertyBlock();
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
