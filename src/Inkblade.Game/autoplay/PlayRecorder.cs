using Inkblade.Engine.Core;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Units;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// Keeps the tally of a run for its report: levels won, attempts, deaths and restarts, and every level played.
/// Optionally asks the application to quit once a number of levels has been won.
/// </summary>
public sealed class PlayRecorder : ILoopSystem
{
    private readonly GameLoop _loop;

    private readonly List<LevelRecord> _levels = new();
    private readonly List<double> _buildMilliseconds = new();
    private readonly List<Hostage> _hostages = new();
    private readonly Action _onReset;
    private readonly Action _onCompleted;
    private BaseLevel? _seen;
    private BaseLevel.State _seenState;
    private long _seenAtFrame;
    private bool _restartPending;
    private int _chunksClearedInAttempt;

    private PlayRecorder(GameLoop loop)
    {
        _loop = loop;
        _onReset = OnReset;
        _onCompleted = OnCompleted;
        GameManager.OnGameReset += _onReset;
        GameManager.OnLevelCompleted += _onCompleted;
    }

    public IReadOnlyList<LevelRecord> Levels => _levels;

    /// <summary>How long each level took to build, restarts too, in the order they were built.</summary>
    public IReadOnlyList<double> LevelBuildMilliseconds => _buildMilliseconds;

    /// <summary>The frame of the loop in which the run's first level came into play, or -1 before.</summary>
    public long FirstLevelFrame { get; private set; } = -1;
    public int LevelsWon { get; private set; }
    public int Restarts { get; private set; }
    public int Deaths { get; private set; }

    /// <summary>Chunks of chunk-built levels cleared, in every attempt.</summary>
    public int ChunksCleared { get; private set; }

    public int Attempts
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _levels.Count; i++) n += _levels[i].Attempts;
            return n;
        }
    }

    /// <summary>Frames a new level is given to settle (first updates, subscriptions) before play counts as steady.</summary>
    public int SettleFrames { get; set; } = 30;

    /// <summary>
    /// A level has been in play for a while and is waiting for or running a stroke: the frames whose allocations
    /// the run report measures.
    /// </summary>
    public bool InSteadyPlay
    {
        get
        {
            var level = _seen;
            if (!level.IsAlive() || _loop.Time.FrameCount - _seenAtFrame < SettleFrames) return false;
            var state = level.CurrentState.Value;
            return state is BaseLevel.State.Initialized or BaseLevel.State.GamePlay;
        }
    }

    /// <summary>Units killed so far: a frame in which this changes carries a one-off kill (ragdoll, effects).</summary>
    public long Kills => SimpleUnit.Kills;

    /// <summary>Quit with exit code 0 once this many levels are won; 0 never quits.</summary>
    public int QuitAfterLevels { get; set; }

    public static PlayRecorder Install()
    {
        var loop = GameLoop.Current;
        var existing = loop.GetSystem<PlayRecorder>();
        if (existing is not null) return existing;
        var recorder = new PlayRecorder(loop);
        loop.AddSystem(recorder);
        return recorder;
    }

    void ILoopSystem.OnFrameEnd()
    {
        var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
        if (level is null) return;
        if (!ReferenceEquals(level, _seen))
        {
            _seen = level;
            _seenAtFrame = _loop.Time.FrameCount;
            if (FirstLevelFrame < 0) FirstLevelFrame = _seenAtFrame;
            if (GameManager.InstanceIfExist is { } manager) _buildMilliseconds.Add(manager.LastLevelBuildMilliseconds);
            _chunksClearedInAttempt = 0;
            if (_restartPending && _levels.Count > 0)
            {
                _levels[^1].Attempts++;
                _levels[^1].RunsInAttempt = 0;
            }
            else _levels.Add(new LevelRecord(CurrentName(), _loop.Time.UnscaledTimeAsDouble) { Chunks = ChunkCount(level) });
            _restartPending = false;
            _seenState = BaseLevel.State.None;
        }
        CountRuns(level);
        CountClearedChunks(level);
    }

    // A run begins each time the level enters play; states between frames are not missed, since a run lasts frames.
    private void CountRuns(BaseLevel level)
    {
        if (!level.IsAlive() || _levels.Count == 0) return;
        var state = level.CurrentState.Value;
        if (state == BaseLevel.State.GamePlay && _seenState != BaseLevel.State.GamePlay)
        {
            var record = _levels[^1];
            record.Runs++;
            record.RunsInAttempt++;
        }
        _seenState = state;
    }

    private void CountClearedChunks(BaseLevel level)
    {
        if (!level.IsAlive() || level.GetComponent<ComplexLevel>() is not { } complex) return;
        int cleared = complex.ChunksCleared;
        if (cleared <= _chunksClearedInAttempt) return;
        ChunksCleared += cleared - _chunksClearedInAttempt;
        _chunksClearedInAttempt = cleared;
    }

    private static int ChunkCount(BaseLevel level) => level.GetComponent<ComplexLevel>()?.Chunks.Count ?? 0;

    private static string CurrentName()
    {
        if (GameManager.InstanceIfExist?.UserLevel is { } own) return own.Name;
        if (GameManager.InstanceIfExist?.Endless is { } endless) return endless.CurrentLevelName;
        var manager = LevelManager.Instance;
        int index = manager.CurrentLevelIndex;
        var levels = manager.LevelsDataBase?.dataBase.Levels;
        if (index < 0 || levels is null || levels[index] is null) return "";
        return levels[index].AssetName;
    }

    private void OnReset()
    {
        Restarts++;
        _restartPending = true;
        // A hostage cut down restarts the level with the hero alive; anything else killed the hero.
        bool hostageHit = false;
        var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
        if (level.IsAlive())
        {
            level.Node.GetComponentsInChildren(_hostages);
            for (int i = 0; i < _hostages.Count && !hostageHit; i++) hostageHit = _hostages[i].IsKilled;
            _hostages.Clear();
        }
        if (!hostageHit)
        {
            Deaths++;
            if (_levels.Count > 0) _levels[^1].Deaths++;
        }
    }

    private void OnCompleted()
    {
        LevelsWon++;
        if (_levels.Count > 0)
        {
            var record = _levels[^1];
            record.Won = true;
            record.Seconds = _loop.Time.UnscaledTimeAsDouble - record.StartedAt;
        }
        if (QuitAfterLevels > 0 && LevelsWon >= QuitAfterLevels) _loop.Application.Quit(0);
    }
}
