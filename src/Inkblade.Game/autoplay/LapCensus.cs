using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Control;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// What a run holds alive, counted through the loop's own registries, taken at the same level of each lap of
/// the catalogue: a run that keeps nothing of finished levels shows the same census every lap. For the leak
/// test and the soak tool.
/// </summary>
public sealed record LapCensus(LoopCensus Loop, int Bodies, int Colliders, int Joints, int Renderers, int PointerListeners)
{
    public static LapCensus Take(GameLoop loop) => new(
        LoopCensus.Of(loop), loop.Physics.BodyCount, loop.Physics.ColliderCount, loop.Physics.JointCount,
        loop.Renderables.Renderers.Count,
        TouchControllerScreen.OnPointerDownEvent.ListenerCount + TouchControllerScreen.OnPointerUpEvent.ListenerCount);

    /// <summary>
    /// The counts that must come back equal each lap; subscriptions, stream items and phase entries may settle
    /// while pooled effects make their drivers the first time each one plays.
    /// </summary>
    public LapCensus Fixed() => this with { Loop = Loop with { OwnedSubscriptions = 0, StreamItems = 0, PhaseEntries = 0 } };

    /// <summary>Growth of the settling counts from <paramref name="earlier"/> to this lap.</summary>
    public (int Subscriptions, int Streams) GrowthSince(LapCensus earlier) => (
        Loop.OwnedSubscriptions - earlier.Loop.OwnedSubscriptions,
        Loop.StreamItems + Loop.PhaseEntries - earlier.Loop.StreamItems - earlier.Loop.PhaseEntries);
}
