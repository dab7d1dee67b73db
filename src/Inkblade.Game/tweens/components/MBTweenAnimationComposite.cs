using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;

namespace MTweens;

/// <summary>An animation made of two: <see cref="showAnim"/> plays towards the end state, <see cref="hideAnim"/> towards the begin.</summary>
public class MBTweenAnimationComposite : MBTweenAnimationAbstract
{
    // Handed out while a part is missing, so listeners have somewhere to go.
    private readonly DesignerEvent _noEvent = new();

    public MBTweenAnimationAbstract? showAnim;
    public MBTweenAnimationAbstract? hideAnim;

    public override DesignerEvent OnEndStateSetEvent => showAnim.IsAlive() ? showAnim.OnEndStateSetEvent : _noEvent;
    public override DesignerEvent OnBeginStateSetEvent => hideAnim.IsAlive() ? hideAnim.OnBeginStateSetEvent : _noEvent;

    public override bool IsAnimationRunning
    {
        get => (showAnim.IsAlive() && showAnim.IsAnimationRunning) || (hideAnim.IsAlive() && hideAnim.IsAnimationRunning);
        set => throw new NotImplementedException("a composite animation runs while either of its parts runs; set the parts");
    }

    public override bool IsInBeginState => hideAnim.IsAlive() && hideAnim.IsInBeginState;
    public override bool IsInEndState => showAnim.IsAlive() && showAnim.IsInEndState;

    public override void SetEndState(float delay) => showAnim.OrNull()?.SetEndState(delay);
    public override void SetBeginState(float delay) => hideAnim.OrNull()?.SetBeginState(delay);
    public override void SetBeginStateImmediately() => hideAnim.OrNull()?.SetBeginStateImmediately();
    public override void SetEndStateImmediately() => showAnim.OrNull()?.SetEndStateImmediately();
}
