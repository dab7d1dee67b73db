using R3;

namespace Inkblade.Engine.Core;

/// <summary>
/// R3 frame provider driven by one phase of the game loop. Work items registered while the phase runs
/// wait for the next run, so a subscription made in Update first fires on the next frame's phase.
/// </summary>
public sealed class PhaseFrameProvider : FrameProvider
{
    private readonly Func<long> _frameCount;
    // Room for the items of a crowded level (every enemy's steps, a bonus level's gems in flight) from the start.
    private IFrameRunnerWorkItem?[] _items = new IFrameRunnerWorkItem?[1024];
    private int _count;
    private int _holes;
    private bool _running;

    public PhaseFrameProvider(string phase, Func<long> frameCount)
    {
        Phase = phase;
        _frameCount = frameCount;
    }

    public string Phase { get; }

    public int PendingCount => _count - _holes;

    public override long GetFrameCount() => _frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_count == _items.Length)
        {
            // Items taken out since the last run leave holes; outside a run they can be closed up first.
            if (_holes > 0 && !_running) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        }
        _items[_count++] = callback;
    }

    /// <summary>
    /// Takes an item out at once, as if it had reported done: it does not run again, not even later in a run
    /// already under way. An item kept for reuse leaves this way when stopped, so starting it again queues it
    /// last, like a fresh subscription.
    /// </summary>
    public void Unregister(IFrameRunnerWorkItem item)
    {
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i], item)) continue;
            _items[i] = null;
            _holes++;
            return;
        }
    }

    /// <summary>Runs every item once; items that report done are dropped.</summary>
    public void Run()
    {
        long frame = _frameCount();
        int n = _count;
        _running = true;
        for (int i = 0; i < n; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{Phase} stream");
                keep = false;
            }
            if (!keep && _items[i] is not null)
            {
                _items[i] = null;
                _holes++;
            }
        }
        _running = false;
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            _items[w++] = item;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
