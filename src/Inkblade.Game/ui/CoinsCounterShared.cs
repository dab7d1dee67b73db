using System.Globalization;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using MTweens;
using R3;

namespace CustomUI;

/// <summary>
/// The gem counter shared by all screens: the player's total, and beside it ("+3") what has landed in the attempt
/// being played, which counts once the level is won and its gems are brought in. It bounces as gems arrive; a
/// bonus level's end shows it off.
/// </summary>
public sealed class CoinsCounterShared : Component
{
    public MTweenAnimation? showAnimation;
    public MTweenAnimation? showLabelAnimation;
    public MTweenAnimation? bounceAnimation;
    public MTweenAnimation? hideAnimation;
    public Text? counter;
    /// <summary>The attempt's gems not yet brought in, shown as "+n" while there are any.</summary>
    public Text? pendingLabel;
    /// <summary>Shown with the pending number; the label's node when unset.</summary>
    public Node? pendingRow;

    private int _stored, _landed, _banked;
    private int _shownTotal = -1;
    private string? _shownTotalLine;
    // "+1", "+2", … written once, with the counter: a gem landing in play sets one of them and allocates nothing.
    private const int PendingLinesAhead = 32;
    private readonly string[] _pendingLines = PendingLines();

    private static string[] PendingLines()
    {
        var lines = new string[PendingLinesAhead + 1];
        for (int i = 0; i < lines.Length; i++) lines[i] = PendingLine(i);
        return lines;
    }

    private static string PendingLine(int pending) => "+" + pending.ToString(CultureInfo.InvariantCulture);

    /// <summary>The total shown.</summary>
    public int Value => _stored + _banked;

    /// <summary>Gems landed in this attempt that have not been brought into the total yet.</summary>
    public int Pending => Math.Max(0, _landed - _banked);

    protected override void Start()
    {
        // Each level starts from the stored total: gems of an attempt that was lost are not kept.
        GameManager.InstanceIfExist?.CurrentLevel.Subscribe(this, static (level, c) => c.OnLevel(level)).AddTo(this);
        ShowStoredTotal();
    }

    private void OnLevel(BaseLevel? level)
    {
        if (level.IsAlive()) ShowStoredTotal();
    }

    private void ShowStoredTotal()
    {
        var stored = StatisticsManager.InstanceIfExist?.GemsCount;
        if (stored is null) return;
        _stored = stored.Value;
        _landed = _banked = 0;
        Write();
    }

    public void Show() { }

    public void ShowFinish() => showLabelAnimation.OrNull()?.PlayForwardFromStart();

    /// <summary>Shows <paramref name="value"/> as the total, with nothing pending.</summary>
    public void SetCoinsValue(int value)
    {
        _stored = value;
        _landed = _banked = 0;
        Write();
        Bounce();
    }

    /// <summary>Another <paramref name="count"/> landed in this attempt: the pending number goes up.</summary>
    public void AddPending(int count)
    {
        _landed += count;
        Write();
        Bounce();
    }

    /// <summary>Another <paramref name="count"/> of a won level arrived: the total goes up, the pending number down.</summary>
    public void Bank(int count)
    {
        _banked += count;
        Write();
        Bounce();
    }

    private void Write()
    {
        // The total stays put while gems land in play; it is written when it changes.
        if (counter.IsAlive() && (Value != _shownTotal || !ReferenceEquals(counter.Value, _shownTotalLine)))
        {
            _shownTotal = Value;
            _shownTotalLine = Value.ToString(CultureInfo.InvariantCulture);
            counter.Value = _shownTotalLine;
        }
        int pending = Pending;
        if (pendingLabel.IsAlive() && pending > 0)
            pendingLabel.Value = pending < _pendingLines.Length ? _pendingLines[pending] : PendingLine(pending);
        (pendingRow.OrNull() ?? pendingLabel.OrNull()?.Node)?.SetActive(pending > 0);
    }

    public void Bounce() => bounceAnimation.OrNull()?.PlayForwardFromStart();

    public void Hide()
    {
        if (showAnimation.OrNull() is { } show && show.CurrentState != MTweenState.BeginState) show.PlayBackward();
        showLabelAnimation.OrNull()?.SetBeginState();
        bounceAnimation.OrNull()?.SetBeginState();
    }
}
