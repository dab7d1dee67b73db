namespace Inkblade.Engine.Rendering;

/// <summary>GPU copies whose owners went away; the drawing pass frees them on the render thread.</summary>
internal static class GpuReleaseQueue
{
    private static readonly Queue<IDisposable> Pending = new();

    public static void Enqueue(IDisposable gpu)
    {
        lock (Pending) Pending.Enqueue(gpu);
    }

    public static void Drain()
    {
        while (true)
        {
            IDisposable next;
            lock (Pending)
            {
                if (Pending.Count == 0) return;
                next = Pending.Dequeue();
            }
            next.Dispose();
        }
    }
}
