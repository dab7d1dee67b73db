using Inkblade.Game.Autoplay;

namespace Inkblade;

/// <summary>
/// The one frame-statistics observer of a run, fed by whichever host runs it: per-frame times, and bytes
/// allocated over frames that start and end in the middle of play. Frames in which a unit is killed are one-off
/// events and tallied on their own; every other frame of play counts as steady.
/// </summary>
public sealed class RunStatistics
{
    private long _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    private long _lastKills;
    private bool _wasSteady;
    private long _steadyBytes;
    private long _steadyFrames;

    public FrameTimes Times { get; } = new();

    /// <summary>The tally of play whose steady frames are measured; none outside the game (the demo).</summary>
    public PlayRecorder? Play { get; set; }

    public double SteadyBytesPerFrame => _steadyFrames == 0 ? 0 : _steadyBytes / (double)_steadyFrames;
    public long KillFrames { get; private set; }
    public long KillFrameBytes { get; private set; }

    /// <summary>The sound's own milliseconds of the frame just run (part of the tick's).</summary>
    public Func<double>? AudioMilliseconds { get; set; }

    public void OnFrame(double simMs, double drawMs)
    {
        Times.Add(simMs, drawMs, AudioMilliseconds?.Invoke() ?? 0);
        long now = GC.GetAllocatedBytesForCurrentThread();
        bool steady = Play?.InSteadyPlay ?? false;
        long kills = Play?.Kills ?? 0;
        if (_wasSteady && steady)
        {
            long bytes = now - _lastBytes;
            if (kills != _lastKills)
            {
                KillFrames++;
                KillFrameBytes += bytes;
            }
            else
            {
                _steadyBytes += bytes;
                _steadyFrames++;
            }
        }
        _wasSteady = steady;
        _lastBytes = now;
        _lastKills = kills;
    }
}
