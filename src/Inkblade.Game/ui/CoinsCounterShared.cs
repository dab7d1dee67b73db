using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using MTweens;

namespace CustomUI;

/// <summary>The coin counter shared by all screens: it bounces when coins arrive and shows a label at a level's end.</summary>
public sealed class CoinsCounterShared : Component
{
    public MTweenAnimation? showAnimation;
    public MTweenAnimation? showLabelAnimation;
    public MTweenAnimation? bounceAnimation;
    public MTweenAnimation? hideAnimation;
    public Text? counter;

    public void Show() { }

    public void ShowFinish() => showLabelAnimation.OrNull()?.PlayForwardFromStart();

    public void SetCoinsValue(int value) => Bounce();

    public void Bounce() => bounceAnimation.OrNull()?.PlayForwardFromStart();

    public void Hide()
    {
        if (showAnimation.OrNull() is { } show && show.CurrentState != MTweenState.BeginState) show.PlayBackward();
        showLabelAnimation.OrNull()?.SetBeginState();
        bounceAnimation.OrNull()?.SetBeginState();
    }
}
