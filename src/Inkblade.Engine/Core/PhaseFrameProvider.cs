using R3;

namespace Inkblade.Engine.Core;

/// <summary>
/// R3 frame provider driven by one phase of the game loop. Work items registered while the phase runs
/// wait for the next run, so a subscription made in Update first fires on the next frame's phase.
/// </summary>
public sealed class PhaseFrameProvider : FrameProvider
{
    private readonly Func<long> _frameCount;
    private IFrameRunnerWorkItem?[] _items = new IFrameRunnerWorkItem?[16];
    private int _count;

    public PhaseFrameProvider(string phase, Func<long> frameCount)
    {
        Phase = phase;
        _frameCount = frameCount;
    }

    public string Phase { get; }

    public int PendingCount => _count;

    public override long GetFrameCount() => _frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = callback;
    }

    /// <summary>Runs every item once; items that report done are dropped.</summary>
    public void Run()
    {
        long frame = _frameCount();
        int n = _count;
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
            if (!keep) _items[i] = null;
        }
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
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
