/*
 * Builds the row of level cells for the current stretch of the catalogue and steps it through a
 * timed sequence of states. OnEnable reads the position and cell count, then sets up the cells and
 * the fill from them. Show plays the appearance and starts the sequence by writing _currentState;
 * OnState reacts to the new value, and a timer or the per-frame fill writes the next one. That
 * pending work runs on unscaled time and belongs to _flowAnimations, so disabling the component
 * ends it.
 */
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using MTweens;
using R3;

namespace CustomUI;

/// <summary>The row of level cells along the top: passed, current and future levels, and a fill up to the current one.</summary>
public sealed class LevelProgressController : Component
{
    public BonusProgressCell? bonusCell;
    public Node? cellsRoot;
    public Template? cellTemplate;
    public Image? progressBar;
    public MTweenAnimation? showAnimation;
    public float currentLevelDisablingDelay = 0.3f;
    public float progressBarStartFillDelay;
    public float progressBarFillDuration = 0.5f;
    public float currentLevelEnablingDelay;
    public float animationsFinishDelay = 0.5f;

    private readonly List<LevelProgressCell> _cells = new();
    /// <summary>
    /// Writing this value is what moves the sequence on: OnState is subscribed to it and starts the
    /// work of the new state.
    /// </summary>
    private readonly ObservableValue<LevelProgressAnimationStates> _currentState = new(LevelProgressAnimationStates.Default);
    private readonly SubscriptionGroup _flowAnimations = new();
    private IDisposable? _progressbarFill;
    /// <summary>
    /// Counts the ordinary cells only; a position equal to it means the bonus cell.
    /// </summary>
    private int _cellsCount;
    /// <summary>
    /// Zero-based position in the row, compared directly with cell indexes.
    /// </summary>
    private int _currentLevelNumber;

    public IReadOnlyList<LevelProgressCell> Cells => _cells;
    public LevelProgressAnimationStates CurrentState => _currentState.Value;

    protected override void Awake() => _currentState.Subscribe(OnState).AddTo(this);

    protected override void OnEnable()
    {
        // The row is the stretch of the catalogue up to the next bonus level, which sits on the bonus cell; it
        // starts again with each lap of the catalogue.
        var catalogue = LevelManager.Instance;
        var row = catalogue.ProgressRow(catalogue.CurrentLevelIndex);
        // Both numbers must be set before CreateCells and FillFor run, since the cells compare
        // their index with the position and the fill divides by the count.
        _currentLevelNumber = row.Position;
        _cellsCount = row.Cells;
        CreateCells(_cellsCount);
        if (progressBar.IsAlive()) progressBar.FillAmount = FillFor(_currentLevelNumber);
    }

    // After every cell has woken: the bonus cell clears its own look when it is enabled.
    protected override void Start()
    {
        if (_cellsCount >= 0 && _currentLevelNumber >= _cellsCount) bonusCell.OrNull()?.Activate();
    }

    /// <summary>Whether the level being played sits on the bonus cell.</summary>
    public bool OnBonusCell => _currentLevelNumber >= _cellsCount;

    protected override void OnDisable()
    {
        // Drops the listener Show may have left waiting, so an appearance cut short does not start
        // the sequence.
        showAnimation.OrNull()?.OnSetEndState.RemoveAllListeners();
        // Once disposed the group cancels anything added later, so the sequence cannot restart here.
        _flowAnimations.Dispose();
    }

    // A one-level catalogue has no cells to fill towards: it counts as full.
    private float FillFor(int levelNumber) => _cellsCount > 0 ? (float)levelNumber / _cellsCount : 1f;

    /// <summary>
    /// With 4 cells and position 2, cells 0 and 1 are passed, cell 2 is current and cell 3 is
    /// future. At position 4 all four are passed and the level sits on the bonus cell.
    /// </summary>
    public void CreateCells(int cellsCount)
    {
        for (int i = 0; i < cellsCount; i++)
        {
            var cell = ObjectCreator.CreateObject<LevelProgressCell>(cellTemplate, cellsRoot.OrNull() ?? Node, false, true);
            if (cell is null) continue;
            _cells.Add(cell);
            cell.Initialise();
            if (i < _currentLevelNumber) cell.SetCellState(LevelProgressCellState.StatePassed);
            else if (i == _currentLevelNumber)
            {
                // The current look goes on top of the passed one, so the order matters: swapped,
                // the passed animation would have the last word.
                cell.SetCellState(LevelProgressCellState.StatePassed);
                cell.SetCellState(LevelProgressCellState.StateCurrent);
            }
            else cell.SetCellState(LevelProgressCellState.StateFuture);
        }
    }

    /// <summary>Plays the row's appearance, then runs the progress sequence.</summary>
    public void Show()
    {
        var animation = showAnimation.OrNull();
        if (animation is null)
        {
            StartAnimationSequence();
            return;
        }
        animation.SetBeginState();
        // Added just before playing and removed when it fires, so each appearance starts the
        // sequence once.
        animation.OnSetEndState.AddListener(() =>
        {
            animation.OnSetEndState.RemoveAllListeners();
            StartAnimationSequence();
        });
        animation.PlayForward();
    }

    public void StartAnimationSequence() => _currentState.Value = LevelProgressAnimationStates.Initialization;

    private void OnState(LevelProgressAnimationStates state)
    {
        switch (state)
        {
            case LevelProgressAnimationStates.Initialization:
                // This state only picks the next one. A position of -1 has no current cell to
                // leave, so it goes straight to enabling, where -1 + 1 makes cell 0 the next.
                _currentState.Value = _currentLevelNumber >= 0 ? LevelProgressAnimationStates.CellDisabling : LevelProgressAnimationStates.CellEnabling;
                break;
            case LevelProgressAnimationStates.CellDisabling:
                After(currentLevelDisablingDelay, LevelProgressAnimationStates.Finish);
                break;
            case LevelProgressAnimationStates.ProgressBar:
                GameObservable.Timer(progressBarStartFillDelay, ClockKind.Unscaled)
                    .Subscribe(this, static (_, c) => c.StartFill())
                    .AddTo(_flowAnimations);
                break;
            case LevelProgressAnimationStates.CellEnabling:
                GameObservable.Timer(currentLevelEnablingDelay, ClockKind.Unscaled)
                    .Subscribe(this, static (_, c) => c.EnableNextCell())
                    .AddTo(_flowAnimations);
                break;
        }
    }

    /// <summary>
    /// Writes the next state after a delay. The timer sits in _flowAnimations, so disposing the
    /// group cancels a step that is still pending.
    /// </summary>
    private void After(float seconds, LevelProgressAnimationStates next) =>
        GameObservable.Timer(seconds, ClockKind.Unscaled)
            .Subscribe((this, next), static (_, x) => x.Item1._currentState.Value = x.next)
            .AddTo(_flowAnimations);

    private void EnableNextCell()
    {
        int next = _currentLevelNumber + 1;
        // With 4 cells, position 1 animates cell 2 and position 3 reaches the bonus cell. From
        // position 4 the next would be 5, which matches neither branch, and only the finish delay
        // follows.
        if (_cellsCount == next) bonusCell.OrNull()?.Activate();
        else if (next >= 0 && next < _cells.Count) _cells[next].AnimateState(LevelProgressCellState.StateCurrent, null);
        After(animationsFinishDelay, LevelProgressAnimationStates.Finish);
    }

    private void StartFill()
    {
        if (!progressBar.IsAlive()) return;
        float t = 0f;
        // Starts from the amount on show, so the bar does not jump. At position 1 of 4 it runs
        // from 0.25 to 0.5, and halfway through the duration stands at 0.375.
        float start = progressBar.FillAmount;
        float full = FillFor(_currentLevelNumber + 1);
        Log.Debug($"start amount = {start}");
        Log.Debug($"full amount = {full}");
        // Two fills running together would both write the same bar, so an earlier one ends first.
        _progressbarFill?.Dispose();
        _progressbarFill = GameObservable.EveryUpdate().Subscribe(_ =>
        {
            t += Time.UnscaledDeltaTime;
            // The bar is checked again each frame because it can go away during the fill; time
            // still counts and the sequence still moves on. A zero duration gives the full amount
            // on the first update.
            if (progressBar.IsAlive())
                progressBar.FillAmount = start + (full - start) * MathF.Min(progressBarFillDuration > 0f ? t / progressBarFillDuration : 1f, 1f);
            if (t < progressBarFillDuration) return;
            // The per-frame subscription ends before the state changes, so no later frame writes
            // the bar or the state again.
            _progressbarFill?.Dispose();
            _currentState.Value = LevelProgressAnimationStates.CellEnabling;
        }).AddTo(_flowAnimations);
    }
}
