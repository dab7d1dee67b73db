using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using R3;

namespace CustomUI;

/// <summary>
/// The game screen's view of an endless run: the chunk counter pops in and counts every chunk cleared, and the
/// catalogue's level cells step aside. Back in the catalogue it is the other way round.
/// </summary>
public sealed class EndlessHud : Component
{
    public UIValueCounter? chunkCounter;
    public Node? levelProgress;
    public float countDuration = 0.4f;

    private BaseLevel? _level;
    private ComplexLevel? _chunks;
    private int _shown = -1;

    protected override void Start() =>
        GameManager.InstanceIfExist?.CurrentLevel.Subscribe(this, static (level, hud) => hud.Follow(level)).AddTo(this);

    private void Follow(BaseLevel? level)
    {
        // None arrives while the old level is torn down and the new one is not built yet.
        if (!level.IsAlive()) return;
        _level = level;
        _chunks = level.GetComponent<ComplexLevel>();
        var run = GameManager.InstanceIfExist?.Endless;
        bool endless = run is not null;
        // The catalogue's cells say nothing about an endless run or a level of the player's own.
        if (levelProgress.IsAlive()) levelProgress.SetActive(!endless && GameManager.InstanceIfExist?.UserLevel is null);
        var counter = chunkCounter.OrNull();
        if (counter is null) return;
        if (!endless)
        {
            counter.Hide(true);
            _shown = -1;
            return;
        }
        // A restart starts the level over: the counter falls back to what was banked before it.
        _shown = run!.ChunksOfWonLevels;
        counter.SetValue(_shown);
        counter.Show(false);
    }

    protected override void Update()
    {
        if (_shown < 0 || !_level.IsAlive() || _chunks is null) return;
        var run = GameManager.InstanceIfExist?.Endless;
        if (run is null) return;
        int cleared = run.ChunksOfWonLevels + _chunks.ChunksCleared;
        if (cleared == _shown) return;
        chunkCounter.OrNull()?.SetValue(_shown, cleared, countDuration, 0f, null);
        _shown = cleared;
    }
}
