using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Scales a node, or an interface rectangle (its own when it has one, else its own node); not clamped.</summary>
public class MBTweenScale : MBTweenBase
{
    public Vector3 startScale;
    public Vector3 endScale = Vector3.One;
    public Node? target;
    public RectTransform? uiTarget;

    /// <summary>The local scale of whatever is scaled.</summary>
    public Vector3 Scale
    {
        get => Scaled?.LocalScale ?? Vector3.One;
        set
        {
            if (Scaled is { } n) n.LocalScale = value;
        }
    }

    private Node? Scaled => uiTarget.IsAlive() ? uiTarget.Node : target.IsAlive() ? target : null;

    protected override void DefaultTarget()
    {
        if (uiTarget is not null || target is not null) return;
        uiTarget = Node.GetComponent<RectTransform>();
        if (uiTarget is null) target = Node;
    }

    public override void UpdateTweenWithFactor(float factor) => Scale = Vector3.Lerp(startScale, endScale, factor);

    /// <summary>Scales <paramref name="node"/> from its scale now to <paramref name="scale"/>; the tween's end events start empty.</summary>
    public static MBTweenScale ScaleTo(Node node, Vector3 scale, float duration, float delay = 0f)
    {
        var from = node.LocalScale;
        var tween = MBTweenStarter.GetOrAdd<MBTweenScale>(node);
        tween.uiTarget = null;
        tween.target = node;
        tween.startScale = from;
        tween.endScale = scale;
        tween.OnBeginStateSet = new DesignerEvent();
        tween.OnEndStateSet = new DesignerEvent();
        tween.UpdateTweenWithFactor(0f);
        tween.SetEndState(delay, duration);
        return tween;
    }
}
