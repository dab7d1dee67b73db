using Inkblade.Engine.Core;
using MTweens;

namespace Inkblade.Game.Objects;

/// <summary>A highlight on the floor that fades and grows in, and back out; asking twice the same way does nothing.</summary>
public sealed class SnapZone : Component
{
    public MTween? fadeInTween;
    public MTween? scaleTween;

    private MTweenState _currentCustomState = MTweenState.None;

    public MTweenState CurrentCustomState => _currentCustomState;

    public void PlayForward()
    {
        if (_currentCustomState == MTweenState.PlayedForward) return;
        _currentCustomState = MTweenState.PlayedForward;
        fadeInTween.OrNull()?.PlayForward();
        scaleTween.OrNull()?.PlayForward();
    }

    public void PlayBackward()
    {
        if (_currentCustomState == MTweenState.PlayedBackward) return;
        _currentCustomState = MTweenState.PlayedBackward;
        fadeInTween.OrNull()?.PlayBackward();
        scaleTween.OrNull()?.PlayBackward();
    }
}
