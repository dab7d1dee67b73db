using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// The GPU copies one window made. A copy holds its mesh or texture weakly: when the scene lets go of a mesh
/// (a destroyed level's figures) the copy is freed on a later frame instead of keeping the mesh alive.
/// Frees happen on the drawing thread; releases may be asked for from any thread.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    // Checking a few copies a frame keeps the sweep out of the frame time.
    private const int SweepPerFrame = 32;

    private readonly List<GpuCopy> _live = new();
    private readonly Queue<GpuCopy> _pending = new();
    private int _sweepAt;

    public int LiveCount => _live.Count;

    public GpuMesh Mesh(Mesh mesh)
    {
        var gpu = mesh.Gpu as GpuMesh;
        if (gpu is null || !gpu.Fits(mesh))
        {
            gpu?.Dispose();
            gpu = new GpuMesh(this, mesh);
            mesh.Gpu = gpu;
            _live.Add(gpu);
            // A part may change level in the middle of play: every level is on the GPU once one is.
            for (var level = mesh.Finest ?? mesh; level is not null; level = level.Coarser)
                if (level.Gpu is null && !level.IsReleased) Mesh(level);
        }
        gpu.SyncWith(mesh);
        return gpu;
    }

    public GpuTexture Texture(Texture texture)
    {
        if (texture.Gpu is GpuTexture g) return g;
        g = new GpuTexture(this, texture);
        texture.Gpu = g;
        _live.Add(g);
        return g;
    }

    public GpuUiTexture UiTexture(UiTexture texture)
    {
        if (texture.Gpu is GpuUiTexture g) return g;
        g = new GpuUiTexture(this, texture);
        texture.Gpu = g;
        _live.Add(g);
        return g;
    }

    public void ReleaseLater(GpuCopy copy)
    {
        lock (_pending) _pending.Enqueue(copy);
    }

    /// <summary>Once per drawn frame: frees what was released and a few copies whose owner is gone.</summary>
    public void OnFrame()
    {
        while (true)
        {
            GpuCopy next;
            lock (_pending)
            {
                if (_pending.Count == 0) break;
                next = _pending.Dequeue();
            }
            next.Dispose();
        }
        int n = Math.Min(SweepPerFrame, _live.Count);
        for (int k = 0; k < n && _live.Count > 0; k++)
        {
            if (_sweepAt >= _live.Count) _sweepAt = 0;
            var copy = _live[_sweepAt];
            if (!copy.OwnerAlive) copy.Dispose();
            else _sweepAt++;
        }
    }

    internal void Forget(GpuCopy copy)
    {
        int i = _live.IndexOf(copy);
        if (i < 0) return;
        // Swap-remove: order does not matter, and the sweep index stays valid.
        _live[i] = _live[^1];
        _live.RemoveAt(_live.Count - 1);
    }

    /// <summary>Frees every copy; the window is about to close.</summary>
    public void Dispose()
    {
        OnFrame();
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            try { _live[i].Dispose(); }
            catch (Exception ex) { Log.Exception(ex, "GPU copy"); }
        }
        _live.Clear();
    }
}
