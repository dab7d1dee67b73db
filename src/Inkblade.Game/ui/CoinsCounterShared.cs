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
/// The gem counter shared by all screens: the player's stored total plus what has landed in the level being
/// played, bouncing as gems arrive; a bonus level's end shows it off.
/// </summary>
public sealed class CoinsCounterShared : Component
{
    public MTweenAnimation? showAnimation;
    public MTweenAnimation? showLabelAnimation;
    public MTweenAnimation? bounceAnimation;
    public MTweenAnimation? hideAnimation;
    public Text? counter;

    private int _value;

    /// <summary>The number shown.</summary>
    public int Value => _value;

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
        _value = stored.Value;
        Write();
    }

    public void Show() { }

    public void ShowFinish() => showLabelAnimation.OrNull()?.PlayForwardFromStart();

    public void SetCoinsValue(int value)
    {
        _value = value;
        Write();
        Bounce();
    }

    /// <summary>Another <paramref name="count"/> arrived: the number goes up and the counter bounces.</summary>
    public void AddCoins(int count) => SetCoinsValue(_value + count);

    private void Write()
    {
        if (counter.IsAlive()) counter.Value = _value.ToString(CultureInfo.InvariantCulture);
    }

    public void Bounce() => bounceAnimation.OrNull()?.PlayForwardFromStart();

    public void Hide()
    {
        if (showAnimation.OrNull() is { } show && show.CurrentState != MTweenState.BeginState) show.PlayBackward();
        showLabelAnimation.OrNull()?.SetBeginState();
        bounceAnimation.OrNull()?.SetBeginState();
    }
}
