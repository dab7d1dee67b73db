using Inkblade.Engine.Reactive;

namespace MTweens;

/// <summary>What callers see of a tween or of a group of tweens on one clock.</summary>
public interface IMTween
{
    DesignerEvent OnSetBeginState { get; }
    DesignerEvent OnSetEndState { get; }
    MTweenState CurrentState { get; }
    float CurrentTime { get; }
    float Duration { get; }
    void PlayForward();
    void Pause();
    void PlayBackward();
    void SetBeginState();
    void SetEndState();
}
