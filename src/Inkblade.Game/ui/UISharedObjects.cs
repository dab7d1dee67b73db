using Inkblade.Engine.Core;

namespace CustomUI;

/// <summary>The interface objects that outlive screens: counters, the drag hint and the rate-us popup.</summary>
public sealed class UISharedObjects : Component
{
    public UIValueCounter? valueCounter;
    public ITutorial? dragTutorial;
    public RateUsPopup? rateUsPopup;
    public CoinsCounterShared? coinsCounter;

    public UIValueCounter? CoinsCounter => valueCounter.OrNull();
    public ITutorial? DragTutorial => dragTutorial is EngineObject o && !o.IsAlive() ? null : dragTutorial;
    public RateUsPopup? RateUsPopup => rateUsPopup.OrNull();
    public CoinsCounterShared? CoinsCounterShared => coinsCounter.OrNull();
}
