using CustomUI;
using Inkblade.Engine.Reactive;

namespace MTweens;

/// <summary>What the screens and widgets need of a component tween animation: play either way, jump, and be told.</summary>
public abstract class MBTweenAnimationAbstract : BaseUIObject
{
    public abstract DesignerEvent OnEndStateSetEvent { get; }
    public abstract DesignerEvent OnBeginStateSetEvent { get; }
    public abstract bool IsAnimationRunning { get; set; }
    public abstract bool IsInBeginState { get; }
    public abstract bool IsInEndState { get; }
    public abstract void SetEndState(float delay);
    public abstract void SetBeginState(float delay);
    public abstract void SetBeginStateImmediately();
    public abstract void SetEndStateImmediately();
}
