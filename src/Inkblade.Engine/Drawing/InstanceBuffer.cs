using Inkblade.Engine.Rendering;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// The frame's instances in one GPU buffer, written once a frame before the draws that read it; it grows by
/// doubling and is otherwise reused.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private uint _id;
    private int _capacity;

    public uint Id => _id;

    public void Upload(ReadOnlySpan<DrawInstance> instances)
    {
        if (instances.Length == 0) return;
        if (instances.Length > _capacity)
        {
            if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
            _capacity = Math.Max(256, Math.Max(instances.Length, _capacity * 2));
            _id = Rlgl.LoadVertexBuffer(null, _capacity * DrawInstance.Stride, true);
        }
        fixed (DrawInstance* p = instances)
            Rlgl.UpdateVertexBuffer(_id, p, instances.Length * DrawInstance.Stride, 0);
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
        _id = 0;
        _capacity = 0;
    }
}
