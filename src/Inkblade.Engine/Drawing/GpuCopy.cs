using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.Drawing;

/// <summary>A GPU copy owned by one window's <see cref="GpuResources"/>, holding its scene-side owner weakly.</summary>
internal abstract class GpuCopy : IGpuCopy, IDisposable
{
    private readonly GpuResources _resources;
    private readonly WeakReference _owner;
    private bool _disposed;

    protected GpuCopy(GpuResources resources, object owner)
    {
        _resources = resources;
        _owner = new WeakReference(owner);
    }

    /// <summary>Whether the mesh or texture it copies is still reachable.</summary>
    public bool OwnerAlive => _owner.IsAlive;

    protected object? Owner => _owner.Target;

    public void ReleaseLater() => _resources.ReleaseLater(this);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _resources.Forget(this);
        Free();
    }

    /// <summary>Unloads the GPU side and lets the owner forget the copy.</summary>
    protected abstract void Free();
}
